using System.Diagnostics;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The online top ten of Kestrin Chess: POST /submit takes the game's form (secretKey, playerName,
/// gameScore, gameId, uid) and keeps each installation's highest score; GET /scores/{gameId} answers the
/// best ten as exactly ten "uid,name,score" lines.
/// </summary>
public static class HighScoresService
{
    /// <summary>The submit form is five short fields; anything near this is not the game.</summary>
    public const int MaxRequestBodyBytes = 8 * 1024;
    public const string SubmitPolicy = "submit";

    /// <param name="args">Command line (--urls and any configuration key).</param>
    /// <param name="settings">Settings that override the environment and the command line (tests, benchmarks).</param>
    /// <param name="logging">Further logging set-up (an extra log sink, a quieter level).</param>
    public static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?>? settings = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        var options = HighScoresOptions.From(builder.Configuration);

        // The framework's own per-request lines repeat ours; its warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging?.Invoke(builder.Logging);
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
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new ServiceKey(options.SecretKey));
        builder.Services.AddSingleton(_ => new ScoreStore(options.DatabasePath));
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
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

        var app = builder.Build();
        // Open the database now: a file that cannot be opened stops the start, not the first request.
        ScoreStore store;
        try
        {
            store = app.Services.GetRequiredService<ScoreStore>();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new HighScoresConfigException($"cannot open the database {options.DatabasePath}: {e.Message}");
        }
        app.Logger.LogInformation("high scores kept in {Path}; {Rate}", store.DatabasePath,
            options.SubmitsPerMinute > 0 ? $"{options.SubmitsPerMinute} submissions per address and minute" : "no submission limit");

        app.Use(LogRequest);
        app.UseRateLimiter();
        app.MapPost("/submit", Submit).RequireRateLimiting(SubmitPolicy);
        app.MapGet("/scores/{gameId}", Scores);
        return app;
    }

    private static async Task Submit(HttpContext context, ServiceKey key, ScoreStore store, ILoggerFactory loggers)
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

    private static async Task Scores(HttpContext context, string gameId, ScoreStore store)
    {
        if (!Submission.TryDigits(gameId, 6, out int game) || game < 1)
        {
            await Plain(context, StatusCodes.Status404NotFound, "no such game");
            return;
        }
        context.Response.Headers.CacheControl = "no-store";
        await Plain(context, StatusCodes.Status200OK, await store.TopTenTextAsync(game, context.RequestAborted));
    }

    private static Task Plain(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, context.RequestAborted);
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
            if (logger.IsEnabled(LogLevel.Information))
                logger.LogInformation("{Method} {Path} {Status} {Ms} ms from {Address}", context.Request.Method, context.Request.Path.Value,
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture),
                    context.Connection.RemoteIpAddress);
        }
    }
}
