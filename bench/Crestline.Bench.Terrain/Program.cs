using System.Diagnostics;
using System.Numerics;
using Crestline.Bench.Terrain;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Endless;
using Hillweave;

// The endless ground: pictures to look at, then the cost of making a piece and of streaming per frame.
// Run by hand:
//   dotnet run -c Release --project bench/Crestline.Bench.Terrain
// Pictures go to the temp folder (crestline-terrain/); one table is printed; nothing passes or fails.

const float Delta = 1f / 60f;
const float UnitsPerKm = 1000f / 0.76f;
string outDir = Path.Combine(Path.GetTempPath(), "crestline-terrain");
Directory.CreateDirectory(outDir);
var rows = new List<(string what, string value, string target)>();

Pictures(outDir);
PieceCost(rows);
Streaming(rows, kmh: 150f);

Console.WriteLine();
Console.WriteLine($"{"measure",-62} {"value",14}  target");
Console.WriteLine(new string('-', 96));
foreach (var (what, value, target) in rows) Console.WriteLine($"{what,-62} {value,14}  {target}");

static void Pictures(string outDir)
{
    var (scene, cam, ground) = GroundScene.Create(seed: 7);
    var profile = new List<Vector3>();
    float lastX = float.MinValue;
    var views = new[] { 0f, 150f, 330f, 560f, 760f, 900f, 1120f, 1330f, 1480f, 1600f };
    int next = 0;
    var sheet = new PixelCanvas(1280, 360 * ((views.Length + 1) / 2));
    // Drive the camera along and keep the ground line as it streams past, taking views on the way.
    for (float x = 0; x <= 1800; x += 1f)
    {
        cam.Transform.Position = new Vector3(x, 1, -10);
        scene.Tick(Delta);
        var line = ground.TerrainManager.AllFrontTopVerticies;
        foreach (var v in line) if (v.X > lastX) { profile.Add(v); lastX = v.X; }
        if (next < views.Length && x >= views[next])
        {
            float gy = GroundY(line, x);
            var pic = GroundPicture.Draw(scene, x, gy + 1.2f, 7.4f, 1280, 720, colliders: false, carAtX: x - 1f);
            Save(pic, Path.Combine(outDir, $"view-{views[next]:0000}.png"));
            sheet.DrawImage(pic, (next % 2) * 640, (next / 2) * 360, 0.5f);
            if (next == 0)
            {
                Save(GroundPicture.Draw(scene, x + 4, gy + 0.3f, 2.5f, 1280, 720, colliders: true, carAtX: x), Path.Combine(outDir, "closeup-colliders.png"));
                Save(GroundPicture.Draw(scene, x + 30, gy + 2f, 30f, 1600, 900, colliders: false), Path.Combine(outDir, "wide-start.png"));
            }
            next++;
        }
    }
    Save(sheet.ToTexture("views"), Path.Combine(outDir, "views.png"));
    Save(GroundPicture.Profile(profile, -20, 450, 4, 3f, 80), Path.Combine(outDir, "profile.png"));
    Save(RoadTextures.Desert.Sand, Path.Combine(outDir, "texture-sand.png"));
    Save(RoadTextures.Desert.Rock, Path.Combine(outDir, "texture-rock.png"));
    Save(RoadTextures.Desert.Strata, Path.Combine(outDir, "texture-strata.png"));

    // Steepest slope over a car's wheelbase, and the longest stretch steeper than 20 degrees.
    float maxSlope = 0, runAbove = 0, longest = 0;
    for (int i = 1; i < profile.Count; i++)
    {
        var d = profile[i] - profile[i - 1];
        float deg = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        maxSlope = MathF.Max(maxSlope, MathF.Abs(deg));
        runAbove = MathF.Abs(deg) > 20 ? runAbove + d.X : 0;
        longest = MathF.Max(longest, runAbove);
    }
    Console.WriteLine($"pictures in {outDir}; steepest ground segment {maxSlope:0.0} deg, longest run above 20 deg {longest:0.0} units, height range {profile.Min(v => v.Y):0.0} .. {profile.Max(v => v.Y):0.0}");
}

static float GroundY(List<Vector3> line, float x)
{
    for (int i = 1; i < line.Count; i++) if (line[i].X >= x) return line[i].Y;
    return 0;
}

static void Save(Texture t, string path)
{
    PngWriter.Save(t, path);
    Console.WriteLine($"wrote {path}");
}

