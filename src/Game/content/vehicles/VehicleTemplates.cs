#nullable enable
using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Sound;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Vehicles;

/// <summary>
/// The vehicle templates, one made from each catalogue row (<see cref="VehicleTable"/>). Each instance is a root with
/// <see cref="CarControls"/> (and, for a row with <see cref="VehicleBlueprint.HasRandomEffects"/>, <see cref="DeLoreanRandomEffects"/>) and the children:
/// <list type="bullet">
/// <item>"Body" (first child): rigid body, sprite, the top <see cref="Damage"/>, <see cref="Downforce"/>, the
/// front and then the rear <see cref="WheelJoint2D"/>, the roof collider; its children "Front" and "Rear"
/// (damage colliders with their sprites) and "Floor" (inactive; holds a wreck off the ground);</item>
/// <item>"RearWheel" and "FrontWheel": rigid body, tyre collider, sprite, <see cref="WheelCollisions"/>;</item>
/// <item>"CarSound": <see cref="EngineSound"/> and its nine looping sources (on the engine bus);</item>
/// <item>"CarNoises": <see cref="VehicleSounds"/> with its rolling, skid, scrape, wind and one-shot sources.</item>
/// </list>
/// The body stands at the root's origin, so the root's position is where the body spawns.
/// </summary>
public static class VehicleTemplates
{
    private static readonly PerVehicleCache<int, Template> Made = new();

    /// <summary>
    /// Where the vehicles are spawned at the start of a run: the body's centre, a little above
    /// ground whose top is at y = 0 at the start line, so every vehicle settles onto its wheels.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(0f, 1.1f, 0f);

    /// <summary>The template of the vehicle <paramref name="blueprint"/> describes, made once per row and shared.</summary>
    public static Template Get(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        return Made.Get(blueprint.Index, blueprint, b => new Template(b.DisplayName, root => Build(root, b)));
    }

    // The one place the art and sound come from.
    private static VehicleSprites Art(VehicleBlueprint blueprint) => VehicleArt.Get(blueprint);
    private static EngineSounds EngineClips(VehicleBlueprint blueprint) => EngineAudio.Get(blueprint);
    private static AudioClip[] CrashClips() => CrashSounds.Get();

