using System.Collections;
using System.Globalization;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Crestline.Game.Services;

/// <summary>
/// Client of the online high-score service. Posts the distance of each ended endless run under
/// the player's name, signed with the shared key (<see cref="ScoreSignature"/>: the fields kept
/// apart, the time of signing and a one-off nonce, so a post can be neither altered nor
/// replayed), and fetches the
/// service's table for the <see cref="Leaderboard"/>. Every exchange is one request run by a
/// routine that waits for the reply across frames; nothing is retried and nothing reaches the
/// player. A failed request leaves the one line the web client writes; the table then stays as it
/// was. Sits on the manager object "Controller"; fetches once when it starts.
/// </summary>
public sealed class SQL_Highscore : Component
{
    /// <summary>Key shared with the service; filled from <see cref="settings"/>. Never logged.</summary>
    public string secretKey;
    /// <summary>Address of the older, MD5-signed post endpoint; filled from <see cref="settings"/>. The game posts to <see cref="signedPostURL"/>.</summary>
    public string addScoreURL;
    /// <summary>Address of the signed post endpoint the game posts to; filled from <see cref="settings"/>.</summary>
    public string signedPostURL;
    /// <summary>Address of the table endpoint; filled from <see cref="settings"/>.</summary>
    public string highscoreURL;
    /// <summary>Address of the table endpoint that marks verified results, asked first; filled from <see cref="settings"/>.</summary>
    public string markedTableURL;
    /// <summary>Text of the last table reply.</summary>
    public string loadedScoreString;
    // Receives the parsed table; given when the scene is composed (Bind).
    [Required] private Leaderboard leaderboard;
    /// <summary>When set, no score is posted (fetching is unchanged).</summary>
    public bool developerMode;
    /// <summary>Address and key of the service; applied when the component is created (or by <see cref="ApplySettings"/>).</summary>
    public ScoreServiceSettings settings = ScoreServiceSettings.Default;

    /// <summary>Longest stretch of a reply copied into the log.</summary>
    public const int MaxLoggedReply = 8000;

    // Requests still running, aborted if the component goes away mid-exchange.
    private readonly List<WebRequest> _inFlight = new();

    /// <summary>How many requests are still waiting for their reply.</summary>
    public int RequestsInFlight => _inFlight.Count;

    /// <summary>Gives the client the leaderboard its fetched table goes to.</summary>
    public void Bind(Leaderboard board) => leaderboard = board;

    /// <summary>The leaderboard the fetched table goes to.</summary>
    public Leaderboard Board => leaderboard;

    protected override void Awake()
    {
        ApplySettings(settings);
    }

    protected override void Start()
    {
        GetScores();
    }

    protected override void OnDisable()
    {
        // Deactivating the object stops its routines; their requests go with them. Switching the
        // component off alone (the challenge mode) lets running exchanges finish.
        if (!GameObject.ActiveInHierarchy) AbortAll();
    }

    protected override void OnDestroy() => AbortAll();

    private void AbortAll()
    {
        foreach (var request in _inFlight) request.Abort();
        _inFlight.Clear();
    }

    /// <summary>Takes the service's address and key from <paramref name="serviceSettings"/>.</summary>
    public void ApplySettings(ScoreServiceSettings serviceSettings)
    {
        settings = serviceSettings ?? throw new ArgumentNullException(nameof(serviceSettings), "The high-score client needs its service settings.");
        secretKey = settings.SecretKey;
        addScoreURL = settings.AddScoreUrl;
        signedPostURL = settings.SignedPostUrl;
        highscoreURL = settings.HighscoreUrl;
        markedTableURL = settings.MarkedTableUrl;
    }

    /// <summary>
    /// The 32-character lowercase hex MD5 of the UTF-8 bytes of <paramref name="strToEncrypt"/>
    /// (each byte as two digits, so 0x0a reads "0a").
    /// </summary>
    public static string Md5Sum(string strToEncrypt) => Md5.Hex(strToEncrypt ?? throw new ArgumentNullException(nameof(strToEncrypt)));

    /// <summary>The digest that goes with a post: name, score as plain decimal text and the key, with nothing between.</summary>
    public static string ScoreDigest(string name, int score, string key)
        => Md5Sum((name ?? "") + score.ToString(CultureInfo.InvariantCulture) + (key ?? ""));

    /// <summary>Posts <paramref name="score"/> (hundredths of a km) under <paramref name="name"/>, unless in developer mode.</summary>
    public void PostScores(string name, int score) => PostScores(name, score, null);

    /// <summary>
    /// Posts <paramref name="score"/> with the run's <paramref name="replay"/> (when there is one that
    /// ends at that score), so the service can drive the run again and mark the result verified.
    /// </summary>
    public void PostScores(string name, int score, Replay.RunReplay replay)
    {
        if (developerMode) return;
        byte[] replayBytes = replay != null && replay.Outcome.Distance == score ? Replay.ReplayFormat.Write(replay) : null;
        StartRoutine(PostRoutine(ScoreRules.TrimName(name), score, replayBytes));
    }

    /// <summary>Fetches the service's table and hands it to the leaderboard if it reads well.</summary>
    public void GetScores()
    {
        StartRoutine(FetchRoutine());
    }

    /// <summary>Posts every result of the leaderboard's table, last first: seeds an empty service.</summary>
    public void PostDefaultScores()
    {
        if (leaderboard == null) { Log.Log("SQL_Highscore: no leaderboard to post from"); return; }
        for (int i = leaderboard.usernameList.Length - 1; i >= 0; i--) PostScores(leaderboard.usernameList[i], leaderboard.distList[i]);
    }

