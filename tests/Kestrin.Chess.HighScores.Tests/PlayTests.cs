/*
 * Plays whole games over HTTP and checks moves, offers, endings, clocks, the stored state, long
 * polls and the live socket. The cases sit in an abstract base, and two derived classes supply a
 * new SQLite path or a new PostgreSQL database, so both stores must behave alike. Each test starts
 * its own service through StartAsync and must dispose it. Tests about time pass in a ManualClock,
 * which the service then reads, so minutes go by without waiting.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>Online play against the real service: these cases run once against SQLite and once against PostgreSQL.</summary>
public sealed class SqlitePlayTests : PlayTests
{
    protected override string NewDatabase() => RunningService.NewDbPath();
}

/// <inheritdoc cref="SqlitePlayTests"/>
public sealed class PostgresPlayTests : PlayTests, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so these databases belong to one test and go
    /// with it in Dispose.
    /// </summary>
    private readonly PostgresDatabases _databases = new();

    protected override string NewDatabase() => _databases.New();

    public void Dispose() => _databases.Dispose();
}

/// <summary>
/// Being abstract, it is not run itself; the derived classes inherit the cases, and a test added
/// here runs on both databases.
/// </summary>
public abstract class PlayTests
{
    /// <summary>
    /// Asked once per started service. It must name a database no other test uses, since the tests
    /// assume they find no games but their own.
    /// </summary>
    protected abstract string NewDatabase();

    /// <summary>
    /// The service passes to the caller, who disposes it with "await using var _ = service", as a
    /// deconstructed tuple cannot be declared in a using.
    /// </summary>
    private async Task<(RunningService Service, PlayClient Client)> StartAsync(TimeProvider? clock = null)
    {
        var service = await RunningService.StartAsync(NewDatabase(), clock: clock);
        return (service, new PlayClient(service.Http));
    }

    /// <summary>
    /// One continuous game, so the order of steps matters: each refusal has to leave the position
    /// as it was, or the next accepted ply would no longer fit.
    /// </summary>
    [SkippableFact]
    public async Task A_whole_game_is_refused_every_request_it_must_refuse_and_ends_in_mate()
    {
        var (service, play) = await StartAsync();
        await using var _ = service;
        var white = await play.HostAsync("white", "300+2", "Ada");
        Assert.Matches("^[ACEFHJKMNPRTWXY3479]{6}$", white.Code);
        Assert.Equal(HttpStatusCode.Conflict, (await play.MoveAsync(white, 0, "e2e4")).Status); // nobody has joined
        // Codes are read aloud: case and a dash do not matter.
        var black = await play.JoinAsync(white.Code.ToLowerInvariant()[..3] + "-" + white.Code[3..], "Bob");
        Assert.Equal((white.GameId, "black"), (black.GameId, black.Colour));
        // The first join uses up the code, so a third player finds no waiting game.
        Assert.Equal(HttpStatusCode.NotFound, (await play.PostAsync("play/join", $$"""{"code":"{{white.Code}}","name":"Eve"}""")).Status);

        // White's seat in a real game with a token that is not White's, so only the token can be
        // the reason for the refusal.
        var stranger = white with { Token = "AAAAAAAAAAAAAAAAAAAAAA" };
        var noToken = white with { Token = "" };
        // All are sent while White is to move at ply 0. A wrong token gives 403, the wrong side or
        // ply 409, and a move that cannot be read or played 422. Black's e7e5 is at the right ply
        // but the wrong side, while e1e2 runs into White's own pawn.
        var refusals = new (PlayClient.Seat Seat, int Ply, string Move, HttpStatusCode Status)[]
        {
            (stranger, 0, "e2e4", HttpStatusCode.Forbidden),
            (noToken, 0, "e2e4", HttpStatusCode.Forbidden),
            (black, 0, "e7e5", HttpStatusCode.Conflict),       // not Black's turn
            (white, 1, "e2e4", HttpStatusCode.Conflict),       // not the current ply
            (white, 0, "e2e5", HttpStatusCode.UnprocessableEntity),
            (white, 0, "e7e5", HttpStatusCode.UnprocessableEntity), // the other side's pawn
            (white, 0, "e1e2", HttpStatusCode.UnprocessableEntity),
            (white, 0, "E2E4", HttpStatusCode.UnprocessableEntity), // coordinates only, as written
            (white, 0, "e4", HttpStatusCode.UnprocessableEntity),
        };
        foreach (var (seat, ply, move, status) in refusals)
            Assert.True((await play.MoveAsync(seat, ply, move)).Status == status, $"{move} at {ply}");

        await play.MoveOkAsync(white, 0, "f2f3");
        // A retried request never plays twice.
        Assert.Equal(HttpStatusCode.Conflict, (await play.MoveAsync(white, 0, "f2f3")).Status);
        await play.MoveOkAsync(black, 1, "e7e5");
        // Both sides have moved by now, which rules out an abort; the "aborted" case in Endings
        // shows it still allowed after White's first move.
        Assert.Equal(HttpStatusCode.Conflict, (await play.PostAsync($"play/games/{white.GameId}/abort", "", white.Token)).Status);

        // Offers: a decline, an answer that is not there, an offer withdrawn by the opponent's move.
        var offer = await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"offer"}""", white.Token);
        Assert.Equal(("white", HttpStatusCode.OK), (offer.Text("drawOffer"), offer.Status));
        // White made the offer and cannot accept it alone. The offer survives this refusal, so
        // Black can decline it next.
        Assert.Equal(HttpStatusCode.Conflict, (await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"accept"}""", white.Token)).Status);
        var declined = await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"decline"}""", black.Token);
        Assert.Equal(JsonValueKind.Null, declined.State.GetProperty("drawOffer").ValueKind);
        // An unknown action is a bad request, even though no offer stands that could be answered.
        Assert.Equal(HttpStatusCode.BadRequest, (await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"maybe"}""", black.Token)).Status);
        await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"offer"}""", black.Token);
        var answered = await play.MoveOkAsync(white, 2, "g2g4");
        Assert.Equal(JsonValueKind.Null, answered.State.GetProperty("drawOffer").ValueKind);

        // The pawn moves to f3 and g4 opened the diagonal from h4 to the king on e1, and White has
        // nothing to put in between.
        var mate = await play.MoveOkAsync(black, 3, "d8h4");
        Assert.Equal(("0-1", "normal", "Checkmate. Black wins."), (mate.Text("result"), mate.Text("termination"), mate.Text("reason")));
        // Both requests start while the array is built, so they may overlap; the finished game
        // must refuse each.
        foreach (var late in new[] { play.MoveAsync(white, 4, "e1f2"), play.PostAsync($"play/games/{white.GameId}/resign", "", white.Token) })
            Assert.Equal(HttpStatusCode.Conflict, (await late).Status);

        var state = await play.StateAsync(white.GameId);
        Assert.Equal(["f2f3", "e7e5", "g2g4", "d8h4"], state.Moves);
        // White is still named as the side to move, because the mating move was Black's.
        Assert.Equal(("Ada", "Bob", "white"), (state.Text("white"), state.Text("black"), state.Text("toMove")));
        // The last fields follow from the moves: the queen move came right after a pawn move, so
        // the count without pawn move or capture is 1, and White's third move would be next.
        Assert.Equal("rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3", state.Text("fen"));

        // The PGN is the game's own, and reads back as the same game.
        using var pgnAnswer = await service.Http.GetAsync($"play/games/{white.GameId}.pgn");
        var pgn = PgnReader.Read(await pgnAnswer.Content.ReadAsStringAsync());
        Assert.True(pgn.Ok, pgn.Error);
        var game = pgn.Games.Single();
        // The service took coordinates, and the PGN has them as SAN: d8h4 comes back as Qh4#.
        Assert.Equal(["f3", "e5", "g4", "Qh4#"], game.SanMoves());
        Assert.Equal(("0-1", "Ada", "Bob", "300+2", "normal"), (game.Result, game.Tag("White"), game.Tag("Black"), game.Tag("TimeControl"), game.Tag("Termination")));

        // Tokens are secrets: no log line holds one.
        Assert.DoesNotContain(service.Logs.Lines, line => line.Contains(white.Token) || line.Contains(black.Token));
    }

    /// <summary>
    /// In "threefold" the starting position counts as the first occurrence; it returns after 4 and
    /// 8 half-moves, and the draw comes without a claim. In "crossed offers" an offer made against
    /// a standing one counts as acceptance. In "agreed" White may offer again after a decline.
    /// "stalemate" takes 19 half-moves and leaves Black, to move, without a legal one.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> Endings => new()
    {
        // name, then the moves and the requests (">resign w", ">draw b offer", ...) in order, then result, termination, reason.
        { "threefold", ["g1f3", "g8f6", "f3g1", "f6g8", "g1f3", "g8f6", "f3g1", "f6g8"], "1/2-1/2", "normal", "Draw by threefold repetition." },
        { "resigned", ["e2e4", ">resign w"], "0-1", "normal", "White resigned." },
        { "agreed", ["e2e4", ">draw b offer", "d7d5", "d2d4", ">draw w offer", ">draw b decline", ">draw w offer", ">draw b accept"], "1/2-1/2", "normal", "Draw agreed." },
        { "crossed offers", ["e2e4", ">draw w offer", ">draw b offer"], "1/2-1/2", "normal", "Draw agreed." },
        { "aborted", ["e2e4", ">abort b"], "*", "abandoned", "Game aborted" },
        { "stalemate", ["e2e3", "a7a5", "d1h5", "a8a6", "h5a5", "h7h5", "h2h4", "a6h6", "a5c7", "f7f6", "c7d7", "e8f7", "d7b7", "d8d3",
            "b7b8", "d3h7", "b8c8", "f7g6", "c8e6"], "1/2-1/2", "normal", "Stalemate. The game is drawn." },
    };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public async Task Games_end_by_the_rules_and_by_the_players(string name, string[] steps, string result, string termination, string reason)
    {
        var (service, play) = await StartAsync();
        await using var _ = service;
        var (white, black) = await play.StartGameAsync();
        // Counts moves only; a ">" step leaves it alone, so the side to move stays right across
        // offers and declines.
        int ply = 0;
        PlayClient.Answer? last = null;
        foreach (var step in steps)
        {
            if (!step.StartsWith('>'))
            {
                last = await play.MoveOkAsync(ply % 2 == 0 ? white : black, ply, step);
                ply++;
                continue;
            }
            // ">draw b offer" becomes draw, b and offer: the end of the path, the seat and the
            // action. ">resign w" has only two parts and is sent with an empty body.
            var parts = step[1..].Split(' ');
            var seat = parts[1] == "w" ? white : black;
            var body = parts.Length > 2 ? $$"""{"action":"{{parts[2]}}"}""" : "";
            last = await play.PostAsync($"play/games/{white.GameId}/{parts[0]}", body, seat.Token);
            Assert.True(last.Status == HttpStatusCode.OK, $"{name}: {step} {last.Json}");
        }
        Assert.Equal((result, termination, reason), (last!.Text("result"), last.Text("termination"), last.Text("reason")));
        // Sent by the side whose turn it would be and at the right ply, so the conflict can come
        // only from the game being over.
        Assert.Equal(HttpStatusCode.Conflict, (await play.MoveAsync(ply % 2 == 0 ? white : black, ply, "a2a3")).Status);
    }

    [SkippableFact]
    public async Task The_server_keeps_the_clocks_counting_each_move_until_it_arrives_and_lets_the_flag_fall()
    {
        var clock = new ManualClock();
        var (service, play) = await StartAsync(clock);
        await using var _ = service;
        // One minute each, plus 5 seconds added for every move made.
        var white = await play.HostAsync("white", "60+5");
        clock.Advance(TimeSpan.FromSeconds(30)); // before Black joins, no clock runs
        var black = await play.JoinAsync(white.Code);
        clock.Advance(TimeSpan.FromSeconds(10));
        var first = await play.MoveOkAsync(white, 0, "e2e4");
        // White used 10 of 60 seconds and gained 5, which leaves 55. The 30 seconds before the
        // join cost nothing, and Black's clock has not started.
        Assert.Equal((55_000, 60_000), (first.Clock("white"), first.Clock("black")));
        clock.Advance(TimeSpan.FromSeconds(20));
        var waiting = await play.StateAsync(white.GameId);
        // Black has not moved, yet the state shows the 20 seconds already gone: the running clock
        // is worked out at the time of reading.
        Assert.Equal((55_000, 40_000), (waiting.Clock("white"), waiting.Clock("black")));

        // Black's flag falls: the next reader sees the loss on time, and Black's late move is refused.
        clock.Advance(TimeSpan.FromSeconds(40));
        // Black had exactly 40 seconds and uses exactly 40, so reaching zero already loses. The
        // refusal carries the final state beside its error, which is why the result can be read
        // from this answer.
        var late = await play.MoveAsync(black, 1, "e7e5");
        Assert.Equal(HttpStatusCode.Conflict, late.Status);
        Assert.Equal(("1-0", "time forfeit", "Black lost on time.", 0L), (late.Text("result"), late.Text("termination"), late.Text("reason"), late.Clock("black")));
        // Only White's e2e4 remains; the late move was not recorded.
        Assert.Single(late.Moves);
    }

    [SkippableFact]
    public async Task A_flag_falls_on_the_server_without_anyone_asking_and_a_code_expires_unused()
    {
        var clock = new ManualClock();
        var (service, play) = await StartAsync(clock);
        await using var _ = service;
        // White's 15 seconds run from the moment Black joins, with no move needed to start them.
        var (white, _) = await play.StartGameAsync("15+0");
        var unused = await play.HostAsync();
        // One jump covers both cases: it is far beyond White's 15 seconds and past the life of the
        // unused code.
        clock.Advance(TimeSpan.FromMinutes(16));
        // Nobody asks: the service's own rounds write both ends into the database.
        string flagged = await StoredStateAsync(service.Database, white.GameId, "\"result\":\"0-1\"");
        Assert.Contains("White lost on time.", flagged);
        // A game nobody joined ends as abandoned, with no winner to name.
        Assert.Contains("\"termination\":\"abandoned\"", await StoredStateAsync(service.Database, unused.GameId, "abandoned"));
        Assert.Equal(HttpStatusCode.NotFound, (await play.PostAsync("play/join", $$"""{"code":"{{unused.Code}}"}""")).Status);
        var ended = await play.StateAsync(white.GameId, "?after=0");
        Assert.Equal(("0-1", "time forfeit", 0L), (ended.Text("result"), ended.Text("termination"), ended.Clock("white")));
    }

    /// <summary>The stored JSON of a game once it contains <paramref name="expected"/>; fails when it never does.</summary>
    private static async Task<string> StoredStateAsync(string database, string id, string expected)
    {
        string state = "";
        // Reads at once, then up to 99 more times, 100 ms apart. The pauses are real time, which a
        // ManualClock does not affect, and they give the service's background work a chance to
        // run.
        for (int round = 0; round < 100 && !state.Contains(expected); round++)
        {
            if (round > 0) await Task.Delay(100);
            // Reads the database directly, because a request to the service could itself bring
            // about the ending that must happen unasked.
            state = await StoreSql.GameStateAsync(database, id);
        }
        Assert.Contains(expected, state);
        return state;
    }

    [SkippableFact]
    public async Task A_long_poll_and_a_live_socket_both_receive_the_opponents_move()
    {
        var (service, play) = await StartAsync();
        await using var _ = service;
        var (white, black) = await play.StartGameAsync();
        using var socket = new ClientWebSocket();
        // Changing http to ws also turns https into wss.
        await socket.ConnectAsync(new Uri(service.BaseAddress.ToString().Replace("http", "ws") + $"play/games/{white.GameId}/live"), default);
        // The socket sends the current state on connecting. It has to be taken off first, or the
        // next receive would return this empty list in place of the move.
        Assert.Empty(Moves(await ReceiveAsync(socket)));

        // Started before the move and awaited after it. Should the move win the race, the poll
        // still answers with d2d4, since that is news after 0 moves.
        var poll = play.StateAsync(white.GameId, "?after=0");
        await play.MoveOkAsync(white, 0, "d2d4");
        Assert.Equal(["d2d4"], (await poll).Moves);
        Assert.Equal(["d2d4"], Moves(await ReceiveAsync(socket)));
        var offer = await play.PostAsync($"play/games/{white.GameId}/draw", """{"action":"offer"}""", black.Token);
        Assert.Equal(HttpStatusCode.OK, offer.Status);
        // An offer adds no move, yet it is pushed to the socket like one.
        Assert.Equal("black", (await ReceiveAsync(socket)).GetProperty("drawOffer").GetString());
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", default);
    }

    /// <summary>
    /// Returns one whole message, which must fit in 64 KiB. The 20 seconds cover all of its
    /// fragments together, so a push that never comes fails the test.
    /// </summary>
    internal static async Task<JsonElement> ReceiveAsync(WebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        int used = 0;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            // Each fragment is written behind the bytes already received, and the text is decoded
            // only once complete, so a character split between fragments survives.
            var r = await socket.ReceiveAsync(buffer.AsMemory(used), timeout.Token);
            used += r.Count;
            if (r.EndOfMessage) return JsonDocument.Parse(Encoding.UTF8.GetString(buffer, 0, used)).RootElement.Clone();
        }
    }

    /// <summary>
    /// Takes the state itself, as the socket sends it, without the lookup for a "state" beside an
    /// error that PlayClient.Answer does.
    /// </summary>
    internal static string[] Moves(JsonElement state) => state.GetProperty("moves").EnumerateArray().Select(m => m.GetString()!).ToArray();
}
