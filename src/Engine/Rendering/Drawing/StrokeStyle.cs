namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// How a path is outlined: the width in user units (scaled by the canvas transform), the corner
/// and end shapes, and for miter joins how long a spike may get (as a multiple of the width)
/// before it is bevelled.
/// </summary>
public readonly record struct StrokeStyle(float Width, LineJoin Join = LineJoin.Round, LineCap Cap = LineCap.Round, float MiterLimit = 4f)
{
    /// <summary>A round-jointed, round-capped stroke of the given width: the outline look of the game's props.</summary>
    public static StrokeStyle Outline(float width) => new(width);

    internal void Validate()
    {
        if (!(Width > 0) || !float.IsFinite(Width)) throw new ArgumentOutOfRangeException(nameof(Width), $"A stroke needs a positive finite width, got {Width}.");
        if (!(MiterLimit >= 1) || !float.IsFinite(MiterLimit)) throw new ArgumentOutOfRangeException(nameof(MiterLimit), $"The miter limit must be at least 1, got {MiterLimit}.");
    }
}
