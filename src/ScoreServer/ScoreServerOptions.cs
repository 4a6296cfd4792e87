using Crestline.Engine.Services;

namespace Crestline.ScoreServer;

/// <summary>
/// Settings of the score service, bound from the "ScoreServer" configuration section
/// (appsettings.json, environment variables such as <c>ScoreServer__SecretKey</c>, or
/// command-line switches such as <c>--ScoreServer:SecretKey=...</c>).
/// </summary>
public sealed class ScoreServerOptions
{
    /// <summary>Name of the configuration section these settings come from.</summary>
    public const string SectionName = "ScoreServer";

    /// <summary>Key shared with the game and mixed into every score digest: 20 lowercase ASCII letters. Never logged.</summary>
    public string SecretKey { get; set; } = "";

    /// <summary>
    /// With no <see cref="SecretKey"/>: the file the key is read from, or made in on first use
    /// (empty for the user's data folder, "none" to insist on an explicit key).
    /// </summary>
    public string KeyFile { get; set; } = "";

    /// <summary>Path of the SQLite file; empty means "scores.db" in the user's local data folder (or the working folder if there is none).</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>Posts one client address may make per rate-limit window before it is answered 429.</summary>
    public int PostsPerWindow { get; set; } = 20;

    /// <summary>Length of the fixed rate-limit window in seconds.</summary>
    public double WindowSeconds { get; set; } = 10;

    /// <summary>Largest request body accepted, in bytes; a score form is well under 200.</summary>
    public long MaxRequestBytes { get; set; } = 4096;

    /// <summary>Where results are kept: "sqlite" (a file, for one instance) or "postgres" (a database several instances share).</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>
    /// Connection string of the PostgreSQL database when <see cref="Store"/> is "postgres", e.g.
    /// <c>Host=db.internal;Database=crestline;Username=crestline;Password=…</c>. Never logged; give it as
    /// the environment variable <c>ScoreServer__PostgresConnection</c> rather than on a command line.
    /// </summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>With a shared store, how long the table reply is reused before it is read again (posts to other instances show up within it).</summary>
    public double TableRefreshSeconds { get; set; } = 1;

    /// <summary>Largest the SQLite file may grow, in megabytes (0: as far as the disk allows); a full table answers posts 503.</summary>
    public double MaxDatabaseMegabytes { get; set; }

    /// <summary>Whether the older MD5-signed post ("/addscore.php") is served; the game posts signed posts to "/v2/addscore".</summary>
    public bool LegacyPosts { get; set; } = true;

    /// <summary>How long the older post refuses an exact repeat (same name, score and digest), in hours.</summary>
    public double LegacyRepeatHours { get; set; } = 24;

    /// <summary>How far a signed post's time may lie from the service's clock, in seconds, before it is refused as stale.</summary>
    public double SignedPostMaxAgeSeconds { get; set; } = 300;

    /// <summary>
    /// Store only results whose replay, driven again here, reaches the posted score: a post without a
    /// replay (and every post of the older kind) is refused.
    /// </summary>
    public bool VerifiedOnly { get; set; }

    /// <summary>Largest replay a signed post may carry, in bytes (before base64); ten minutes of driving are one or two KB.</summary>
    public int MaxReplayBytes { get; set; } = 16 * 1024;

    /// <summary>Longest run a replay may hold, in minutes of game time; a longer one is refused before it is driven.</summary>
    public double MaxReplayMinutes { get; set; } = 60;

    /// <summary>Replays driven again at once, each on a core of its own; further ones wait in the queue.</summary>
    public int VerifyWorkers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Replays that may wait for a worker; a post beyond them is answered 503, to try again later.</summary>
    public int VerifyQueueLength { get; set; } = 16;

    /// <summary>The most bytes a signed post with a replay may have: the form's fields plus the replay in base64.</summary>
    public long MaxPostWithReplayBytes => MaxRequestBytes + 4L * ((MaxReplayBytes + 2) / 3) + 64;

    /// <summary>Physics steps of <see cref="MaxReplayMinutes"/> (50 a second).</summary>
    public int MaxReplaySteps => (int)Math.Min(int.MaxValue, Math.Round(MaxReplayMinutes * 60 * 50));

    /// <summary>Most connections open at once; further ones are closed as soon as they arrive.</summary>
    public long MaxConnections { get; set; } = 1000;

    /// <summary>How long an idle connection is kept open between requests, in seconds.</summary>
    public double KeepAliveSeconds { get; set; } = 5;

    /// <summary>How long a client may take to send a request's headers, in seconds.</summary>
    public double HeadersTimeoutSeconds { get; set; } = 5;

