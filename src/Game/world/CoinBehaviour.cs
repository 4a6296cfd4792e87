using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.World;

/// <summary>
/// The coin that floats up from the vehicle when the endless run reaches a new level: over one
/// second it rises from the vehicle's body to one unit above it, following the body as it
/// drives, then hangs there for a second and is destroyed.
/// </summary>
public sealed class CoinBehaviour : Component, IWorldPart
{
    /// <summary>Seconds the coin hangs above the body once it has risen.</summary>
    public const float HangSeconds = 1f;

    /// <summary>The run statistics, from the scene when the coin is made; they know the vehicle.</summary>
    [Required] public RaceStats raceStats;

    /// <summary>The vehicle's "Body", found at start.</summary>
    public GameObject vehicleBody;

    /// <summary>Seconds of rising so far, up to 1.</summary>
    public float t;

    private Vector3 _madeAt;

    protected override void OnWorldShifted(WorldShift shift) => _madeAt = shift.Move(_madeAt);
    // Counted here rather than by a routine: a coin rises every mile of a run, and a routine would
    // be made for each.
    private float _hung;

    protected override void Start()
    {
        _madeAt = Transform.Position;
        if (raceStats == null) Log.Log("CoinBehaviour: no run statistics given; the coin rises where it was made");
        vehicleBody = WorldLookup.FindBody(raceStats);
    }

    void IWorldPart.Link(WorldLinks links) => raceStats = links.RaceStats;

    protected override void Update()
    {
        if (t >= 1f)
        {
            _hung += Time.DeltaTime;
            if (_hung >= HangSeconds) Destroy(GameObject);
            return;
        }
        t += Time.DeltaTime;
        float rise = MathUtil.Lerp(0f, 1f, t);
        // Without a body to follow (none yet, or it was just removed) the coin rises from where it was made.
        var from = WorldLookup.IsGone(vehicleBody) ? _madeAt : vehicleBody.Transform.Position;
        if (!WorldLookup.IsGone(vehicleBody)) _madeAt = from;
        Transform.Position = new Vector3(from.X, from.Y + rise, 0f);
    }
}
