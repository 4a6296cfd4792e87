using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Content.Art;

/// <summary>
/// The flat side view for the damage display: the whole car in white on transparent (the UI tints
/// it), glass half see-through, wheels parted from the body by a thin gap. Its texture has the
/// proportions of the vehicle's frame in the display, so nothing is stretched.
/// </summary>
internal static class IconPainter
{
    /// <summary>Paints the icon at the size of the vehicle's frame in the damage display (<see cref="Vehicles.VehicleBlueprint.DamageIconSize"/>).</summary>
    public static Texture Paint(CarDesign d)
    {
        var blueprint = d.Blueprint;
        var frame = blueprint.DamageIconSize;
        int w = (int)MathF.Round(frame.X), h = (int)MathF.Round(frame.Y);
        var (min, max) = d.Extent();
        min = Vector2.Min(min, new Vector2(blueprint.RearAxleX - blueprint.RearWheelRadius, blueprint.AxleY - blueprint.RearWheelRadius));
        max = Vector2.Max(max, new Vector2(blueprint.FrontAxleX + blueprint.FrontWheelRadius, blueprint.AxleY + blueprint.FrontWheelRadius));
        var size = max - min;
        float pad = 0.04f;
        float scale = MathF.Min(w * (1 - 2 * pad) / size.X, h * (1 - 2 * pad) / size.Y);
        var centre = (min + max) / 2;
        var m = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(w / 2f, h / 2f);

        var c = new PixelCanvas(w, h);
        c.Transform = m;
        float px = 1f / scale;
        var white = Color.White;
        c.Fill(Poly.ToPath(d.Silhouette, true), white);
        foreach (var s in d.Shapes)
            if (s.Layer == ShapeLayer.Attachment && s.Closed && s.Fill != null && s.Stroke != null) c.Fill(Poly.ToPath(s.Points, true), white);
        foreach (var win in d.Windows)
        {
            var path = Poly.ToPath(win.Outline, true);
            c.Fill(path, white, FillRule.NonZero, BlendMode.Erase);
            c.Fill(path, white.WithAlpha(0.4f));
        }
        foreach (var (x, r) in new[] { (blueprint.RearAxleX, blueprint.RearWheelRadius), (blueprint.FrontAxleX, blueprint.FrontWheelRadius) })
        {
            float y = blueprint.AxleY;
            c.Fill(VectorPath.Circle(x, y, r + 0.035f), white, FillRule.NonZero, BlendMode.Erase);
            c.Fill(VectorPath.Circle(x, y, r), white);
            c.Stroke(VectorPath.Circle(x, y, r * 0.66f), white, new StrokeStyle(MathF.Max(2.5f * px, r * 0.09f)), BlendMode.Erase);
            c.Fill(VectorPath.Circle(x, y, r * 0.22f), white, FillRule.NonZero, BlendMode.Erase);
            c.Fill(VectorPath.Circle(x, y, r * 0.22f), white.WithAlpha(0.55f));
        }
        return c.ToTexture(blueprint.DisplayName + " damage icon");
    }
}
