using System.Globalization;
using System.Net;
using System.Text;
using System.Threading.RateLimiting;
using Crestline.Engine.Services;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Crestline.ScoreServer;

/// <summary>
/// Builds the online high-score service: POST "/v2/addscore" stores a result signed with an
/// HMAC-SHA256 over its fields, a time and a nonce (what the game sends); POST "/addscore.php" stores
/// one signed the older way, an MD5 over name, score and key (for existing clients; a setting turns
/// it off); GET "/display.php" answers the table as name and score lines, GET "/v2/display" the same
/// with a line saying whether each result is verified; GET "/healthz" says whether the store answers,
/// for a load balancer. A signed post may carry the run's replay: the service drives it again with
/// the game's simulation and stores the result as verified only when it ends at the posted score (a
/// setting refuses every result that is not verified).
/// </summary>
public static class ScoreServerApp
{
    /// <summary>Address the service listens on unless "--urls" or the "Urls" setting says otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Name of the rate-limit policy on the post endpoints.</summary>
    public const string PostPolicy = "score-posts";

    /// <summary>Path of the signed post.</summary>
    public const string SignedPostPath = "/v2/addscore";

    /// <summary>Path of the table reply that marks verified results.</summary>
    public const string MarkedTablePath = "/v2/display";

    /// <summary>The third line of a verified result in the marked table (an unverified one has "-").</summary>
    public const string VerifiedMark = Crestline.Game.Services.ScoreReply.VerifiedMark;

    /// <summary>Path of the older, MD5-signed post.</summary>
    public const string LegacyPostPath = "/addscore.php";

    private const string PlainText = "text/plain; charset=utf-8";

