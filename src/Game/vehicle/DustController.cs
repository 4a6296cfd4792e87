#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Dust;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// A small flickering dust cloud on a vehicle: one behind each wheel, one at the roof. It follows
/// its anchor, leans back more the faster the car goes, shows only from 40 km/h (wheel dust only
/// on normal ground, roof dust only while the roof scrapes), and uses the frames of the area the
/// road runs through when the vehicle is made.
/// </summary>
public sealed class DustController : Component, World.IWorldPart
{
    public Sprite[] frames = new Sprite[4];
    public SpriteRenderer? sr;
    public int prevFrame, frame;
    public WheelCollisions? wheelCollisions;
    [Required] public RaceStats? raceStats;
    public GameObject? vehicle;
    public Damage? mainDamage;
    public Vector3 ogPos;
    public bool isWheel = true;

    /// <summary>The challenge level being played when the vehicle was made (0 in the endless mode).</summary>
    public int currentLevel;
    /// <summary>The areas of the scene's road (the game's own until the scene links the vehicle).</summary>
    public AreaCatalogue areas = AreaCatalogue.Standard;

    // From the scene when the vehicle is made (Link), with the run statistics: the mode and the
    // campaign, read at start for the level being played.
    private Run.RunSession? _run;
    [Required] private Flow.LevelController? _levels;

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        raceStats = links.RaceStats;
        _run = links.Run;
        _levels = links.Levels;
        areas = links.Areas;
        _road = links.Road;
    }

    // The endless road's areas as it goes on: the dust changes with the ground.
    private World.RoadAreas? _road;
    private Area? _dustArea;

    protected override void Start()
    {
        // The endless road raises the dust of its area; a level the dust of the area its stage is set in.
        if (_run != null && !_run.IsEndless && _levels != null) currentLevel = _levels.currentLevel;
        frames = FramesForLevel(currentLevel);
        _dustArea = currentLevel >= 1 ? null : areas.Endless;
        sr = GetComponent<SpriteRenderer>();
        InvokeRepeating(Flicker, 0f, 0.05f);
        ogPos = Transform.LocalPosition;
    }

    /// <summary>The frames of the area of challenge level <paramref name="level"/>; outside 1 … 50 (0: the endless mode) those of the endless road's area.</summary>
    public Sprite[] FramesForLevel(int level)
        => DustArt.Frames(level >= 1 && level <= Flow.LevelController.LevelCount ? areas.OfLevel(level) : areas.Endless);

    protected override void Update()
    {
        if (currentLevel < 1 && _road?.Current is Area here && here != _dustArea)
        {
            _dustArea = here;
            frames = DustArt.Frames(here);
        }
        if (mainDamage == null || sr == null) return;
        if (isWheel)
        {
            if (mainDamage.frontDamage < 100 && mainDamage.rearDamage < 100) FollowAndLean();
            else sr.Enabled = false;
        }
        else if (mainDamage.topIsGrounded)
        {
            sr.Enabled = true;
            FollowAndLean();
        }
        else sr.Enabled = false;
    }

    /// <summary>Follows the anchor and sets the lean once.</summary>
    public void MakeRoofDust() => FollowAndLean();

    private void FollowAndLean()
    {
        if (vehicle != null && !vehicle.IsDestroyed)
        {
            var a = vehicle.Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(ogPos.X + a.X, ogPos.Y + a.Y, Transform.LocalPosition.Z);
        }
        var sr = this.sr;
        if (sr == null) return;
        float v = raceStats?.velocityToKm ?? 0f;
        float angle = LeanAngle(v);
        if (v < 40f) sr.Enabled = false;
        else if (isWheel)
        {
            var w = wheelCollisions;
            if (w == null || !w.isGrounded || w.isPlatform || !w.isNormalGround) { angle = 75f; sr.Enabled = false; }
            else sr.Enabled = true;
        }
        Transform.LocalRotation = angle;
    }

    /// <summary>75° at 10 km/h or less, easing to 20° at 160 km/h or more.</summary>
    public static float LeanAngle(float kmh)
    {
        float f = Math.Clamp((kmh - 10f) / (160f - 10f), 0f, 1f);
        return 75f + (20f - 75f) * f;
    }

    private void Flicker()
    {
        if (frames == null || frames.Length == 0 || sr == null) return;
        int next;
        // Apart from the ground's draws: how fast the car went must not move the road ahead.
        var random = Scene.Services.Stream("effects");
        do next = random.Range(0, Math.Min(4, frames.Length));
        while (next == prevFrame && frames.Length > 1);
        frame = next;
        sr.Sprite = frames[next];
        prevFrame = next;
    }
}
