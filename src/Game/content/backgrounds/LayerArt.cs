using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// One layer of an area as painted in plain daylight colours, before the light of a time of day
/// and the haze of distance are laid over it, with the windows that light up at night.
/// </summary>
internal sealed class LayerArt
{
    public LayerArt(int width, int height)
    {
        Surface = new WrapCanvas(width, height);
    }

    public WrapCanvas Surface { get; }
    public int Width => Surface.Width;
    public int Height => Surface.Height;
    public List<WindowLight> Lights { get; } = new();

    /// <summary>Rows between which low-lying haze builds up (valleys fill with it at dawn).</summary>
    public float HazeFromRow { get; set; }
    public float HazeToRow { get; set; }

    /// <summary>Adds a window that lights up towards night (again one width over when it crosses a side).</summary>
    public void AddLight(int x, int y, int width, int height, float order, Color lit, Color glass)
    {
        int wrapped = PeriodicNoise.Mod(x, Width);
        Lights.Add(new WindowLight(new RectInt(wrapped, y, width, height), order, lit, glass));
        if (wrapped + width > Width) Lights.Add(new WindowLight(new RectInt(wrapped - Width, y, width, height), order, lit, glass));
    }

    /// <summary>The painted pixels as 8-bit RGBA, once painting is done.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        Surface.Canvas.CopyTo(rgba);
        return rgba;
    }
}
