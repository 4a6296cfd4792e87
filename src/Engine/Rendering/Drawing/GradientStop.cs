namespace Crestline.Engine.Rendering.Drawing;

/// <summary>A colour at a point along a gradient, <see cref="Offset"/> from 0 (start) to 1 (end).</summary>
public readonly record struct GradientStop(float Offset, Color Color);
