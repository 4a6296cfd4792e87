#nullable enable
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Sound;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Everything a driven car sounds like besides its engine: a thump on landing as hard as the
/// landing was, a knock when a suspension bottoms out, the tyres rolling on what they roll on (and
/// skidding on it when they slip), a grind while the bodywork scrapes and wears, a splash into
/// water, the wind, and the wreck; and it turns the engine bus down while the car coasts. Sits on
/// the vehicle's "CarNoises" child with five sources: rolling, skid, scrape and wind loops, and one
/// for the one-shots. Levels come from <see cref="SoundMix"/>.
/// </summary>
public sealed class VehicleSounds : Component, World.IWorldPart
{
    /// <summary>Impacts slower than this (units/s into the ground) are not heard as landings.</summary>
    public const float LandingThreshold = 2.5f;
    /// <summary>An impact this fast or faster thumps at full level.</summary>
    public const float LandingFull = 12f;
    /// <summary>A change of suspension speed within one physics step (units/s) heard as a knock.</summary>
    public const float KnockThreshold = 3.5f;
    /// <summary>Tyre slip (units/s between the tread and the ground) from which the skid is heard.</summary>
    public const float SlipThreshold = 2.5f;

    // The vehicle's parts and the noises' sources, given by its template; a car built without one of
    // them is quieter for it, never broken.
    public WheelCollisions? rearWheel, frontWheel;
    public Rigidbody2D? rearRb, frontRb;
    public float rearRadius = 0.3f, frontRadius = 0.3f;
    public Damage? damage;
    [Required] public RaceStats? raceStats;
    public AudioSource? rolling, skid, scrape, wind, oneShots;
    public CarControls? controls;
    /// <summary>The speed (km/h) at which the engine is at its loudest: where its top band is fully in.</summary>
    public float topKmh = 150f;

    // The fixed levels of the mix as gains, worked out once rather than every frame.
    private static readonly float LandingGain = SoundMix.Gain(SoundMix.LandingDb), KnockGain = SoundMix.Gain(SoundMix.SuspensionDb),
        TyreGain = SoundMix.Gain(SoundMix.TyreDb), SkidGain = SoundMix.Gain(SoundMix.SkidDb), ScrapeGain = SoundMix.Gain(SoundMix.ScrapeDb),
        CoastGain = SoundMix.Gain(SoundMix.EngineCoastDb), SplashGain = SoundMix.Gain(SoundMix.SplashDb), WreckGain = SoundMix.Gain(SoundMix.WreckDb);

