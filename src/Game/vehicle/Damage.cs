#nullable enable
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Wear of the bodywork. Three damage colliders (front, rear, top) carry one each; the top one,
/// on the vehicle body, holds the totals, shows them as percentages and damaged sprites with crash
/// sounds, and wrecks the vehicle; the front and rear ones, children of the body, add their wear
/// to it. A front at 100 or a rear from 99.5 wrecks the vehicle.
/// </summary>
public sealed partial class Damage : Component, World.IWorldPart
{
    // From the scene when the vehicle is made (Link): the damage display's two figures.
    [Required] public Label? frontDamageText;
    [Required] public Label? rearDamageText;
    public Rigidbody2D? rearRb;
    public Rigidbody2D? frontRb;
    public float frontDamage;
    public float rearDamage;
    public float topDamage;
    public float damageRate = 0.25f;
    public ColliderPos colliderPos;
    public Damage? bodyDamage;
    public Sprite[] bodySprites = new Sprite[3];
    public Sprite[] frontSprites = new Sprite[6];
    public Sprite[] rearSprites = new Sprite[5];
    public SpriteRenderer? rearSr, frontSr;
    public bool topIsGrounded;
    public bool invulnerable = true;
    [Required] public RaceStats? raceStats;
    public int crashSoundNum;
    public AudioSource? crash;
    public AudioClip? crash1, crash2, crash3;
    public int frontDamageNum, rearDamageNum, topDamageNum;

    /// <summary>Totals at which the rear shows stage 1 … 4.</summary>
    public static readonly float[] RearStageThresholds = { 20, 40, 60, 80 };
    /// <summary>Totals at which the front shows stage 1 … 5.</summary>
    public static readonly float[] FrontStageThresholds = { 16, 32, 48, 64, 80 };
    /// <summary>Totals at which the roof shows stage 1 and 2.</summary>
    public static readonly float[] TopStageThresholds = { 1, 30 };

    private SpriteRenderer? _bodySr;
    // The top one's own parts, given by the vehicle's template: the engine it silences at the wreck
    // and the skid the wreck rests on once the wheels are off.
    private EngineSound? _engineSound;
    private GameObject? _floor;

    /// <summary>Gives the body's damage the vehicle's engine sound and its floor skid. The vehicle's template calls it.</summary>
    public void FitTop(EngineSound engine, GameObject floor)
    {
        _engineSound = engine;
        _floor = floor;
    }
    [Required] private Run.RunSession? _run;
    private int _shownFront = int.MinValue, _shownRear = int.MinValue;

