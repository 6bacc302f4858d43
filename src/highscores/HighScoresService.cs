using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.ResponseCompression;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The online top ten of Kestrin Chess: POST /submit takes the game's form (secretKey, playerName,
/// gameScore, gameId, uid) and keeps each installation's highest score; GET /scores/{gameId} answers the
/// best ten as exactly ten "uid,name,score" lines; GET / and /top/{gameId} show them as a page;
/// GET /healthz tells whether the store answers.
/// </summary>
public static class HighScoresService
{
    /// <summary>The submit form is five short fields; anything near this is not the game.</summary>
    public const int MaxRequestBodyBytes = 8 * 1024;
    public const string SubmitPolicy = "submit";
    /// <summary>The game id Kestrin Chess submits under; the page at "/" shows its list.</summary>
    public const int ChessGameId = 26;
    /// <summary>The content types compressed for a client that accepts it.</summary>
    public static readonly string[] CompressedTypes = ["text/plain", "text/html"];
    /// <summary>How long a stop waits for requests in flight.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(20);

    /// <summary>Runs the service until it is stopped; a start that cannot succeed is one line on <paramref name="errors"/> and exit code 2.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter errors, IReadOnlyDictionary<string, string?>? settings = null,
        CancellationToken stop = default)
    {
        try
        {
            await using var app = Build(args, settings);
            await app.RunAsync(stop);
            return 0;
        }
        catch (HighScoresConfigException e)
        {
            await errors.WriteLineAsync("highscores: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is AddressInUseException || e.InnerException is AddressInUseException)
        {
            await errors.WriteLineAsync("highscores: " + e.Message.TrimEnd('.') + " (is another instance running there?)");
            return 2;
        }
    }

    /// <param name="args">Command line (--urls and any configuration key).</param>
    /// <param name="settings">Settings that override the environment and the command line (tests, benchmarks).</param>
    /// <param name="logging">Further logging set-up (an extra log sink, a quieter level).</param>
    /// <param name="services">Further services that replace the usual ones (a test's clock).</param>
    public static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?>? settings = null,
        Action<ILoggingBuilder>? logging = null, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        var options = HighScoresOptions.From(builder.Configuration);

        // The framework's own per-request lines repeat ours; its warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by RunAsync as one line, not as a logged stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        logging?.Invoke(builder.Logging);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = MaxRequestBodyBytes;
            f.MultipartBodyLengthLimit = MaxRequestBodyBytes;
        });
        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            // Only the proxies named in the setting are believed, each hop checked, never loopback by default.
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            f.KnownProxies.Clear();
            f.KnownIPNetworks.Clear();
            foreach (var network in options.TrustedProxies) f.KnownIPNetworks.Add(network);
            f.ForwardLimit = null;
        });
        builder.Services.AddResponseCompression(c =>
        {
            // Only the texts this service writes: a WebSocket, a stream or any other type passes untouched.
            c.MimeTypes = CompressedTypes;
            c.Providers.Add<BrotliCompressionProvider>();
            c.Providers.Add<GzipCompressionProvider>();
        });
        builder.Services.Configure<BrotliCompressionProviderOptions>(b => b.Level = System.IO.Compression.CompressionLevel.Fastest);
        builder.Services.Configure<GzipCompressionProviderOptions>(g => g.Level = System.IO.Compression.CompressionLevel.Fastest);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new ServiceKey(options.SecretKey));
        builder.Services.AddSingleton(_ => ScoreStores.Open(options.Database));
        builder.Services.AddSingleton<StoreOutage>();
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (rejected, _) =>
            {
                int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
                rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return new ValueTask(Plain(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many submissions; try again later"));
            };
            r.AddPolicy(SubmitPolicy, context => options.SubmitsPerMinute <= 0
                ? RateLimitPartition.GetNoLimiter("all")
                : RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.SubmitsPerMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                    }));
        });

        Play.PlayEndpoints.AddServices(builder);
        services?.Invoke(builder.Services);

        var app = builder.Build();
        // Open the database now: a store that cannot be opened stops the start, not the first request.
        var store = app.Services.GetRequiredService<IScoreStore>();
        app.Logger.LogInformation("high scores kept in {Store}; {Rate}; {Proxies}", store.Description,
            options.SubmitsPerMinute > 0 ? $"{options.SubmitsPerMinute} submissions per address and minute" : "no submission limit",
            options.TrustedProxies.Count > 0 ? "X-Forwarded-For believed from " + string.Join(", ", options.TrustedProxies) : "no trusted proxy");

        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        app.Use(LogRequest);
        app.UseResponseCompression();
        // Every route, those to come included: a database out of reach is 503 with Retry-After, logged once an outage.
        app.Use(app.Services.GetRequiredService<StoreOutage>().Guard);
        app.UseRateLimiter();
        app.MapPost("/submit", Submit).RequireRateLimiting(SubmitPolicy);
        string[] read = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/scores/{gameId}", read, Scores);
        app.MapMethods("/", read, (HttpContext context, IScoreStore s) => Page(context, ChessGameId.ToString(CultureInfo.InvariantCulture), s));
        app.MapMethods("/top/{gameId}", read, Page);
        app.MapMethods("/healthz", read, Health);
        Play.PlayEndpoints.Map(app);
        return app;
    }

    private static async Task Submit(HttpContext context, ServiceKey key, IScoreStore store, ILoggerFactory loggers)
    {
        if (!context.Request.HasFormContentType)
        {
            await Plain(context, StatusCodes.Status415UnsupportedMediaType, "form expected");
            return;
        }
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (NotSupportedException)
        {
            // A charset the form reader will not decode (UTF-7 among them).
            await Plain(context, StatusCodes.Status415UnsupportedMediaType, "unsupported form encoding");
            return;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            await Plain(context, e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest, "unreadable form");
            return;
        }
        if (!key.Matches(form["secretKey"].ToString()))
        {
            await Plain(context, StatusCodes.Status403Forbidden, "forbidden");
            return;
        }
        var submission = Submission.Parse(form["gameId"], form["uid"], form["playerName"], form["gameScore"], out var error);
        if (submission is not { } s)
        {
            await Plain(context, StatusCodes.Status400BadRequest, error);
            return;
        }
        await store.SaveAsync(s, context.RequestAborted);
        loggers.CreateLogger("Kestrin.Chess.HighScores.Submit")
            .LogInformation("game {Game} uid {Uid} score {Score} name \"{Name}\"", s.GameId, s.Uid, s.Score, s.Name);
        await Plain(context, StatusCodes.Status200OK, "OK");
    }

    private static async Task Scores(HttpContext context, string gameId, IScoreStore store)
    {
        if (!TryGameId(gameId, out int game))
        {
            await Plain(context, StatusCodes.Status404NotFound, "no such game");
            return;
        }
        // Kept by a client only to be asked again: an unchanged list then costs a 304 and no body.
        context.Response.Headers.CacheControl = "no-cache";
        await WriteTagged(context, "text/plain; charset=utf-8", TopTenText.Format(await store.TopTenAsync(game, context.RequestAborted)));
    }

    private static async Task Page(HttpContext context, string gameId, IScoreStore store)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = TopTenPage.ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers.CacheControl = "no-cache";
        if (!TryGameId(gameId, out int game))
        {
            await Plain(context, StatusCodes.Status404NotFound, "no such game");
            return;
        }
        await WriteTagged(context, "text/html; charset=utf-8", TopTenPage.Render(game, await store.TopTenAsync(game, context.RequestAborted)));
    }

    private static async Task Health(HttpContext context, IScoreStore store, StoreOutage outage)
    {
        context.Response.Headers.CacheControl = "no-store";
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await store.CheckAsync(timeout.Token);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Not only an unreachable server: a store that takes too long is unavailable to the probe as well.
            outage.Refused(e);
            await StoreOutage.AnswerUnavailable(context);
            return;
        }
        await Plain(context, StatusCodes.Status200OK, "ok");
    }

    private static bool TryGameId(string text, out int game) =>
        Submission.TryDigits(text, 6, out game) && game >= 1;

    internal static Task Plain(HttpContext context, int status, string text) =>
        Write(context, status, "text/plain; charset=utf-8", text);

    /// <summary>The whole answer with its length; HEAD gets the same headers and no body.</summary>
    private static Task Write(HttpContext context, int status, string contentType, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    /// <summary>
    /// A read answer with its entity tag, a hash of the text: a client whose If-None-Match names it gets
    /// 304 Not Modified with the tag and no body; any other gets the whole text.
    /// </summary>
    private static Task WriteTagged(HttpContext context, string contentType, string text)
    {
        string tag = EntityTag.Of(text);
        context.Response.Headers.ETag = tag;
        if (!EntityTag.Matches(context.Request.Headers.IfNoneMatch, tag))
            return Write(context, StatusCodes.Status200OK, contentType, text);
        context.Response.StatusCode = StatusCodes.Status304NotModified;
        return Task.CompletedTask;
    }

    /// <summary>One line per request: method, path, status, time, client address. Never the form (it holds the key).</summary>
    private static async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrin.Chess.HighScores.Requests");
            // A monitor's probes would drown the rest.
            var level = context.Request.Path.StartsWithSegments("/healthz") ? LogLevel.Debug : LogLevel.Information;
            if (logger.IsEnabled(level))
                logger.Log(level, "{Method} {Path} {Status} {Ms} ms from {Address}", context.Request.Method, context.Request.Path.Value,
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture),
                    context.Connection.RemoteIpAddress);
        }
    }
}
