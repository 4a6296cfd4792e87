using System.Diagnostics;
using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Content.Demo;

// Benchmarks of the headless game loop. Run by hand:
//   dotnet run -c Release --project bench/Crestline.Bench
// Prints one table; nothing here passes or fails.

const float Delta = 1f / 60f;
var rows = new List<(string what, string value, string target)>();

Loop("demonstration scene, throttle held", DemoScene.Build, warmupFrames: 600, measuredFrames: 20_000, rows);
Endless("endless mode, scripted driver", warmupFrames: 1800, measuredFrames: 36_000, rows);

Console.WriteLine();
Console.WriteLine($"{"measure",-58} {"value",16}  target");
Console.WriteLine(new string('-', 96));
foreach (var (what, value, target) in rows) Console.WriteLine($"{what,-58} {value,16}  {target}");

// The real main scene on the endless ground, driven by the scripted driver; a wreck is continued
// on the spot so the run goes on. Frames that make terrain pieces or place objects allocate.
static void Endless(string name, int warmupFrames, int measuredFrames, List<(string, string, string)> rows)
{
    var services = EngineServices.CreateDefault(5);
    var scene = Crestline.Game.CrestlineGame.CreateScene(services, new Crestline.Game.LaunchOptions());
    var driver = new Crestline.Game.Content.Testing.ScriptedDriver(scene);
    var roster = scene.Find("Controller").GetComponent<Crestline.Game.Vehicle.VehicleController>();
    void Frame()
    {
        driver.AcceptConsentIfShown();
        driver.Drive();
        scene.Tick(Delta);
        var damage = roster.vehicleBody?.GetComponent<Crestline.Game.Vehicle.Damage>();
        if (damage != null && damage.IsWrecked && roster.vehicleBody.GetComponent<Rigidbody2D>().Velocity.Length() < 0.2f) roster.ContinueVehicle();
    }
    for (int i = 0; i < warmupFrames; i++) Frame();
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < measuredFrames; i++) Frame();
    sw.Stop();
    long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
    double fps = measuredFrames / sw.Elapsed.TotalSeconds;
    var stats = scene.Find("Controller").GetComponent<Crestline.Game.Profile.RaceStats>();
    rows.Add(($"{name}: game seconds per wall second", (fps * Delta).ToString("N0") + "x", ">= 100x"));
    rows.Add(($"{name}: managed bytes allocated per frame", (bytes / (double)measuredFrames).ToString("N1"), "only when pieces/objects are made"));
    rows.Add(($"{name}: GC collections gen0/gen1/gen2", $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}", "no gen2"));
    rows.Add(($"{name}: distance after {(warmupFrames + measuredFrames) / 3600} min", $"{stats.distance / 100.0:0.00} km", ""));
    rows.Add(($"{name}: live objects at the end", scene.Objects.Count.ToString(), "bounded"));
}

static void Loop(string name, Action<Scene> build, int warmupFrames, int measuredFrames, List<(string, string, string)> rows)
{
    var scene = new Scene();
    build(scene);
    var throttle = new[] { new PointerState(0, new Vector2(scene.Input.ScreenWidth * 0.75f, scene.Input.ScreenHeight * 0.5f)) };
    for (int i = 0; i < warmupFrames; i++) { scene.Input.SetPointers(throttle); scene.Tick(Delta); }

    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < measuredFrames; i++) { scene.Input.SetPointers(throttle); scene.Tick(Delta); }
    sw.Stop();
    long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;

    double fps = measuredFrames / sw.Elapsed.TotalSeconds;
    rows.Add(($"{name}: headless frames per second", fps.ToString("N0"), ""));
    rows.Add(($"{name}: game seconds per wall second", (fps * Delta).ToString("N0") + "x", ">= 100x"));
    rows.Add(($"{name}: managed bytes allocated per frame", (bytes / (double)measuredFrames).ToString("N1"), "0 in steady state"));
    rows.Add(($"{name}: GC collections gen0/gen1/gen2", $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}", "no gen2"));
}
