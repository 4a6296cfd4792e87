namespace Crestline.Game.Services;

/// <summary>
/// Where the online high-score service lives and the key shared with it. The launch makes it from
/// its settings; <see cref="Default"/> points at a service on this machine. The key is never
/// written anywhere: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed record ScoreServiceSettings
{
    /// <summary>Base address used when nothing else is set: a service on this machine.</summary>
    public const string DefaultBaseAddress = "http://127.0.0.1:5080/";

    /// <summary>Stand-in key (20 lowercase letters); a real service is set up with its own.</summary>
    public const string PlaceholderKey = "placeholderkeyplease";

    /// <summary>
    /// The service on this machine with the stand-in key: what a scene gets when its launch names no
    /// other (the launch passes the settings file's in <see cref="GameSetup.ScoreService"/>).
    /// </summary>
    public static ScoreServiceSettings Default { get; } = new(DefaultBaseAddress, PlaceholderKey);

    /// <summary>Name of the key file in the data folder.</summary>
    public const string KeyFileName = "score-key.txt";

    /// <summary>
    /// The service on this machine with the key in <paramref name="keyFile"/> (default:
    /// <c>score-key.txt</c> of <paramref name="dataDir"/>), made there on first use and shared with a
    /// score server started on the same machine.
    /// </summary>
    public static ScoreServiceSettings ForThisMachine(string dataDir, Crestline.Engine.Services.DebugLog log, string keyFile = null)
    {
        keyFile ??= System.IO.Path.Combine(dataDir, KeyFileName);
        try
        {
            var key = Crestline.Engine.Services.LocalKeyFile.LoadOrCreate(keyFile, out _);
            if (key != null) return new ScoreServiceSettings(DefaultBaseAddress, key);
            log?.Log($"The score key file {keyFile} holds no valid key; online scores use the stand-in key");
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            log?.Log($"The score key file {keyFile} cannot be read ({e.Message}); online scores use the stand-in key");
        }
        return new ScoreServiceSettings(DefaultBaseAddress, PlaceholderKey);
    }

    /// <summary>Makes settings; the base address gets a closing "/" if it has none, so the endpoint names append to it.</summary>
    public ScoreServiceSettings(string baseAddress, string secretKey)
    {
        if (string.IsNullOrWhiteSpace(baseAddress))
            throw new ArgumentException("The high-score service needs a base address.", nameof(baseAddress));
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The high-score service address '{baseAddress}' is not a full http or https address.", nameof(baseAddress));
        if (string.IsNullOrEmpty(secretKey))
            throw new ArgumentException("The high-score service needs its shared key.", nameof(secretKey));
        BaseAddress = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
        SecretKey = secretKey;
    }

    /// <summary>Base address of the service, ending in "/".</summary>
    public string BaseAddress { get; }

    /// <summary>Key shared with the service, mixed into every score digest.</summary>
    public string SecretKey { get; }

    /// <summary>Address of the post endpoint.</summary>
    public string AddScoreUrl => BaseAddress + "addscore.php";

    /// <summary>Address of the signed post endpoint (name, score, time and nonce under an HMAC-SHA256).</summary>
    public string SignedPostUrl => BaseAddress + "v2/addscore";

    /// <summary>Address of the table endpoint.</summary>
    public string HighscoreUrl => BaseAddress + "display.php";

    /// <summary>Address of the table endpoint that also says which results the service verified from their replays.</summary>
    public string MarkedTableUrl => BaseAddress + "v2/display";

    /// <summary>The base address only; the key stays out of logs.</summary>
    public override string ToString() => $"ScoreServiceSettings {{ BaseAddress = {BaseAddress} }}";
}