    /// <summary>True when <see cref="Store"/> selects PostgreSQL.</summary>
    public bool UsesPostgres => string.Equals(Store, "postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>The database path to open: <see cref="DatabasePath"/> or its default.</summary>
    public string ResolveDatabasePath()
    {
        if (!string.IsNullOrWhiteSpace(DatabasePath))
            return Path.GetFullPath(DatabasePath);
        string dataDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(dataDir))
            return Path.GetFullPath("scores.db");
        return Path.Combine(dataDir, "Crestline", "scores.db");
    }

    /// <summary>Fills <see cref="SecretKey"/> from the local key file when it is not set; says where, never what.</summary>
    public void ResolveKey(Action<string> log)
    {
        if (!string.IsNullOrEmpty(SecretKey) || string.Equals(KeyFile, "none", StringComparison.OrdinalIgnoreCase)) return;
        string path = string.IsNullOrWhiteSpace(KeyFile) ? LocalKeyFile.DefaultPath : Path.GetFullPath(KeyFile);
        var key = LocalKeyFile.LoadOrCreate(path, out bool created);
        if (key == null) { log($"The key file {path} holds no valid key (20 lowercase letters); set ScoreServer:SecretKey"); return; }
        SecretKey = key;
        log(created ? $"Made a new score key in {path}" : $"Using the score key in {path}");
    }

    /// <summary>Throws with a clear message when a setting cannot work (the message never contains the key).</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(SecretKey))
            throw new InvalidOperationException(
                "ScoreServer:SecretKey is not set. Set it in appsettings.json, the ScoreServer__SecretKey environment variable or --ScoreServer:SecretKey=...; it must equal the game's key.");
        if (!LocalKeyFile.IsValid(SecretKey))
            throw new InvalidOperationException("ScoreServer:SecretKey must be exactly 20 lowercase ASCII letters.");
        if (PostsPerWindow < 1)
            throw new InvalidOperationException($"ScoreServer:PostsPerWindow must be at least 1 (got {PostsPerWindow}).");
        if (!(WindowSeconds > 0))
            throw new InvalidOperationException($"ScoreServer:WindowSeconds must be positive (got {WindowSeconds}).");
        if (!UsesPostgres && !string.Equals(Store, "sqlite", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"ScoreServer:Store must be \"sqlite\" or \"postgres\" (got \"{Store}\").");
        if (UsesPostgres && string.IsNullOrWhiteSpace(PostgresConnection))
            throw new InvalidOperationException("ScoreServer:Store is \"postgres\" but ScoreServer:PostgresConnection is not set.");
        if (!(TableRefreshSeconds >= 0))
            throw new InvalidOperationException($"ScoreServer:TableRefreshSeconds must not be negative (got {TableRefreshSeconds}).");
        if (!(MaxDatabaseMegabytes >= 0))
            throw new InvalidOperationException($"ScoreServer:MaxDatabaseMegabytes must not be negative (got {MaxDatabaseMegabytes}).");
        if (!(LegacyRepeatHours >= 0))
            throw new InvalidOperationException($"ScoreServer:LegacyRepeatHours must not be negative (got {LegacyRepeatHours}).");
        if (!(SignedPostMaxAgeSeconds >= 1))
            throw new InvalidOperationException($"ScoreServer:SignedPostMaxAgeSeconds must be at least 1 (got {SignedPostMaxAgeSeconds}).");
        if (MaxConnections < 1)
            throw new InvalidOperationException($"ScoreServer:MaxConnections must be at least 1 (got {MaxConnections}).");
        if (!(KeepAliveSeconds >= 1) || !(HeadersTimeoutSeconds >= 1))
            throw new InvalidOperationException($"ScoreServer:KeepAliveSeconds and ScoreServer:HeadersTimeoutSeconds must be at least 1 (got {KeepAliveSeconds} and {HeadersTimeoutSeconds}).");
        if (MaxReplayBytes < 64 || MaxReplayBytes > 1 << 20)
            throw new InvalidOperationException($"ScoreServer:MaxReplayBytes must be from 64 to 1048576 (got {MaxReplayBytes}).");
        if (!(MaxReplayMinutes > 0) || MaxReplayMinutes > 24 * 60)
            throw new InvalidOperationException($"ScoreServer:MaxReplayMinutes must be above 0 and at most 1440 (got {MaxReplayMinutes}).");
        if (VerifyWorkers < 1 || VerifyQueueLength < 0)
            throw new InvalidOperationException($"ScoreServer:VerifyWorkers must be at least 1 and VerifyQueueLength not negative (got {VerifyWorkers} and {VerifyQueueLength}).");
        if (MaxRequestBytes < 256)
            throw new InvalidOperationException($"ScoreServer:MaxRequestBytes must be at least 256 (got {MaxRequestBytes}).");
    }
}
