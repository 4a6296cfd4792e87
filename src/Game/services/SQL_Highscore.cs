using System.Collections;
using System.Globalization;
using Crestline.Engine;

namespace Crestline.Game.Services;

/// <summary>
/// Client of the online high-score service. Posts the distance of each ended endless run under
/// the player's name, with an MD5 digest over name, score and the shared key, and fetches the
/// service's table for the <see cref="Leaderboard"/>. Every exchange is one request run by a
/// routine that waits for the reply across frames; nothing is retried and nothing reaches the
/// player. A failed request leaves the one line the web client writes; the table then stays as it
/// was. Sits on the manager object "Controller"; fetches once when it starts.
/// </summary>
public sealed class SQL_Highscore : Component
{
    /// <summary>Key shared with the service; filled from <see cref="settings"/>. Never logged.</summary>
    public string secretKey;
    /// <summary>Address of the post endpoint; filled from <see cref="settings"/>.</summary>
    public string addScoreURL;
    /// <summary>Address of the table endpoint; filled from <see cref="settings"/>.</summary>
    public string highscoreURL;
    /// <summary>Text of the last table reply.</summary>
    public string loadedScoreString;
    /// <summary>Receives the parsed table. Set in the scene.</summary>
    public Leaderboard leaderboard;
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
        highscoreURL = settings.HighscoreUrl;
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
    public void PostScores(string name, int score)
    {
        if (developerMode) return;
        StartRoutine(PostRoutine(name ?? "", score));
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
    /// table is dropped as a whole with one log line; the leaderboard keeps its entries.
    /// </summary>
    public bool HandleScores(string reply)
    {
        if (!ScoreReply.TryParse(reply, out var parsed, out string problem))
        {
            Log.Log($"Scores not loaded: {problem}");
            return false;
        }
        if (leaderboard == null)
        {
            Log.Log("Scores not loaded: no leaderboard");
            return false;
        }
        leaderboard.LoadOnlineScores(parsed.Names, parsed.Scores);
        return true;
    }

    private IEnumerator PostRoutine(string name, int score)
    {
        var web = Scene.Services.Web;
        if (web == null) { Log.Log("Score not sent: no web client"); yield break; }
        var fields = new List<KeyValuePair<string, string>>
        {
            new("namePost", name),
            new("scorePost", score.ToString(CultureInfo.InvariantCulture)),
            new("hashPost", ScoreDigest(name, score, secretKey)),
        };
        var request = web.PostForm(addScoreURL, fields);
        _inFlight.Add(request);
        yield return request;
        _inFlight.Remove(request);
        // A failure, whether no answer or a refusal (a bad digest, a rate limit), already has its
        // line from the web client; only an accepted post is logged as sent.
        if (request.Result == WebResult.Success) Log.Log($"Score sent: {name} : {score.ToString(CultureInfo.InvariantCulture)}");
    }

    private IEnumerator FetchRoutine()
    {
        var web = Scene.Services.Web;
        if (web == null) { Log.Log("Scores not loaded: no web client"); yield break; }
        var request = web.Get(highscoreURL);
        _inFlight.Add(request);
        yield return request;
        _inFlight.Remove(request);
        // No answer: the web client has said why, and the table stays as it is.
        if (request.Result == WebResult.ConnectionError) yield break;

        // The body counts whatever the status.
        loadedScoreString = request.Text;
        Log.Log(loadedScoreString.Length <= MaxLoggedReply ? loadedScoreString : loadedScoreString[..MaxLoggedReply] + "…");
        HandleScores(loadedScoreString);
    }
}
