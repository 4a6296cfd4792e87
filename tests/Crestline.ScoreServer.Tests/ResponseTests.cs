/*
 * Sends one request of each kind to a server shared by the whole class and holds every answer to
 * the same rules. The theory takes a case name and its expected status from the table, and a
 * switch turns the name into a request. A separate test writes to a bare socket to reach a refusal
 * made while the headers are still being read.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crestline.ScoreServer.Tests;

/// <summary>What every answer looks like, whatever the request: no Server header, no trace, a short text.</summary>
public sealed class ResponseTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ScoreServerHost Host => fixture.Host;

    /// <summary>
    /// Each case name needs a matching arm in the switch below; one without it throws instead of
    /// passing unnoticed.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Requests => new()
    {
        { "table", HttpStatusCode.OK },
        { "health", HttpStatusCode.OK },
        { "accepted", HttpStatusCode.OK },
        { "bad name", HttpStatusCode.BadRequest },
        { "bad signature", HttpStatusCode.Forbidden },
        { "repeat", HttpStatusCode.Conflict },
        { "not a form", HttpStatusCode.UnsupportedMediaType },
        { "broken form", HttpStatusCode.BadRequest },
        { "unknown path", HttpStatusCode.NotFound },
        { "wrong method", HttpStatusCode.MethodNotAllowed },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task An_answer_names_no_server_and_carries_no_trace(string kind, HttpStatusCode expected)
    {
        // The server is shared, so a new name keeps a case from being taken for a repeat of
        // another's post.
        string name = "Resp" + Guid.NewGuid().ToString("N")[..8];
        var response = kind switch
        {
            "table" => await Host.Client.GetAsync("/display.php"),
            "health" => await Host.Client.GetAsync("/healthz"),
            "accepted" => await Host.PostSignedAsync(name, 5),
            "bad name" => await Host.PostSignedAsync("  ", 5),
            "bad signature" => await Host.PostRawAsync(name, "5", new string('0', 32)),
            "repeat" => await Repeat(name),
            "not a form" => await Host.Client.PostAsync(ScoreServerApp.SignedPostPath, new StringContent("{}", Encoding.UTF8, "application/json")),
            "broken form" => await Host.Client.PostAsync(ScoreServerApp.SignedPostPath, new StringContent("name=%%%&&=", Encoding.UTF8, "application/x-www-form-urlencoded")),
            "unknown path" => await Host.Client.GetAsync("/admin.php"),
            "wrong method" => await Host.Client.DeleteAsync("/display.php"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown case"),
        };

        Assert.Equal(expected, response.StatusCode);
        Assert.False(response.Headers.Contains("Server"));
        string body = await response.Content.ReadAsStringAsync();
        // Lines of a .NET stack trace start with "at" between spaces, so this catches a trace even
        // where no exception type is named.
        Assert.DoesNotContain(" at ", body);
        Assert.DoesNotContain("Exception", body);
        Assert.True(body.Length < 4000, "a long answer");
    }

    /// <summary>
    /// Same name and score give the same digest, so the second post is the repeat. Only its answer
    /// is returned; the first merely has to be accepted beforehand.
    /// </summary>
    private async Task<HttpResponseMessage> Repeat(string name)
    {
        await Host.PostAsync(name, "5");
        return await Host.PostAsync(name, "5");
    }

    [Fact]
    public async Task A_request_with_oversized_headers_is_refused_without_a_server_name()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Host.BaseAddress.Port));
        // The 40,000 padding characters exceed Kestrel's default total of 32,768 bytes for request
        // headers, hence the 431.
        string request = "GET /display.php HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Pad: " + new string('p', 40_000) + "\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(request), SocketFlags.None);
        var buffer = new byte[4096];
        int read = await socket.ReceiveAsync(buffer, SocketFlags.None);
        string answer = Encoding.ASCII.GetString(buffer, 0, read);

        Assert.StartsWith("HTTP/1.1 431", answer);
        Assert.DoesNotContain("Server:", answer);
    }
}
