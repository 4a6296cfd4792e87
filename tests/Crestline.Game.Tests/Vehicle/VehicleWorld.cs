using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

/// <summary>
/// A small headless world for the vehicle: a "Controller" with consent given, the two damage labels,
/// a camera rig, ground, and helpers to spawn a vehicle and hold a touch.
/// </summary>
internal sealed class VehicleWorld
{
    public const float Frame = 1f / 60f;

    public Scene Scene { get; }
    public SaveLoad SaveLoad { get; private set; }
    public RaceStats RaceStats { get; private set; }
    public Label FrontLabel { get; private set; }
    public Label RearLabel { get; private set; }
    public FollowCamera Vcam { get; private set; }

    public VehicleWorld(Action<Scene> ground = null, int seed = 1)
    {
        Scene = new Scene(EngineServices.CreateDefault(seed));
        Scene.Log.WriteToConsole = false;
        Scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            SaveLoad = controller.AddComponent<SaveLoad>();
            RaceStats = controller.AddComponent<RaceStats>();
            // The tests set the speed signal themselves.
            RaceStats.Enabled = false;

            FrontLabel = s.CreateObject("Front Percentage").AddComponent<Label>();
            RearLabel = s.CreateObject("Rear Percentage").AddComponent<Label>();

            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            Vcam = s.CreateObject(VehicleController.FollowCameraName).AddComponent<FollowCamera>();

            ground?.Invoke(s);
        });
        // Consent is given after the profile has loaded, as the consent form would.
        SaveLoad.acceptedPrivacy = true;
    }

    /// <summary>Flat ground named like the endless ground, its top at <paramref name="top"/>.</summary>
    public static void Flat(Scene s, float top = 0f, float width = 4000f)
    {
        var g = s.CreateObject(Surfaces.MeshPiece);
        g.Transform.Position = new Vector3(width / 2f - 100f, top - 0.5f, 0);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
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

    /// <summary>A vehicle at rest on a slope of <paramref name="degrees"/> through (<paramref name="foot"/>, 0), its body <paramref name="along"/> units up the slope.</summary>
    public GameObject SpawnOnSlope(int index, float foot, float degrees, float along)
    {
        var spec = VehicleTable.All[index];
        float a = degrees * MathF.PI / 180f;
        var onSlope = new Vector2(foot + along * MathF.Cos(a), along * MathF.Sin(a));
        var normal = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        float clearance = -spec.AxleY + MathF.Max(spec.RearWheelRadius, spec.FrontWheelRadius) + 0.02f;
        var p = onSlope + normal * clearance;
        return Scene.Instantiate(VehicleTemplates.Get(index), new Vector3(p, 0f), degrees);
    }

    /// <summary>A vehicle from its template, standing with its wheels on ground whose top is at <paramref name="groundTop"/>.</summary>
    public GameObject Spawn(int index, float x = 0f, float groundTop = 0f, float lift = 0.02f, float rotation = 0f)
    {
        var spec = VehicleTable.All[index];
        float wheelBottom = spec.AxleY - MathF.Max(spec.RearWheelRadius, spec.FrontWheelRadius);
        return Scene.Instantiate(VehicleTemplates.Get(index), new Vector3(x, groundTop - wheelBottom + lift, 0), rotation);
    }

    /// <summary>Runs frames while a finger holds the given side (x as a share of the screen width); null holds none.</summary>
    public void Hold(float? x01, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Press(x01);
            Scene.Tick(Frame);
        }
    }

    public void Press(float? x01)
    {
        if (x01 is float x) Scene.Input.SetPointers(new[] { new PointerState(0, new Vector2(Scene.Input.ScreenWidth * x, 300)) });
        else Scene.Input.ReleaseAll();
    }

    public const float Throttle = 0.75f;
    public const float Brake = 0.25f;

    /// <summary>km/h of a horizontal speed in world units per second.</summary>
    public static float Kmh(float vx) => vx * 0.76f / 1000f * 60f * 60f;
}
