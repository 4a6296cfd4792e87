/*
 * Times the painting of the background pictures, then renders them through the game's own Backdrop
 * code to PNG files. The order matters: the cold figures come first, while the process has
 * compiled and painted nothing, then the best-of-three figures, then the pictures. Shot sets up a
 * fresh scene for each picture, steps it to the wanted time of day and hands it to CameraView. One
 * set of BackdropPictures serves all the shots and the seam check.
 */
using System.Diagnostics;
using System.Numerics;
using Crestline.Bench.Backdrops;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.World;

// Paints every background picture, prints how long that takes, and renders what the game's
// camera would see of the backgrounds (with a stand-in ground and car in front) as PNG files.
// Usage: dotnet run -c Release --project bench/Crestline.Bench.Backdrops [output-folder] [width height]
string outDir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "crestline-backdrops");
// The size counts only when both numbers follow the folder; with just one of them the default 1920
// x 1080 stays.
int width = args.Length > 2 ? int.Parse(args[1]) : 1920, height = args.Length > 2 ? int.Parse(args[2]) : 1080;
Directory.CreateDirectory(outDir);
var areaCatalogue = AreaCatalogue.Standard;
var areas = areaCatalogue.All;
// An unknown key stops the run with an exception instead of passing a null area on.
Area AreaOf(string key) => areaCatalogue.Find(key) ?? throw new ArgumentException(key);
var desert = areaCatalogue.Endless;

// ---- Generation times -----------------------------------------------------------------------
// Cold: what the player waits for at start-up, in a fresh process (JIT included).
var startScene = new Scene();
startScene.Log.WriteToConsole = false;
var startCam = startScene.CreateObject("Main Camera").AddComponent<Camera>();
// The picture set is created inside the timed action, so its construction counts too. Any painting
// placed above this line would warm the code and make the cold figure too low.
double buildMs = Time(() => Backdrop.Build(startScene, startCam, new BackdropPictures()));
Console.WriteLine($"cold     : Backdrop.Build (four skies + Desert, all cores)      {buildMs,7:0.0} ms");
double switchMs = Time(() => Backdrop.SetGroundType(startScene, AreaOf("Snow")));
Console.WriteLine($"cold     : first switch to Snow (painted then, all cores)     {switchMs,7:0.0} ms");

// Warm: best of three fresh sets each, so a busy machine disturbs the figures less.
const int Tries = 3;
// Takes the smallest of the tries. The actions passed in create their own BackdropPictures, so a
// later try cannot reuse the pictures of an earlier one.
double Best(Action a) { double best = double.MaxValue; for (int i = 0; i < Tries; i++) best = Math.Min(best, Time(a)); return best; }
double skiesMs = Best(() => new BackdropPictures(1, parallel: false).Sky(TimeOfDay.Day));
Console.WriteLine($"one core : four skies                                         {skiesMs,7:0.0} ms");
// Grows by each area's best time, so the one-core total is a sum of separate bests, not one
// measured run.
double serialTotal = skiesMs;
foreach (var area in areas)
{
    double ms = Best(() => new BackdropPictures(1, parallel: false).LoadArea(area));
    serialTotal += ms;
    Console.WriteLine($"one core : {area.Key,-8} (8 pictures)                                {ms,7:0.0} ms");
}
Console.WriteLine($"one core : everything (44 pictures)                           {serialTotal,7:0.0} ms");
// The skies and each area get their own BackdropPictures, so the parallel actions share no set.
// Parallel.Invoke returns only when all are done, which makes this the wall time of the whole job.
double parallelTotal = Best(() =>
{
    var skies = new BackdropPictures(1);
    System.Threading.Tasks.Parallel.Invoke(
        new Action[] { () => skies.Sky(TimeOfDay.Day) }.Concat(areas.Select(a => (Action)(() => new BackdropPictures(1).LoadArea(a)))).ToArray());
});
Console.WriteLine($"all cores: everything (44 pictures)                           {parallelTotal,7:0.0} ms wall");
double areaWall = Best(() => new BackdropPictures(1).LoadArea(AreaOf("Asphalt")));
Console.WriteLine($"all cores: one area switch (Asphalt, the slowest)             {areaWall,7:0.0} ms wall");
// Four bytes per pixel: 4 skies plus 5 areas with 4 far and 4 near pictures each, 44 in all, about
// 184 MB. With two areas it is about 86 MB. The 5 is written out here, not taken from the
// catalogue.
long bytes = 4L * (4 * BackdropLayoutInfo.Sky + 5 * 4 * (BackdropLayoutInfo.Far + BackdropLayoutInfo.Near));
Console.WriteLine($"memory   : {bytes / 1e6:0} MB for all 44; the game keeps the skies and at most two areas, {4L * (4 * BackdropLayoutInfo.Sky + 2 * 4 * (BackdropLayoutInfo.Far + BackdropLayoutInfo.Near)) / 1e6:0} MB");

