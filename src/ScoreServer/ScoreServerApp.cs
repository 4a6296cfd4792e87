using System.Net;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Crestline.ScoreServer;

/// <summary>
/// Builds the online high-score service: POST "/addscore.php" stores a signed result,
/// GET "/display.php" answers the table as name and score lines.
/// </summary>
public static class ScoreServerApp
{
    /// <summary>Address the service listens on unless "--urls" or the "Urls" setting says otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Name of the rate-limit policy on the post endpoint.</summary>
    public const string PostPolicy = "score-posts";

    private const string PlainText = "text/plain; charset=utf-8";

    /// <summary>
    /// Builds the service from command-line <paramref name="args"/> and the usual configuration sources.
    /// <paramref name="configure"/> lets a host (or a test) adjust the builder, e.g. add a logger, before it is built.
    /// Throws <see cref="InvalidOperationException"/> when a setting is missing or invalid.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure = null)
    {
        var builder = WebApplication.CreateBuilder(args ?? []);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);

        var options = new ScoreServerOptions();
        builder.Configuration.GetSection(ScoreServerOptions.SectionName).Bind(options);
        options.ResolveKey(Console.Out.WriteLine);
        options.Validate();
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.AddSingleton(services => new ScoreStore(
            options.ResolveDatabasePath(), services.GetRequiredService<ILoggerFactory>().CreateLogger<ScoreStore>()));

        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = (int)Math.Min(options.MaxRequestBytes, int.MaxValue);
        });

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
        app.UseRateLimiter();
        app.MapPost("/addscore.php", AddScoreAsync).RequireRateLimiting(PostPolicy);
        app.MapGet("/display.php", DisplayAsync);
        // Open the table now, so a database that cannot be opened stops startup instead of the first post.
        var store = app.Services.GetRequiredService<ScoreStore>();
        app.Logger.LogInformation("Score table in {DatabasePath}", store.DatabasePath);
        return app;
    }

    private static string ClientKey(HttpContext http)
    {
        IPAddress address = http.Connection.RemoteIpAddress;
        return address == null ? "unknown" : address.ToString();
    }

    private static async Task<IResult> AddScoreAsync(
        HttpContext http, ScoreStore store, IOptions<ScoreServerOptions> settings, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Crestline.ScoreServer.AddScore");
        if (!http.Request.HasFormContentType)
            return Refuse(log, http, StatusCodes.Status415UnsupportedMediaType, "expected a form post");

        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refuse(log, http, StatusCodes.Status413PayloadTooLarge, "request too large");
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            return Refuse(log, http, StatusCodes.Status400BadRequest, "malformed form");
        }

        string name = form["namePost"].ToString();
        string scoreText = form["scorePost"].ToString();
        string hash = form["hashPost"].ToString();

        string reason = ScorePost.CheckName(name);
        if (reason != null)
            return Refuse(log, http, StatusCodes.Status400BadRequest, reason);
        reason = ScorePost.CheckScore(scoreText, out int score);
        if (reason != null)
            return Refuse(log, http, StatusCodes.Status400BadRequest, reason);
        if (!ScorePost.DigestMatches(name, scoreText, hash, settings.Value.SecretKey))
            return Refuse(log, http, StatusCodes.Status403Forbidden, "bad digest");

        await store.AddAsync(name, score, http.RequestAborted);
        log.LogInformation("Score stored: {Name} : {Score}", name, score);
        return Results.Text("OK\n", PlainText, Encoding.UTF8);
    }

    private static IResult Refuse(ILogger log, HttpContext http, int status, string reason)
    {
        // Only the reason is logged: the posted fields may be anything, and the digest is never echoed.
        log.LogWarning("Score refused from {Client}: {Reason}", ClientKey(http), reason);
        return Results.Text(reason + "\n", PlainText, Encoding.UTF8, status);
    }

    private static async Task<IResult> DisplayAsync(HttpContext http, ScoreStore store)
    {
        List<ScoreEntry> table = await store.GetTableAsync(http.RequestAborted);
        var text = new StringBuilder(table.Count * 16);
        foreach (ScoreEntry entry in table)
        {
            text.Append(entry.Name).Append('\n');
            text.Append(entry.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        }
        return Results.Text(text.ToString(), PlainText, Encoding.UTF8);
    }
}