// One pass that has to make a new piece: the camera is put just far enough on for the ground to need one more.
static void PieceCost(List<(string, string, string)> rows)
{
    var (scene, cam, ground) = GroundScene.Create(seed: 11);
    scene.Tick(Delta);
    var times = new List<double>();
    var flushTimes = new List<double>();
    long bytes = 0, passBytes = 0;
    int passes = 0;
    var sw = new Stopwatch();
    for (int i = 0; i < 2600; i++)
    {
        GroundScene.PlaceForOnePiece(cam, ground);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        ground.GenerateTerrain(TerrainDisplayer.LeadAmount);
        sw.Stop();
        double pass = sw.Elapsed.TotalMilliseconds;
        long bPass = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        scene.Physics.SyncTransforms(); // the new collider's shapes are built here, before the next step
        sw.Stop();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        if (i < 600) continue; // warm-up: the spare pools and array sizes settle
        times.Add(pass);
        flushTimes.Add(pass + sw.Elapsed.TotalMilliseconds);
        bytes += b1 - b0;
        passBytes += bPass - b0;
        passes++;
    }
    times.Sort(); flushTimes.Sort();
    rows.Add(("one pass making a piece: mean ms", times.Average().ToString("0.000"), "< 1 ms"));
    rows.Add(("one pass making a piece: 99th percentile ms", times[(int)(times.Count * 0.99)].ToString("0.000"), "< 1 ms"));
    rows.Add(("one pass making a piece: max ms", times[^1].ToString("0.000"), ""));
    rows.Add(("same plus building its collider in the physics: mean ms", flushTimes.Average().ToString("0.000"), "< 1 ms"));
    rows.Add(("same plus building its collider: 99th percentile ms", flushTimes[(int)(flushTimes.Count * 0.99)].ToString("0.000"), ""));
    rows.Add(("bytes allocated per pass making a piece: the pass alone", (passBytes / (double)passes).ToString("N0"), "small"));
    rows.Add(("  the pass and the physics building the collider", (bytes / (double)passes).ToString("N0"), "small"));
}

// A camera moved by hand at a steady speed over the streaming ground, every frame a full scene tick.
static void Streaming(List<(string, string, string)> rows, float kmh)
{
    var (scene, cam, ground) = GroundScene.Create(seed: 12);
    float speed = kmh / 3.6f / 0.76f; // units a second
    float x = 0;
    for (int i = 0; i < 600; i++) { x += speed * Delta; cam.Transform.Position = new Vector3(x, 1, -10); scene.Tick(Delta); }
    var frame = new List<double>();
    var sw = new Stopwatch();
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
    long b0 = GC.GetTotalAllocatedBytes(true);
    const int frames = 20_000;
    int maxPieces = 0, maxObjects = 0;
    for (int i = 0; i < frames; i++)
    {
        x += speed * Delta;
        cam.Transform.Position = new Vector3(x, 1, -10);
        sw.Restart();
        scene.Tick(Delta);
        sw.Stop();
        frame.Add(sw.Elapsed.TotalMilliseconds);
        maxPieces = Math.Max(maxPieces, ground.TerrainManager.Pool.TerrainPieces.Count);
        maxObjects = Math.Max(maxObjects, scene.Objects.Count);
    }
    long bytes = GC.GetTotalAllocatedBytes(true) - b0;
    var sorted = frame.OrderBy(t => t).ToList();
    // The same frames with nothing to stream: the camera stands still over ground that is already there.
    var still = new List<double>();
    for (int i = 0; i < 2000; i++) { sw.Restart(); scene.Tick(Delta); sw.Stop(); still.Add(sw.Elapsed.TotalMilliseconds); }
    rows.Add(($"streaming at {kmh:0} km/h ({speed:0.0} units/s, {frames * Delta * speed / UnitsPerKm:0.0} km): frame mean ms", frame.Average().ToString("0.0000"), ""));
    rows.Add(("  frame 99th percentile ms", sorted[(int)(frames * 0.99)].ToString("0.0000"), ""));
    rows.Add(("  frame max ms", sorted[^1].ToString("0.000"), "< 1 ms"));
    rows.Add(("  same scene, camera standing still: frame mean ms", still.Average().ToString("0.0000"), ""));
    rows.Add(("  bytes allocated per frame", (bytes / (double)frames).ToString("N0"), "little"));
    rows.Add(("  GC collections gen0 / gen2", $"{GC.CollectionCount(0) - gen0} / {GC.CollectionCount(2) - gen2}", "no gen2"));
    rows.Add(("  most live pieces / scene objects", $"{maxPieces} / {maxObjects}", "bounded"));
}
