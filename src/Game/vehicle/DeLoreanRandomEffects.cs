using System.Collections;
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Crestline.Game.Vehicle;

/// <summary>
/// The special vehicle's surprise: the first time it passes 87 mph, an even chance of one of seven
/// random effects (wreck, upside-down view, float then crash, patchwork body, night, top speed, low
/// gravity). Sits on the root of that vehicle; fires at most once per vehicle instance.
/// </summary>
public sealed partial class DeLoreanRandomEffects : Component, World.IWorldPart
{
    public bool effectHasTriggered;
    public GameObject carBody;
    public Sprite[] bodySprites = new Sprite[6];
    public Sprite[] frontSprites = new Sprite[6];
    public Sprite[] rearSprites = new Sprite[6];
    public SpriteRenderer rearSr, bodySr, frontSr;
    public CarControls carControls;

    // From the scene when the vehicle is made (Link): the run, which counts each effect for the day,
    // the follow camera the upside-down view turns, and the day-night cycle the dark comes from.
    [Required] private Run.RunSession run;
    [Required] private FollowCamera vcam;
    [Required] private World.DayNightCycle cycle;

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        run = links.Run;
        vcam = links.Camera;
        cycle = links.Cycle;
    }

    /// <summary>The draw (0 … 6) of the effect that fired, or −1 when none has.</summary>
    public int lastEffect = -1;

    /// <summary>World gravity of the low-gravity effect.</summary>
    public static readonly Vector2 LowGravity = new(0f, -1.635f);
    /// <summary>Speed cap and throttle ramp of the top-speed effect.</summary>
    public const float TopSpeed = 100000f, TopSpeedAcceleration = 500f;
    /// <summary>Game seconds the body floats up before it crashes.</summary>
    public const float FloatSeconds = 3f;

    protected override void Start()
    {
        if (carBody == null) Log.Error($"DeLoreanRandomEffects on '{Name}' was given no body; the body effects do nothing");
    }

    /// <summary>Once per vehicle: an even chance of one of the seven effects, each equally likely.</summary>
    public void TriggerRandomEffect()
    {
        if (effectHasTriggered) return;
        effectHasTriggered = true;
        var random = Scene.Services.Stream("effects");
        if (random.Range(1, 101) > 50) return;
        int draw = random.Range(0, 7);
        lastEffect = draw;
        switch (draw)
        {
            case 0:
                WreckBody();
                break;
            case 1:
                if (vcam != null) vcam.OrthographicSize = -vcam.OrthographicSize;
                break;
            case 2:
                StartRoutine(FloatThenCrash());
                break;
            case 3:
                Patch(frontSr, frontSprites, random);
                Patch(bodySr, bodySprites, random);
                Patch(rearSr, rearSprites, random);
                break;
            case 4:
                if (cycle != null) cycle.DarkMode(carBody);
                else Log.Log("Random effect: no day-night cycle in the scene for the dark");
                break;
            case 5:
                // Like the other effects it lasts as long as this car does (a restart or a continue
                // brings a new one), so it becomes the car's base, not a value for one step.
                if (carControls != null) carControls.RaiseTopSpeed(TopSpeed, TopSpeedAcceleration);
                break;
            case 6:
                Scene.Physics.Gravity = LowGravity;
                break;
        }
        run?.Count(Run.RunStat.CustomEffects, 1);
    }

    private void WreckBody()
    {
        var damage = carBody?.GetComponent<Damage>();
        if (damage == null) return;
        damage.frontDamage = 100f;
        damage.rearDamage = 100f;
        damage.topDamage = 100f;
    }

    private IEnumerator FloatThenCrash()
    {
        var rb = carBody?.GetComponent<Rigidbody2D>();
        if (rb != null) rb.GravityScale = -rb.GravityScale;
        yield return new WaitForSeconds(FloatSeconds);
        WreckBody();
        if (rb != null && !rb.IsDestroyed) rb.GravityScale = -rb.GravityScale;
    }

    private static void Patch(SpriteRenderer renderer, Sprite[] sprites, RandomSource random)
    {
        int pick = random.Range(0, 6);
        if (renderer != null && sprites != null && pick < sprites.Length) renderer.Sprite = sprites[pick];
    }
}
