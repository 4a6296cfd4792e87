using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Art;

/// <summary>When a shape is drawn relative to the car's paint and outline.</summary>
internal enum ShapeLayer
{
    /// <summary>Paint work on the panels (shade bands, stripes, patches): trimmed to the body.</summary>
    Paint,
    /// <summary>Panel lines, lights, vents, handles: trimmed to the body.</summary>
    Detail,
    /// <summary>Wheel wells and other dark openings outside the body, drawn before the outline.</summary>
    Well,
    /// <summary>Bolted-on pieces with their own outline: bumpers, wings, mirrors, lamps.</summary>
    Attachment,
    /// <summary>Drawn last, over everything (soot on a bumper, a sticker on a wing).</summary>
    Top,
}

/// <summary>What a shape is, so damage can find it: a lost bumper, a cracked lamp.</summary>
internal enum ShapeRole
{
    Plain,
    FrontBumper,
    RearBumper,
    Headlight,
    Taillight,
    Mirror,
    RearWing,
}

/// <summary>One filled and/or stroked outline of the car art, in car units.</summary>
internal sealed class Shape
{
    public List<Vector2> Points;
    public bool Closed = true;
    public Paint Fill;
    public Color? Stroke;
    /// <summary>Stroke width in texture pixels.</summary>
    public float StrokePx = 2.6f;
    public LineCap Cap = LineCap.Round;
    public ShapeLayer Layer;
    public ShapeRole Role;
    /// <summary>The part whose damage can remove or change this shape.</summary>
    public CarPart Part;

    /// <summary>False for damage marks already placed on the bent shape (the warp is not applied again).</summary>
    public bool Warped = true;

    public Shape Clone() => (Shape)MemberwiseClone();
}
