using System.IO;
using System.Text.Json;
using Crestline.Engine.Services;

namespace Crestline.Game;

/// <summary>
/// The game's settings file, <c>settings.json</c> in the user's config folder
/// (<c>~/.config/Crestline</c> on Linux): where the online high-score service lives, which file
/// holds the key shared with it, and the rewarded videos' ad unit and fill rate. The command line overrides each value. A missing file means
/// the defaults; a file that does not read, or a value of the wrong kind, is logged once and that
/// value takes its default. The key itself never sits here or on the command line, only in its
/// key file (readable by the user only), so it shows in no process list and no log.
/// </summary>
public sealed record ClientSettings
{
    /// <summary>Name of the file in the config folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read: a real one is a few lines.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The user's config folder for the game.</summary>
    public static string DefaultDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Crestline");

    /// <summary>Base address of the score service ("scoreServer"); null for the service on this machine.</summary>
    public string ScoreServer { get; init; }

    /// <summary>File holding the score key ("scoreKeyFile"); null for <c>score-key.txt</c> in the data folder.</summary>
    public string ScoreKeyFile { get; init; }

    /// <summary>The rewarded videos' ad unit ("adUnit"); null for the game's own.</summary>
    public string AdUnit { get; init; }

    /// <summary>Share of video requests the house-ad network fills, 0 to 1 ("adFillRate"); null for its default.</summary>
    public float? AdFillRate { get; init; }

    /// <summary>The player's volumes and mute ("masterVolume", "effectsVolume", "engineVolume", "muted", "muteWhenUnfocused").</summary>
    public SoundSettings Sound { get; init; } = SoundSettings.Default;

    /// <summary>
    /// Reads <paramref name="path"/>. Unknown keys are left for other parts of the game; a file that
    /// is not a JSON object, or a value that is not text, is logged and ignored, and so is a file past
    /// <see cref="MaxFileBytes"/> or one that is not a file at all (a device, a folder). A leading
    /// byte-order mark is fine.
    /// </summary>
    public static ClientSettings Load(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return new ClientSettings();
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Log($"Settings file {path} is not a JSON object; using the default settings");
                return new ClientSettings();
            }
            return new ClientSettings
            {
                ScoreServer = Text(doc.RootElement, "scoreServer", path, log),
                ScoreKeyFile = Text(doc.RootElement, "scoreKeyFile", path, log),
                AdUnit = Text(doc.RootElement, "adUnit", path, log),
                AdFillRate = Share(doc.RootElement, "adFillRate", path, log),
                Sound = SoundSettings.Read(doc.RootElement, path, log),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Log($"Settings file {path} cannot be read ({e.Message}); using the default settings");
            return new ClientSettings();
        }
    }

    /// <summary>These settings with every value the command line gives in place of the file's.</summary>
    public ClientSettings With(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return this with
        {
            ScoreServer = options.ScoreServer ?? ScoreServer,
            ScoreKeyFile = options.ScoreKeyFile ?? ScoreKeyFile,
            AdFillRate = options.AdFillRate ?? AdFillRate,
        };
    }

    /// <summary>The house-ad network's settings: <paramref name="defaults"/> with the ad unit and fill rate these settings give.</summary>
    public Ads.AdSettings Ads(Ads.AdSettings defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var ads = defaults;
        if (!string.IsNullOrWhiteSpace(AdUnit)) ads = ads with { RewardedAdUnit = AdUnit };
        if (AdFillRate is float rate) ads = ads with { FillRate = rate };
        return ads;
    }

    /// <summary>
    /// The score service these settings name. An address that is not a full http(s) address, or a
    /// key file without a valid key, is logged and the local default takes its place.
    /// </summary>
    public Services.ScoreServiceSettings ScoreService(string dataDir, DebugLog log)
    {
        var local = Services.ScoreServiceSettings.ForThisMachine(dataDir, log, ScoreKeyFile);
        if (string.IsNullOrWhiteSpace(ScoreServer)) return local;
        try
        {
            return new Services.ScoreServiceSettings(ScoreServer, local.SecretKey);
        }
        catch (ArgumentException e)
        {
            log?.Log($"Score server setting ignored: {e.Message} Scores go to {local.BaseAddress}");
            return local;
        }
    }

    internal static float? Share(JsonElement root, string name, string path, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float share) && share is >= 0f and <= 1f) return share;
        log?.Log($"Settings file {path}: \"{name}\" should be a share from 0 to 1, not {value.GetRawText()}; using its default");
        return null;
    }

    internal static string Text(JsonElement root, string name, string path, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        log?.Log($"Settings file {path}: \"{name}\" should be text, not {value.ValueKind}; using its default");
        return null;
    }
}
