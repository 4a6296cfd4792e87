using System.Diagnostics;
using System.Globalization;

namespace Crestline.Bench;

/// <summary>
/// The real executable, offscreen at 1280×720 (SDL's offscreen video driver, no sound device), driven by
/// the scripted driver for a counted number of frames; it writes its frame times (the hidden
/// <c>--frame-times</c>) and the suite reads them. Without a graphics card the pixels are filled by Mesa's
/// software rasterizer: its front end runs in the driver's calls on the game thread and the pixels on its own
/// threads. The drawing row is the game thread's CPU time in the game's own drawing code; the driver's share of
/// the game thread and the drawing's wall time (mostly waiting for the rasterizer) are shown under it.
/// </summary>
public static class DesktopRuns
{
    private const string Section = "desktop, 1280x720";

    /// <summary>What one run of the executable reported.</summary>
    private sealed record RunResult(double StartupMs, long PeakBytes, double[] Update, double[] Physics, double[] DrawWall, double[] DrawGame, double[] Driver, double[] Cpu, double[] WallCpu, string CpuClock);

    public static void Measure(ResultTable table, int frames, int frameRuns, int startupRuns)
    {
        if (!File.Exists(RepoPaths.DesktopAssembly))
        {
            table.Add(Section, "the executable", $"not built: {RepoPaths.DesktopAssembly}", "", false);
            return;
        }
        const int warmUp = 120; // caches, sprite sets and the tiered compiler settle
        // The painted pictures are kept on disk between starts, as on a player's machine: the first start paints
        // them (reported on its own), every later one reads them.
        string cache = Path.Combine(Path.GetTempPath(), "crestline-bench-cache-" + Guid.NewGuid().ToString("N"));
        RunResult first;
        var runs = new List<RunResult>();
        var starts = new List<double>();
        try
        {
            first = Run(600, seed: 5, 0, cache);
            for (int i = 0; i < frameRuns; i++) runs.Add(Run(frames, seed: 5 + i, warmUp, cache));
            for (int i = 0; i < startupRuns; i++) starts.Add(Run(2, seed: 5, 0, cache).StartupMs);
        }
        finally
        {
            try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
        }
        var floors = new List<double>();
        for (int i = 0; i < startupRuns; i++) floors.Add(EmptyWindowStartup());

        // Each figure is the median over the runs: a busy machine spoils one run, not the row.
        string Row(Func<RunResult, double[]> pick, out double p99)
        {
            double p50 = Stats.Median(runs.Select(r => Stats.Quantile(pick(r), 0.50)));
            p99 = Stats.Median(runs.Select(r => Stats.Quantile(pick(r), 0.99)));
            double max = Stats.Median(runs.Select(r => pick(r)[^1]));
            return Stats.Ms(p50, p99, max);
        }
        string note = $"ms p50 / p99 / max, median of {frameRuns} runs of {frames - warmUp} frames";
        table.Add(Section, $"update (game code), {note}", Row(r => r.Update, out _));
        table.Add(Section, "physics", Row(r => r.Physics, out _));
        table.Add(Section, runs[0].CpuClock == "yes" ? "drawing (the game's code, CPU)" : "drawing (no thread clock here: wall time)", Row(r => r.DrawGame, out _));
        // The game thread's own CPU time: on a machine busier than its cores, wall time also counts the moments the
        // thread waited for a core, which no change to the game's code moves.
        table.Add(Section, "frame CPU: update + physics + drawing (game thread CPU)", Row(r => r.Cpu, out double cpuP99), "p99 <= 1.0 ms", cpuP99 <= 1.0);
        table.Add(Section, "  the same with the update's wall time (waits for a core included)", Row(r => r.WallCpu, out _));
        table.Add(Section, "  graphics driver's calls on the game thread (software GL)", Row(r => r.Driver, out _));
        table.Add(Section, "  drawing wall time (waits for the software rasterizer)", Row(r => r.DrawWall, out _));
        double start = Stats.Median(starts), floor = Stats.Median(floors);
        table.Add(Section, $"floor: an empty MonoGame window, start to its first frame (median of {startupRuns})", $"{floor:0} ms");
        table.Add(Section, $"start-up to first drawn frame (median of {startupRuns}, min {starts.Min():0})", $"{start:0} ms = {start / floor:0.0}x floor", "<= 3x floor", start <= 3 * floor);
        double peak = runs.Max(r => r.PeakBytes) / (1024.0 * 1024.0);
        table.Add(Section, "peak memory (working set, largest run)", $"{peak:0} MB", "<= 250 MB", peak <= 250);
        table.Add(Section, "  the first start, nothing cached yet: start-up / peak memory (600 frames)", $"{first.StartupMs:0} ms / {first.PeakBytes / (1024.0 * 1024.0):0} MB");
    }

