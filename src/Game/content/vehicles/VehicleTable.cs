#nullable enable
using System.Collections;
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.UI;
using Crestline.Game.Content.Sound;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Vehicles;

/// <summary>
/// The vehicle catalogue: one row (<see cref="VehicleBlueprint"/>) per vehicle, by index (the number the
/// profile stores as the selected vehicle), holding everything about it: name, look, size, physics,
/// tuning, engine sound, price and where the damage display draws it. Templates, art, sound, the garage,
/// the profile's keys and the damage display all read it; nothing else lists vehicles.
/// <see cref="Standard"/> is the game's own; a scene is given its catalogue when it is built, so a test
/// can hand it one with more rows. Index 0 is owned from the start; the garage sells the rest.
/// Immutable.
/// <para>
/// How the physics is tuned. The drive torque ramps to well past what the tyres can put down, so a
/// driven wheel spins up until its spin damping (<see cref="VehicleBlueprint.WheelAngularDrag"/>) balances the
/// torque: the top speed is about torque × radius / (drag × wheel inertia), and until the ramp is
/// up (maxSpeed / accelerationRate steps) the wheel's spin, not its grip, holds the car back. Bodies
/// of 1800 to 3200 with wheels a sixteenth of that keep the boost pad's push (2,000,000 for one step)
/// at about +40 km/h, and the brake's wheel drag firm without pitching the car over; the centre of
/// mass sits near the axles. Faster vehicles carry it higher, turn over more easily
/// (<see cref="VehicleBlueprint.InertiaScale"/>) and are harder to keep upright over crests and lips.
/// In the air the pedals lean the body (<see cref="VehicleBlueprint.AirLean"/>, as an angular
/// acceleration, so the feel does not hang on the body's inertia): the rally cars answer quickest,
/// the heavy pickup and the muscle cars slowest, so a bad take-off in one of them is harder to save.
/// </para>
/// </summary>
public sealed class VehicleTable : IReadOnlyList<VehicleBlueprint>
{
    /// <summary>The speed (km/h) from which the first engine loop fades in at the latest: where the idle stops.</summary>
    public const float FirstBandFrom = 10f;

    private readonly VehicleBlueprint[] _rows;

