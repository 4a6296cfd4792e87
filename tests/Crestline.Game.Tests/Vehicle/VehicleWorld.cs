using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Tests.Vehicle;

/// <summary>
/// A small headless world for the vehicle: a "Controller" with consent given, the two damage labels,
/// a camera rig, whatever ground the test asks for, and helpers to spawn a vehicle and hold a touch.
/// The run statistics are switched off: tests set the speed signal themselves.
/// </summary>
internal sealed class VehicleWorld
{
    public const float Frame = 1f / 60f;
    public const float Throttle = 0.75f;
    public const float Brake = 0.25f;

    public Scene Scene { get; }
    public SaveLoad SaveLoad { get; private set; }
    public RaceStats RaceStats { get; private set; }
    public Label FrontLabel { get; private set; }
    public Label RearLabel { get; private set; }
    public FollowCamera Vcam { get; private set; }
    public GameObject Controller { get; private set; }

    /// <param name="ground">Adds the ground (and anything else) to the scene.</param>
    /// <param name="controller">Adds more managers to the "Controller" object, after the profile and the run statistics.</param>
    public VehicleWorld(Action<Scene> ground = null, int seed = 1, bool consent = true, Action<GameObject> controller = null)
    {
        Scene = new Scene(EngineServices.CreateDefault(seed));
        Scene.Log.WriteToConsole = false;
        // A profile from an earlier launch where the consent form was answered; without it the form shows.
        if (consent) Scene.Services.Preferences.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        Scene.Build(s =>
        {
            Controller = s.CreateObject("Controller");
            SaveLoad = Controller.AddComponent<SaveLoad>();
            SaveLoad.privacyPrefab = new Template("Privacy Overlay", _ => { });
            SaveLoad.tutorialOverlayPrefab = new Template("Tutorial Overlay", _ => { });
            RaceStats = Controller.AddComponent<RaceStats>();
            RaceStats.Bind(null, SaveLoad);
            RaceStats.Enabled = false;
            controller?.Invoke(Controller);

            FrontLabel = s.CreateObject("Front Percentage").AddComponent<Label>();
            RearLabel = s.CreateObject("Rear Percentage").AddComponent<Label>();

            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            Vcam = s.CreateObject(VehicleController.FollowCameraName).AddComponent<FollowCamera>();

            ground?.Invoke(s);
        });
        // Vehicles made here report to whatever managers the test put on "Controller", as in the game.
        Links = new WorldLinks
        {
            RaceStats = RaceStats,
            Profile = SaveLoad,
            Vehicles = Controller.GetComponent<VehicleController>(),
            Run = Controller.GetComponent<Game.Run.RunSession>(),
            Replay = Controller.GetComponent<Game.Replay.ReplayRecorder>(),
            Levels = Controller.GetComponent<Game.Flow.LevelController>(),
            Modes = Controller.GetComponent<Game.Flow.GameModeSetter>(),
            Garage = Controller.GetComponent<Game.Flow.Garage>(),
            Camera = Vcam,
            FrontDamage = FrontLabel,
            RearDamage = RearLabel,
        };
        Scene.Linker = Links.Link;
        Assert.Equal(consent, SaveLoad.acceptedPrivacy);
    }

    /// <summary>What the vehicles of this world are linked to.</summary>
    public WorldLinks Links { get; }

    /// <summary>A world without ground or gravity: a vehicle floats where it is put.</summary>
    public static VehicleWorld Weightless(Action<GameObject> controller = null)
    {
        var w = new VehicleWorld(controller: controller);
        w.Scene.Physics.Gravity = Vector2.Zero;
        return w;
    }

    /// <summary>Flat ground named like the endless ground, its top at <paramref name="top"/>.</summary>
    public static void Flat(Scene s, float top = 0f, float width = 4000f) => Box(s, Surfaces.MeshPiece, "Untagged", new Vector2(width / 2f - 100f, top - 0.5f), new Vector2(width, 1f));

    /// <summary>A static box collider on an object of that name and tag.</summary>
    public static GameObject Box(Scene s, string name, string tag, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var g = s.CreateObject(name);
        g.Tag = tag;
        g.Transform.Position = new Vector3(centre, 0);
        var box = g.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return g;
    }

    /// <summary>
    /// Flat ground up to x = <paramref name="foot"/>, then a slope of <paramref name="degrees"/> rising
    /// <paramref name="rise"/> units, then flat again; one outline, so the wheels feel no seams.
    /// </summary>
    public static void Slope(Scene s, float foot, float degrees, float rise)
    {
        float run = rise / MathF.Tan(degrees * MathF.PI / 180f);
        var g = s.CreateObject(Surfaces.MeshPiece);
        g.AddComponent<PolygonCollider2D>().Points = new[]
        {
            new Vector2(-200f, -2f), new Vector2(foot + run + 200f, -2f), new Vector2(foot + run + 200f, rise),
            new Vector2(foot + run, rise), new Vector2(foot, 0f), new Vector2(-200f, 0f),
        };
    }