// ---- Pictures -------------------------------------------------------------------------------
var shots = new List<(string file, Area area, int frames, Action<DayNightCycle> extra)>();
foreach (var t in new[] { "dawn", "day", "dusk", "night" }) shots.Add(($"desert-{t}", desert, Frames(t), null));
// The desert is left out here and below because the line above already covers its four times of
// day.
foreach (var a in areas) if (a != desert) shots.Add(($"{a.Key.ToLowerInvariant()}-day", a, Frames("day"), null));
foreach (var a in areas) if (a != desert) shots.Add(($"{a.Key.ToLowerInvariant()}-night", a, Frames("night"), null));
foreach (var a in areas) if (a != desert) shots.Add(($"{a.Key.ToLowerInvariant()}-dusk", a, Frames("dusk"), null));
foreach (var a in areas) if (a != desert) shots.Add(($"{a.Key.ToLowerInvariant()}-dawn", a, Frames("dawn"), null));
// Dusk is full at frame 2000 and night at 3000, so 2500 is halfway between them.
shots.Add(("desert-dusk-to-night-half", desert, Frames("dusk") + PhaseFrames / 2, null));
shots.Add(("desert-dark-mode", desert, Frames("day"), c => c.DarkMode(vehicleBody: null)));

var pictures = new BackdropPictures(5);
foreach (var (file, area, frames, extra) in shots)
{
    var canvas = Shot(pictures, area, frames, extra, width, height, driven: 37f);
    string path = Path.Combine(outDir, file + ".png");
    PngWriter.Save(canvas.ToTexture(file), path);
    Console.WriteLine($"wrote {path}");
    // Close-ups (nearest neighbour, x4) of a stretch of hill tops, to judge the edges.
    if (file is "desert-night" or "desert-day" or "asphalt-night" or "snow-day")
        Zoom(canvas, new RectInt(width * 2 / 3, height * 52 / 100, 320, 140), 4, Path.Combine(outDir, "zoom-" + file + ".png"));
}
// One picture straight, to judge the seam: the near Desert layer twice side by side.
var seam = pictures.LoadArea(desert)[5];
// The canvas is one picture wide, and the two copies are shifted by half a width each way. At
// width 2048 they start at -1024 and 1024, so the right edge of one meets the left edge of the
// other in the middle.
var tile = new PixelCanvas(seam.Width, seam.Height);
tile.DrawImage(seam, -seam.Width / 2f, 0);
tile.DrawImage(seam, seam.Width / 2f, 0);
PngWriter.Save(tile.ToTexture("seam"), Path.Combine(outDir, "seam-desert-near.png"));
Console.WriteLine($"wrote {Path.Combine(outDir, "seam-desert-near.png")}");
return;

static void Zoom(PixelCanvas src, RectInt r, int k, string path)
{
    var tex = src.ToTexture("zoom source");
    // Must be set before drawing, so enlarged pixels stay hard squares instead of being smoothed.
    tex.Filter = TextureFilter.Point;
    var zoom = new PixelCanvas(r.Width * k, r.Height * k);
    zoom.DrawImage(tex, r, 0, 0, k);
    PngWriter.Save(zoom.ToTexture("zoom"), path);
}

// One run without any warm-up, so the caller's order decides whether a figure is cold or warm.
static double Time(Action a)
{
    var sw = Stopwatch.StartNew();
    a();
    return sw.Elapsed.TotalMilliseconds;
}

// Frames after start at which the cycle shows one time of day fully (to a thousandth: one more frame is drawn).
static int Frames(string time) => PhaseFrames * time switch { "day" => 1, "dusk" => 2, "night" => 3, _ => 4 };

static PixelCanvas Shot(BackdropPictures pictures, Area area, int frames, Action<DayNightCycle> extra, int w, int h, float driven)
{
    // A new scene per picture starts the cycle from its beginning and keeps dark mode from
    // carrying over.
    var scene = new Scene();
    scene.Log.WriteToConsole = false;
    scene.Input.SetScreenSize(w, h);
    GameObject body = null;
    DayNightCycle cycle = null;
    Camera cam = null;
    // The callback fills body, cycle and cam, which the lines after Build use straight away.
    scene.Build(s =>
    {
        var camObj = s.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 3.7f;
        cycle = Backdrop.Build(s, cam, pictures);
        // Frames counts in the same constant, so phase length and frame numbers change together.
        cycle.maxTime = PhaseFrames;
        body = StandIn.Build(s, area, cycle);
    });
    Backdrop.FollowVehicle(scene, body);
    Backdrop.SetGroundType(scene, area);
    // Car and camera are placed before stepping, so all the frames run with both in their final
    // positions.
    body.Transform.Position = new Vector3(driven, 0, 0);
    cam.Transform.Position = new Vector3(driven + 2, 1, -10);
    scene.Step(frames);
    extra?.Invoke(cycle);
    // The change made by extra gets one frame to take effect. Plain shots step it too, a
    // thousandth of a phase past the full time of day.
    scene.Step(1);
    // Guards the plain pictures against being saved in dark mode; shots with an extra action are
    // not checked.
    if (extra == null && cycle.darkModeOn) throw new InvalidOperationException("dark mode should be off");
    var view = new CameraView(w, h);
    view.Clear(cam.BackgroundColor);
    view.Draw(scene, cam);
    return view.ToCanvas();
}

internal static partial class Program
{
    /// <summary>
    /// Sits on the partial Program class so that the top-level code and the static functions can
    /// share it.
    /// </summary>
    private const int PhaseFrames = 1000;
}

internal static class BackdropLayoutInfo
{
    /// <summary>
    /// Pixels per picture, width times height. They are long so the byte sums are worked out in 64
    /// bits.
    /// </summary>
    public const long Sky = 1536 * 864, Far = 2048 * 512, Near = 2048 * 480;
}
