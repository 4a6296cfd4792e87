using System.Numerics;

namespace Crestline.Engine.Scenes;

/// <summary>
/// Keeps the part of the world that is played near the origin, where single precision is fine-grained
/// (at x = 170,000 a float steps by 1/64 of a unit; below 8,192 by 1/1,024 or finer). At the start of
/// every fixed step, when the <see cref="Anchor"/> (the car's body) lies more than <see cref="Threshold"/>
/// from the origin on an axis, the scene shifts the whole world back by a whole number of
/// <see cref="Step"/>s on that axis (<see cref="Scene.ShiftOrigin"/>), and <see cref="X"/>/<see cref="Y"/>
/// (doubles) grow by as much: <c>X + local x</c> is where a thing really is, the same before and after.
/// The shift is a function of the simulation alone (checked per fixed step, never per frame), so a run
/// and its replay shift at the same steps.
/// </summary>
public sealed class FloatingOrigin
{
    /// <summary>Distance from the origin (units, each axis) beyond which the world is shifted back; 8,192 unless set.</summary>
    public const float DefaultThreshold = 8192f;

    /// <summary>The world moves by whole multiples of this (units); a power of two, so the shift itself rounds nothing.</summary>
    public const float DefaultStep = 4096f;

    private float _threshold = DefaultThreshold, _step = DefaultStep;

    /// <summary>What is kept near the origin (the driven car's body); nothing is shifted while it is null or destroyed.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>See <see cref="DefaultThreshold"/>; at least <see cref="Step"/>.</summary>
    public float Threshold
    {
        get => _threshold;
        set
        {
            if (!(value >= _step) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The threshold must be finite and at least the step ({_step}), not {value}.");
            _threshold = value;
        }
    }

    /// <summary>See <see cref="DefaultStep"/>; a power of two, at most <see cref="Threshold"/>.</summary>
    public float Step
    {
        get => _step;
        set
        {
            if (!(value > 0) || !float.IsFinite(value) || value > _threshold || (BitConverter.SingleToInt32Bits(value) & 0x7FFFFF) != 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"The step must be a power of two up to the threshold ({_threshold}), not {value}.");
            _step = value;
        }
    }

    /// <summary>x of the local origin in the world, units (0 until the first shift).</summary>
    public double X { get; internal set; }

    /// <summary>y of the local origin in the world, units.</summary>
    public double Y { get; internal set; }

    /// <summary>Where the origin started (<see cref="StartAt"/>); a reset goes back there.</summary>
    public double StartX { get; private set; }

    /// <summary>See <see cref="StartX"/>.</summary>
    public double StartY { get; private set; }

    /// <summary>
    /// Starts the origin at world (<paramref name="x"/>, <paramref name="y"/>) instead of (0, 0), before anything is built
    /// or shifted: the local world is built near the origin as always, and is that far down the road, as a world the
    /// origin has followed there (a run checked at 1,000 km without driving it).
    /// </summary>
    public void StartAt(double x, double y = 0)
    {
        if (!double.IsFinite(x) || !double.IsFinite(y)) throw new ArgumentException($"The origin must start at a finite place, not ({x}, {y}).");
        if (Shifts > 0) throw new InvalidOperationException("The origin has moved already; it can only be started before the first shift.");
        X = StartX = x;
        Y = StartY = y;
    }

    /// <summary>Shifts made since the scene was built.</summary>
    public int Shifts { get; internal set; }

    /// <summary>The world x of local <paramref name="x"/>.</summary>
    public double WorldX(float x) => X + x;

    /// <summary>The world y of local <paramref name="y"/>.</summary>
    public double WorldY(float y) => Y + y;

    /// <summary>The local x of world <paramref name="x"/> (rounded to single precision).</summary>
    public float LocalX(double x) => (float)(x - X);

    /// <summary>The shift due for the anchor now (what to subtract from every position), or zero.</summary>
    internal Vector2 Due()
    {
        var a = Anchor;
        if (a == null || a.GameObject.IsDestroyed) return Vector2.Zero;
        var p = a.Position;
        return new Vector2(Due(p.X), Due(p.Y));
    }

    private float Due(float v) => MathF.Abs(v) > _threshold ? MathF.Round(v / _step) * _step : 0f;
}
