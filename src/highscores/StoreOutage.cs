using System.Globalization;
using System.Net.Sockets;
using Npgsql;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The database cannot be reached now (stopped, restarting, refusing connections). Any route may throw it,
/// or let the provider's own exception of that kind pass; the service answers 503 with Retry-After.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Turns a database that does not answer into 503 "store unavailable" with Retry-After on every route, and
/// logs an outage twice: once when it begins, once when the store answers again after a quiet period, never
/// per request.
/// </summary>
public sealed class StoreOutage(ILogger<StoreOutage> log)
{
    /// <summary>What a refused client is told to wait: about what a restarting server takes.</summary>
    public const int RetryAfterSeconds = 5;

    /// <summary>
    /// How long the store must go without a refusal before an outage counts as over: a server shutting down
    /// still answers on some connections while it ends others, and that is one outage, not several.
    /// </summary>
    public static readonly TimeSpan QuietPeriod = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private long _refusedSince;
    private DateTime? _since;
    private DateTime _lastRefused;

    /// <summary>True while an outage is recorded and the store has not answered since.</summary>
    public bool Ongoing
    {
        get { lock (_gate) return _since != null; }
    }

    /// <summary>
    /// True for an error that says the database is out of reach rather than that a request was wrong: no
    /// connection (refused, reset, timed out), or the server shutting down or starting up (SQL states 08xxx,
    /// 57P01-57P03).
    /// </summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        StoreUnavailableException => true,
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState is "57P01" or "57P02" or "57P03",
        NpgsqlException npgsql => npgsql.InnerException is SocketException or IOException or TimeoutException
                                  || (npgsql.InnerException is { } inner && IsUnavailable(inner)),
        _ => false,
    };

    /// <summary>A request met the outage: the first of an outage is logged, with what the database said.</summary>
    public void Refused(Exception e)
    {
        lock (_gate)
        {
            _refusedSince++;
            _lastRefused = DateTime.UtcNow;
            if (_since != null) return;
            _since = _lastRefused;
        }
        log.LogWarning("the store is unavailable, answering 503 until it is back: {Error}", Describe(e));
    }

    /// <summary>The store answered a request: an outage in progress is over once nothing was refused for the quiet period.</summary>
    public void Answered()
    {
        long refused;
        DateTime since;
        lock (_gate)
        {
            if (_since == null || DateTime.UtcNow - _lastRefused < QuietPeriod) return;
            (since, refused) = (_since.Value, _refusedSince);
            _since = null;
            _refusedSince = 0;
        }
        log.LogInformation("the store answers again after {Seconds} s; {Refused} requests were answered 503",
            (DateTime.UtcNow - since).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture), refused);
    }

    /// <summary>Answers 503 with Retry-After where a route met an unreachable database.</summary>
    public async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (IsUnavailable(e) && !context.Response.HasStarted)
        {
            Refused(e);
            context.Response.Clear();
            await AnswerUnavailable(context);
            return;
        }
        // Every success answer of the routes comes from the store, so one means the store is back.
        if (context.Response.StatusCode is >= 200 and < 300) Answered();
    }

    /// <summary>503 "store unavailable" with the wait before trying again.</summary>
    public static Task AnswerUnavailable(HttpContext context)
    {
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return HighScoresService.Plain(context, StatusCodes.Status503ServiceUnavailable, "store unavailable");
    }

    // The provider's messages can run long (inner exceptions); the first line and the SQL state say enough.
    private static string Describe(Exception e)
    {
        string text = e is PostgresException pg ? $"{pg.SqlState}: {pg.MessageText}" : e.Message;
        return e.InnerException is { } inner && e is not PostgresException ? $"{text} ({inner.Message})" : text;
    }
}
