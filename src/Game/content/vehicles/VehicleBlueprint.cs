#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Vehicles;

/// <summary>The silhouette a vehicle is drawn with.</summary>
public enum BodyStyle
{
    Hatchback,
    OpenWheelRacer,
    CityCar,
    Pickup,
    RallyCoupe,
    WedgeCoupe,
    MuscleCar,
    RallySedan,
    SportsCoupe,
    ClassicMuscle,
}

/// <summary>
/// Everything that makes one vehicle itself: its name and look, its size, its physics, its tuning,
/// its engine sound, its price and its place in the damage display. One row of the catalogue
/// (<see cref="VehicleTable"/>); the templates, the art, the sound, the garage and the damage
/// display are all made from it.
/// Lengths are world units (0.76 m), with the body's centre as origin, x forward, y up.
/// </summary>
public sealed record VehicleBlueprint
{
    public int Index { get; init; }

    /// <summary>The name players see in the garage.</summary>
    public string DisplayName { get; init; } = "";

    /// <summary>The body drawing the car's design is built from; the palette below paints it.</summary>
    public BodyStyle Style { get; init; }

    // In the garage.
    /// <summary>What the garage asks for the vehicle: coins, or parts when <see cref="PricedInParts"/>. The free vehicle (index 0) is owned from the start.</summary>
    public int Price { get; init; }
    /// <summary>The price is in parts (earned by the daily challenges) rather than coins.</summary>
    public bool PricedInParts { get; init; }

    // In the damage display (UI units): where its outline stands and the frame it is drawn for.
    public Vector2 DamageIconPosition { get; init; } = new(81.59998f, -33f);
    public Vector2 DamageIconSize { get; init; } = new(625.2f, 216.98f);

    /// <summary>The vehicle's surprise: past 87 mph an even chance of a random effect (<see cref="DeLoreanRandomEffects"/>), with the patchwork sprites one of the effects wears.</summary>
    public bool HasRandomEffects { get; init; }

    // Palette: paint, second paint (stripes, panels), accent (lights, badges), glass, trim (bumpers, sills).
    public Color Primary { get; init; }
    public Color Secondary { get; init; }
    public Color Accent { get; init; }
    public Color Glass { get; init; } = Color.FromHex("#9fd4e8");
    public Color Trim { get; init; } = Color.FromHex("#2b2b33");

    // Size.
    public float Length { get; init; } = 2.6f;
    public float Height { get; init; } = 0.9f;
    /// <summary>x of the rear and front axles relative to the body centre.</summary>
    public float RearAxleX { get; init; } = -0.85f;
    public float FrontAxleX { get; init; } = 0.85f;
    /// <summary>y of both axles relative to the body centre at rest.</summary>
    public float AxleY { get; init; } = -0.42f;
    public float RearWheelRadius { get; init; } = 0.4f;
    public float FrontWheelRadius { get; init; } = 0.4f;

    // Physics.
    public float BodyMass { get; init; } = 1000f;
    public float WheelMass { get; init; } = 100f;
    public float SuspensionFrequency { get; init; } = 4.5f;
    public float SuspensionDamping { get; init; } = 0.7f;
    /// <summary>Friction of the tyres. Touching surfaces mix as √(a·b), so against ground of the default 0.4 a tyre of 2.5 grips at 1.</summary>
    public float WheelFriction { get; init; } = 2.5f;
    /// <summary>Spin damping of the driven wheels; with the drive torque it sets the top speed (torque · r / (drag · inertia)).</summary>
    public float WheelAngularDrag { get; init; } = 1f;
    /// <summary>Spin damping of a wheel the engine does not drive; kept low, as it brakes the car.</summary>
    public float FreeWheelAngularDrag { get; init; } = 0.3f;
    /// <summary>The body's centre of mass relative to its centre.</summary>
    public Vector2 CenterOfMass { get; init; } = new(0f, -0.15f);
    /// <summary>Spin damping of the body, which calms its turning in the air; lower leaves a launched car tumbling longer.</summary>
    public float BodyAngularDrag { get; init; } = 0.8f;
    /// <summary>The body's rotational inertia as a share of a solid block of its length, height and mass; lower turns over more easily.</summary>
    public float InertiaScale { get; init; } = 1f;
    public float DownforcePower { get; init; } = 1000f;
    public float DamageRate { get; init; } = 0.25f;

    // Drive tuning, as the drive controls read them.
    public DriveType Drive { get; init; } = DriveType.rwd;
    public float MaxSpeed { get; init; } = 26000f;
    public float MaxBrakeSpeed { get; init; } = 26000f;
    public float AccelerationRate { get; init; } = 100f;
    public float DecelerationRate { get; init; } = 100f;
    public float MaxBrakeDrag { get; init; } = 100f;
    public float BrakePower { get; init; } = 1f;
    public float RearBrakeBias { get; init; } = 0.6f;

    /// <summary>
    /// Air control: how hard the throttle leans the body back and the brake leans it forward while
    /// the car is in the air, as the body's angular acceleration in degrees per second squared; 0 for none.
    /// </summary>
    public float AirLean { get; init; } = 240f;

    /// <summary>The fastest the player can turn the body in the air (degrees a second); the lean adds no more past it.</summary>
    public float AirLeanRate { get; init; } = 150f;

    // What the car should do at full throttle from rest on flat ground; the vehicle tests hold it to these.
    /// <summary>Speed after 2 s.</summary>
    public KmhBand ExpectedAt2s { get; init; } = new(10f, 40f);
    /// <summary>Speed after 10 s.</summary>
    public KmhBand ExpectedAt10s { get; init; } = new(90f, 160f);

    // Engine sound: the speed bands (km/h) of the eight loops and the pitch of the lowest one.
    public float[] MinRpmTable { get; init; } = Array.Empty<float>();
    public float[] NormalRpmTable { get; init; } = Array.Empty<float>();
    public float[] MaxRpmTable { get; init; } = Array.Empty<float>();
    public float[] PitchingTable { get; init; } = { 0.12f, 0.12f, 0.12f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f };
    public float RangeDivider { get; init; } = 4f;
    /// <summary>Fundamental of the idle loop in Hz; the engine loops climb from it.</summary>
    public float EngineBaseHz { get; init; } = 38f;
    /// <summary>How rough the engine sounds, 0 (smooth) to 1 (lumpy).</summary>
    public float EngineGrit { get; init; } = 0.4f;
    /// <summary>How much the intake roars and the exhaust rasps above the note, 0 (muffled) to 1 (a racer's scream).</summary>
    public float EngineIntake { get; init; } = 0.5f;
}
