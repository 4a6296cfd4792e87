namespace Crestline.Engine.Rendering.Drawing;

/// <summary>What a gradient does past its end points.</summary>
public enum GradientSpread
{
    /// <summary>Holds the end colours.</summary>
    Pad,
    /// <summary>Starts over: sawtooth bands.</summary>
    Repeat,
    /// <summary>Runs back and forth: mirrored bands.</summary>
    Reflect,
}
