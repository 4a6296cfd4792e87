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

    private ScoreServerHost(WebApplication app, string[] args, string dir, ScoreTableUnderTest table, CapturingLoggerProvider log)
    {
        _app = app;
        _args = args;
        _dir = dir;
        Table = table;
        Log = log;
        BaseAddress = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = BaseAddress };
    }

    public Uri BaseAddress { get; }
    public string Folder => _dir;
    public HttpClient Client { get; }
    /// <summary>The SQLite file of a SQLite table.</summary>
    public string DatabasePath => Table.SqlitePath;
    /// <summary>Where the table is kept.</summary>
    public ScoreTableUnderTest Table { get; }
    public CapturingLoggerProvider Log { get; }

    /// <summary>
    /// Starts a server with its own folder and table (a SQLite file in the folder unless <paramref name="table"/>
    /// says otherwise); <paramref name="prepareDatabase"/> may put a file at the SQLite path first;
    /// <paramref name="settings"/> are further "--ScoreServer:Name=value" switches.
    /// </summary>
    public static async Task<ScoreServerHost> StartAsync(
        string key = Key, int postsPerWindow = 100_000, double windowSeconds = 60, Action<string> prepareDatabase = null,
        ScoreTableUnderTest table = null, params string[] settings)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        table ??= ScoreTableUnderTest.Sqlite(Path.Combine(dir, "scores.db"));
        if (table.Kind == StoreKind.Sqlite) prepareDatabase?.Invoke(table.SqlitePath);
        var log = new CapturingLoggerProvider();
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            $"--ScoreServer:SecretKey={key}",
            $"--ScoreServer:PostsPerWindow={postsPerWindow}",
            $"--ScoreServer:WindowSeconds={windowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            .. table.Settings,
            .. settings,
        ];
        var app = Build(args, log);
        await app.StartAsync();
        // From now on the same port: a restart comes back where the clients know it.
        args[0] = "--urls=" + app.Urls.First();
        return new ScoreServerHost(app, args, dir, table, log);
    }

    /// <summary>Starts a server on <paramref name="kind"/>: a SQLite file of its own, or a fresh database on <paramref name="postgres"/>.</summary>
    public static async Task<ScoreServerHost> StartOnAsync(StoreKind kind, PostgresServer postgres, int postsPerWindow = 100_000, params string[] settings)
    {
        var table = kind == StoreKind.Postgres
            ? await ScoreTableUnderTest.PostgresAsync(postgres ?? throw new ArgumentNullException(nameof(postgres)))
            : null;
        return await StartAsync(postsPerWindow: postsPerWindow, table: table, settings: settings);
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

    /// <summary>Posts a result to the older endpoint, with its MD5 digest.</summary>
    public Task<HttpResponseMessage> PostAsync(string name, string score, HttpClient client = null, string key = Key) =>
        PostRawAsync(name, score, ScorePost.Digest(name, score, key), client);

    /// <summary>Posts the signed form's fields exactly as given.</summary>
    public Task<HttpResponseMessage> PostSignedRawAsync(IEnumerable<KeyValuePair<string, string>> fields, HttpClient client = null) =>
        (client ?? Client).PostAsync(ScoreServerApp.SignedPostPath, new FormUrlEncodedContent(fields));

    /// <summary>Posts a result signed the way the game signs it now, with a fresh nonce and the current time.</summary>
    public Task<HttpResponseMessage> PostSignedAsync(string name, int score, HttpClient client = null, string key = Key) =>
        PostSignedRawAsync(Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, score, key, DateTimeOffset.UtcNow), client);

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
    public List<(string Name, int Score)> StoredScores() => Table.StoredScores();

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