    private static void Build(GameObject root, VehicleBlueprint s)
    {
        var scene = root.Scene;
        var art = Art(s);
        var clips = EngineClips(s);
        var crashes = CrashClips();

        var body = scene.CreateObject("Body", root.Transform);
        var bodyRb = body.AddComponent<Rigidbody2D>();
        bodyRb.Mass = s.BodyMass;
        bodyRb.CenterOfMass = s.CenterOfMass;
        bodyRb.AngularDrag = s.BodyAngularDrag;
        bodyRb.Inertia = s.InertiaScale * s.BodyMass * (s.Length * s.Length + s.Height * s.Height) / 12f;
        var bodySr = body.AddComponent<SpriteRenderer>();
        bodySr.Sprite = art.BodySprites[0];
        bodySr.SortingLayerName = "Vehicle";
        bodySr.SortingOrder = 0;

        float bottom = -s.Height / 2f, top = s.Height / 2f, belt = bottom + 0.55f * s.Height;
        float half = s.Length / 2f, chamfer = MathF.Min(0.12f, 0.2f * s.Height);
        var roof = body.AddComponent<PolygonCollider2D>();
        roof.Points = new[]
        {
            new Vector2(-0.40f * s.Length, belt), new Vector2(0.30f * s.Length, belt),
            new Vector2(0.15f * s.Length, top), new Vector2(-0.32f * s.Length, top),
        };

        var wheelMaterial = new PhysicsMaterial2D($"{s.DisplayName} tyre", s.WheelFriction, 0f);
        var rear = MakeWheel(root, "RearWheel", s.RearAxleX, s.RearWheelRadius, s, wheelMaterial, s.Drive != DriveType.fwd, art.NormalWheel, art.WheelRadius);
        var front = MakeWheel(root, "FrontWheel", s.FrontAxleX, s.FrontWheelRadius, s, wheelMaterial, s.Drive != DriveType.rwd, art.NormalWheel, art.WheelRadius);

        var topDamage = body.AddComponent<Damage>();
        topDamage.colliderPos = ColliderPos.top;
        topDamage.damageRate = s.DamageRate;
        topDamage.rearRb = rear;
        topDamage.frontRb = front;
        topDamage.bodySprites = art.BodySprites.ToArray();
        topDamage.frontSprites = art.FrontSprites.ToArray();
        topDamage.rearSprites = art.RearSprites.ToArray();
        topDamage.crash = body.AddComponent<AudioSource>();
        topDamage.crash.Volume = SoundMix.Gain(SoundMix.DamageCrashDb);
        topDamage.crash1 = crashes[0];
        topDamage.crash2 = crashes[1];
        topDamage.crash3 = crashes[2];

        var downforce = body.AddComponent<Downforce>();
        downforce.power = s.DownforcePower;

        // Dust kicked up behind each wheel, and scraped off the roof when the car slides on it.
        MakeDust(root, "RearDust", rear.GameObject, new Vector2(-0.5f * s.RearWheelRadius, -0.9f * s.RearWheelRadius), topDamage, isWheel: true);
        MakeDust(root, "FrontDust", front.GameObject, new Vector2(-0.5f * s.FrontWheelRadius, -0.9f * s.FrontWheelRadius), topDamage, isWheel: true);
        MakeDust(root, "RoofDust", body, new Vector2(0f, s.Height * 0.5f), topDamage, isWheel: false);

        var suspension = new JointSuspension2D(s.SuspensionFrequency, s.SuspensionDamping, 90f);
        // The front joint first, then the rear: the drive controls take them in that order.
        var frontJoint = body.AddComponent<WheelJoint2D>();
        frontJoint.ConnectedBody = front;
        frontJoint.Anchor = new Vector2(s.FrontAxleX, s.AxleY);
        frontJoint.Suspension = suspension;
        var rearJoint = body.AddComponent<WheelJoint2D>();
        rearJoint.ConnectedBody = rear;
        rearJoint.Anchor = new Vector2(s.RearAxleX, s.AxleY);
        rearJoint.Suspension = suspension;

        // Lower bodywork, front and rear halves, each wearing its own end of the car.
        var frontPart = MakePart(body, "Front", art.FrontPartOffset, art.FrontSprites[0], ColliderPos.front, s, topDamage, new[]
        {
            new Vector2(0f, bottom), new Vector2(half - chamfer, bottom), new Vector2(half, bottom + chamfer),
            new Vector2(half, belt), new Vector2(0f, belt),
        });
        var rearPart = MakePart(body, "Rear", art.RearPartOffset, art.RearSprites[0], ColliderPos.rear, s, topDamage, new[]
        {
            new Vector2(-half + chamfer, bottom), new Vector2(0f, bottom), new Vector2(0f, belt),
            new Vector2(-half, belt), new Vector2(-half, bottom + chamfer),
        });
        topDamage.frontSr = frontPart;
        topDamage.rearSr = rearPart;

        // A skid between the wheels that the wreck rests on once the wheels are off.
        var floor = scene.CreateObject("Floor", body.Transform);
        var skid = floor.AddComponent<BoxCollider2D>();
        float floorLow = s.AxleY - 0.5f * MathF.Min(s.RearWheelRadius, s.FrontWheelRadius);
        float floorLeft = s.RearAxleX + s.RearWheelRadius, floorRight = s.FrontAxleX - s.FrontWheelRadius;
        skid.Size = new Vector2(MathF.Max(0.2f, floorRight - floorLeft), bottom - floorLow + 0.05f);
        skid.Offset = new Vector2((floorLeft + floorRight) / 2f, (bottom + 0.05f + floorLow) / 2f);
        floor.SetActive(false);

        var controls = root.AddComponent<CarControls>();
        controls.Fit(body, rear.GameObject, front.GameObject);
        CollisionsOf(rear).Fit(topDamage, controls, bodyRb);
        CollisionsOf(front).Fit(topDamage, controls, bodyRb);
        controls.maxSpeed = s.MaxSpeed;
        controls.maxBrakeSpeed = s.MaxBrakeSpeed;
        controls.accelerationRate = s.AccelerationRate;
        controls.decelerationRate = s.DecelerationRate;
        controls.maxBrakeDrag = s.MaxBrakeDrag;
        controls.brakePower = s.BrakePower;
        controls.rearBrakeBias = s.RearBrakeBias;
        controls.airLean = s.AirLean;
        controls.airLeanRate = s.AirLeanRate;
        controls.driveType = s.Drive;
        controls.normalWheel = art.NormalWheel;
        controls.semiBlurWheel = art.SemiBlurWheel;
        controls.blurWheel = art.BlurWheel;

        if (s.HasRandomEffects)
        {
            var effects = root.AddComponent<DeLoreanRandomEffects>();
            effects.bodySprites = art.PatchworkBody.ToArray();
            effects.frontSprites = art.PatchworkFront.ToArray();
            effects.rearSprites = art.PatchworkRear.ToArray();
            effects.bodySr = bodySr;
            effects.frontSr = frontPart;
            effects.rearSr = rearPart;
            effects.carControls = controls;
            effects.carBody = body;
        }

        var sound = scene.CreateObject("CarSound", root.Transform);
        var engine = sound.AddComponent<EngineSound>();
        engine.MinRpmTable = (float[])s.MinRpmTable.Clone();
        engine.NormalRpmTable = (float[])s.NormalRpmTable.Clone();
        engine.MaxRpmTable = (float[])s.MaxRpmTable.Clone();
        engine.PitchingTable = (float[])s.PitchingTable.Clone();
        engine.RangeDivider = s.RangeDivider;
        topDamage.FitTop(engine, floor);
        AddLoop(sound, clips.Idle);
        for (int i = 0; i < EngineBandTables.Loops; i++) AddLoop(sound, clips.Loops[i]);

        // Landings, suspension, tyres, scrapes and the wreck.
        var noises = scene.CreateObject("CarNoises", root.Transform);
        var foley = noises.AddComponent<VehicleSounds>();
        foley.rolling = noises.AddComponent<AudioSource>();
        foley.skid = noises.AddComponent<AudioSource>();
        foley.scrape = noises.AddComponent<AudioSource>();
        foley.wind = noises.AddComponent<AudioSource>();
        foley.oneShots = noises.AddComponent<AudioSource>();
        foley.rearWheel = rear.GetComponent<WheelCollisions>();
        foley.frontWheel = front.GetComponent<WheelCollisions>();
        foley.rearRb = rear;
        foley.frontRb = front;
        foley.rearRadius = s.RearWheelRadius;
        foley.frontRadius = s.FrontWheelRadius;
        foley.damage = topDamage;
        foley.controls = controls;
        foley.topKmh = s.NormalRpmTable[^1];
    }

