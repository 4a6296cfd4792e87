/*
 * Checks how the high-score client loads a results table into the leaderboard, signs and posts
 * scores, and reports failures in the log. Launch builds a scene with the client bound to a
 * leaderboard panel and runs its first frame, from which the table fetch is under way if there is
 * a web client. Network tests point the client at a FakeService on loopback and call RunUntil to
 * tick the scene until the background exchange is over; then they read the service's queues, the
 * board and the log. They let that first fetch finish before posting or clearing the log, because
 * its log lines and its share of RequestsInFlight would otherwise mix with those of the post. The
 * digest, signature and settings tests need no scene.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Services;
using Crestline.Tests.Shared;

namespace Crestline.Game.Tests.Services;

public class HighscoreTests
{
    /// <summary>
    /// Given both to the client's settings and to ScoreSignature, so a test can verify what the
    /// client signed. Some tests also search log lines for it to show that it does not leak, so
    /// keep it a text that could not turn up in a log line by chance.
    /// </summary>
    private const string Key = "abcdefghijklmnopqrst";

    /// <summary>The high-score client on "Controller" beside a leaderboard, with no web client (nothing leaves the test).</summary>
    internal static (SQL_Highscore client, Leaderboard board) OfflineClient()
    {
        // A null web flag leaves the engine services without a web client, so the default
        // settings' address is not contacted.
        var (scene, client, board) = Launch(web: null, settings: ScoreServiceSettings.Default);
        // Drops what the start-up frame wrote, so a caller can compare the whole log with the
        // lines its own step should add.
        scene.Log.Clear();
        return (client, board);
    }

    /// <summary>
    /// Builds the client and the board in one scene and runs one frame. Only a web flag of true
    /// creates a web client; null and false both leave it out. The log does not write to the
    /// console and stays readable through the scene.
    /// </summary>
    private static (Scene scene, SQL_Highscore client, Leaderboard board) Launch(bool? web, ScoreServiceSettings settings, bool developerMode = false)
    {
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(new EngineServices { Log = log, Web = web == true ? new Crestline.Engine.Services.WebClient(log) : null });
        SQL_Highscore client = null;
        Leaderboard board = null;
        scene.Build(s =>
        {
            client = s.CreateObject("Controller").AddComponent<SQL_Highscore>();
            // Settings, developer flag and board are all in place before the first Tick, since the
            // fetch that begins at start already needs the address and somewhere to put the
            // results.
            client.settings = settings;
            client.developerMode = developerMode;
            var ui = s.CreateObject("In Game UI");
            ui.AddComponent<Canvas>();
            ui.AddComponent<RectTransform>();
            board = LeaderboardPanel.Build(s, ui.Transform);
            client.Bind(board);
        });
        // The first frame lets the components start. With a web client the table fetch is then in
        // flight, so a test that wants a quiet client must wait for RequestsInFlight to reach 0.
        scene.Tick(1f / 60f);
        return (scene, client, board);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (the web work runs in the background), at most 30 s (a busy test machine can hold the thread pool up).</summary>
    private static void RunUntil(Scene scene, Func<bool> done)
    {
        // Real time is measured here, not frames, because the exchange runs on other threads and
        // the number of frames it takes varies from run to run.
        var clock = Stopwatch.StartNew();
        // The condition is tested before any frame runs, so it must already be false when the
        // caller has started its work. Waiting on RequestsInFlight == 0 works because a post is
        // counted before PostScores returns.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "The web exchange did not end in time.");
            scene.Tick(1f / 60f);
            // Yields the thread between frames so that the background work and the fake service
            // get time to run.
            Thread.Sleep(2);
        }
        // One more frame after the condition holds, so that anything the scene does on the frame
        // after the exchange is done before the test looks.
        scene.Tick(1f / 60f);
    }

    /// <summary>The log less the leaderboard's own start-up lines (it runs here without run statistics or a run end).</summary>
    private static List<string> ClientLines(Scene scene)
        => scene.Log.Lines.Where(l => !l.StartsWith("Leaderboard:")).ToList();


    /// <summary>A stand-in for the service on 127.0.0.1: records posted forms and answers the table with <see cref="Table"/>.</summary>
    private sealed class FakeService : IDisposable
    {
        /// <summary>
        /// Accepts requests one at a time in Serve; closing it is also the signal that ends that
        /// loop.
        /// </summary>
        private readonly HttpListener _listener = new();
        /// <summary>
        /// The decoded form of each accepted post, in order of arrival. Serve fills the queue on a
        /// pool thread while the test thread reads it, hence the concurrent type.
        /// </summary>
        public readonly ConcurrentQueue<Dictionary<string, string>> Posts = new();
        /// <summary>
        /// The same posts as raw text. A post to another path is answered 404 and not recorded, so
        /// an empty queue means that nothing reached the addscore endpoint.
        /// </summary>
        public readonly ConcurrentQueue<string> PostBodies = new();
        /// <summary>
        /// Read afresh for each request to /display.php and sent as it stands, in the plain format
        /// of two lines per result: name, then score.
        /// </summary>
        public string Table = "";
        /// <summary>The table with its verified marks at /v2/display; null answers 404 there, as a service from before them does.</summary>
        public string MarkedTable;
        public string BaseAddress { get; }

        public FakeService()
        {
            // The closing slash is required, as HttpListener refuses a prefix without one.
            BaseAddress = $"http://127.0.0.1:{LoopbackPorts.Closed()}/";
            _listener.Prefixes.Add(BaseAddress);
            // Listening starts before the constructor returns, so a client launched straight
            // afterwards finds the port open even if Serve has not yet run.
            _listener.Start();
            _ = Task.Run(Serve);
        }

        /// <summary>
        /// Answers requests one after another until the listener closes. Each pass picks the answer
        /// by method and path, and whatever matches no branch gets a 404 with an empty body.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                // Dispose closes the listener while this wait is pending, which makes it throw;
                // the catch turns that into a normal end of the loop.
                try { context = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                var request = context.Request;
                byte[] answer = [];
                if (request.HttpMethod == "POST" && request.Url!.AbsolutePath == "/v2/addscore")
                {
                    using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                    string body = await reader.ReadToEndAsync();
                    // A post is recorded before its answer is written, so once the client sees the
                    // answer and RequestsInFlight falls to 0, the test can rely on finding the
                    // post here.
                    PostBodies.Enqueue(body);
                    // Splits on & and = first and decodes afterwards, so an encoded & or = inside
                    // a value cannot break a field apart. It expects every field to have an = and
                    // no field name to come twice.
                    Posts.Enqueue(body.Split('&').Select(f => f.Split('=')).ToDictionary(kv => WebUtility.UrlDecode(kv[0]), kv => WebUtility.UrlDecode(kv[1])));
                }
                else if (request.HttpMethod == "GET" && request.Url!.AbsolutePath == "/display.php")
                {
                    answer = Encoding.UTF8.GetBytes(Table);
                }
                else if (request.HttpMethod == "GET" && request.Url!.AbsolutePath == "/v2/display" && MarkedTable != null)
                {
                    // Reached only when MarkedTable is set. With null the same request falls
                    // through to the 404 below, which is what sends the client to the plain table.
                    answer = Encoding.UTF8.GetBytes(MarkedTable);
                }
                else
                {
                    context.Response.StatusCode = 404;
                }
                // The length is set for empty answers too, so an accepted post is a 200 with no
                // body.
                context.Response.ContentLength64 = answer.Length;
                await context.Response.OutputStream.WriteAsync(answer);
                context.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")] // RFC 1321: byte 0x01 is written "01"
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("Ann1234placeholderkeyplease", "acff8418ff6a67aaa101d2497c9e4c0f")]
    [InlineData("Zoë9placeholderkeyplease", "420efdfc4d11d3fc43d5c8650800b8ee")] // UTF-8 bytes, not UTF-16
    public void The_digest_is_32_lowercase_hex_digits_of_the_md5(string text, string hex)
    {
        // Md5Sum takes text, not bytes, so the encoding is part of what is checked: the ë becomes
        // two bytes in UTF-8, and another encoding would give another digest.
        Assert.Equal(hex, SQL_Highscore.Md5Sum(text));
    }

    [Fact]
    public void A_score_digest_binds_name_score_and_key_with_nothing_between()
    {
        // The same digest as the third row of the theory above, whose text is the name, the score
        // and the placeholder key run together.
        Assert.Equal("acff8418ff6a67aaa101d2497c9e4c0f", SQL_Highscore.ScoreDigest("Ann", 1234, ScoreServiceSettings.PlaceholderKey));
        // Both calls join name and score to the same text, Ann1234, so only the extra x on the key
        // can make these digests differ.
        Assert.NotEqual(SQL_Highscore.ScoreDigest("Ann", 1234, Key), SQL_Highscore.ScoreDigest("Ann1", 234, Key + "x"));
    }

    [Fact]
    public void Settings_build_the_endpoints_and_keep_the_key_out_of_their_text()
    {
        // The base address is given without a closing slash here and with one by FakeService; in
        // both cases the endpoints come out with a single slash before their path.
        var settings = new ScoreServiceSettings("https://scores.example.test/crest", Key);
        Assert.Equal("https://scores.example.test/crest/addscore.php", settings.AddScoreUrl);
        Assert.Equal("https://scores.example.test/crest/v2/addscore", settings.SignedPostUrl);
        Assert.Equal("https://scores.example.test/crest/display.php", settings.HighscoreUrl);
        Assert.DoesNotContain(Key, settings.ToString());
        Assert.Equal("http://127.0.0.1:5080/display.php", ScoreServiceSettings.Default.HighscoreUrl);
        // Assert.Throws accepts exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail these two checks.
        Assert.Throws<ArgumentException>(() => new ScoreServiceSettings("ftp://x/", Key));
        Assert.Throws<ArgumentException>(() => new ScoreServiceSettings("http://x/", ""));
    }

    [Fact]
    public void A_refused_table_reply_leaves_the_table_and_says_why_in_one_line()
    {
        var (client, board) = OfflineClient();
        // Copies, not references: had the client written into the board's own arrays, comparing
        // those arrays with themselves would still pass.
        var names = (string[])board.usernameList.Clone();
        var dist = (int[])board.distList.Clone();
        Assert.False(client.HandleScores("Ann\nlots\n"));
        Assert.Equal(names, board.usernameList);
        Assert.Equal(dist, board.distList);
        Assert.False(board.loadedOnline);
        Assert.Equal(BuiltInResults.Title, board.leaderboardTitle.Text);
        // Compares the whole log, which OfflineClient left empty, so a second line about the same
        // refusal would fail the test as well.
        Assert.Equal(new[] { "Scores not loaded: no result reads (line 2: the score is not a whole number)" }, board.Log.Lines);
    }

    [Fact]
    public void A_post_reaches_the_service_signed_with_the_time_and_a_fresh_nonce()
    {
        using var service = new FakeService { Table = "Ann\n1234\n" };
        var (scene, client, _) = Launch(web: true, new ScoreServiceSettings(service.BaseAddress, Key));
        // Waits for the start-up fetch, so that the count reaching 0 further down can only mean
        // that both posts have ended.
        RunUntil(scene, () => client.RequestsInFlight == 0);

        // The signed time is in whole Unix seconds. Reading the clock before the posts and again
        // after their answers gives an inclusive range that holds even if a second turns over in
        // between.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The two names differ only in the outer spaces, so after trimming both posts carry the
        // same result, and the checks below do not depend on which arrives first.
        client.PostScores(" Ann Lee ", 1234);
        client.PostScores("Ann Lee", 1234);
        RunUntil(scene, () => client.RequestsInFlight == 0);
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var nonces = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            Assert.True(service.Posts.TryDequeue(out var form));
            // Also fixes the order of the fields, as a dictionary that is only added to lists its
            // keys in the order they came in.
            Assert.Equal(new[] { "name", "score", "time", "nonce", "signature" }, form.Keys);
            Assert.Equal("Ann Lee", form["name"]); // trimmed before it is signed
            Assert.Equal("1234", form["score"]);
            Assert.InRange(long.Parse(form["time"]), before, after);
            Assert.Equal(ScoreSignature.NonceLength, form["nonce"].Length);
            // Verifies with the decoded fields as the service received them, so a difference
            // between what was signed and what was sent would show up here.
            Assert.True(ScoreSignature.Matches(Key, form["name"], form["score"], form["time"], form["nonce"], form["signature"]));
            nonces.Add(form["nonce"]);
        }
        // Two posts of one result are two posts, not a replay of one.
        Assert.NotEqual(nonces[0], nonces[1]);
        Assert.Equal(2, scene.Log.Lines.Count(l => l == "Score sent: Ann Lee : 1234"));
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains(Key));
    }

    [Fact]
    public void The_signature_keeps_the_fields_apart_and_binds_each_of_them()
    {
        // Signs with fixed defaults, so each call below names just the field it changes.
        string Sign(string name, string score, string time = "1700000000", string nonce = "0123456789abcdef", string key = Key)
            => ScoreSignature.Sign(key, name, score, time, nonce);
        // Bob9 with 99, Bob with 999 and Bob99 with 9 all run together to Bob999. Their signatures
        // can differ only if the signed text marks where each field ends.
        string good = Sign("Bob9", "99");
        Assert.Equal(64, good.Length);
        Assert.Equal(good.ToLowerInvariant(), good);
        // Each of these differs from the signed post in one way; none may carry its signature.
        Assert.All(new[]
        {
            Sign("Bob", "999"), Sign("Bob9", "990"), Sign("Bob9", "99", time: "1700000001"),
            Sign("Bob9", "99", nonce: "0123456789abcdeg"), Sign("Bob9", "99", key: "abcdefghijklmnopqrsu"),
            Sign("Bob99", "9"), Sign("Bob9", "991700000000", time: ""),
        }, other => Assert.NotEqual(good, other));
        // The signature is compared without regard to the case of its hex digits, though Sign
        // itself writes lowercase.
        Assert.True(ScoreSignature.Matches(Key, "Bob9", "99", "1700000000", "0123456789abcdef", good.ToUpperInvariant()));
        Assert.False(ScoreSignature.Matches(Key, "Bob", "999", "1700000000", "0123456789abcdef", good));
    }

    [Fact]
    public void A_post_answered_with_an_http_error_is_not_logged_as_sent()
    {
        using var service = new FakeService { Table = "Ann\n1234\n" };
        // The service answers 404 for anything but its two endpoints.
        var (scene, client, _) = Launch(web: true, new ScoreServiceSettings(service.BaseAddress + "elsewhere/", Key));
        RunUntil(scene, () => client.RequestsInFlight == 0);

        // The start-up fetch from the wrong path has logged lines of its own; clearing them lets
        // the check below demand exactly one line for the post.
        scene.Log.Clear();
        client.PostScores("Ann", 77);
        RunUntil(scene, () => client.RequestsInFlight == 0);
        // One line, the web client's, says the service refused it.
        Assert.Equal(new[] { "Web POST " + service.BaseAddress + "elsewhere/v2/addscore failed: The server answered HTTP 404 Not Found." }, scene.Log.Lines);
        // The 404 branch does not read the body, so this confirms that the post missed the
        // addscore endpoint.
        Assert.Empty(service.PostBodies);
    }

    [Fact]
    public void The_fetch_at_start_replaces_the_table_with_the_services_results()
    {
        using var service = new FakeService { Table = "Ann\n9000\nBo\n8000\n" };
        var (scene, client, board) = Launch(web: true, new ScoreServiceSettings(service.BaseAddress, Key));
        RunUntil(scene, () => board.loadedOnline);

        Assert.Equal(new[] { "Ann", "Bo" }, board.usernameList[..2]);
        Assert.Equal(new[] { 9000, 8000 }, board.distList[..2]);
        // Two results came, so only indexes 0 and 1 change; from index 2 on the built-in distances
        // stay in place.
        Assert.Equal(BuiltInResults.Distances()[2..], board.distList[2..]);
        Assert.Equal(Leaderboard.OnlineTitle, board.leaderboardTitle.Text);
        Assert.Equal(service.Table, client.loadedScoreString);
        Assert.Contains(service.Table, scene.Log.Lines);
    }

    [Fact]
    public void The_marked_table_says_which_results_are_verified_and_a_service_without_it_is_read_plain()
    {
        // The marked format has three lines per result: name, score, and then either "verified" or
        // a dash. Ann is therefore unmarked and Bo marked.
        using var service = new FakeService { Table = "Ann\n9000\nBo\n8000\n", MarkedTable = "Ann\n9000\n-\nBo\n8000\nverified\n" };
        var (scene, _, board) = Launch(web: true, new ScoreServiceSettings(service.BaseAddress, Key));
        RunUntil(scene, () => board.loadedOnline);
        Assert.Equal(new[] { "Ann", "Bo" }, board.usernameList[..2]);
        Assert.Equal(new[] { false, true }, board.verifiedList[..2]);
        // Rows that the service did not fill keep the built-in results, and those count as
        // unverified.
        Assert.DoesNotContain(true, board.verifiedList[2..]);

        using var older = new FakeService { Table = "Ann\n9000\nBo\n8000\n" };
        var (olderScene, _, olderBoard) = Launch(web: true, new ScoreServiceSettings(older.BaseAddress, Key));
        RunUntil(olderScene, () => olderBoard.loadedOnline);
        Assert.Equal(new[] { 9000, 8000 }, olderBoard.distList[..2]);
        Assert.DoesNotContain(true, olderBoard.verifiedList);
        Assert.Contains("Scores: the service has no table of verified results; reading its plain table", olderScene.Log.Lines);
        // Falling back to the plain table is a normal path: it is noted in the log but not counted
        // as an error.
        Assert.Equal(0, olderScene.Log.ErrorCount);
    }

    [Fact]
    public void A_refused_connection_costs_one_log_line_and_nothing_else()
    {
        // A port held by a socket that never listens: every connection to it is refused, and no
        // other test can take it meanwhile (a port merely found free could be reused by one).
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is read back from LocalEndPoint to
        // build the address.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var settings = new ScoreServiceSettings($"http://127.0.0.1:{((IPEndPoint)closed.LocalEndPoint).Port}/", Key);
        var (scene, client, board) = Launch(web: true, settings);
        RunUntil(scene, () => client.RequestsInFlight == 0);
        // The log cannot be cleared before this fetch, since it begins in the launch itself, so
        // the board's start-up lines are filtered out instead.
        var lines = ClientLines(scene);
        // A single line also shows that the plain table is not tried after a refused connection;
        // only an answer from a service without the marked table leads to that second request.
        Assert.True(lines.Count == 1, "Expected one line, got:\n" + string.Join("\n", scene.Log.Lines));
        // The table is asked for with the marks of verified results.
        Assert.Contains("v2/display", lines[0]);
        Assert.Null(client.loadedScoreString);
        Assert.False(board.loadedOnline);
        Assert.Equal(BuiltInResults.Distances(), board.distList);

        scene.Log.Clear();
        client.PostScores("Ann", 1234);
        RunUntil(scene, () => client.RequestsInFlight == 0);
        lines = ClientLines(scene);
        Assert.True(lines.Count == 1, "Expected one line, got:\n" + string.Join("\n", scene.Log.Lines));
        Assert.Contains("v2/addscore", lines[0]);
        Assert.DoesNotContain(Key, lines[0]);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void In_developer_mode_nothing_is_posted_and_nothing_is_logged()
    {
        using var service = new FakeService { Table = "Ann\n1234\n" };
        var (scene, client, _) = Launch(web: true, new ScoreServiceSettings(service.BaseAddress, Key), developerMode: true);
        // Lets the start-up fetch end first, so that the count and the log checked below concern
        // the three post calls alone.
        RunUntil(scene, () => client.RequestsInFlight == 0);
        scene.Log.Clear();

        client.PostScores("Ann", 1234);
        client.PostRandomScore();
        client.PostDefaultScores();
        // Checked before any frame runs, because a post that goes out is counted at once.
        Assert.Equal(0, client.RequestsInFlight);
        // A few frames give anything put off to a later frame the chance to show up in the log or
        // at the service.
        for (int i = 0; i < 5; i++) scene.Tick(1f / 60f);
        Assert.Empty(scene.Log.Lines);
        Assert.Empty(service.PostBodies);
    }

    // The switch on the manager object decides at its start; a release build posts unless the
    // scene sets the flag, a debug build never does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_mode_switch_keeps_scores_from_being_posted(bool flagSet)
    {
        var log = new DebugLog { WriteToConsole = false };
        // Built by hand, not through Launch, because Launch sets developerMode itself and here the
        // DeveloperMode component has to do it.
        var scene = new Scene(new EngineServices { Log = log, Web = null });
        SQL_Highscore client = null;
        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            client = controller.AddComponent<SQL_Highscore>();
            var developer = controller.AddComponent<DeveloperMode>();
            // The flag and the client are set before the first Tick, as the component makes its
            // decision when it starts.
            developer.isDeveloperMode = flagSet;
            developer.Bind(client);
        });
        scene.Tick(1f / 60f);

        // In a debug build both rows expect posts to be held back. In a release build the false
        // row expects no switch-on line and one "Score not sent" line, and the true row the
        // reverse.
        bool expected = flagSet || DeveloperMode.IsDebugBuild;
        Assert.Equal(expected, client.developerMode);
        Assert.Equal(expected ? 1 : 0, log.Lines.Count(l => l.StartsWith(DeveloperMode.OnLine)));
        log.Clear();
        client.PostScores("Ann", 1234);
        for (int i = 0; i < 3; i++) scene.Tick(1f / 60f);
        // With no web client a post that goes out says so; one held back says nothing.
        Assert.Equal(expected ? 0 : 1, log.Count("Score not sent: no web client"));
    }

    [Fact]
    public void The_main_scene_has_the_developer_mode_switch_beside_the_high_score_client()
    {
        // Starts the game's own main scene, so this checks how the components are wired there and
        // not a test's copy of it.
        var scene = Scenes.GameLaunch.Start(Scenes.GameLaunch.Profile());
        var controller = scene.Find("Controller");
        Assert.NotNull(controller.GetComponent<DeveloperMode>());
        Assert.False(controller.GetComponent<DeveloperMode>().isDeveloperMode);
        // The scene leaves the flag off, so the client's mode after start must come from the kind
        // of build alone.
        Assert.Equal(DeveloperMode.IsDebugBuild, controller.GetComponent<SQL_Highscore>().developerMode);
    }
}
