using System.Diagnostics;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Vehicles;

// Times what the game makes at start-up for a vehicle: its full sprite set (target: well under
// 100 ms each) and its engine loops, plus the one-off effect sounds.
// Usage: dotnet run -c Release --project bench/Crestline.Bench.Content [runs, default 7]
int runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 7;

static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }

static double Time(Action a, int runs)
{
    a(); // warm up: JIT, shared harmonic tables
    var times = new List<double>();
    for (int i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        a();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    return Median(times);
}

Console.WriteLine($"{Environment.ProcessorCount} cores, median of {runs} runs");
// Let tiered compilation settle on the drawing code before anything is timed.
for (int i = 0; i < 3; i++) foreach (var blueprint in VehicleTable.Standard) VehicleArt.Create(blueprint);
double worst = 0;
foreach (var blueprint in VehicleTable.Standard)
{
    double art = Time(() => VehicleArt.Create(blueprint), runs);
    double sound = Time(() => EngineAudio.Create(blueprint), runs);
    worst = Math.Max(worst, art);
    Console.WriteLine($"{blueprint.Index} {blueprint.DisplayName,-12} sprites {art,7:0.0} ms   engine {sound,7:0.0} ms");
}
Console.WriteLine($"slowest sprite set: {worst:0.0} ms");
var first = Stopwatch.StartNew();
CrashSounds.Get();
var ui = UiSounds.Coin.Length + UiSounds.Click.Length;
Console.WriteLine($"crash and interface sounds (first call): {first.Elapsed.TotalMilliseconds:0.0} ms");
Console.WriteLine($"contact sheet (sets cached): {Time(() => VehicleContactSheet.Render(0.5f), 3):0.0} ms");
