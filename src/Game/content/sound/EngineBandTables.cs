using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Sound;

/// <summary>
/// The speed bands of the eight engine loops, all in km/h as the speedometer reads: where each
/// loop starts to fade in (<see cref="Min"/>), reaches full volume (<see cref="Normal"/>) and
/// starts to fade out (<see cref="Max"/>), how far its pitch swings (<see cref="Pitching"/>), and
/// how steeply it fades out (<see cref="RangeDivider"/>). Immutable once made.
/// </summary>
public sealed class EngineBandTables
{
    /// <summary>Number of engine loops (the idle loop comes on top).</summary>
    public const int Loops = 8;

    private readonly float[] _min, _normal, _max, _pitching;

    public EngineBandTables(IReadOnlyList<float> min, IReadOnlyList<float> normal, IReadOnlyList<float> max, IReadOnlyList<float> pitching, float rangeDivider = 4f)
    {
        _min = Copy(min, nameof(min));
        _normal = Copy(normal, nameof(normal));
        _max = Copy(max, nameof(max));
        _pitching = Copy(pitching, nameof(pitching));
        if (!(rangeDivider > 0) || !float.IsFinite(rangeDivider)) throw new ArgumentOutOfRangeException(nameof(rangeDivider), $"The range divider must be positive, got {rangeDivider}.");
        RangeDivider = rangeDivider;
        for (int i = 0; i < Loops; i++)
        {
            // Each band needs room to fade in and to pitch up, and the next band must end later.
            if (!(_normal[i] > _min[i]) || !(_max[i] > _normal[i]))
                throw new ArgumentException($"Engine band {i} must have min < normal < max, got {_min[i]}, {_normal[i]}, {_max[i]}.");
            if (i + 1 < Loops && !(_max[i + 1] > _max[i]))
                throw new ArgumentException($"Engine band {i + 1} must end above band {i} ({_max[i + 1]} <= {_max[i]}).");
        }
    }

    /// <summary>The tables of a fresh engine sound: bands for speeds up to 4525.</summary>
    public static EngineBandTables Default { get; } = new(
        new float[] { 500, 750, 1120, 1669, 2224, 2783, 3335, 3882 },
        new float[] { 720, 930, 1559, 2028, 2670, 3145, 3774, 4239 },
        new float[] { 920, 1360, 1829, 2474, 2943, 3575, 4036, 4525 },
        new float[] { 0.12f, 0.12f, 0.12f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f },
        4f);

    /// <summary>The tables of one vehicle.</summary>
    public static EngineBandTables From(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        return new EngineBandTables(blueprint.MinRpmTable, blueprint.NormalRpmTable, blueprint.MaxRpmTable, blueprint.PitchingTable, blueprint.RangeDivider);
    }

    /// <summary>How steeply a loop fades out above its band: over 1 / divider of the way to the next band's end.</summary>
    public float RangeDivider { get; }

    /// <summary>Speed (km/h) at which each loop starts to fade in.</summary>
    public ReadOnlySpan<float> Min => _min;
    /// <summary>Speed (km/h) at which each loop reaches full volume (pitch 1).</summary>
    public ReadOnlySpan<float> Normal => _normal;
    /// <summary>Speed (km/h) above which each loop fades out (pitch 1 + P).</summary>
    public ReadOnlySpan<float> Max => _max;
    /// <summary>Each loop's pitch span P.</summary>
    public ReadOnlySpan<float> Pitching => _pitching;

    /// <summary>The speed at which the last band ends.</summary>
    public float TopSpeed => _max[Loops - 1];

    private static float[] Copy(IReadOnlyList<float> t, string name)
    {
        if (t == null) throw new ArgumentNullException(name);
        if (t.Count != Loops) throw new ArgumentException($"The {name} table needs {Loops} entries, got {t.Count}.", name);
        var r = new float[Loops];
        for (int i = 0; i < Loops; i++)
        {
            if (!float.IsFinite(t[i])) throw new ArgumentException($"Entry {i} of the {name} table is not a number ({t[i]}).", name);
            r[i] = t[i];
        }
        return r;
    }
}