    /// <summary>Milliseconds from process start to the first frame of the executable's bare window (<c>--empty-window</c>).</summary>
    private static double EmptyWindowStartup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string times = Path.Combine(dir, "frames.txt");
            var (launched, _) = Launch(new[] { RepoPaths.DesktopAssembly, "--empty-window", "--frame-times", times }, times);
            return Read(times, launched, 0).StartupMs;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the executable offscreen with <paramref name="arguments"/> and waits for it; returns when it was launched and what it printed.</summary>
    private static (long Launched, string Output) Launch(IEnumerable<string> arguments, string mustWrite)
    {
        var start = new ProcessStartInfo(RepoPaths.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        long launched = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game ran for more than twenty minutes.");
        }
        if (process.ExitCode != 0 || (mustWrite != null && !File.Exists(mustWrite)))
            throw new InvalidOperationException($"The game exited with {process.ExitCode}: {errors.Result}{output.Result}");
        return (launched, output.Result);
    }

    private static RunResult Run(int frames, int seed, int warmUp, string cache)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string times = Path.Combine(dir, "frames.txt");
            EndlessProfile(dir);
            var (launched, _) = Launch(new[] { RepoPaths.DesktopAssembly, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--autodrive",
                         "--seed", seed.ToString(CultureInfo.InvariantCulture), "--profile-dir", Path.Combine(dir, "profile"),
                         "--settings", Path.Combine(dir, "settings.json"), "--frame-times", times, "--cache-dir", cache }, times);
            return Read(times, launched, warmUp);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A profile in <paramref name="dir"/>/profile that starts in endless driving (a new player would start in the challenge levels).</summary>
    private static void EndlessProfile(string dir)
    {
        using var profile = Crestline.Engine.Services.PreferenceStore.Open(Path.Combine(dir, "profile", Crestline.Engine.Services.EngineServices.ProfileFileName), new Crestline.Engine.Services.DebugLog { WriteToConsole = false });
        profile.SetInt(Crestline.Game.Profile.ProfileKeys.ModeIsEndless, 1);
    }

    /// <summary>
    /// A fresh headless process driving <paramref name="minutes"/> of endless mode, by its own timer (the
    /// summary line it prints): start-up's compilation included, as a batch of headless runs would see it.
    /// </summary>
    public static double FreshHeadless(int minutes, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            EndlessProfile(dir);
            var (_, output) = Launch(new[] { RepoPaths.DesktopAssembly, "--headless", "--autodrive", "--frames", (minutes * 3600).ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--profile-dir", Path.Combine(dir, "profile"), "--settings", Path.Combine(dir, "settings.json"),
                "--cache-dir", Path.Combine(dir, "cache") }, null);
            // "Headless run: N frames, G game seconds, W wall seconds"
            var m = System.Text.RegularExpressions.Regex.Match(output, @"Headless run: \d+ frames, ([\d.]+) game seconds, ([\d.]+) wall seconds");
            if (!m.Success) throw new InvalidOperationException($"No summary line in the headless run's output: {output}");
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static RunResult Read(string path, long launched, int warmUp)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var rows = new List<double[]>();
        foreach (string line in File.ReadLines(path))
        {
            int eq = line.IndexOf('=');
            if (eq > 0) { keys[line[..eq]] = line[(eq + 1)..]; continue; }
            if (line.Length == 0 || !char.IsDigit(line[0])) continue;
            rows.Add(line.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        }
        var kept = rows.Skip(warmUp).ToList();
        if (kept.Count == 0) kept = rows;
        double[] Col(Func<double[], double> f) => kept.Select(f).OrderBy(v => v).ToArray();
        // The game's Stopwatch is the system's monotonic clock, as is this process's: the two subtract.
        long first = long.Parse(keys["first_frame_timestamp"], CultureInfo.InvariantCulture);
        double startup = (first - launched) * 1000.0 / Stopwatch.Frequency;
        return new RunResult(startup, long.Parse(keys["peak_working_set_bytes"], CultureInfo.InvariantCulture),
            Col(r => r[0]), Col(r => r[1]), Col(r => r[2]), Col(r => r[4]), Col(r => r[3] - r[4]),
            // Update CPU (with its physics) is the sixth column; files without it fall back to the wall time.
            Col(r => (r.Length > 5 ? r[5] : r[0] + r[1]) + r[4]), Col(r => r[0] + r[1] + r[4]),
            keys.GetValueOrDefault("thread_cpu_clock", "no"));
    }
}