    private readonly WheelJoint2D[] _joints = new WheelJoint2D[2];
    private readonly float[] _lastTranslation = new float[2], _lastSpeed = new float[2];
    private readonly bool[] _hasLast = new bool[2];
    private float _knock, _knockCooldown, _landingCooldown, _wear, _scrapeLevel, _load = 1f;
    private bool _wasInWater, _wasWrecked, _haveWear;
    // From the scene when the vehicle is made (Link), with the run statistics: the mode and the
    // campaign tell a level's surfaces from the endless road's.
    private Run.RunSession? _run;
    [Required] private Flow.LevelController? _levels;
    private AreaCatalogue _areas = AreaCatalogue.Standard;

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        raceStats = links.RaceStats;
        _run = links.Run;
        _levels = links.Levels;
        _areas = links.Areas;
        _road = links.Road;
    }

    private World.RoadAreas? _road;

    /// <summary>The surface the tyres were last heard on.</summary>
    public TyreSurface Surface { get; private set; } = TyreSurface.Sand;

    /// <summary>Landings, knocks, splashes and wrecks played so far (tests read them).</summary>
    public int Landings { get; private set; }
    public int Knocks { get; private set; }
    public int Splashes { get; private set; }
    public int Wrecks { get; private set; }

    /// <summary>The level (0 to 1, before the mix's own) of the last landing thump.</summary>
    public float LastLandingLevel { get; private set; }

    protected override void Start()
    {
        var body = damage?.GameObject;
        if (body != null)
        {
            int n = 0;
            foreach (var c in body.Components) if (c is WheelJoint2D j && n < 2) _joints[n++] = j;
        }
        var set = EventSounds.Get();
        Loop(rolling, set.RollingOn(Surface));
        Loop(skid, set.SkidOn(Surface));
        Loop(scrape, set.Scrape);
        Loop(wind, set.Wind);
    }

    protected override void OnDestroy() => Scene.Rendering.AudioMix.EngineLoad = 1f;

    private static void Loop(AudioSource? src, AudioClip clip)
    {
        if (src == null) return;
        src.Clip = clip;
        src.Loop = true;
        src.Volume = 0f;
        src.Play();
    }

    protected override void FixedUpdate()
    {
        // A suspension that stops dead (bottoming out or topping out) jolts: a sharp change of its speed.
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < 2; i++)
        {
            var j = _joints[i];
            if (j == null || !j.Enabled || !j.IsConnected) { _hasLast[i] = false; continue; }
            float t = j.JointTranslation;
            if (_hasLast[i])
            {
                float speed = (t - _lastTranslation[i]) / dt;
                float jolt = MathF.Abs(speed - _lastSpeed[i]);
                if (jolt > _knock) _knock = jolt;
                _lastSpeed[i] = speed;
            }
            _lastTranslation[i] = t;
            _hasLast[i] = true;
        }
    }

    protected override void Update()
    {
        var set = EventSounds.Get();
        float dt = Time.DeltaTime;
        _landingCooldown -= dt;
        _knockCooldown -= dt;
        bool wrecked = damage != null && damage.IsWrecked;
        float kmh = raceStats != null ? MathF.Abs(raceStats.velocityToKm) : 0f;

        // Landings: the harder wheel of the two, a little apart from the last one.
        float impact = 0;
        if (rearWheel != null) { impact = MathF.Max(impact, rearWheel.landingImpact); rearWheel.landingImpact = 0; }
        if (frontWheel != null) { impact = MathF.Max(impact, frontWheel.landingImpact); frontWheel.landingImpact = 0; }
        if (impact > LandingThreshold && _landingCooldown <= 0 && !wrecked)
        {
            float level = Math.Clamp((impact - LandingThreshold) / (LandingFull - LandingThreshold), 0.12f, 1f);
            oneShots?.PlayOneShot(set.Landing, level * LandingGain);
            Landings++;
            LastLandingLevel = level;
            _landingCooldown = 0.15f;
            _knockCooldown = 0.1f; // the landing already says it
        }
        if (_knock > KnockThreshold && _knockCooldown <= 0 && !wrecked)
        {
            float level = Math.Clamp((_knock - KnockThreshold) / (3f * KnockThreshold), 0.2f, 1f);
            oneShots?.PlayOneShot(set.Knock, level * KnockGain);
            Knocks++;
            _knockCooldown = 0.12f;
        }
        _knock = 0;

        // Tyres: which surface, how fast they roll, how much they slip.
        bool grounded = !wrecked && (IsOnGround(rearWheel) || IsOnGround(frontWheel));
        var surface = SurfaceUnder();
        if (surface != Surface)
        {
            Surface = surface;
            if (rolling != null) { rolling.Clip = set.RollingOn(surface); rolling.Play(); }
            if (skid != null) { skid.Clip = set.SkidOn(surface); skid.Play(); }
        }
        float roll = grounded ? MathF.Pow(Math.Clamp(kmh / 80f, 0f, 1f), 0.6f) : 0f;
        if (rolling != null)
        {
            rolling.Volume = roll * TyreGain;
            rolling.Pitch = 0.8f + 0.5f * Math.Clamp(kmh / 150f, 0f, 1f);
        }
        float slip = grounded ? MathF.Max(Slip(rearWheel, rearRb, rearRadius), Slip(frontWheel, frontRb, frontRadius)) : 0f;
        if (skid != null)
        {
            float target = Math.Clamp((slip - SlipThreshold) / 10f, 0f, 1f);
            skid.Volume += (target * SkidGain - skid.Volume) * MathF.Min(1f, dt * 12f);
            skid.Pitch = 0.9f + 0.25f * Math.Clamp(slip / 30f, 0f, 1f);
        }

        // Scraping: heard while the wear goes up, fading when it stops.
        float wear = damage != null ? damage.frontDamage + damage.rearDamage + damage.topDamage : 0f;
        bool wearing = _haveWear && wear > _wear + 1e-4f && !wrecked;
        _wear = wear;
        _haveWear = true;
        _scrapeLevel += ((wearing ? 1f : 0f) - _scrapeLevel) * MathF.Min(1f, dt * (wearing ? 20f : 6f));
        if (scrape != null)
        {
            scrape.Volume = _scrapeLevel * ScrapeGain;
            scrape.Pitch = 0.85f + 0.4f * Math.Clamp(kmh / 100f, 0f, 1f);
        }

        // Wind rises with speed and stays, faint, when the car stands.
        if (wind != null)
        {
            float fast = Math.Clamp(kmh / 120f, 0f, 1f);
            wind.Volume = SoundMix.Gain(SoundMix.WindStillDb + (SoundMix.WindFastDb - SoundMix.WindStillDb) * fast * fast);
            wind.Pitch = 0.9f + 0.3f * fast;
        }

        // The engine pulls louder than it coasts, and roars louder the faster it turns.
        bool pulling = wrecked || controls == null || !controls.Enabled || controls.movement > 0;
        float revs = Math.Clamp(kmh / MathF.Max(1f, topKmh), 0f, 1f);
        float loadTarget = (pulling ? 1f : CoastGain) * SoundMix.Gain(SoundMix.EngineLowRevsDb * (1f - revs));
        _load += (loadTarget - _load) * MathF.Min(1f, dt * (pulling ? 8f : 4f));
        Scene.Rendering.AudioMix.EngineLoad = _load;

        bool inWater = (rearWheel != null && rearWheel.isUnderwater) || (frontWheel != null && frontWheel.isUnderwater);
        if (inWater && !_wasInWater && kmh > 5f)
        {
            oneShots?.PlayOneShot(set.Splash, Math.Clamp(kmh / 60f, 0.3f, 1f) * SplashGain);
            Splashes++;
        }
        _wasInWater = inWater;

        if (wrecked && !_wasWrecked)
        {
            oneShots?.PlayOneShot(set.Wreck, WreckGain);
            Wrecks++;
        }
        _wasWrecked = wrecked;
    }

    private static bool IsOnGround(WheelCollisions? w) => w != null && (w.isGrounded || w.isInMud || w.isOnIce || w.isUnderwater);

    // Speed of the tread against the ground: the wheel's own speed less how fast its rim turns.
    private static float Slip(WheelCollisions? w, Rigidbody2D? rb, float radius)
    {
        if (w == null || rb == null || !IsOnGround(w)) return 0f;
        float rim = rb.AngularVelocity * MathF.PI / 180f * radius; // counter-clockwise positive: rolling right is negative
        return MathF.Abs(rb.Velocity.X + rim);
    }

    private TyreSurface SurfaceUnder()
    {
        if (rearWheel == null && frontWheel == null) return Surface;
        // In water, mud or on ice the tyre is heard on that; on a platform on its deck; else on the area's ground.
        if (WheelCollisions.FirstInEither(rearWheel, frontWheel, static s => s.Tyre != null)?.Tyre is TyreSurface under) return under;
        var wheel = rearWheel?.groundName != null ? rearWheel : frontWheel;
        if (wheel?.groundName == null) return Surface;
        var all = Surfaces.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Tyre is TyreSurface on && all[i].Has(SurfaceRole.WheelGround) && all[i].Matches(wheel.groundName, wheel.groundTag)) return on;
        bool endless = _run == null || _run.IsEndless;
        if (endless && _road?.Current is Area here) return here.Tyre;
        return _areas.OfRun(endless, _levels?.currentLevel ?? 1).Tyre;
    }
}
