using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Crestline.Engine.Routines;
using Crestline.Engine.Services;
using Crestline.ProfileWriter;
using Xunit.Abstractions;

namespace Crestline.Engine.Tests.Services;

/// <summary>
/// Kills a process in the middle of saving its profile, again and again, and checks that the profile it
/// leaves behind always opens whole: the last save that finished, or the one it was making. The moments are
/// random but seeded (set CRESTLINE_KILL_SEED to replay a failing run's seed, which the failure message names);
/// each falls anywhere in the writer's loop of writing, flushing to disk and renaming.
/// </summary>
public class ProfileKillTests
{
    private const int Rounds = 200;
    private const int DefaultSeed = 20_240_517;
    // The writer saves a 64 KB profile every few milliseconds; a kill up to 40 ms after its first save lands
    // in any step of some save.
    private const int LongestDelayMicroseconds = 40_000;
    private static readonly Regex FlushedLine = new(@"^flushed=(\d+)\.$", RegexOptions.CultureInvariant);
    private readonly ITestOutputHelper _output;

    public ProfileKillTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_profile_killed_mid_save_reopens_with_the_last_or_the_newest_save()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CRESTLINE_KILL_SEED"), out int s) ? s : DefaultSeed;
        var random = new Random(seed);
        int fromBackup = 0, strayTemps = 0, newest = 0;
        int previous = 0;

        for (int round = 0; round < Rounds; round++)
        {
            string context = $"round {round}, seed {seed}";
            int lastReported = RunAndKill(path, random.Next(0, LongestDelayMicroseconds), context);
            Assert.True(lastReported >= previous + 1, $"{context}: the writer saved nothing after starting from {previous}");

            var log = new DebugLog { WriteToConsole = false };
            using (var store = PreferenceStore.Open(path, log))
            {
                // Leave the disk as the kill left it, so the next writer opens that state itself.
                store.AutoFlushOnDispose = false;
                int counter = store.GetInt("counter", -1);
                Assert.True(counter == lastReported || counter == lastReported + 1,
                    $"{context}: reopened with counter {counter}, but the last save that finished was {lastReported}. Log: {string.Join(" | ", log.Lines)}");
                Assert.True(SaveLoop.Blob(counter) == store.GetString("blob"), $"{context}: the blob does not belong to counter {counter}");
                previous = counter;
                if (counter == lastReported + 1) newest++;
            }
            Assert.True(Directory.GetFiles(dir.Path, "*.corrupt-*").Length == 0,
                $"{context}: a kill left a damaged profile file: {string.Join(", ", log.Lines)}");
            if (log.Lines.Any(l => l.Contains("loaded the backup"))) fromBackup++;
            if (log.Lines.Any(l => l.Contains("did not finish"))) strayTemps++;
        }
        _output.WriteLine($"seed {seed}: {Rounds} kills; {strayTemps} left a temp file, {fromBackup} hit the moment between the renames, {newest} came after a save that had not yet reported.");
    }

    /// <summary>Starts the writer, lets it save for a while after its first save, kills it; returns the last save it reported.</summary>
    private static int RunAndKill(string path, int delayMicroseconds, string context)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crestline.ProfileWriter.dll"));
        start.ArgumentList.Add(path);

        int last = -1;
        var firstSave = new ManualResetEventSlim();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A line cut off by the kill has no closing dot and is not counted.
            var m = e.Data == null ? null : FlushedLine.Match(e.Data);
            if (m == null || !m.Success) return;
            Volatile.Write(ref last, int.Parse(m.Groups[1].Value));
            firstSave.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool saving = firstSave.Wait(TimeSpan.FromSeconds(60));
            Assert.True(saving, $"{context}: the writer never reported a save. stderr: {errors}");
            WaitMicroseconds(delayMicroseconds);
            Assert.False(process.HasExited, $"{context}: the writer stopped by itself (exit {(process.HasExited ? process.ExitCode : 0)}). stderr: {errors}");
            process.Kill();
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            // Also reads what is left in the pipe, so every save the writer reported is counted.
            process.WaitForExit();
        }
        lock (errors) Assert.True(errors.Length == 0, $"{context}: the writer complained: {errors}");
        return Volatile.Read(ref last);
    }

    // A sleep for the whole milliseconds, then a spin for the rest: the kill lands to within a few microseconds.
    private static void WaitMicroseconds(int microseconds)
    {
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        if (microseconds >= 2000) Thread.Sleep(microseconds / 1000 - 1);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private static string DotnetHost()
    {
        // The SDK tells child processes where its host is; a plain 'dotnet' on the PATH is the fallback.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string exe = Environment.ProcessPath;
        if (exe != null && Path.GetFileNameWithoutExtension(exe) == "dotnet") return exe;
        return "dotnet";
    }
}