    /// <summary>Index of the game's vehicle with the random effects (and the patchwork sprites).</summary>
    public static int RandomEffectsVehicle => VehicleTable.Standard.Single(v => v.HasRandomEffects).Index;

    /// <summary>A vehicle from its template, its wheels <paramref name="lift"/> above ground whose top is at <paramref name="groundTop"/>.</summary>
    public Car Spawn(int index, float x = 0f, float groundTop = 0f, float lift = 0.02f, float rotation = 0f)
    {
        var blueprint = VehicleTable.Standard[index];
        float wheelBottom = blueprint.AxleY - MathF.Max(blueprint.RearWheelRadius, blueprint.FrontWheelRadius);
        return new Car(Scene.Instantiate(VehicleTemplates.Get(blueprint), new Vector3(x, groundTop - wheelBottom + lift, 0), rotation));
    }

    /// <summary>A vehicle at rest on a slope of <paramref name="degrees"/> through (<paramref name="foot"/>, 0), its body <paramref name="along"/> units up the slope.</summary>
    public Car SpawnOnSlope(int index, float foot, float degrees, float along)
    {
        var blueprint = VehicleTable.Standard[index];
        float a = degrees * MathF.PI / 180f;
        var onSlope = new Vector2(foot + along * MathF.Cos(a), along * MathF.Sin(a));
        var normal = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        float clearance = -blueprint.AxleY + MathF.Max(blueprint.RearWheelRadius, blueprint.FrontWheelRadius) + 0.02f;
        return new Car(Scene.Instantiate(VehicleTemplates.Get(blueprint), new Vector3(onSlope + normal * clearance, 0f), degrees));
    }

    /// <summary>Runs frames of 1/60 s while a finger holds the given side (x as a share of the screen width); null holds none.</summary>
    public void Hold(float? x01, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Press(x01);
            Scene.Tick(Frame);
        }
    }

    /// <summary>Runs frames of exactly one physics step each while a finger holds the given side; null holds none.</summary>
    public void Steps(float? x01, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Press(x01);
            Scene.Tick(Scene.Time.FixedDeltaTime);
        }
    }

    public void Press(float? x01)
    {
        if (x01 is float x) Scene.Input.SetPointers(new[] { new PointerState(0, new Vector2(Scene.Input.ScreenWidth * x, 300)) });
        else Scene.Input.ReleaseAll();
    }

    /// <summary>km/h of a horizontal speed in world units per second.</summary>
    public static float Kmh(float vx) => vx * 0.76f / 1000f * 60f * 60f;

    /// <summary>An angle brought into −180 … 180 degrees.</summary>
    public static float Signed(float degrees)
    {
        float a = CarControls.WrapDegrees(degrees);
        return a > 180f ? a - 360f : a;
    }
}

/// <summary>The parts of a spawned vehicle, by the names the game finds them by.</summary>
internal sealed class Car
{
    public Car(GameObject root)
    {
        Root = root;
        Body = root.Transform.Find("Body").GameObject;
        RearWheel = root.Transform.Find("RearWheel").GameObject;
        FrontWheel = root.Transform.Find("FrontWheel").GameObject;
        Sound = root.Transform.Find("CarSound").GameObject;
    }

    public GameObject Root { get; }
    public GameObject Body { get; }
    public GameObject RearWheel { get; }
    public GameObject FrontWheel { get; }
    public GameObject Sound { get; }

    public CarControls Controls => Root.GetComponent<CarControls>();
    public Rigidbody2D BodyRb => Body.GetComponent<Rigidbody2D>();
    public Damage Damage => Body.GetComponent<Damage>();
    public Damage FrontDamage => Body.Transform.Find("Front").GameObject.GetComponent<Damage>();
    public Damage RearDamage => Body.Transform.Find("Rear").GameObject.GetComponent<Damage>();
    public WheelJoint2D FrontJoint => Body.GetComponents<WheelJoint2D>()[0];
    public WheelJoint2D RearJoint => Body.GetComponents<WheelJoint2D>()[1];
    public Rigidbody2D RearRb => RearWheel.GetComponent<Rigidbody2D>();
    public Rigidbody2D FrontRb => FrontWheel.GetComponent<Rigidbody2D>();
    public WheelCollisions RearContact => RearWheel.GetComponent<WheelCollisions>();
    public WheelCollisions FrontContact => FrontWheel.GetComponent<WheelCollisions>();
    public EngineSound Engine => Sound.GetComponent<EngineSound>();
    public GameObject Floor => Body.Transform.Find("Floor").GameObject;

    public float Kmh => VehicleWorld.Kmh(BodyRb.Velocity.X);
}