    /// <summary>True once the vehicle has been wrecked (the wheels are off).</summary>
    public bool IsWrecked { get; private set; }

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        frontDamageText = links.FrontDamage;
        rearDamageText = links.RearDamage;
        raceStats = links.RaceStats;
        _run = links.Run;
    }

    protected override void Start()
    {
        if (colliderPos != ColliderPos.top)
        {
            if (bodyDamage == null) Log.Error($"Damage ({colliderPos}) on '{Name}' was given no body damage to add to; its wear is lost");
            return;
        }
        _bodySr = GetComponent<SpriteRenderer>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (colliderPos == ColliderPos.top && IsOwn(collision))
        {
            var other = collision.GameObject;
            if (Surfaces.IsAbrasive(other.Name, other.Tag) || Surfaces.Wrecks(other.Name, other.Tag)) topIsGrounded = true;
        }
        Scrape(collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (colliderPos != ColliderPos.top || !IsOwn(collision)) return;
        var other = collision.GameObject;
        if (Surfaces.IsAbrasive(other.Name, other.Tag) || Surfaces.Wrecks(other.Name, other.Tag)) topIsGrounded = false;
    }

    protected override void OnCollisionStay2D(Collision2D collision) => Scrape(collision);

    // Every physics step of a contact wears, its first included.
    private void Scrape(Collision2D collision)
    {
        // The body also hears the contacts of its children's colliders; each component wears only by its own.
        if (!IsOwn(collision)) return;
        var other = collision.GameObject;
        var totals = colliderPos == ColliderPos.top ? this : bodyDamage;
        if (totals == null) return;
        if (Surfaces.Wrecks(other.Name, other.Tag))
        {
            totals.frontDamage = 100f;
            totals.rearDamage = 100f;
            totals.topDamage = 100f;
            return;
        }
        if (!Surfaces.IsAbrasive(other.Name, other.Tag)) return;
        switch (colliderPos)
        {
            case ColliderPos.top:
                // Lying on the roof wears the front and rear as fast as the roof.
                frontDamage += damageRate;
                rearDamage += damageRate;
                topDamage += damageRate;
                break;
            case ColliderPos.rear:
                totals.rearDamage += damageRate;
                break;
            case ColliderPos.front:
                totals.frontDamage += damageRate;
                break;
        }
    }

    private bool IsOwn(Collision2D collision) => collision.OtherCollider != null && collision.OtherCollider.GameObject == GameObject;

    protected override void Update()
    {
        if (colliderPos != ColliderPos.top) return;
        if (!invulnerable) CheckWreck();
        UpdateLabels();
        UpdateStages();
    }

    // Without a mode switch in the scene the run counts as endless.
    private bool IsEndless => _run == null || _run.IsEndless;

    /// <summary>True when the totals wreck the vehicle: the front from 100, the rear from 99.5 (it is rounded).</summary>
    public static bool IsWreck(float front, float rear) => front >= 100f || MathF.Round(rear) >= 100f;

    private void CheckWreck()
    {
        if (IsWreck(frontDamage, rearDamage))
        {
            DisconnectWheels();
            if (_engineSound != null) _engineSound.muteAll = true;
            float kmh = raceStats != null ? raceStats.velocityToKm : 0f;
            if (IsEndless && _run != null && _run.IsLive && MathF.Round(kmh) == 0f)
                _run.End(Run.RunOutcome.Wrecked);
        }
        if (frontDamage >= 100f) frontDamage = 100f;
        if (rearDamage >= 100f) rearDamage = 100f;
        if (topDamage >= 100f) topDamage = 100f;
    }

    /// <summary>The wheels come off: they spin down and fall freely, the joints, drive and downforce stop, and the "Floor" holds the wreck up.</summary>
    public void DisconnectWheels()
    {
        // Every frame of the wreck holds the wheels spun down and loose; the switches below stay
        // thrown for the life of the vehicle, so they (and their lookups) are done once.
        Loosen(rearRb);
        Loosen(frontRb);
        if (IsWrecked) return;
        IsWrecked = true;
        var joints = GameObject.Components;
        for (int i = 0, n = 0; i < joints.Count && n < 2; i++)
        {
            if (joints[i] is not WheelJoint2D joint) continue;
            joint.Enabled = false;
            n++;
        }
        var downforce = GetComponent<Downforce>();
        if (downforce != null) downforce.Enabled = false;
        var controls = Transform.Parent?.GameObject.GetComponent<CarControls>();
        if (controls != null) controls.Enabled = false;
        if (_floor != null && !_floor.IsDestroyed && !_floor.ActiveSelf)
        {
            // Metal on the road: the skid grips like a scraping underbody, not like a tyre, so the
            // wreck comes to a halt in a second or two instead of gliding on at speed.
            var skid = _floor.GetComponent<Collider2D>();
            if (skid != null) skid.SharedMaterial = ScrapingSkid;
            _floor.SetActive(true);
        }
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.Drag = MathF.Max(body.Drag, WreckDrag);
    }

    /// <summary>What a wreck's skid grips the ground with.</summary>
    public static readonly PhysicsMaterial2D ScrapingSkid = new("Scraping skid", 2.5f, 0f);

    /// <summary>The wrecked body's linear drag: the torn-off parts and the scrape take its speed.</summary>
    public const float WreckDrag = 1.6f;

    private static void Loosen(Rigidbody2D? wheel)
    {
        if (wheel == null) return;
        wheel.AngularVelocity = 0f;
        wheel.Drag = 0f;
        wheel.AngularDrag = 0.05f;
        wheel.GravityScale = 1f;
    }

    private void UpdateLabels()
    {
        if (frontDamage > 100f && rearDamage > 100f) return;
        int front = (int)MathF.Round(frontDamage), rear = (int)MathF.Round(rearDamage);
        // Text only changes with the whole percentage: no new strings on quiet frames.
        if (front != _shownFront && frontDamageText != null) { frontDamageText.Text = RunLabels.Percent(front); _shownFront = front; }
        if (rear != _shownRear && rearDamageText != null) { rearDamageText.Text = RunLabels.Percent(rear); _shownRear = rear; }
    }

    private void UpdateStages()
    {
        if (Advance(rearDamage, RearStageThresholds, ref rearDamageNum)) Show(rearSr, rearSprites, rearDamageNum);
        if (Advance(frontDamage, FrontStageThresholds, ref frontDamageNum)) Show(frontSr, frontSprites, frontDamageNum);
        if (Advance(topDamage, TopStageThresholds, ref topDamageNum)) Show(_bodySr, bodySprites, topDamageNum);
    }

    // One stage per frame at most, in order.
    private static bool Advance(float total, float[] thresholds, ref int stage)
    {
        if (stage >= thresholds.Length || total < thresholds[stage]) return false;
        stage++;
        return true;
    }

    private void Show(SpriteRenderer? renderer, Sprite[] sprites, int stage)
    {
        if (renderer != null && sprites != null && stage < sprites.Length && sprites[stage] != null) renderer.Sprite = sprites[stage];
        PlayCrash();
    }

    /// <summary>Plays the next of the three crash clips, unless one is still playing (then the turn waits).</summary>
    public void PlayCrash()
    {
        if (crash == null || crash.IsPlaying) return;
        var clip = crashSoundNum switch { 0 => crash1, 1 => crash2, _ => crash3 };
        crash.Clip = clip;
        crash.Loop = false;
        crash.Play();
        crashSoundNum = (crashSoundNum + 1) % 3;
    }
}