    /// <summary>
    /// Builds the service from command-line <paramref name="args"/> and the usual configuration sources.
    /// <paramref name="configure"/> lets a host (or a test) adjust the builder, e.g. add a logger, before it is built.
    /// Throws <see cref="InvalidOperationException"/> when a setting is missing or invalid.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args ?? [], ContentRootPath = ContentRoot() });
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);

        var options = new ScoreServerOptions();
        builder.Configuration.GetSection(ScoreServerOptions.SectionName).Bind(options);
        options.ResolveKey(Console.Out.WriteLine);
        options.Validate();
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services =>
            new ReplayVerifier(options, services.GetRequiredService<ILoggerFactory>().CreateLogger("Crestline.ScoreServer.Replays")));
        builder.Services.AddSingleton<IScoreStore>(services =>
        {
            var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Crestline.ScoreServer.Store");
            return options.UsesPostgres
                ? new PostgresScoreStore(options.PostgresConnection, log, options.TableRefreshSeconds)
                : new SqliteScoreStore(options.ResolveDatabasePath(), log, options.MaxDatabaseMegabytes);
        });

        ApplyConnectionLimits(builder, options);

        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (context, token) =>
            {
                context.HttpContext.Response.ContentType = PlainText;
                await context.HttpContext.Response.WriteAsync("too many posts, slow down\n", token);
            };
            r.AddPolicy(PostPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                ClientKey(http),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.PostsPerWindow,
                    Window = TimeSpan.FromSeconds(options.WindowSeconds),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });

        configure?.Invoke(builder);

        var app = builder.Build();
        // Whatever fails unforeseen is logged with its details; the client gets one line, never a trace.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                bool unavailable = error is StoreUnavailableException;
                context.Response.StatusCode = unavailable ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
                context.Response.ContentType = PlainText;
                await context.Response.WriteAsync(unavailable ? "score table unavailable, try again later\n" : "internal error\n");
            },
        });
        app.UseRateLimiter();
        app.MapPost(SignedPostPath, SignedPostAsync).RequireRateLimiting(PostPolicy);
        if (options.LegacyPosts && !options.VerifiedOnly)
            app.MapPost(LegacyPostPath, LegacyPostAsync).RequireRateLimiting(PostPolicy);
        else if (options.VerifiedOnly)
            app.MapPost(LegacyPostPath, () => Results.Text($"this table takes verified results only: post the run's replay to {SignedPostPath}\n", PlainText, Encoding.UTF8, StatusCodes.Status410Gone));
        else
            app.MapPost(LegacyPostPath, () => Results.Text($"this service takes signed posts only, at {SignedPostPath}\n", PlainText, Encoding.UTF8, StatusCodes.Status410Gone));
        app.MapGet("/display.php", DisplayAsync);
        app.MapGet(MarkedTablePath, MarkedDisplayAsync);
        app.MapGet("/healthz", HealthAsync);
        // Open the table now, so a database that cannot be opened stops startup instead of the first post.
        var store = app.Services.GetRequiredService<IScoreStore>();
        app.Logger.LogInformation("Score table in the {Store}", store.Description);
        return app;
    }

    /// <summary>
    /// The web server's limits on connections, headers and form bodies, and no "Server" header. Public so that
    /// a benchmark can give a bare endpoint the same web stack as the service when comparing the two.
    /// </summary>
    public static void ApplyConnectionLimits(WebApplicationBuilder builder, ScoreServerOptions options)
    {
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            // Idle and half-sent connections are what a flood of sockets is made of: few, and short-lived.
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.HeadersTimeoutSeconds);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            // A replay is one long value; only the signed post lets the body grow to hold it.
            f.ValueLengthLimit = (int)Math.Min(options.MaxPostWithReplayBytes, int.MaxValue);
        });
    }

    // The settings file in the working folder if there is one, else the one built beside the service: started
    // from anywhere, the service still reads its own (without it every request would be logged, several lines each).
    private static string ContentRoot()
    {
        const string Settings = "appsettings.json";
        if (File.Exists(Path.Combine(Directory.GetCurrentDirectory(), Settings))) return null;
        return File.Exists(Path.Combine(AppContext.BaseDirectory, Settings)) ? AppContext.BaseDirectory : null;
    }

    private static string ClientKey(HttpContext http)
    {
        IPAddress address = http.Connection.RemoteIpAddress;
        return address == null ? "unknown" : address.ToString();
    }

    private static ILogger PostLog(ILoggerFactory loggers) => loggers.CreateLogger("Crestline.ScoreServer.AddScore");

    // The form, or the answer that refuses the request.
    private static async Task<(IFormCollection Form, IResult Refusal)> ReadFormAsync(HttpContext http, ILogger log)
    {
        if (!http.Request.HasFormContentType)
            return (null, Refuse(log, http, StatusCodes.Status415UnsupportedMediaType, "expected a form post"));
        try
        {
            return (await http.Request.ReadFormAsync(http.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Refuse(log, http, StatusCodes.Status413PayloadTooLarge, "request too large"));
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            return (null, Refuse(log, http, StatusCodes.Status400BadRequest, "malformed form"));
        }
    }

    // The posted name and score by the shared rules, or the answer that refuses them.
    private static IResult CheckFields(ILogger log, HttpContext http, string name, string scoreText, out ScoreEntry entry)
    {
        entry = default;
        int score = 0;
        string reason = ScoreRules.CheckName(name) ?? ScoreRules.CheckScoreText(scoreText, out score);
        if (reason != null)
            return Refuse(log, http, StatusCodes.Status400BadRequest, reason);
        entry = new ScoreEntry(ScoreRules.TrimName(name), score);
        return null;
    }

    private static async Task<IResult> SignedPostAsync(
        HttpContext http, IScoreStore store, IOptions<ScoreServerOptions> settings, ILoggerFactory loggers, TimeProvider time, ReplayVerifier verifier)
    {
        var log = PostLog(loggers);
        // The body may hold a replay: this post alone may be larger than the others.
        var bodyLimit = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (bodyLimit is { IsReadOnly: false }) bodyLimit.MaxRequestBodySize = settings.Value.MaxPostWithReplayBytes;
        var (form, refusal) = await ReadFormAsync(http, log);
        if (refusal != null) return refusal;

        string name = form[ScoreSignature.NameField].ToString();
        string scoreText = form[ScoreSignature.ScoreField].ToString();
        string timeText = form[ScoreSignature.TimeField].ToString();
        string nonce = form[ScoreSignature.NonceField].ToString();
        string signature = form[ScoreSignature.SignatureField].ToString();
        string replayText = form[ScoreSignature.ReplayField].ToString();

        refusal = CheckFields(log, http, name, scoreText, out var entry);
        if (refusal != null) return refusal;
        byte[] replayBytes = null;
        if (replayText.Length > 0)
        {
            if (replayText.Length > 4L * ((settings.Value.MaxReplayBytes + 2) / 3))
                return Refuse(log, http, StatusCodes.Status413PayloadTooLarge, $"replay larger than {settings.Value.MaxReplayBytes} bytes");
            replayBytes = new byte[replayText.Length * 3 / 4];
            if (!Convert.TryFromBase64String(replayText, replayBytes, out int length))
                return Refuse(log, http, StatusCodes.Status400BadRequest, "replay is not base64");
            Array.Resize(ref replayBytes, length);
        }
        else if (settings.Value.VerifiedOnly)
        {
            return Refuse(log, http, StatusCodes.Status403Forbidden, "this table takes verified results only: post the run's replay");
        }
        string replayDigest = replayBytes == null ? null : ScoreSignature.ReplayDigest(replayBytes);
        if (!ScoreSignature.IsValidNonce(nonce))
            return Refuse(log, http, StatusCodes.Status400BadRequest, "nonce must be 16 to 64 letters and digits");
        if (timeText.Length is 0 or > 12 || !timeText.All(char.IsAsciiDigit))
            return Refuse(log, http, StatusCodes.Status400BadRequest, "time is not whole seconds since 1970");
        if (!ScoreSignature.Matches(settings.Value.SecretKey, name, scoreText, timeText, nonce, signature, replayDigest))
            return Refuse(log, http, StatusCodes.Status403Forbidden, "bad signature");

        long signedAt = long.Parse(timeText, CultureInfo.InvariantCulture);
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        long maxAge = (long)Math.Ceiling(settings.Value.SignedPostMaxAgeSeconds);
        if (Math.Abs(now - signedAt) > maxAge)
            return Refuse(log, http, StatusCodes.Status403Forbidden, "post is stale: its time is too far from the service's clock");
        if (replayBytes != null)
        {
            refusal = await VerifyAsync(log, http, verifier, settings.Value, replayBytes, entry.Score);
            if (refusal != null) return refusal;
            entry = entry with { Verified = true };
        }
        // Past this moment the time alone refuses the post, so the nonce need not be held longer.
        return await StoreAsync(http, store, log, entry, "n:" + nonce, Math.Max(now, signedAt) + maxAge + 1);
    }

    // Null when the replay, driven again, ends at the claimed score; else the answer that refuses the post.
    private static async Task<IResult> VerifyAsync(ILogger log, HttpContext http, ReplayVerifier verifier, ScoreServerOptions settings, byte[] bytes, int claimed)
    {
        Game.Replay.RunReplay replay;
        try
        {
            replay = Game.Replay.ReplayFormat.Read(bytes, settings.MaxReplayBytes, settings.MaxReplaySteps);
        }
        catch (Game.Replay.ReplayFormatException e)
        {
            int status = e.Fault == Game.Replay.ReplayFault.TooLong ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest;
            return Refuse(log, http, status, "replay refused: " + e.Message);
        }
        string other = Game.Replay.ReplayFormat.VersionMismatch(replay.GameVersion, verifier.GameVersion);
        if (other != null)
            return Refuse(log, http, StatusCodes.Status422UnprocessableEntity, "replay refused: " + other);
        if (replay.Mode != Game.Run.RunMode.Endless)
            return Refuse(log, http, StatusCodes.Status422UnprocessableEntity, "replay refused: the table holds endless runs, and this is a level's");
        // The recording's own end must already be the claim; only then is it worth driving.
        if (replay.Outcome.Distance != claimed)
            return Refuse(log, http, StatusCodes.Status422UnprocessableEntity, $"replay refused: it was recorded ending at {replay.Outcome.Distance}, not at the claimed {claimed}");
        var result = await verifier.VerifyAsync(replay, claimed);
        return result.Verdict switch
        {
            ReplayVerifier.Verdict.Verified => null,
            ReplayVerifier.Verdict.Busy => Results.Text(result.Reason + "\n", PlainText, Encoding.UTF8, StatusCodes.Status503ServiceUnavailable),
            _ => Refuse(log, http, StatusCodes.Status422UnprocessableEntity, "replay refused: " + result.Reason),
        };
    }

    private static async Task<IResult> LegacyPostAsync(
        HttpContext http, IScoreStore store, IOptions<ScoreServerOptions> settings, ILoggerFactory loggers, TimeProvider time)
    {
        var log = PostLog(loggers);
        var (form, refusal) = await ReadFormAsync(http, log);
        if (refusal != null) return refusal;

        string name = form["namePost"].ToString();
        string scoreText = form["scorePost"].ToString();
        string hash = form["hashPost"].ToString();

        refusal = CheckFields(log, http, name, scoreText, out var entry);
        if (refusal != null) return refusal;
        if (!ScorePost.DigestMatches(name, scoreText, hash, settings.Value.SecretKey))
            return Refuse(log, http, StatusCodes.Status403Forbidden, "bad digest");

        // The digest binds name and score, so it names the post: a repeat within the window is refused,
        // and so is a post that moves a digit between name and score under the digest of another.
        long until = time.GetUtcNow().ToUnixTimeSeconds() + (long)Math.Ceiling(settings.Value.LegacyRepeatHours * 3600);
        return await StoreAsync(http, store, log, entry, "md5:" + hash.ToLowerInvariant(), until);
    }

    private static async Task<IResult> StoreAsync(HttpContext http, IScoreStore store, ILogger log, ScoreEntry entry, string replayKey, long until)
    {
        bool stored;
        try
        {
            stored = await store.AddAsync(entry, replayKey, until, http.RequestAborted);
        }
        catch (StoreUnavailableException)
        {
            // The store has logged the cause (once a minute at most); the client may try again.
            return Unavailable();
        }
        if (!stored)
            return Refuse(log, http, StatusCodes.Status409Conflict, "post already received");
        log.LogInformation("Score stored: {Name} : {Score}{Verified}", entry.Name, entry.Score, entry.Verified ? " (verified)" : "");
        return Results.Text("OK\n", PlainText, Encoding.UTF8);
    }

    private static IResult Unavailable()
    {
        return Results.Text("score table unavailable, try again later\n", PlainText, Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
    }

    private static IResult Refuse(ILogger log, HttpContext http, int status, string reason)
    {
        // Only the reason is logged: the posted fields may be anything, and the digest is never echoed.
        log.LogWarning("Score refused from {Client}: {Reason}", ClientKey(http), reason);
        return Results.Text(reason + "\n", PlainText, Encoding.UTF8, status);
    }

    private static async Task<IResult> DisplayAsync(HttpContext http, IScoreStore store)
    {
        try
        {
            return Results.Text(await store.GetTableTextAsync(http.RequestAborted), PlainText, Encoding.UTF8);
        }
        catch (StoreUnavailableException)
        {
            return Unavailable();
        }
    }

    private static async Task<IResult> MarkedDisplayAsync(HttpContext http, IScoreStore store)
    {
        try
        {
            return Results.Text(await store.GetMarkedTableTextAsync(http.RequestAborted), PlainText, Encoding.UTF8);
        }
        catch (StoreUnavailableException)
        {
            return Unavailable();
        }
    }

    private static async Task<IResult> HealthAsync(HttpContext http, IScoreStore store)
    {
        try
        {
            await store.CheckAsync(http.RequestAborted);
            return Results.Text("ok\n", PlainText, Encoding.UTF8);
        }
        catch (StoreUnavailableException)
        {
            return Unavailable();
        }
    }
}