    /// <summary>A catalogue of <paramref name="rows"/>, in index order; each row's <see cref="VehicleBlueprint.Index"/> must be its place.</summary>
    /// <exception cref="ArgumentException">A row is missing, out of place, nameless, negatively priced or lacks its engine tables.</exception>
    public VehicleTable(IEnumerable<VehicleBlueprint> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _rows = rows.ToArray();
        if (_rows.Length == 0) throw new ArgumentException("A vehicle catalogue needs at least the free vehicle.", nameof(rows));
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i] ?? throw new ArgumentException($"Vehicle row {i} is missing.", nameof(rows));
            if (row.Index != i) throw new ArgumentException($"Vehicle '{row.DisplayName}' is row {i} but says it is vehicle {row.Index}.", nameof(rows));
            if (string.IsNullOrWhiteSpace(row.DisplayName)) throw new ArgumentException($"Vehicle {i} has no name.", nameof(rows));
            if (!names.Add(row.DisplayName)) throw new ArgumentException($"Two vehicles are called '{row.DisplayName}'.", nameof(rows));
            if (row.Price < 0) throw new ArgumentException($"Vehicle '{row.DisplayName}' costs {row.Price}; a price is 0 or more.", nameof(rows));
            CheckBands(row, row.MinRpmTable, nameof(VehicleBlueprint.MinRpmTable));
            CheckBands(row, row.NormalRpmTable, nameof(VehicleBlueprint.NormalRpmTable));
            CheckBands(row, row.MaxRpmTable, nameof(VehicleBlueprint.MaxRpmTable));
            CheckBands(row, row.PitchingTable, nameof(VehicleBlueprint.PitchingTable));
        }
    }

    private static void CheckBands(VehicleBlueprint row, float[]? table, string name)
    {
        if (table == null || table.Length != EngineBandTables.Loops)
            throw new ArgumentException($"Vehicle '{row.DisplayName}' needs {EngineBandTables.Loops} entries in its {name}, has {table?.Length ?? 0}.");
    }

    /// <summary>How many vehicles there are.</summary>
    public int Count => _rows.Length;

    /// <summary>Vehicle <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such vehicle.</exception>
    public VehicleBlueprint this[int index] => Contains(index)
        ? _rows[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"A vehicle index is 0 to {Count - 1}.");

    /// <summary>True when <paramref name="index"/> names a vehicle of this catalogue.</summary>
    public bool Contains(int index) => (uint)index < (uint)_rows.Length;

    /// <summary>This catalogue with <paramref name="row"/> added as the last vehicle (its index is set to its place).</summary>
    public VehicleTable With(VehicleBlueprint row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return new VehicleTable(_rows.Append(row with { Index = _rows.Length }));
    }

    public IEnumerator<VehicleBlueprint> GetEnumerator() => ((IEnumerable<VehicleBlueprint>)_rows).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The engine's eight speed bands for a car that tops out near <paramref name="topKmh"/>: the classic
    /// rev table shape, stretched over this car's own speed range.</summary>
    public static (float[] min, float[] normal, float[] max) EngineBands(float topKmh)
    {
        float[] min = { 500, 750, 1120, 1669, 2224, 2783, 3335, 3882 };
        float[] normal = { 720, 930, 1559, 2028, 2670, 3145, 3774, 4239 };
        float[] max = { 920, 1360, 1829, 2474, 2943, 3575, 4036, 4525 };
        float k = topKmh / 4525f;
        var lowest = Scale(min, k);
        // The first loop comes in where the idle stops (10 km/h), so pulling away never leaves a
        // stretch of silence between the two.
        lowest[0] = MathF.Min(lowest[0], FirstBandFrom);
        return (lowest, Scale(normal, k), Scale(max, k));
    }

    /// <summary>
    /// Returns a new array, so each vehicle owns its tables and the input stays as it was. Rounding
    /// to 0.1 km/h is harmless at the speeds used here: at 100 km/h the tightest gap of 10 still
    /// scales to about 0.22. Below roughly 45 km/h that gap drops under 0.1 and two neighbouring
    /// values could round to the same number.
    /// </summary>
    private static float[] Scale(float[] t, float k)
    {
        var r = new float[t.Length];
        for (int i = 0; i < t.Length; i++) r[i] = MathF.Round(t[i] * k, 1);
        return r;
    }

    /// <summary><paramref name="row"/> with the engine's speed bands for a car that tops out near <paramref name="topKmh"/>.</summary>
    public static VehicleBlueprint WithBands(VehicleBlueprint row, float topKmh)
    {
        ArgumentNullException.ThrowIfNull(row);
        var (min, normal, max) = EngineBands(topKmh);
        return row with { MinRpmTable = min, NormalRpmTable = normal, MaxRpmTable = max };
    }

    // The damage display frames most cars alike; the racer, the city car and the lower cars differ.
    private static readonly Vector2 IconAt = new(81.59998f, -33f), LowIconAt = new(81.59998f, -37.5f);

    /// <summary>The game's ten vehicles.</summary>
    public static VehicleTable Standard { get; } = new(new[]
    {
        WithBands(new VehicleBlueprint
        {
            Index = 0, DisplayName = "Bramble", Style = BodyStyle.Hatchback,
            Price = 0, DamageIconPosition = IconAt, DamageIconSize = new(625.2f, 216.98f),
            Primary = Color.FromHex("#2fa39a"), Secondary = Color.FromHex("#f2efe4"), Accent = Color.FromHex("#ffcf4a"),
            Length = 2.5f, Height = 1.0f, RearAxleX = -0.74f, FrontAxleX = 0.74f, AxleY = -0.46f,
            RearWheelRadius = 0.37f, FrontWheelRadius = 0.37f,
            BodyMass = 2400f, WheelMass = 150f, CenterOfMass = new(-0.08f, -0.38f), InertiaScale = 1.1f,
            AirLean = 240f,
            SuspensionFrequency = 6f, SuspensionDamping = 1.54f, WheelAngularDrag = 18.9f, DownforcePower = 120f,
            ExpectedAt2s = new(10f, 24f), ExpectedAt10s = new(105f, 130f),
            EngineBaseHz = 36f, EngineGrit = 0.5f, EngineIntake = 0.45f,
        }, 120),
        WithBands(new VehicleBlueprint
        {
            Index = 1, DisplayName = "Whiplash", Style = BodyStyle.OpenWheelRacer,
            Price = 10000, DamageIconPosition = new(70.9f, -77.9f), DamageIconSize = new(625.2f, 132.4f),
            Primary = Color.FromHex("#d93a32"), Secondary = Color.FromHex("#f7f3ea"), Accent = Color.FromHex("#1d1d24"),
            Length = 2.9f, Height = 0.6f, RearAxleX = -1.05f, FrontAxleX = 1.1f, AxleY = -0.2f,
            RearWheelRadius = 0.42f, FrontWheelRadius = 0.36f, Drive = DriveType.rwd,
            BodyMass = 1800f, WheelMass = 120f, CenterOfMass = new(-0.1f, -0.12f), InertiaScale = 0.8f, BodyAngularDrag = 0.5f,
            AirLean = 280f,
            SuspensionFrequency = 7f, SuspensionDamping = 1.4f, WheelFriction = 2.8f, WheelAngularDrag = 18f, DownforcePower = 240f,
            MaxSpeed = 30000f, AccelerationRate = 130f,
            ExpectedAt2s = new(16f, 30f), ExpectedAt10s = new(140f, 165f),
            EngineBaseHz = 52f, EngineGrit = 0.2f, EngineIntake = 0.95f,
        }, 160),
        WithBands(new VehicleBlueprint
        {
            Index = 2, DisplayName = "Button", Style = BodyStyle.CityCar,
            Price = 10000, DamageIconPosition = new(127.2f, -33f), DamageIconSize = new(500.72f, 216.98f),
            Primary = Color.FromHex("#f2c23a"), Secondary = Color.FromHex("#fbf7ec"), Accent = Color.FromHex("#e2553a"),
            Length = 2.0f, Height = 1.05f, RearAxleX = -0.58f, FrontAxleX = 0.58f, AxleY = -0.48f,
            RearWheelRadius = 0.33f, FrontWheelRadius = 0.33f, Drive = DriveType.fwd,
            BodyMass = 2000f, WheelMass = 140f, CenterOfMass = new(0.12f, -0.35f), InertiaScale = 1f,
            AirLean = 220f,
            SuspensionFrequency = 5.5f, SuspensionDamping = 1.4f, WheelAngularDrag = 24.7f, DownforcePower = 100f,
            MaxSpeed = 24000f, AccelerationRate = 90f,
            ExpectedAt2s = new(10f, 24f), ExpectedAt10s = new(88f, 110f),
            EngineBaseHz = 44f, EngineGrit = 0.3f, EngineIntake = 0.3f,
        }, 100),
        WithBands(new VehicleBlueprint
        {
            Index = 3, DisplayName = "Haybale", Style = BodyStyle.Pickup,
            Price = 10000, DamageIconPosition = IconAt, DamageIconSize = new(625.2f, 215.84f),
            Primary = Color.FromHex("#d9722e"), Secondary = Color.FromHex("#efe2c8"), Accent = Color.FromHex("#5a3a22"),
            Length = 2.9f, Height = 1.1f, RearAxleX = -0.88f, FrontAxleX = 0.88f, AxleY = -0.55f,
            RearWheelRadius = 0.44f, FrontWheelRadius = 0.44f, Drive = DriveType.fourwd,
            BodyMass = 3200f, WheelMass = 200f, CenterOfMass = new(0f, -0.4f), InertiaScale = 1.2f,
            AirLean = 170f,
            SuspensionFrequency = 4.5f, SuspensionDamping = 1.4f, WheelAngularDrag = 13.3f, DownforcePower = 120f,
            ExpectedAt2s = new(14f, 28f), ExpectedAt10s = new(100f, 125f),
            EngineBaseHz = 30f, EngineGrit = 0.7f, EngineIntake = 0.2f,
        }, 110),
        WithBands(new VehicleBlueprint
        {
            Index = 4, DisplayName = "Dustdevil", Style = BodyStyle.RallyCoupe,
            Price = 10000, DamageIconPosition = IconAt, DamageIconSize = new(625.2f, 216.74f),
            Primary = Color.FromHex("#f4f1ea"), Secondary = Color.FromHex("#2e5fb8"), Accent = Color.FromHex("#e23b3b"),
            Length = 2.6f, Height = 0.95f, RearAxleX = -0.8f, FrontAxleX = 0.8f, AxleY = -0.47f,
            RearWheelRadius = 0.37f, FrontWheelRadius = 0.37f, Drive = DriveType.fourwd,
            BodyMass = 2300f, WheelMass = 150f, CenterOfMass = new(0f, -0.36f), InertiaScale = 1.1f,
            AirLean = 300f,
            SuspensionFrequency = 5.5f, SuspensionDamping = 1.54f, WheelAngularDrag = 18.1f, DownforcePower = 160f,
            MaxSpeed = 27000f, AccelerationRate = 110f,
            ExpectedAt2s = new(20f, 36f), ExpectedAt10s = new(122f, 145f),
            EngineBaseHz = 42f, EngineGrit = 0.45f, EngineIntake = 0.75f,
        }, 135),
        WithBands(new VehicleBlueprint
        {
            Index = 5, DisplayName = "Paradox", Style = BodyStyle.WedgeCoupe,
            Price = 10000, DamageIconPosition = LowIconAt, DamageIconSize = new(625.2f, 191.24f), HasRandomEffects = true,
            Primary = Color.FromHex("#b9c0c7"), Secondary = Color.FromHex("#6d7680"), Accent = Color.FromHex("#45e0ff"),
            Length = 2.8f, Height = 0.8f, RearAxleX = -0.9f, FrontAxleX = 0.9f, AxleY = -0.4f,
            RearWheelRadius = 0.35f, FrontWheelRadius = 0.35f,
            BodyMass = 2300f, WheelMass = 140f, CenterOfMass = new(-0.05f, -0.25f), InertiaScale = 0.8f, BodyAngularDrag = 0.5f,
            AirLean = 260f,
            SuspensionFrequency = 6.5f, SuspensionDamping = 1.4f, WheelAngularDrag = 18.3f, DownforcePower = 180f,
            MaxSpeed = 29000f, AccelerationRate = 115f,
            ExpectedAt2s = new(13f, 27f), ExpectedAt10s = new(132f, 155f),
            EngineBaseHz = 34f, EngineGrit = 0.35f, EngineIntake = 0.9f,
        }, 150),
        WithBands(new VehicleBlueprint
        {
            Index = 6, DisplayName = "Nightjar", Style = BodyStyle.MuscleCar,
            Price = 10000, DamageIconPosition = LowIconAt, DamageIconSize = new(625.2f, 187.9f),
            Primary = Color.FromHex("#25262c"), Secondary = Color.FromHex("#8a8f99"), Accent = Color.FromHex("#f0a030"),
            Length = 2.9f, Height = 0.9f, RearAxleX = -0.92f, FrontAxleX = 0.95f, AxleY = -0.46f,
            RearWheelRadius = 0.42f, FrontWheelRadius = 0.38f,
            BodyMass = 2800f, WheelMass = 170f, CenterOfMass = new(-0.15f, -0.34f), InertiaScale = 0.85f, BodyAngularDrag = 0.6f,
            AirLean = 200f,
            SuspensionFrequency = 5f, SuspensionDamping = 1.26f, WheelAngularDrag = 14.2f, DownforcePower = 140f,
            MaxSpeed = 32000f, AccelerationRate = 110f,
            ExpectedAt2s = new(9f, 22f), ExpectedAt10s = new(126f, 150f),
            EngineBaseHz = 28f, EngineGrit = 0.8f, EngineIntake = 0.4f,
        }, 150),
        WithBands(new VehicleBlueprint
        {
            Index = 7, DisplayName = "Gravelwing", Style = BodyStyle.RallySedan,
            Price = 5, PricedInParts = true, DamageIconPosition = LowIconAt, DamageIconSize = new(625.2f, 202.27f),
            Primary = Color.FromHex("#2a58c8"), Secondary = Color.FromHex("#f3d13a"), Accent = Color.FromHex("#f4f4f4"),
            Length = 2.7f, Height = 1.0f, RearAxleX = -0.82f, FrontAxleX = 0.82f, AxleY = -0.48f,
            RearWheelRadius = 0.38f, FrontWheelRadius = 0.38f, Drive = DriveType.fourwd,
            BodyMass = 2500f, WheelMass = 160f, CenterOfMass = new(0f, -0.34f), InertiaScale = 1.1f,
            AirLean = 300f,
            SuspensionFrequency = 5.5f, SuspensionDamping = 1.54f, WheelAngularDrag = 16.5f, DownforcePower = 160f,
            MaxSpeed = 28000f, AccelerationRate = 110f,
            ExpectedAt2s = new(20f, 36f), ExpectedAt10s = new(128f, 150f),
            EngineBaseHz = 40f, EngineGrit = 0.55f, EngineIntake = 0.7f,
        }, 140),
        WithBands(new VehicleBlueprint
        {
            Index = 8, DisplayName = "Kestrel", Style = BodyStyle.SportsCoupe,
            Price = 8, PricedInParts = true, DamageIconPosition = LowIconAt, DamageIconSize = new(625.2f, 194.91f),
            Primary = Color.FromHex("#3f9e4a"), Secondary = Color.FromHex("#e9eee4"), Accent = Color.FromHex("#ffd24a"),
            Length = 2.7f, Height = 0.86f, RearAxleX = -0.86f, FrontAxleX = 0.88f, AxleY = -0.42f,
            RearWheelRadius = 0.36f, FrontWheelRadius = 0.36f,
            BodyMass = 2100f, WheelMass = 130f, CenterOfMass = new(-0.05f, -0.2f), InertiaScale = 0.8f, BodyAngularDrag = 0.5f,
            AirLean = 280f,
            SuspensionFrequency = 7f, SuspensionDamping = 1.4f, WheelAngularDrag = 19.7f, DownforcePower = 200f,
            MaxSpeed = 31000f, AccelerationRate = 125f,
            ExpectedAt2s = new(14f, 28f), ExpectedAt10s = new(138f, 162f),
            EngineBaseHz = 46f, EngineGrit = 0.25f, EngineIntake = 0.85f,
        }, 158),
        WithBands(new VehicleBlueprint
        {
            Index = 9, DisplayName = "Thunderhoof", Style = BodyStyle.ClassicMuscle,
            Price = 12, PricedInParts = true, DamageIconPosition = LowIconAt, DamageIconSize = new(625.2f, 209.62f),
            Primary = Color.FromHex("#efe3c2"), Secondary = Color.FromHex("#b8322c"), Accent = Color.FromHex("#c9a14a"),
            Length = 3.0f, Height = 0.95f, RearAxleX = -0.96f, FrontAxleX = 0.96f, AxleY = -0.47f,
            RearWheelRadius = 0.42f, FrontWheelRadius = 0.4f,
            BodyMass = 3000f, WheelMass = 180f, CenterOfMass = new(-0.1f, -0.35f), InertiaScale = 0.9f, BodyAngularDrag = 0.6f,
            AirLean = 200f,
            SuspensionFrequency = 4.5f, SuspensionDamping = 1.12f, WheelAngularDrag = 13.5f, DownforcePower = 140f,
            MaxSpeed = 31000f, AccelerationRate = 105f,
            ExpectedAt2s = new(8f, 21f), ExpectedAt10s = new(118f, 142f),
            EngineBaseHz = 26f, EngineGrit = 0.9f, EngineIntake = 0.3f,
        }, 145),
    });
}
