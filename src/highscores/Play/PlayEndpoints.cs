/*
 * Serves online play over HTTP and WebSocket, turning requests into calls on PlayRoom and its
 * outcomes into JSON, PGN or pushed states. AddServices registers what Map later resolves and
 * routes to, so it has to run before the application is built. Requests that change a running game
 * meet in Change, which hands the room a Referee call to apply and maps the refusal to a status.
 * State and Live instead wait in WaitAsync, which joins the shared GameChanges signals with the
 * game's own deadline. Only the changing calls pass a bearer token on; reading needs just the game
 * id.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// Online play: games created under a friend code, joined with it, played with seat tokens, followed by
/// long polls and live sockets, and read back as PGN. Every answer is JSON except the PGN; a request that
/// cannot be read gets 4xx with {"error": ...}.
/// </summary>
public static class PlayEndpoints
{
    public const string RateVariable = "HIGHSCORES_PLAY_PER_MINUTE";
    public const int DefaultPerMinute = 20;
    public const string RatePolicy = "play";
    public static readonly TimeSpan LongPoll = TimeSpan.FromSeconds(25);
    /// <summary>
    /// Upper bound for both query values, after and version: 100000 is still accepted, 100001 is
    /// answered with 400.
    /// </summary>
    private const int MaxWaitAfter = 100_000;

    /// <summary>
    /// Used for request bodies and answers alike. The web defaults write camelCase names and match
    /// incoming names without regard to case, so renaming a property of a view or request changes
    /// what clients see.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// The members of these requests are nullable so that a missing field arrives as null and the
    /// handler can choose a default or its own 400. With a plain int, a missing ply could not be
    /// told from 0.
    /// </summary>
    private sealed record CreateRequest(string? Color, string? TimeControl, string? Name);
    private sealed record JoinRequest(string? Code, string? Name);
    private sealed record MoveRequest(int? Ply, string? Move);
    private sealed record DrawRequest(string? Action);

    public static void AddServices(WebApplicationBuilder builder)
    {
        var text = builder.Configuration[RateVariable];
        int perMinute = DefaultPerMinute;
        // Unset or blank keeps the default of 20. NumberStyles.None admits digits only, so "-5" or
        // " 20" stops the start with a configuration error, while "0" parses and later means no
        // limit.
        if (!string.IsNullOrWhiteSpace(text) && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out perMinute))
            throw new HighScoresConfigException($"{RateVariable} must be a whole number of new and joined games per minute (0 for no limit)");
        builder.Services.AddRateLimiter(r => r.AddPolicy(RatePolicy, new PlayRatePolicy(perMinute)));
        builder.Services.AddSingleton(TimeProvider.System);
        // Opened when first resolved, which Map brings about through GameChanges. One store serves
        // the whole instance, because the Changed event must be raised on the same object that
        // GameChanges subscribed to.
        builder.Services.AddSingleton(s => PlayStores.Open(s.GetRequiredService<HighScoresOptions>().Database,
            s.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrin.Chess.HighScores.Play")));
        builder.Services.AddSingleton<PlayRoom>();
        // Must stay a singleton: it holds the waiters and the versions already heard. With one per
        // request, a poll would start without that knowledge and could miss a change made just
        // before it asked.
        builder.Services.AddSingleton<GameChanges>();
        builder.Services.AddHostedService<ClockSweeper>();
    }

    public static void Map(WebApplication app)
    {
        // Open the games now, so that a database that cannot hold them stops the start.
        app.Services.GetRequiredService<GameChanges>();
        // Live relies on this middleware to recognise an upgrade request. The keep-alive interval
        // puts traffic on sockets whose game is quiet.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        // Creating and joining share one policy and therefore one count per address: with the
        // default, 15 creations and 5 joins within a window use it up. Moves and reads are not
        // counted.
        app.MapPost("/play/games", Create).RequireRateLimiting(RatePolicy);
        app.MapPost("/play/join", Join).RequireRateLimiting(RatePolicy);
        app.MapPost("/play/games/{gameId}/moves", Move);
        app.MapPost("/play/games/{gameId}/resign", (HttpContext c, string gameId, PlayRoom room) =>
            Change(c, gameId, room, (g, seat, now) => Referee.Resign(g, seat, now)));
        // The seat is dropped because Referee.Abort does not ask which side calls; the token still
        // goes to the room through Change.
        app.MapPost("/play/games/{gameId}/abort", (HttpContext c, string gameId, PlayRoom room) =>
            Change(c, gameId, room, (g, _, now) => Referee.Abort(g, now)));
        app.MapPost("/play/games/{gameId}/draw", Draw);
        // The literal suffix makes this route more specific than the plain one below, so a request
        // for "abc.pgn" comes here with gameId "abc" and not to State with the suffix in the id.
        app.MapGet("/play/games/{gameId}.pgn", Pgn);
        app.MapGet("/play/games/{gameId}", State);
        // Mapped for every HTTP method, since a WebSocket opens with GET on HTTP/1.1 but with
        // CONNECT on HTTP/2. Live itself turns away requests that are not WebSockets.
        app.Map("/play/games/{gameId}/live", Live);
    }

    private static async Task Create(HttpContext context, PlayRoom room)
    {
        var request = await ReadAsync<CreateRequest>(context);
        // Null means ReadAsync has already written the error answer, so the handler must return
        // without writing anything more. The other handlers that read a body follow the same rule.
        if (request == null) return;
        if (TimeControl.Parse(request.TimeControl ?? "300+0") is not { } control)
        {
            await Error(context, StatusCodes.Status400BadRequest,
                $"timeControl is \"seconds+increment\", {TimeControl.MinBaseSeconds} to {TimeControl.MaxBaseSeconds} s plus 0 to {TimeControl.MaxIncrementSeconds} s");
            return;
        }
        // A missing color counts as random. The match is case-sensitive, so "White" falls to the
        // last arm and gets 400.
        string? seat = (request.Color ?? "random") switch
        {
            "white" => "w",
            "black" => "b",
            "random" => System.Security.Cryptography.RandomNumberGenerator.GetInt32(2) == 0 ? "w" : "b",
            _ => null,
        };
        if (seat == null)
        {
            await Error(context, StatusCodes.Status400BadRequest, "color is white, black or random");
            return;
        }
        // The plain token leaves the server in this answer; the game has fields only for token
        // hashes, so a client that loses it cannot read it back from the game.
        var (game, token) = await room.CreateAsync(control, seat, Submission.CleanName(request.Name), context.RequestAborted);
        context.Response.Headers.Location = $"/play/games/{game.Id}";
        await Answer(context, StatusCodes.Status201Created, new
        {
            gameId = game.Id,
            code = game.Code,
            seat = Colour(seat),
            token,
            codeExpiresAt = DateTimeOffset.FromUnixTimeMilliseconds(game.CodeExpiresAt),
        });
    }

    private static async Task Join(HttpContext context, PlayRoom room)
    {
        var request = await ReadAsync<JoinRequest>(context);
        if (request == null) return;
        var code = Secrets.NormalizeCode(request.Code);
        // A code that cannot be normalised skips the room and ends in the same 404 as one under
        // which no game waits.
        var joined = code == null ? null : await room.JoinAsync(code, Submission.CleanName(request.Name), context.RequestAborted);
        if (joined is not var (game, token))
        {
            await Error(context, StatusCodes.Status404NotFound, "no game waits under this code (it may have been used or have expired)");
            return;
        }
        // The joiner takes the seat the host left: a host on "w" makes this answer "black".
        await Answer(context, StatusCodes.Status200OK, new { gameId = game.Id, seat = Colour(OnlineGame.Other(game.HostSeat)), token });
    }

    private static async Task Move(HttpContext context, string gameId, PlayRoom room)
    {
        var request = await ReadAsync<MoveRequest>(context);
        if (request == null) return;
        if (request.Ply is not { } ply || request.Move == null)
        {
            await Error(context, StatusCodes.Status400BadRequest, "ply and move are required");
            return;
        }
        // The ply travels with the move so that the referee can refuse one meant for another
        // position; such a refusal comes back as 409 with the current state.
        await Change(context, gameId, room, (g, seat, now) => Referee.Move(g, seat, ply, request.Move, now));
    }

    private static async Task Draw(HttpContext context, string gameId, PlayRoom room)
    {
        var request = await ReadAsync<DrawRequest>(context);
        if (request == null) return;
        if (request.Action is not ("offer" or "accept" or "decline"))
        {
            await Error(context, StatusCodes.Status400BadRequest, "action is offer, accept or decline");
            return;
        }
        await Change(context, gameId, room, (g, seat, now) => Referee.Draw(g, seat, request.Action, now));
    }

    /// <summary>
    /// The common path of move, resign, abort and draw. The delegate receives the game, the
    /// caller's seat and the time, and returns a Refusal; the room settles the seat from the token
    /// and does the storing, so handlers never write a game themselves.
    /// </summary>
    private static async Task Change(HttpContext context, string gameId, PlayRoom room, Func<OnlineGame, string, long, Refusal> change)
    {
        if (!Secrets.IsId(gameId))
        {
            await NoGame(context);
            return;
        }
        PlayOutcome outcome;
        try
        {
            outcome = await room.ChangeAsync(gameId, BearerToken(context), change, context.RequestAborted);
        }
        catch (SeatRefusedException)
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            await Error(context, StatusCodes.Status403Forbidden, "this token holds no seat in this game");
            return;
        }
        if (outcome.Game is not { } game)
        {
            await NoGame(context);
            return;
        }
        // Built with the outcome's own time, so the clocks shown belong to the moment the room
        // judged the request. Refusals carry this view too, which lets a client that fell behind
        // catch up without a second request.
        var view = GameView.Of(game, outcome.Now);
        switch (outcome.Refusal)
        {
            case Refusal.None:
                await Answer(context, StatusCodes.Status200OK, view);
                break;
            case Refusal.Illegal:
                await Answer(context, StatusCodes.Status422UnprocessableEntity, new { error = "not a legal move here", state = view });
                break;
            case Refusal.NotPlaying:
                // Over is asked first because a game abandoned before anyone joined is also not
                // started, and should be reported as over.
                await Answer(context, StatusCodes.Status409Conflict, new { error = game.Over ? "the game is over" : "the game has not started", state = view });
                break;
            default:
                await Answer(context, StatusCodes.Status409Conflict, new { error = "not your turn, not the current ply, or no such offer", state = view });
                break;
        }
    }

    /// <summary>The state; with ?after=N it waits until the game has more than N moves or ends, with ?version=V until it changes at all.</summary>
    private static async Task State(HttpContext context, string gameId, PlayRoom room, GameChanges changes, TimeProvider time,
        IHostApplicationLifetime lifetime)
    {
        if (!Secrets.IsId(gameId))
        {
            await NoGame(context);
            return;
        }
        if (!TryWait(context, "after", out int? after) || !TryWait(context, "version", out int? version))
        {
            await Error(context, StatusCodes.Status400BadRequest, $"after and version are whole numbers up to {MaxWaitAfter}");
            return;
        }
        // With neither parameter the first read answers. With both, either condition is enough. A
        // finished game is always ready, or each poll on it would last the full 25 seconds. For
        // example, after=4 on a game of 4 moves waits for the fifth; a draw offer raises only the
        // version, so it answers version=V but leaves after=4 waiting.
        bool Ready(OnlineGame g) => g.Over || (after == null && version == null) || (after != null && g.Moves.Count > after) || (version != null && g.Version > version);
        // A stopping instance answers its long polls at once, so that the players go on with another.
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        PlayOutcome outcome;
        try
        {
            // When LongPoll runs out this returns the game although Ready does not hold, so an
            // unchanged state with 200 is a normal answer and the client simply asks again.
            outcome = await WaitAsync(gameId, room, changes, time, Ready, LongPoll, wait.Token);
        }
        catch (OperationCanceledException) when (lifetime.ApplicationStopping.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
        {
            // The linked token is already cancelled here, so the last read uses the request's own.
            // A client that has gone away fails the filter above and gets no such read.
            outcome = await room.ReadAsync(gameId, context.RequestAborted);
        }
        if (outcome.Game is not { } game)
        {
            await NoGame(context);
            return;
        }
        context.Response.Headers.CacheControl = "no-store";
        await Answer(context, StatusCodes.Status200OK, GameView.Of(game, outcome.Now));
    }

    private static async Task Pgn(HttpContext context, string gameId, PlayRoom room)
    {
        var outcome = Secrets.IsId(gameId) ? await room.ReadAsync(gameId, context.RequestAborted) : default;
        if (outcome.Game is not { } game)
        {
            await NoGame(context);
            return;
        }
        var body = System.Text.Encoding.UTF8.GetBytes(GamePgn.Write(game, "Kestrin Chess online, " + context.Request.Host.Host));
        context.Response.ContentType = "application/x-chess-pgn; charset=utf-8";
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{gameId}.pgn\"";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    /// <summary>Pushes the state when the socket opens and after every change, until either side closes it.</summary>
    private static async Task Live(HttpContext context, string gameId, PlayRoom room, GameChanges changes, TimeProvider time,
        IHostApplicationLifetime lifetime)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await Error(context, StatusCodes.Status400BadRequest, "a WebSocket is expected here");
            return;
        }
        // Checked before the socket is accepted, because after the upgrade a 404 can no longer be
        // sent.
        if (!Secrets.IsId(gameId) || (await room.ReadAsync(gameId, context.RequestAborted)).Game == null)
        {
            await NoGame(context);
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        // A stopping instance closes its sockets at once; the clients open them again on another.
        using var closing = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        // Runs beside the sending loop, which a WebSocket allows for one receive and one send at a
        // time. When the client closes, it cancels closing and so gets the loop out of its wait.
        var reader = DrainUntilClosedAsync(socket, closing);
        // Starting at -1 makes version 0 or later count as new, so the first state goes out on
        // opening. The empty held makes the first wait read the game; later rounds start from the
        // version in hand.
        long sent = -1;
        OnlineGame? held = null;
        try
        {
            while (socket.State == WebSocketState.Open && !closing.IsCancellationRequested)
            {
                var outcome = await WaitAsync(gameId, room, changes, time, g => g.Version > sent, LongPoll, closing.Token, held);
                if (outcome.Game is not { } game) break;
                held = game;
                // A wait that merely ran out brings the version already sent. Versions may also be
                // skipped: after 7 the next push can be 9, since the client needs the latest state
                // and not each step.
                if (game.Version <= sent) continue;
                var bytes = JsonSerializer.SerializeToUtf8Bytes(GameView.Of(game, outcome.Now), Json);
                await socket.SendAsync(bytes, WebSocketMessageType.Text, true, closing.Token);
                sent = game.Version;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        // Ends the reader's pending receive. It must be awaited before the method returns, because
        // it still uses the socket and the token source that are disposed there.
        await closing.CancelAsync();
        await reader;
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            var status = lifetime.ApplicationStopping.IsCancellationRequested ? WebSocketCloseStatus.EndpointUnavailable : WebSocketCloseStatus.NormalClosure;
            // CloseOutputAsync sends the close frame without waiting for the client's, so a silent
            // client cannot hold this up. The token is None because closing is cancelled by now
            // and would prevent the frame.
            try { await socket.CloseOutputAsync(status, "", CancellationToken.None); }
            catch (WebSocketException) { }
        }
    }

    /// <summary>The client sends nothing the server needs; reading only notices when it closes.</summary>
    private static async Task DrainUntilClosedAsync(WebSocket socket, CancellationTokenSource closing)
    {
        var buffer = new byte[256];
        try
        {
            while (!closing.IsCancellationRequested)
            {
                var received = await socket.ReceiveAsync(buffer, closing.Token);
                if (received.MessageType == WebSocketMessageType.Close) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        await closing.CancelAsync();
    }

    /// <summary>
    /// Reads the game (unless <paramref name="start"/> is the version in hand) until <paramref name="ready"/>
    /// holds, it ends, or <paramref name="longest"/> passes. A change heard from the database brings the game
    /// along, so most wakes read nothing; the wait also ends when the side to move's flag falls, so the loss on
    /// time is told without anyone asking.
    /// </summary>
    private static async Task<PlayOutcome> WaitAsync(string gameId, PlayRoom room, GameChanges changes, TimeProvider time,
        Func<OnlineGame, bool> ready, TimeSpan longest, CancellationToken ct, OnlineGame? start = null)
    {
        // Fixed once before the loop, so changes that wake the wait without satisfying ready do
        // not extend it.
        long until = room.Now() + (long)longest.TotalMilliseconds;
        var outcome = start != null ? new PlayOutcome(start, Refusal.None, room.Now()) : await room.ReadAsync(gameId, ct);
        while (true)
        {
            if (outcome.Game is not { } game || ready(game) || outcome.Now >= until) return outcome;
            // Asked with the version just read: if a later one was heard in between, the task is
            // already complete, so no change is lost between reading and waiting.
            var next = changes.Next(gameId, game.Version);
            // The 20 ms put the wake just past the deadline, so the read that follows finds it
            // expired. With now 1000, until 26000 and a deadline of 5000, wake is 5020 and the
            // delay 4020 ms.
            long wake = Math.Min(until, game.Deadline is { } d ? d + 20 : until);
            // At least 1 ms, because a deadline already past gives a negative span: deadline 900
            // at time 1000 yields -80, which Task.Delay would reject.
            var woke = await Task.WhenAny(next, Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, wake - outcome.Now)), time, ct));
            // WhenAny does not throw when the delay is cancelled; without this line a cancellation
            // would pass for elapsed time.
            ct.ThrowIfCancellationRequested();
            long now = room.Now();
            // The delivered game is used only while its deadline lies ahead; otherwise the room
            // reads, as it does after a timeout or a null signal. A finished game has a null
            // Deadline, the comparison is then false, and it is taken as delivered.
            outcome = woke == next && next.Result is { } brought && !(brought.Deadline <= now)
                ? new PlayOutcome(brought, Refusal.None, now)
                : await room.ReadAsync(gameId, ct);
        }
    }

    /// <summary>
    /// True with a null value when the parameter is absent, false only when it is present but
    /// unusable; callers must keep the two apart.
    /// </summary>
    private static bool TryWait(HttpContext context, string name, out int? value)
    {
        value = null;
        if (!context.Request.Query.TryGetValue(name, out var text)) return true;
        if (!Submission.TryDigits(text.ToString(), 6, out int n) || n > MaxWaitAfter) return false;
        value = n;
        return true;
    }

    private static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // Null when the header is missing or names another scheme. The scheme matches in any case,
        // so "bearer abc " gives "abc".
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>The JSON body, or null after answering 400 (not JSON, wrong types) or the framework's 4xx (too large).</summary>
    private static async Task<T?> ReadAsync<T>(HttpContext context) where T : class
    {
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, Json, context.RequestAborted);
            // The body "null" is valid JSON and throws nothing, so it falls through to the same
            // 400 as malformed JSON.
            if (value != null) return value;
        }
        catch (JsonException) { }
        catch (BadHttpRequestException e)
        {
            await Error(context, e.StatusCode, "unreadable request");
            return null;
        }
        await Error(context, StatusCodes.Status400BadRequest, "a JSON object is expected");
        return null;
    }

    private static Task NoGame(HttpContext context) => Error(context, StatusCodes.Status404NotFound, "no such game");

    private static Task Error(HttpContext context, int status, string message) => Answer(context, status, new { error = message });

    private static async Task Answer<T>(HttpContext context, int status, T value)
    {
        // Serialised in full before the response is touched, so a failure here leaves the status
        // unset and the exact length is known for the header.
        var body = JsonSerializer.SerializeToUtf8Bytes(value, Json);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static string Colour(string seat) => seat == "w" ? "white" : "black";

    /// <summary>Creating and joining games, per client address and minute; its own answer on refusal.</summary>
    private sealed class PlayRatePolicy(int perMinute) : IRateLimiterPolicy<string>
    {
        public Func<OnRejectedContext, CancellationToken, ValueTask>? OnRejected => async (rejected, ct) =>
        {
            // Rounded up so that a client does not return too early: 12.3 seconds become 13. The
            // minimum is 1, and 60, the length of the window, stands in when the lease names no
            // time.
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
            rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await Error(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many new games from this address; try again later");
        };

        /// <summary>
        /// Each address has its own window, and connections without an address share "unknown". The
        /// queue limit of 0 refuses surplus requests at once instead of holding them until the next
        /// window.
        /// </summary>
        public RateLimitPartition<string> GetPartition(HttpContext context) => perMinute <= 0
            ? RateLimitPartition.GetNoLimiter("all")
            : RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 });
    }
}
