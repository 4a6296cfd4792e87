using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The real score service started in-process on a free loopback port with its own temporary SQLite file,
/// plus a client and helpers for signed posts.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    public const string Key = "kqzvwmbtrhlxnpjsdgfy";

    private WebApplication _app;
    private readonly string _dir;
    private readonly string[] _args;

    private ScoreServerHost(WebApplication app, string[] args, string dir, string dbPath, CapturingLoggerProvider log)
    {
        _app = app;
        _args = args;
        _dir = dir;
        DatabasePath = dbPath;
        Log = log;
        BaseAddress = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = BaseAddress };
    }

    public Uri BaseAddress { get; }
    public string Folder => _dir;
    public HttpClient Client { get; }
    public string DatabasePath { get; }
    public CapturingLoggerProvider Log { get; }

    /// <summary>
    /// Starts a server with its own database folder; <paramref name="prepareDatabase"/> may put a file at the
    /// database path first.
    /// </summary>
    public static async Task<ScoreServerHost> StartAsync(
        string key = Key, int postsPerWindow = 100_000, double windowSeconds = 60, Action<string> prepareDatabase = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string dbPath = Path.Combine(dir, "scores.db");
        prepareDatabase?.Invoke(dbPath);
        var log = new CapturingLoggerProvider();
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            $"--ScoreServer:SecretKey={key}",
            $"--ScoreServer:DatabasePath={dbPath}",
            $"--ScoreServer:PostsPerWindow={postsPerWindow}",
            $"--ScoreServer:WindowSeconds={windowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        ];
        var app = Build(args, log);
        await app.StartAsync();
        // From now on the same port: a restart comes back where the clients know it.
        args[0] = "--urls=" + app.Urls.First();
        return new ScoreServerHost(app, args, dir, dbPath, log);
    }

    private static WebApplication Build(string[] args, CapturingLoggerProvider log) => ScoreServerApp.Build(args, b =>
    {
        b.Logging.ClearProviders();
        b.Logging.SetMinimumLevel(LogLevel.Trace);
        b.Logging.AddProvider(log);
    });

    /// <summary>
    /// Stops the service the way a host shuts it down (requests under way are finished, new connections are
    /// refused), waits <paramref name="downtime"/>, and starts it again on the same port and database.
    /// </summary>
    public async Task RestartAsync(TimeSpan downtime)
    {
        await StopAsync();
        await Task.Delay(downtime);
        _app = Build(_args, Log);
        await _app.StartAsync();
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

    /// <summary>A client whose connections come from another loopback address, so the server sees another player.</summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var local = new IPEndPoint(IPAddress.Parse(localAddress), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(local);
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = BaseAddress };
    }

    public Task<string> DisplayAsync() => Client.GetStringAsync("/display.php");

    /// <summary>Every row of the score table as the database holds it, read past the service, in insertion order.</summary>
    public List<(string Name, int Score)> StoredScores()
    {
        var rows = new List<(string, int)>();
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, score FROM scores ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    // The pooled connections go too, so the database file can be reopened or deleted.
    private async Task StopAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await StopAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