    /// <summary>Posts "tester" with a random score from 15 to 400: a test of the service.</summary>
    public void PostRandomScore()
    {
        PostScores("tester", (int)Scene.Services.Random.Range(15f, 400f));
    }

    /// <summary>
    /// Checks a table reply and hands it to the leaderboard. A reply that does not read as the
    /// table is dropped as a whole with one log line; the leaderboard keeps its entries. Results
    /// that break the name and score rules are left out, with one log line for all of them.
    /// </summary>
    public bool HandleScores(string reply) => HandleScores(reply, marked: false);

    /// <summary>As <see cref="HandleScores(string)"/>, for the table that marks verified results when <paramref name="marked"/>.</summary>
    public bool HandleScores(string reply, bool marked)
    {
        if (!ScoreReply.TryParse(reply, marked, out var parsed, out string problem))
        {
            Log.Log($"Scores not loaded: {problem}");
            return false;
        }
        if (leaderboard == null)
        {
            Log.Log("Scores not loaded: no leaderboard");
            return false;
        }
        if (parsed.Skipped > 0)
            Log.Log($"Scores: left out {parsed.Skipped} of {parsed.Skipped + parsed.Count} results ({parsed.FirstSkip})");
        leaderboard.LoadOnlineScores(parsed.Names, parsed.Scores, parsed.Verified);
        return true;
    }

    /// <summary>
    /// The form of a signed post of <paramref name="score"/> under <paramref name="name"/>, signed
    /// with <paramref name="key"/> at <paramref name="now"/> with a fresh nonce.
    /// </summary>
    public static List<KeyValuePair<string, string>> SignedPostFields(string name, int score, string key, DateTimeOffset now, byte[] replay = null)
    {
        string scoreText = score.ToString(CultureInfo.InvariantCulture);
        string timeText = now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string nonce = ScoreSignature.NewNonce();
        string digest = replay == null ? null : ScoreSignature.ReplayDigest(replay);
        var fields = new List<KeyValuePair<string, string>>
        {
            new(ScoreSignature.NameField, name),
            new(ScoreSignature.ScoreField, scoreText),
            new(ScoreSignature.TimeField, timeText),
            new(ScoreSignature.NonceField, nonce),
            new(ScoreSignature.SignatureField, ScoreSignature.Sign(key ?? "", name, scoreText, timeText, nonce, digest)),
        };
        if (replay != null) fields.Add(new(ScoreSignature.ReplayField, Convert.ToBase64String(replay)));
        return fields;
    }

    /// <summary>The service's answer to a replay that, driven again, does not end at the posted score.</summary>
    public const int ReplayRefusedStatus = 422;

    /// <summary>The answer of a service that has no such endpoint.</summary>
    public const int NotFoundStatus = 404;

    /// <summary>The service's answer when too many replays wait to be verified.</summary>
    public const int BusyStatus = 503;

    private IEnumerator PostRoutine(string name, int score, byte[] replay)
    {
        var web = Scene.Services.Web;
        if (web == null) { Log.Log("Score not sent: no web client"); yield break; }
        if (string.IsNullOrEmpty(secretKey)) { Log.Log("Score not sent: no score key"); yield break; }
        // Signed with the wall clock, not the game's: the service compares the time with its own.
        var request = web.PostForm(signedPostURL, SignedPostFields(name, score, secretKey, DateTimeOffset.UtcNow, replay));
        _inFlight.Add(request);
        yield return request;
        _inFlight.Remove(request);
        if (replay != null && request.StatusCode is ReplayRefusedStatus or BusyStatus)
        {
            // The service drove the replay and it did not end at the score, or had no time to drive it:
            // the result is still the player's, so it goes again without the replay (a table that
            // takes verified results only refuses that too, and says so).
            Log.Log(request.StatusCode == BusyStatus
                ? "Score's replay could not be verified now (the service is busy); sending the score without it"
                : "Score's replay was not verified by the service; sending the score without it");
            request = web.PostForm(signedPostURL, SignedPostFields(name, score, secretKey, DateTimeOffset.UtcNow));
            _inFlight.Add(request);
            yield return request;
            _inFlight.Remove(request);
        }
        // A failure, whether no answer or a refusal (a bad digest, a rate limit), already has its
        // line from the web client; only an accepted post is logged as sent.
        if (request.Result == WebResult.Success) Log.Log($"Score sent: {name} : {score.ToString(CultureInfo.InvariantCulture)}");
    }

    private IEnumerator FetchRoutine()
    {
        var web = Scene.Services.Web;
        if (web == null) { Log.Log("Scores not loaded: no web client"); yield break; }
        // The table that says which results are verified; a service from before verified results
        // does not have it (404), and its plain table is asked instead.
        bool marked = !string.IsNullOrEmpty(markedTableURL);
        var request = web.Get(marked ? markedTableURL : highscoreURL);
        _inFlight.Add(request);
        yield return request;
        _inFlight.Remove(request);
        if (marked && request.Result != WebResult.ConnectionError && request.StatusCode == NotFoundStatus)
        {
            Log.Log("Scores: the service has no table of verified results; reading its plain table");
            marked = false;
            request = web.Get(highscoreURL);
            _inFlight.Add(request);
            yield return request;
            _inFlight.Remove(request);
        }
        // No answer: the web client has said why, and the table stays as it is.
        if (request.Result == WebResult.ConnectionError) yield break;

        // The body counts whatever the status.
        loadedScoreString = request.Text;
        Log.Log(loadedScoreString.Length <= MaxLoggedReply ? loadedScoreString : loadedScoreString[..MaxLoggedReply] + "…");
        HandleScores(loadedScoreString, marked);
    }
}
