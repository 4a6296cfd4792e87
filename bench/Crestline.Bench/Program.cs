using Crestline.Bench;

// The benchmark suite of the whole game. Run by hand (see the README's "Benchmarks"):
//   dotnet run -c Release --project bench/Crestline.Bench
// Options: --quick (short runs, to try the suite out), --allocations (also print what the endless run
// allocates, by type), --score-server (only the score server's rows). Prints one table; the exit code is
// the number of targets missed.

bool quick = args.Contains("--quick");
bool allocations = args.Contains("--allocations");
bool scoreServerOnly = args.Contains("--score-server");
foreach (var a in args)
    if (a is not ("--quick" or "--allocations" or "--score-server")) { Console.Error.WriteLine($"unknown option '{a}'; options: --quick, --allocations, --score-server"); return 64; }

Console.Error.WriteLine($"Crestline benchmarks: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {RepoPaths.Configuration}{(quick ? ", quick" : "")}");
var table = new ResultTable();
using var sampler = allocations ? new AllocationSampler() : null;

if (!scoreServerOnly)
{
    HeadlessSections.Endless(table, minutes: quick ? 1 : 10, seeds: quick ? [5] : [5, 6, 7], sampler);
    LevelRuns.Measure(table, firstOfEachStage: quick);
    DesktopRuns.Measure(table, frames: quick ? 600 : 2400, frameRuns: quick ? 1 : 3, startupRuns: quick ? 2 : 5);
    TerrainPass.Measure(table, passes: quick ? 500 : 2000);
}
await ScorePosts.MeasureAsync(table, clients: 8, length: TimeSpan.FromSeconds(quick ? 2 : 5), runs: quick ? 1 : 3);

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