    private static void MakeDust(GameObject root, string name, GameObject anchor, Vector2 offset, Damage damage, bool isWheel)
    {
        var go = root.Scene.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(offset, 0.01f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = "Vehicle";
        sr.SortingOrder = -2;
        sr.Enabled = false;
        var dust = go.AddComponent<DustController>();
        dust.vehicle = anchor;
        dust.wheelCollisions = isWheel ? anchor.GetComponent<WheelCollisions>() : null;
        dust.mainDamage = damage;
        dust.isWheel = isWheel;
    }

    // MakeWheel puts the contact watcher on every wheel it makes.
    private static WheelCollisions CollisionsOf(Rigidbody2D wheel) =>
        wheel.GetComponent<WheelCollisions>() ?? throw new InvalidOperationException($"Wheel '{wheel.GameObject.Name}' has no WheelCollisions.");

    private static Rigidbody2D MakeWheel(GameObject root, string name, float axleX, float radius, VehicleBlueprint s, PhysicsMaterial2D material, bool driven, Sprite sprite, float spriteRadius)
    {
        var wheel = root.Scene.CreateObject(name, root.Transform);
        wheel.Transform.LocalPosition = new Vector3(axleX, s.AxleY, 0f);
        // One set of wheel sprites serves both wheels: a wheel of another size is scaled, and its
        // tyre drawn at the sprites' size so that the scale brings it back to its own.
        float scale = radius / spriteRadius;
        wheel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var rb = wheel.AddComponent<Rigidbody2D>();
        rb.Mass = s.WheelMass;
        rb.AngularDrag = driven ? s.WheelAngularDrag : s.FreeWheelAngularDrag;
        var tyre = wheel.AddComponent<CircleCollider2D>();
        tyre.Radius = radius / scale;
        tyre.SharedMaterial = material;
        var sr = wheel.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Vehicle";
        sr.SortingOrder = 2;
        wheel.AddComponent<WheelCollisions>();
        return rb;
    }

    private static SpriteRenderer MakePart(GameObject body, string name, Vector2 offset, Sprite sprite, ColliderPos pos, VehicleBlueprint s, Damage top, Vector2[] outline)
    {
        var part = body.Scene.CreateObject(name, body.Transform);
        part.Transform.LocalPosition = new Vector3(offset, 0f);
        var collider = part.AddComponent<PolygonCollider2D>();
        var local = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) local[i] = outline[i] - offset;
        collider.Points = local;
        var sr = part.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = "Vehicle";
        sr.SortingOrder = 1;
        var damage = part.AddComponent<Damage>();
        damage.colliderPos = pos;
        damage.damageRate = s.DamageRate;
        damage.bodyDamage = top;
        return sr;
    }

    private static void AddLoop(GameObject sound, AudioClip clip)
    {
        var source = sound.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Bus = AudioBus.Engine;
    }
}
