using System.Net;
using System.Net.WebSockets;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>Several instances of the service playing the same games on one PostgreSQL database, without sticky sessions.</summary>
public sealed class PlayAcrossInstancesTests : IDisposable
{
    private readonly PostgresDatabases _databases = new();

    public void Dispose() => _databases.Dispose();

    [SkippableFact]
    public async Task A_move_accepted_by_one_instance_reaches_the_long_poll_and_the_socket_waiting_on_the_other()
    {
        var db = _databases.New();
        var started = await Task.WhenAll(RunningService.StartAsync(db), RunningService.StartAsync(db));
        await using var a = started[0];
        await using var b = started[1];
        var playA = new PlayClient(a.Http);
        var playB = new PlayClient(b.Http);
        var white = await playA.HostAsync("white");
        var black = await playB.JoinAsync(white.Code);

        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(a.BaseAddress.ToString().Replace("http", "ws") + $"play/games/{white.GameId}/live"), default);
        Assert.Empty(PlayTests.Moves(await PlayTests.ReceiveAsync(socket)));

        // Only a notice from A can end B's wait with the move before its 25 s are up.
        var poll = playB.StateAsync(white.GameId, "?after=0");
        await Task.Delay(200);
        await playA.MoveOkAsync(white, 0, "e2e4");
        Assert.Equal(["e2e4"], (await poll).Moves);
        Assert.Equal(["e2e4"], PlayTests.Moves(await PlayTests.ReceiveAsync(socket)));

        // The same reply sent to both instances at once is played once.
        var replies = await Task.WhenAll(playA.MoveAsync(black, 1, "c7c5"), playB.MoveAsync(black, 1, "c7c5"));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], replies.Select(r => r.Status).Order());
        Assert.Equal(["e2e4", "c7c5"], PlayTests.Moves(await PlayTests.ReceiveAsync(socket)));
        Assert.Equal(["e2e4", "c7c5"], (await playA.StateAsync(white.GameId)).Moves);
    }

    [SkippableFact]
    public async Task An_instance_killed_mid_game_loses_nothing_and_the_game_is_finished_on_the_other()
    {
        var db = _databases.New();
        var (first, firstAddress) = await ServiceProcess.StartAsync(db);
        var (second, secondAddress) = await ServiceProcess.StartAsync(db);
        await using var _ = first;
        await using var __ = second;
        using var httpA = new HttpClient { BaseAddress = firstAddress, Timeout = TimeSpan.FromSeconds(20) };
        using var httpB = new HttpClient { BaseAddress = secondAddress, Timeout = TimeSpan.FromSeconds(20) };
        var playA = new PlayClient(httpA);
        var playB = new PlayClient(httpB);
        var (white, black) = await playA.StartGameAsync();
        await playA.PlayAsync(white, black, ["e2e4", "e7e5", "d1h5", "b8c6", "f1c4"]);

        first.KillHard();
        // The players go on through the other instance from the last accepted move; a retry of it is refused.
        Assert.Equal(HttpStatusCode.Conflict, (await playB.MoveAsync(white, 4, "f1c4")).Status);
        var poll = playB.StateAsync(white.GameId, "?after=5");
        await playB.MoveOkAsync(black, 5, "g8f6");
        Assert.Equal(6, (await poll).Moves.Length);
        var mate = await playB.MoveOkAsync(white, 6, "h5f7");
        Assert.Equal(("1-0", "Checkmate. White wins."), (mate.Text("result"), mate.Text("reason")));
        Assert.Equal(["e2e4", "e7e5", "d1h5", "b8c6", "f1c4", "g8f6", "h5f7"], mate.Moves);
    }
}
