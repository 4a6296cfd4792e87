using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// A real PostgreSQL server for the tests: a cluster made with initdb in a temporary folder, listening on
/// a free loopback port only (no Unix socket), with a password made for this run, stopped and removed
/// afterwards. PostgreSQL refuses to run as root, so under root (as in CI) the cluster belongs to the
/// "postgres" user and its programs run as that user. Without PostgreSQL installed the tests that need
/// it fail, saying so; they are never skipped.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    private const string User = "crestline";
    private string _dir;
    private string _data;
    private string _bin;
    private string _password;
    private bool _started;

    /// <summary>The loopback port the server listens on.</summary>
    public int Port { get; private set; }

    public async Task InitializeAsync()
    {
        _bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed: no /usr/lib/postgresql/*/bin/initdb. Run scripts/setup.sh (it installs Debian's postgresql package).");
        _dir = Path.Combine(Path.GetTempPath(), "crestline-pg-" + Guid.NewGuid().ToString("N")[..12]);
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_dir);
        _password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string passwordFile = Path.Combine(_dir, "password");
        File.WriteAllText(passwordFile, _password + "\n");
        File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (IsRoot)
            await RunAsync("chown", ["-R", "postgres:postgres", _dir]);

        await RunPostgresAsync("initdb", ["-D", _data, "-U", User, "--auth=scram-sha-256", "--pwfile=" + passwordFile, "-E", "UTF8", "--no-sync"]);
        File.Delete(passwordFile);
        Port = FreeLoopbackPort();
        // Loopback only, no Unix socket; durability off, as nothing here outlives the test run.
        string settings = $"-c listen_addresses=127.0.0.1 -c port={Port} -c unix_socket_directories='' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300";
        await RunPostgresAsync("pg_ctl", ["-D", _data, "-l", Path.Combine(_dir, "server.log"), "-w", "-t", "60", "-o", settings, "start"]);
        _started = true;
    }

    /// <summary>Connection string for <paramref name="database"/> on this server.</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Database = database,
        Username = User,
        Password = _password,
        MaxPoolSize = 20,
    }.ToString();

    /// <summary>Makes an empty database of its own for one test's table and returns its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        string name = "scores_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await command.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    /// <summary>Every row of the score table, read past the service, in insertion order.</summary>
    public static List<(string Name, int Score)> StoredScores(string connectionString)
    {
        var rows = new List<(string, int)>();
        using var connection = new NpgsqlConnection(connectionString + ";Pooling=false");
        connection.Open();
        using var command = new NpgsqlCommand("SELECT name, score FROM scores ORDER BY id", connection);
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }

    public async Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            if (_started)
                await RunPostgresAsync("pg_ctl", ["-D", _data, "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            try { if (_dir != null) Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static string FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private Task RunPostgresAsync(string program, string[] args)
    {
        string path = Path.Combine(_bin, program);
        return IsRoot ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private async Task RunAsync(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
        {
            string log = Path.Combine(_dir, "server.log");
            string serverLog = File.Exists(log) ? File.ReadAllText(log) : "";
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await errors}{serverLog}");
        }
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}

/// <summary>The tests that share one PostgreSQL server; each makes its own database on it.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL";
}
