using Crestline.Bench;

// The benchmark suite of the whole game. Run by hand (see the README's "Benchmarks"):
//   dotnet run -c Release --project bench/Crestline.Bench
// Options: --quick (short runs, to try the suite out), --allocations (also print what the endless run
// allocates, by type), --only SECTION[,SECTION] (endless, rhythm, levels, desktop, terrain, far, server: just those),
// --score-server (the same as --only server). Prints one table; the exit code is the number of targets missed.

string[] sections = ["endless", "rhythm", "levels", "desktop", "terrain", "far", "server"];
bool quick = false, allocations = false;
var only = new HashSet<string>(sections);
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--quick": quick = true; break;
        case "--allocations": allocations = true; break;
        case "--score-server": only = ["server"]; break;
        case "--only" when i + 1 < args.Length && args[i + 1].Split(',').All(sections.Contains):
            only = new HashSet<string>(args[++i].Split(','));
            break;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}'; options: --quick, --allocations, --score-server, --only {string.Join('|', sections)}[,...]");
            return 64;
    }
}

Console.Error.WriteLine($"Crestline benchmarks: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {RepoPaths.Configuration}{(quick ? ", quick" : "")}");
var table = new ResultTable();
using var sampler = allocations ? new AllocationSampler() : null;

if (only.Contains("endless"))
{
    HeadlessSections.Endless(table, minutes: quick ? 1 : 10, seeds: quick ? [5] : [5, 6, 7], sampler);
    HeadlessSections.FreshProcess(table, minutes: quick ? 1 : 10, seeds: quick ? [5] : [5, 6, 7]);
}
if (only.Contains("rhythm")) EndlessRhythmRuns.Measure(table, minutes: quick ? 5 : 30, seeds: quick ? [21] : [21, 7, 3]);
if (only.Contains("levels")) LevelRuns.Measure(table, firstOfEachStage: quick);
if (only.Contains("desktop")) DesktopRuns.Measure(table, frames: quick ? 600 : 2400, frameRuns: quick ? 1 : 3, startupRuns: quick ? 2 : 5);
if (only.Contains("terrain")) TerrainPass.Measure(table, passes: quick ? 500 : 2000);
if (only.Contains("far")) FarRoad.Measure(table);
if (only.Contains("server"))
{
    await ScorePosts.MeasureAsync(table, clients: 8, length: TimeSpan.FromSeconds(quick ? 2 : 5), runs: quick ? 1 : 3);
    await ReplayVerification.MeasureAsync(table, runs: quick ? 1 : 3, busyFor: TimeSpan.FromSeconds(quick ? 3 : 10));
}

Console.WriteLine();
int missed = table.Print(Console.Out);
if (sampler != null)
{
    Console.WriteLine();
    Console.WriteLine("sampled allocation in endless driving, by type (about one sample per 100 KB):");
    foreach (var (type, bytes) in sampler.Top(15)) Console.WriteLine($"  {bytes,14:N0}  {type}");
}
Console.WriteLine();
Console.WriteLine(missed == 0 ? "Every target met." : $"{missed} target(s) missed.");
return missed;
