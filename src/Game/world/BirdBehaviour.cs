using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.World;

/// <summary>
/// A bird sitting on the ground that takes off when the vehicle comes within 11 units (or is
/// already past it). It flies up 14 units and a little backwards (forwards when its sprite is
/// flipped) on an ease-in-out path, flapping, and is destroyed at the top. The faster the
/// vehicle, the quicker the flight: 3 s with the vehicle standing, 0.5 s at 180 km/h or more.
/// A bird whose vehicle has gone is destroyed.
/// </summary>
public sealed class BirdBehaviour : Component, IWorldPart
{
    void IWorldPart.Link(WorldLinks links) => raceStats = links.RaceStats;

    /// <summary>Distance ahead of the vehicle's body, in units, at which the bird takes off.</summary>
    public const float DisturbDistance = 11f;

    /// <summary>Where the bird sat (x, y) when it started.</summary>
    public Vector2 OGPos;

    /// <summary>Where the flight ends.</summary>
    public Vector2 targetPos;

    /// <summary>True once the vehicle came near; the bird is flying.</summary>
    public bool disturbed;

    /// <summary>Flight progress, in units of <see cref="speed"/>-scaled seconds; the flight ends at 2.</summary>
    public float time;

    /// <summary>Half the flight's length in seconds, from 1.5 (vehicle standing) down to 0.25 (180 km/h or more).</summary>
    public float speed = 1.5f;

    /// <summary>The frame animator on the same object, found at start; flaps once the bird flies.</summary>
    public AnimationController animationController;

    /// <summary>True once the flapping has been started.</summary>
    public bool animationPlaying;

    /// <summary>The run statistics, from the scene when the bird is made; they know the vehicle.</summary>
    [Required] public RaceStats raceStats;

    /// <summary>The vehicle's "Body", found at start.</summary>
    public GameObject vehicleBody;

    private bool _sawBody;

    protected override void OnWorldShifted(WorldShift shift)
    {
        OGPos = shift.Move(OGPos);
        targetPos = shift.Move(targetPos);
    }

    protected override void Start()
    {
        animationController = GetComponent<AnimationController>();
        if (raceStats == null) Log.Log("BirdBehaviour: no run statistics given; the bird stays perched");
        vehicleBody = WorldLookup.FindBody(raceStats);
        _sawBody = vehicleBody != null;

        var p = Transform.Position;
        OGPos = new Vector2(p.X, p.Y);
        // The run's effects draw apart from its ground, so how the birds fly never moves the road.
        var random = Scene.Services.Stream("effects");
        float r = random.Range(-2f, -0.3f);
        if (random.Range(0, 2) == 1)
        {
            var sprite = GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.FlipX = true;
            r = -r;
        }
        targetPos = new Vector2(OGPos.X + 2f * r, OGPos.Y + 14f);
    }

    protected override void Update()
    {
        if (!_sawBody)
        {
            // Placed before the vehicle was spawned: wait for it rather than vanish.
            vehicleBody = WorldLookup.FindBody(raceStats);
            _sawBody = vehicleBody != null;
            if (!_sawBody) return;
        }
        if (WorldLookup.IsGone(vehicleBody))
        {
            Destroy(GameObject);
            return;
        }

        var position = Transform.Position;
        if (position.X - vehicleBody.Transform.Position.X <= DisturbDistance) disturbed = true;
        if (!disturbed) return;

        float kmh = raceStats != null ? raceStats.velocityToKm : 0f;
        speed = MathUtil.Lerp(1.5f, 0.25f, MathUtil.InverseLerp(0f, 180f, kmh));
        time += Time.DeltaTime / speed;
        float y = MathUtil.SmoothStep(OGPos.Y, targetPos.Y, time * 0.5f);
        Transform.Position = new Vector3(MathUtil.SmoothStep(OGPos.X, targetPos.X, time * 0.5f), y, position.Z);

        if (!animationPlaying)
        {
            animationPlaying = true;
            animationController?.Play();
        }
        if (y >= targetPos.Y) Destroy(GameObject);
    }
}
