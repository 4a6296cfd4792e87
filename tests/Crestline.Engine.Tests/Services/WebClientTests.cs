/*
 * Runs the web client over real loopback connections, with a LoopbackServer giving the replies and
 * a closed port giving refusals. A request proceeds in the background while the test polls IsDone,
 * or while a scene is ticked and a component's routine yields on the request. The tests then check
 * how Result, StatusCode, Text and Error agree with each other, and what reached the log. Where
 * timing matters, the server handler waits on an event, so the test decides when the answer is
 * sent.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using WebClient = Crestline.Engine.Services.WebClient;
using WebRequest = Crestline.Engine.Services.WebRequest;
using Crestline.Tests.Shared;

namespace Crestline.Engine.Tests.Services;

public class WebClientTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty. The
    /// checks for an empty log or a single line depend on that.
    /// </summary>
    private readonly DebugLog _log = new() { WriteToConsole = false };

    /// <summary>Polls the request the way a component would, with a generous limit for a loaded machine.</summary>
    private static void PollUntilDone(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // The limit turns a request that hangs into a failure that names it, instead of a test
            // run that never ends.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{request} did not finish");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Get_returns_the_body_as_utf8_text_with_the_status()
    {
        // The server answers 200 even for a wrong path and reports the mismatch in the body, so
        // the check on Text also proves that the path arrived apart from its query.
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, c.Request.Url!.AbsolutePath == "/scores" ? "héllo 🚗 1,2,3" : "wrong path"));
        var request = new WebClient(_log).Get(server.BaseUrl + "scores?level=3");
        PollUntilDone(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.False(request.IsError);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo 🚗 1,2,3", request.Text);
        Assert.Equal("", request.Error);
        // A successful request writes nothing to the log.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task PostForm_sends_the_fields_url_encoded_in_order()
    {
        // Carries what the handler saw back to the test, so the asserts run in the test method and
        // not inside the server.
        var received = new TaskCompletionSource<(string Method, string ContentType, string Body)>();
        using var server = new LoopbackServer(async c =>
        {
            string body = await new StreamReader(c.Request.InputStream).ReadToEndAsync();
            received.TrySetResult((c.Request.HttpMethod, c.Request.ContentType, body));
            await LoopbackServer.Reply(c, 200, "ok");
        });
        // A list rather than a dictionary, because "name" occurs twice and the order counts. The
        // values include separators, a plus, and a %20 that must arrive as those three characters
        // and not as a space.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("name", "Ann & Bob = 1+1 %20"),
            new("city", "Zürich 漢字"),
            new("empty", ""),
            new("null", null),
            new("name", "again"),
            new("line", "a\r\nb?#/"),
        };
        var request = new WebClient(_log).PostForm(server.BaseUrl + "submit", fields);
        PollUntilDone(request);
        Assert.Equal(WebResult.Success, request.Result);

        var (method, contentType, raw) = await received.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        var decoded = raw.Split('&').Select(pair =>
        {
            string[] kv = pair.Split('=');
            Assert.Equal(2, kv.Length); // no '=' or '&' left raw inside a name or value
            // Plus signs must become spaces before unescaping. A literal plus travels as %2B, so
            // "1%2B1" ends as "1+1"; in the reverse order it would end as "1 1".
            return (Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' ')));
        }).ToArray();
        // A null value is expected to arrive as an empty one, with its name still sent.
        Assert.Equal(fields.Select(f => (f.Key, f.Value ?? "")).ToArray(), decoded);
    }

    [Theory]
    [InlineData(204, WebResult.Success)]
    [InlineData(404, WebResult.ProtocolError)]
    [InlineData(500, WebResult.ProtocolError)]
    [InlineData(503, WebResult.ProtocolError)]
    public void The_status_decides_between_success_and_protocol_error_and_the_body_is_kept(int status, WebResult expected)
    {
        // A 204 reply may not carry a body, so that case sends none and expects an empty Text.
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, status, status == 204 ? "" : $"status {status}"));
        var request = new WebClient(_log).Get(server.BaseUrl);
        PollUntilDone(request);

        Assert.Equal(expected, request.Result);
        Assert.Equal(expected != WebResult.Success, request.IsError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(status == 204 ? "" : $"status {status}", request.Text);
        if (request.IsError)
        {
            Assert.Contains(status.ToString(), request.Error);
            Assert.Contains(_log.Lines, l => l.Contains("failed") && l.Contains(status.ToString()));
        }
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_and_the_log_leaves_out_the_query()
    {
        int port = LoopbackPorts.Closed();
        var request = new WebClient(_log).Get($"http://127.0.0.1:{port}/submit?key=s3cr3t&hash=abc");
        PollUntilDone(request);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.True(request.IsError);
        // Without a reply there is no status, so the code is 0 and Text is empty. Text does not
        // throw here, as it does while a request is in progress.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        // A single line must keep the host, port and path that help to find the problem, but not
        // the query, which may hold keys.
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"127.0.0.1:{port}/submit", line);
        Assert.DoesNotContain("s3cr3t", line);
    }

    [Fact]
    public void A_failed_request_has_its_log_line_by_the_time_it_reads_as_done()
    {
        // Polled as a component polls it, without waiting between looks: the line must already be there.
        int port = LoopbackPorts.Closed();
        var web = new WebClient(_log);
        // Forty rounds give the race many chances to show: the line must be written before IsDone
        // turns true. Each round has its own path, and the word after the number keeps "/round1
        // failed" from matching the line of round 11.
        for (int i = 0; i < 40; i++)
        {
            var request = web.Get($"http://127.0.0.1:{port}/round{i}");
            var watch = Stopwatch.StartNew();
            while (!request.IsDone) Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{request} did not finish");
            Assert.Contains(_log.Lines, l => l.Contains($"/round{i} failed"));
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", "only http and https")]
    [InlineData("file:///etc/passwd", "only http and https")]
    [InlineData("javascript:alert(1)", "only http and https")]
    [InlineData("scores/top", "not a full web address")]
    [InlineData("", "No address")]
    [InlineData(null, "No address")]
    public void An_address_that_is_not_http_ends_at_once_as_a_connection_error(string url, string says)
    {
        var web = new WebClient(_log);
        var request = web.Get(url);
        // There is no polling here: the request must already be finished when Get returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains(says, request.Error);
        // Counted before the post below, which fails as well and could add a line.
        Assert.Single(_log.Lines);

        var post = web.PostForm(url, new[] { new KeyValuePair<string, string>("a", "b") });
        Assert.True(post.IsDone);
        Assert.Equal(WebResult.ConnectionError, post.Result);
    }

    /// <summary>
    /// Sends a request from a routine and yields on it, noting the frame on which the scene lets
    /// the routine go on.
    /// </summary>
    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Must be set before Start runs, since the routine reads it there; the test does so while
        /// building the scene.
        /// </summary>
        public string Url;
        public WebRequest Request;
        /// <summary>
        /// Stays at -1 until the routine resumes, a value no frame count takes.
        /// </summary>
        public int ResumedOnFrame = -1;

        protected internal override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            Request = Scene.Services.Web.Get(Url);
            yield return Request;
            ResumedOnFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_reply_while_frames_keep_running()
    {
        var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async c =>
        {
            // The blocking wait runs on a pool thread so the handler itself stays asynchronous.
            // Its 30 s limit lets the handler end even if the test fails before setting the event.
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(30)));
            await LoopbackServer.Reply(c, 200, "late reply");
        });
        var scene = new Scene();
        Fetcher fetcher = null;
        scene.Build(s => { fetcher = s.CreateObject("Fetcher").AddComponent<Fetcher>(); fetcher.Url = server.BaseUrl; });

        // The reply is held back during these 30 frames, so the request must still be pending
        // after them.
        scene.Step(30);
        Assert.Equal(30, scene.Time.FrameCount);
        Assert.False(fetcher.Request.IsDone);
        Assert.Equal(WebResult.InProgress, fetcher.Request.Result);
        Assert.False(fetcher.Request.IsError);
        Assert.Throws<InvalidOperationException>(() => fetcher.Request.Text);
        Assert.Equal(-1, fetcher.ResumedOnFrame);

        release.Set();
        var watch = Stopwatch.StartNew();
        // The routine moves on only when the scene ticks, so waiting for the request alone would
        // not be enough; the short sleep gives the reply real time to arrive.
        while (fetcher.ResumedOnFrame < 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(2);
        }
        // This also catches the loop running out of time, since the value would then still be -1.
        Assert.True(fetcher.ResumedOnFrame > 30);
        Assert.Equal("late reply", fetcher.Request.Text);
    }

    [Fact]
    public async Task Abort_ends_the_request_at_once_and_a_late_reply_changes_nothing()
    {
        // The signals fix the order: the request arrives, the test aborts it, the server is
        // released, and the test waits until the handler has finished.
        var release = new ManualResetEventSlim();
        var arrived = new TaskCompletionSource();
        var replied = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            // Replying to an aborted connection may throw; the finally signals in that case too,
            // so the test does not wait in vain.
            try
            {
                arrived.TrySetResult();
                await Task.Run(() => release.Wait(TimeSpan.FromSeconds(30)));
                await LoopbackServer.Reply(c, 200, "too late");
            }
            finally { replied.TrySetResult(); }
        });
        var request = new WebClient(_log).Get(server.BaseUrl);
        await arrived.Task.WaitAsync(TimeSpan.FromSeconds(10)); // in flight: sent, no answer yet
        Assert.False(request.IsDone);
        request.Abort();
        Assert.True(request.IsDone);
        Assert.True(request.IsAborted);
        // An abort shares its result with network failures; IsAborted and the error text tell them
        // apart.
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("aborted", request.Error);

        release.Set();
        await replied.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // Gives a late reply a moment to reach the client, where it could wrongly overwrite the
        // result.
        await Task.Delay(50);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("", request.Text);
        request.Abort(); // a second abort is harmless
        // An abort is not logged, unlike a refused connection.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_a_connection_error()
    {
        var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async c =>
        {
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(30)));
            await LoopbackServer.Reply(c, 200, "too late");
        });
        // The client gives up after 200 ms while the server holds its reply for up to 30 s, so the
        // client's own limit ends the request.
        var web = new WebClient(_log) { Timeout = TimeSpan.FromMilliseconds(200) };
        // The finally frees the waiting handler even when an assert fails.
        try
        {
            var request = web.Get(server.BaseUrl);
            PollUntilDone(request);
            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.Contains("No answer within 0.2 s", request.Error);
        }
        finally { release.Set(); }
        Assert.Throws<ArgumentOutOfRangeException>(() => web.Timeout = TimeSpan.Zero);
    }
}
