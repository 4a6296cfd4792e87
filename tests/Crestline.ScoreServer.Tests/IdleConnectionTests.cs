using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The service as its own process, flooded with 20,000 connections that never finish a request: it stays
/// up with a bounded number of open files and bounded memory, and answers again at once when they go.
/// </summary>
public sealed class IdleConnectionTests(ITestOutputHelper output)
{
    private const int Sockets = 20_000;
    private const int MaxConnections = 1000;
    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(20);

    // Each holder is a shell that opens its share of the sockets (a quarter of them start a request and
    // never finish its headers), says how many it opened, and keeps them open until it is stopped. Several
    // processes, so no one of them needs more than the usual limit of open files.
    private const int Holders = 8;
    private const string HolderScript =
        """
        trap '' PIPE
        n=0
        for ((i = 0; i < $1; i++)); do
          if exec {fd}<>/dev/tcp/127.0.0.1/$2; then
            n=$((n + 1))
            if ((i % 4 == 0)); then printf 'GET /display.php HTTP/1.1\r\nHost: 127.0.0.1\r\n' >&$fd; fi
          fi 2>/dev/null
        done
        echo "open $n"
        exec sleep 600
        """;

    [Fact]
    public async Task Twenty_thousand_idle_sockets_leave_the_service_up_bounded_and_answering_once_they_close()
    {
        await using var server = await ServerProcess.StartAsync(MaxConnections);
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
        Assert.Equal("ok\n", await client.GetStringAsync("/healthz"));
        long baseMemory = server.ResidentBytes();

        var holders = new List<Process>();
        long peakMemory = 0, peakFiles = 0;
        bool answeredDuringFlood = false;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int h = 0; h < Holders; h++)
            {
                var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (string a in new[] { "-c", HolderScript, "holder", (Sockets / Holders).ToString(), server.BaseAddress.Port.ToString() })
                    start.ArgumentList.Add(a);
                holders.Add(Process.Start(start)!);
            }
            int open = 0;
            foreach (var holder in holders)
            {
                string line = await holder.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.StartsWith("open ", line ?? "");
                open += int.Parse(line!["open ".Length..]);
            }
            output.WriteLine($"{open} sockets open after {clock.Elapsed.TotalSeconds:F1} s");
            Assert.Equal(Sockets, open);

            var held = Stopwatch.StartNew();
            while (held.Elapsed < Hold)
            {
                Assert.False(server.HasExited, "the service died under the flood");
                peakMemory = Math.Max(peakMemory, server.ResidentBytes());
                peakFiles = Math.Max(peakFiles, server.OpenFiles());
                // Past the headers timeout the idle ones are gone from the service's side: a real client gets in.
                if (held.Elapsed > TimeSpan.FromSeconds(7) && !answeredDuringFlood)
                {
                    try { answeredDuringFlood = (await client.GetStringAsync("/healthz")) == "ok\n"; }
                    catch (HttpRequestException) { }
                    catch (TaskCanceledException) { }
                }
                await Task.Delay(500);
            }
        }
        finally
        {
            foreach (var holder in holders)
            {
                if (!holder.HasExited) holder.Kill();
                await holder.WaitForExitAsync();
                holder.Dispose();
            }
        }

        var back = Stopwatch.StartNew();
        string answer = await client.GetStringAsync("/healthz");
        output.WriteLine($"memory {baseMemory / 1e6:F0} MB before, peak {peakMemory / 1e6:F0} MB; peak open files {peakFiles}; "
            + $"answered during the flood: {answeredDuringFlood}; first answer after {back.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal("ok\n", answer);
        Assert.True(back.Elapsed < TimeSpan.FromSeconds(2), $"took {back.Elapsed.TotalSeconds:F1} s to answer again");
        Assert.True(answeredDuringFlood, "the service answered no request while the idle sockets were open");
        Assert.InRange(peakFiles, 1, MaxConnections + 500);
        Assert.True(peakMemory - baseMemory < 200_000_000, $"memory grew by {(peakMemory - baseMemory) / 1e6:F0} MB");
        Assert.False(server.HasExited);
    }
}
