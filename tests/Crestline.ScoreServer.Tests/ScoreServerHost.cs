using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The real score service started in-process on a free loopback port with its own temporary SQLite file,
/// plus a client and helpers for signed posts.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    public const string Key = "kqzvwmbtrhlxnpjsdgfy";

    private readonly WebApplication _app;
    private readonly string _dir;

    private ScoreServerHost(WebApplication app, string dir, string dbPath, CapturingLoggerProvider log)
    {
        _app = app;
        _dir = dir;
        DatabasePath = dbPath;
        Log = log;
        BaseAddress = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = BaseAddress };
    }

    public Uri BaseAddress { get; }
    public HttpClient Client { get; }
    public string DatabasePath { get; }
    public CapturingLoggerProvider Log { get; }

    /// <summary>Starts a server; <paramref name="extraArgs"/> are further command-line settings.</summary>
    public static async Task<ScoreServerHost> StartAsync(string key = Key, int postsPerWindow = 100_000, params string[] extraArgs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string dbPath = Path.Combine(dir, "scores.db");
        var log = new CapturingLoggerProvider();
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            $"--ScoreServer:SecretKey={key}",
            $"--ScoreServer:DatabasePath={dbPath}",
            $"--ScoreServer:PostsPerWindow={postsPerWindow}",
            "--ScoreServer:WindowSeconds=60",
            .. extraArgs,
        ];
        var app = ScoreServerApp.Build(args, b =>
        {
            b.Logging.ClearProviders();
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddProvider(log);
        });
        await app.StartAsync();
        return new ScoreServerHost(app, dir, dbPath, log);
    }

    /// <summary>Posts the three form fields exactly as given.</summary>
    public Task<HttpResponseMessage> PostRawAsync(string name, string score, string hash, HttpClient client = null) =>
        (client ?? Client).PostAsync("/addscore.php", new FormUrlEncodedContent(
        [
            new("namePost", name),
            new("scorePost", score),
            new("hashPost", hash),
        ]));

    /// <summary>Posts a result signed the way the game signs it.</summary>
    public Task<HttpResponseMessage> PostAsync(string name, string score, HttpClient client = null, string key = Key) =>
        PostRawAsync(name, score, ScorePost.Digest(name, score, key), client);

    public Task<string> DisplayAsync() => Client.GetStringAsync("/display.php");

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
