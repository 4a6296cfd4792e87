using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Http.Headers;
using Crestline.Engine.Routines;

namespace Crestline.Engine.Services;

/// <summary>
/// HTTP for the game: GET and form POST. Each call returns a <see cref="WebRequest"/> at once and does the
/// network work in the background, so a frame never waits on the network; a routine yields the request
/// (it is an <see cref="IAwaitable"/>) or a component polls <see cref="WebRequest.IsDone"/>. Failures end
/// the request with an error result and a log line; they never throw into the game.
/// </summary>
public sealed class WebClient
{
    /// <summary>How long a request may take, from start to the last byte of the reply, unless <see cref="Timeout"/> says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // One client for the whole process: it pools connections, and a client per request runs out of sockets.
    // Its own time-out is off; each request has its own (see WebRequest), so Timeout may change at any time.
    private static readonly HttpClient Shared = CreateShared();

    private readonly DebugLog _log;
    private TimeSpan _timeout = DefaultTimeout;

    public WebClient(DebugLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The time limit of requests started from now on; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A web time-out must be above zero (or infinite).");
            _timeout = value;
        }
    }

    /// <summary>Starts a GET of <paramref name="url"/> (http or https).</summary>
    public WebRequest Get(string url) => Start(HttpMethod.Get, url, null);

    /// <summary>
    /// Starts a POST of <paramref name="fields"/> to <paramref name="url"/> as an
    /// <c>application/x-www-form-urlencoded</c> body, in the given order (a key may repeat).
    /// A null value is sent as an empty one.
    /// </summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // Copied now: the caller may reuse its list while the request runs.
        var copy = new KeyValuePair<string, string>[fields.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            var f = fields[i];
            if (f.Key == null) throw new ArgumentException($"Form field {i} has no name.", nameof(fields));
            copy[i] = new KeyValuePair<string, string>(f.Key, f.Value ?? "");
        }
        return Start(HttpMethod.Post, url, () => new FormUrlEncodedContent(copy));
    }

    private WebRequest Start(HttpMethod method, string url, Func<HttpContent>? content)
    {
        var request = new WebRequest(method.Method, url);
        string? problem = CheckUrl(url, out Uri? uri);
        if (problem != null || uri == null)
        {
            request.Complete(WebResult.ConnectionError, 0, problem ?? "no address", "", aborted: false);
            _log.Log($"Web {method.Method} not sent: {problem}");
            return request;
        }
        request.Start(Shared, method, uri, content, _timeout, _log);
        return request;
    }

    private static string? CheckUrl(string url, [NotNullWhen(false)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "No address was given.";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return $"'{WebRequest.Redact(url)}' is not a full web address.";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"'{WebRequest.Redact(url)}' uses the scheme '{uri.Scheme}'; only http and https addresses can be fetched.";
        return null;
    }

    private static HttpClient CreateShared()
    {
        var handler = new SocketsHttpHandler
        {
            // Picks up DNS changes of a long-running game.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            // A game reply is a few kilobytes; a peer that sends without end is cut off instead of filling memory.
            MaxResponseContentBufferSize = 16 * 1024 * 1024,
        };
        var version = typeof(WebClient).Assembly.GetName().Version;
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Crestline", version == null ? "1" : version.ToString(3)));
        return client;
    }
}
