/*
 * Runs the game's OnlineClient against a started service and checks the states and error texts it
 * reports. Its calls answer through callbacks that write into a test's local variables. PumpUntil
 * delivers those answers in a loop until a condition on the variables holds, so each step waits
 * for its own result before the next begins.
 */
namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The game's own client against the real service: what it reads is what the service writes.</summary>
public sealed class PlayGameClientTests
{
    [Fact]
    public async Task The_games_client_hosts_joins_follows_plays_and_hears_the_end()
    {
        await using var service = await RunningService.StartAsync();
        using var host = new OnlineClient(OnlineClient.BaseOf(service.BaseAddress.ToString())!);
        using var guest = new OnlineClient(OnlineClient.BaseOf(service.BaseAddress.ToString())!);
        var clients = new[] { host, guest };

        OnlineSeat? white = null, black = null;
        // A marker the callback overwrites, so the wait ends on a refusal as well as on a seat,
        // and the assertion after it can show the refusal's text.
        string error = "unanswered";
        host.Host("white", "180+2", "Ada", (seat, e) => (white, error) = (seat, e));
        await PumpUntil(clients, () => white != null || error != "unanswered");
        Assert.True(white != null, error);
        // The alphabet has no lookalike pairs such as 0 and O or 1 and I.
        Assert.Matches("^[ACEFHJKMNPRTWXY3479]{6}$", white!.Code);
        Assert.True(white.CodeExpires > DateTimeOffset.UtcNow);
        // Must be set again: the host's callback has already replaced the marker, and the next
        // wait would otherwise end before Bob's answer came.
        error = "unanswered";
        guest.Join(white.Code, "Bob", (seat, e) => (black, error) = (seat, e));
        await PumpUntil(clients, () => black != null || error != "unanswered");
        Assert.Equal(("black", white.GameId), (black!.Colour, black.GameId));

        OnlineState? seen = null;
        // Each state delivered replaces the last, so the checks below see the host's actions
        // through the guest's eyes.
        guest.Follow(black.GameId, s => seen = s);
        await PumpUntil(clients, () => seen is { Started: true });
        Assert.Equal(OnlineLink.Connected, guest.Link);
        // 180 seconds at the start give Black 180_000 ms.
        Assert.Equal(("Ada", "Bob", "180+2", 180_000L), (seen!.White, seen.Black, seen.TimeControl, seen.BlackMs));

        int status = -1;
        host.Act(white, "moves", new { ply = 0, move = "e2e4" }, (_, s) => status = s);
        // The host's answer and the guest's new state travel separately and may come in either
        // order, so both are awaited.
        await PumpUntil(clients, () => seen.Moves.Count == 1 && status != -1);
        Assert.Equal((200, "black"), (status, seen.ToMove));
        // Ply 0 is already played, so the repeat must be refused. The status still holds 200 here,
        // and waiting for 409 cannot be satisfied by the old answer.
        host.Act(white, "moves", new { ply = 0, move = "e2e4" }, (_, s) => status = s);
        await PumpUntil(clients, () => status == 409);

        guest.Act(black, "draw", new { action = "offer" }, (_, _) => { });
        await PumpUntil(clients, () => seen.DrawOffer == "black");
        host.Act(white, "resign", null, (_, _) => { });
        await PumpUntil(clients, () => seen.Over);
        Assert.Equal(("0-1", "normal", "Resignation", "White resigned."), (seen.Result, seen.Termination, seen.Ending, seen.Reason));
    }

    [Fact]
    public async Task A_code_nobody_has_is_said_in_words_and_a_silent_address_too()
    {
        await using var service = await RunningService.StartAsync();
        using var client = new OnlineClient(OnlineClient.BaseOf(service.BaseAddress.ToString())!);
        // Counts on nothing listening at local port 9.
        using var nowhere = new OnlineClient(new Uri("http://127.0.0.1:9/"));
        string? unknown = null, silent = null;
        client.Join("AAAAAA", "Bob", (_, e) => unknown = e);
        nowhere.Host("white", "300+0", "Ada", (_, e) => silent = e);
        await PumpUntil([client, nowhere], () => unknown != null && silent != null);
        Assert.Contains("No game waits under this code", unknown);
        Assert.Contains("does not answer", silent);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("ftp://host/", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://chess.example/play/", true)]
    public void Only_an_http_address_is_a_service(string setting, bool usable) =>
        Assert.Equal(usable, OnlineClient.BaseOf(setting) != null);

    /// <summary>Runs the answers as the game's frames would until <paramref name="done"/> holds; fails after 20 s.</summary>
    private static async Task PumpUntil(OnlineClient[] clients, Func<bool> done)
    {
        // Real time, so a lost answer ends in a failure instead of a hang.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            foreach (var c in clients) c.DeliverCompleted();
            // Tested after delivery and before the deadline, so a condition met in the last round
            // still passes.
            if (done()) return;
            Assert.True(DateTime.UtcNow < until, "the client never got there");
            await Task.Delay(10);
        }
    }
}
