using System.Text;
using Crestline.Engine.Routines;

namespace Crestline.Engine.Services;

/// <summary>
/// One HTTP request started by <see cref="WebClient"/>. It runs in the background; on the scene thread,
/// wait for <see cref="IsDone"/> (yield the request from a routine, or poll it), then read <see cref="Result"/>,
/// <see cref="Error"/>, <see cref="StatusCode"/> and <see cref="Text"/>. Every property is safe to read from
/// any thread; the outcome is fixed once <see cref="IsDone"/> turns true.
/// </summary>
public sealed class WebRequest : IAwaitable
{
    private readonly CancellationTokenSource _cancel = new();
    private int _claimed;      // 1 once an outcome is being written; the first to claim it wins
    private volatile bool _done; // set after the outcome is written, so readers see all of it
    private WebResult _result;
    private int _statusCode;
    private string _error = "";
    private string _text = "";
    private bool _aborted;

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>True once the request has ended, well or badly (or was aborted).</summary>
    public bool IsDone => _done;

    /// <summary>How it ended; <see cref="WebResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public WebResult Result => _done ? _result : WebResult.InProgress;

    /// <summary>True once done with anything but a 2xx answer.</summary>
    public bool IsError => _done && _result != WebResult.Success;

    /// <summary>True when <see cref="Abort"/> ended the request.</summary>
    public bool IsAborted => _done && _aborted;

    /// <summary>What went wrong, in a sentence; empty on success.</summary>
    public string Error
    {
        get { CheckDone(nameof(Error)); return _error; }
    }

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int StatusCode
    {
        get { CheckDone(nameof(StatusCode)); return _statusCode; }
    }

    /// <summary>The body of the answer as UTF-8 text (also for an error status); empty when there was none.</summary>
    public string Text
    {
        get { CheckDone(nameof(Text)); return _text; }
    }

    /// <summary>Stops the request: it is done at once, as a <see cref="WebResult.ConnectionError"/>. Does nothing once done.</summary>
    public void Abort()
    {
        if (!Complete(WebResult.ConnectionError, 0, "The request was aborted.", "", aborted: true)) return;
        try
        {
            // Asynchronous, so closing the connection does not run on the caller's frame.
            _ = _cancel.CancelAsync();
        }
        catch (ObjectDisposedException)
        {
            // The background work had already ended.
        }
    }

    public override string ToString() => $"{Method} {Redact(Url)}: {Result}";

    internal void Start(HttpClient client, HttpMethod method, Uri uri, Func<HttpContent>? content, TimeSpan timeout, DebugLog log)
    {
        // Task.Run keeps even the connection set-up off the caller's thread.
        _ = Task.Run(() => RunAsync(client, method, uri, content, timeout, log));
    }

    private async Task RunAsync(HttpClient client, HttpMethod method, Uri uri, Func<HttpContent>? content, TimeSpan timeout, DebugLog log)
    {
        try
        {
            if (timeout != System.Threading.Timeout.InfiniteTimeSpan) _cancel.CancelAfter(timeout);
            using var message = new HttpRequestMessage(method, uri);
            if (content != null) message.Content = content();
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _cancel.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(_cancel.Token).ConfigureAwait(false);
            string text = Decode(body);
            int code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                Complete(WebResult.Success, code, "", text, aborted: false);
            }
            else
            {
                string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                Fail(log, WebResult.ProtocolError, code, $"The server answered HTTP {code}{reason}.", text);
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            // After Abort the outcome is already written and this one is dropped.
            Fail(log, WebResult.ConnectionError, 0, $"No answer within {timeout.TotalSeconds:0.###} s.", "");
        }
        catch (HttpRequestException e)
        {
            string detail = e.InnerException != null && e.InnerException.Message != e.Message ? $" ({e.InnerException.Message})" : "";
            Fail(log, WebResult.ConnectionError, 0, $"{e.Message}{detail}", "");
        }
        catch (Exception e)
        {
            // Whatever else the stack throws ends the request too: nothing may escape a background task unseen.
            Fail(log, WebResult.ConnectionError, 0, $"{e.GetType().Name}: {e.Message}", "");
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    private void Fail(DebugLog log, WebResult result, int code, string error, string text)
    {
        // The line is written before the request reads as done, so whoever waits on it finds the line there.
        Complete(result, code, error, text, aborted: false, () => log.Log($"Web {Method} {Redact(Url)} failed: {error}"));
    }

    /// <summary>
    /// Writes the outcome unless one was written already; true when this call wrote it. <paramref name="beforeDone"/>
    /// runs only for the outcome that counts, before <see cref="IsDone"/> turns true.
    /// </summary>
    internal bool Complete(WebResult result, int statusCode, string error, string text, bool aborted, Action? beforeDone = null)
    {
        if (Interlocked.CompareExchange(ref _claimed, 1, 0) != 0) return false;
        _result = result;
        _statusCode = statusCode;
        _error = error;
        _text = text;
        _aborted = aborted;
        beforeDone?.Invoke();
        _done = true;
        return true;
    }

    private void CheckDone(string property)
    {
        if (!_done) throw new InvalidOperationException($"{property} of {Method} {Redact(Url)} was read before the request finished; wait for IsDone first.");
    }

    private static string Decode(byte[] body)
    {
        ReadOnlySpan<byte> bytes = body;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The address for a log line: no user name or password, no query (it may carry keys), no fragment.</summary>
    internal static string Redact(string url)
    {
        if (url == null) return "(none)";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        int cut = url.IndexOfAny(['?', '#']);
        string bare = cut >= 0 ? url[..cut] : url;
        return bare.Length > 120 ? bare[..120] + "…" : bare;
    }
}
