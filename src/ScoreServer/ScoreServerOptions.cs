using Crestline.Engine;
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
        if (MaxRequestBytes < 256)
            throw new InvalidOperationException($"ScoreServer:MaxRequestBytes must be at least 256 (got {MaxRequestBytes}).");
    }
}
