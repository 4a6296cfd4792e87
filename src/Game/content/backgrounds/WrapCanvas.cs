using System.Numerics;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// A canvas whose left and right edges meet: a shape that crosses one edge is drawn again one
/// width over, so the picture tiles without a seam when it scrolls.
/// </summary>
internal sealed class WrapCanvas
{
    public WrapCanvas(int width, int height)
    {
        Canvas = new PixelCanvas(width, height);
        Width = width;
        Height = height;
    }

    public PixelCanvas Canvas { get; }
    public int Width { get; }
    public int Height { get; }

    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero, BlendMode blend = BlendMode.Normal)
    {
        Canvas.Fill(path, paint, rule, blend);
        var (min, max) = path.Bounds;
        if (min.X < 0) Shifted(Width, () => Canvas.Fill(path, paint, rule, blend));
        if (max.X > Width) Shifted(-Width, () => Canvas.Fill(path, paint, rule, blend));
    }

    public void Stroke(VectorPath path, Paint paint, float width, BlendMode blend = BlendMode.Normal)
    {
        Canvas.Stroke(path, paint, width, blend);
        var (min, max) = path.Bounds;
        if (min.X - width < 0) Shifted(Width, () => Canvas.Stroke(path, paint, width, blend));
        if (max.X + width > Width) Shifted(-Width, () => Canvas.Stroke(path, paint, width, blend));
    }

    /// <summary>A closed shape from a periodic height line (canvas rows, y down) down to <paramref name="bottom"/>, across the whole width.</summary>
    public VectorPath Profile(Func<float, float> rowAt, float bottom, float step = 3f)
    {
        var b = new PathBuilder();
        b.MoveTo(0, bottom);
        for (float x = 0; x < Width; x += step) b.LineTo(x, rowAt(x));
        b.LineTo(Width, rowAt(Width));
        b.LineTo(Width, bottom);
        b.Close();
        return b.Build();
    }

    /// <summary>Fills a periodic height line's shape; it spans exactly the width, so it needs no second copy.</summary>
    public void FillProfile(Func<float, float> rowAt, float bottom, Paint paint, float step = 3f)
        => Canvas.Fill(Profile(rowAt, bottom, step), paint);

    private void Shifted(float dx, Action draw)
    {
        Canvas.Save();
        Canvas.Concat(Matrix3x2.CreateTranslation(dx, 0));
        draw();
        Canvas.Restore();
    }
}
