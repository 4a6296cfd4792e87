using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Crestline.ScoreServer.Tests;

/// <summary>The built service started as a process of its own on a free loopback port, stopped afterwards.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _dir;
    private bool _disposed;

    private ServerProcess(Process process, string dir, Uri address)
    {
        _process = process;
        _dir = dir;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the service on a SQLite file in <paramref name="dir"/> (a fresh folder when null).</summary>
    public static async Task<ServerProcess> StartAsync(int maxConnections = 1000, string dir = null, string url = "http://127.0.0.1:0")
    {
        bool ownDir = dir == null;
        dir ??= Path.Combine(Path.GetTempPath(), "crestline-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crestline.ScoreServer.dll"));
        start.ArgumentList.Add("--urls=" + url);
        start.Environment["ScoreServer__PostsPerWindow"] = "1000000";
        // The key goes by the environment, never the command line.
        start.Environment["ScoreServer__SecretKey"] = ScoreServerHost.Key;
        start.Environment["ScoreServer__DatabasePath"] = Path.Combine(dir, "scores.db");
        start.Environment["ScoreServer__MaxConnections"] = maxConnections.ToString();
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { listening.TrySetException(new InvalidOperationException("the service stopped: " + seen)); return; }
            lock (seen) seen.AppendLine(e.Data);
            var match = ListeningLine().Match(e.Data);
            if (match.Success) listening.TrySetResult(new Uri(match.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (seen) seen.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            return new ServerProcess(process, ownDir ? dir : null, address);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            if (ownDir) Directory.Delete(dir, recursive: true);
            throw;
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    public long ResidentBytes()
    {
        foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    public long OpenFiles() => Directory.GetFileSystemEntries($"/proc/{_process.Id}/fd").Length;

    /// <summary>Ends the process at once, as a crash or kill -9 does: nothing is finished or flushed.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    // Safe to call twice: a test that fails while replacing a killed process disposes the old one again on its
    // way out, and that must not hide the failure behind an error of its own.
    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        if (_dir != null)
        {
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }
}
