using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Physics;

/// <summary>
/// A 2D affine map (rotation, scale, translation) used to place collider shapes in their body's frame.
/// Built from local transform values only, so the same hierarchy always gives bit-identical maps and
/// a rebuild is needed only when something really changed.
/// </summary>
internal readonly struct Affine2 : IEquatable<Affine2>
{
    // x' = A*x + C*y + Tx ; y' = B*x + D*y + Ty
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2 Scale(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Translation ∘ rotation (degrees) ∘ scale, the way <see cref="Transform"/> maps local to parent.</summary>
    public static Affine2 FromTrs(float x, float y, float degrees, float sx, float sy)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Affine2(c * sx, s * sx, -s * sy, c * sy, x, y);
    }

    /// <summary>outer ∘ inner: applies <paramref name="inner"/> first.</summary>
    public static Affine2 Compose(in Affine2 outer, in Affine2 inner) => new(
        outer.A * inner.A + outer.C * inner.B,
        outer.B * inner.A + outer.D * inner.B,
        outer.A * inner.C + outer.C * inner.D,
        outer.B * inner.C + outer.D * inner.D,
        outer.A * inner.Tx + outer.C * inner.Ty + outer.Tx,
        outer.B * inner.Tx + outer.D * inner.Ty + outer.Ty);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>The larger of the two axis scales: how a circle's radius grows.</summary>
    public float MaxAxisScale => MathF.Max(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));

    /// <summary>Negative when the map mirrors (flips winding).</summary>
    public float Determinant => A * D - B * C;

    public bool Equals(Affine2 o) => A == o.A && B == o.B && C == o.C && D == o.D && Tx == o.Tx && Ty == o.Ty;
    public override bool Equals(object? obj) => obj is Affine2 o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(A, B, C, D, Tx, Ty);
}
