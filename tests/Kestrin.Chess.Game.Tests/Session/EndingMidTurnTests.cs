using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>
/// A game that ends while the computer is still searching or a move is still gliding keeps its result, and the
/// answer that comes too late is never played.
/// </summary>
public class EndingMidTurnTests
{
    /// <summary>Answers e7e5 only when released or told to stop, as a search cut short still names its best move.</summary>
    sealed class HeldOpponent : IComputerOpponent
    {
        readonly ManualResetEventSlim go = new();
        public int Requests;
        public string Name => "held";
        public OpponentAnswer Answer(MoveRequest request)
        {
            Interlocked.Increment(ref Requests);
            go.Wait(TimeSpan.FromSeconds(30));
            return new OpponentAnswer("e7e5");
        }
        public void Release() => go.Set();
        public void Abort() => go.Set();
        public void NewGame() { }
        public void Dispose() => go.Set();
    }

    public enum Ending { Resign, Flag, QuitToMenu }

    static void pauseAndAnswerYes(SessionHarness h, Action ask)
    {
        h.Ctl.pauseGameFunction();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.Pause, 5f, "the pause screen");
        ask();
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.MessageBox, 5f, "the question");
        h.Ctl.messageBoxOnYes();
    }

    static string storedGame(SessionHarness h) => h.Services.Games.Read(h.Ctl.records.recorder.FileName) ?? "";

    [Theory]
    [InlineData(Ending.Resign, "0-1", "normal")]
    [InlineData(Ending.Flag, "1-0", "time forfeit")]
    [InlineData(Ending.QuitToMenu, "*", "unterminated")]
    public void AnEndWhileTheComputerSearchesIsStoredAndTheLateAnswerIsThrownAway(Ending ending, string result, string termination)
    {
        var computer = new HeldOpponent();
        using var h = new SessionHarness();
        h.Ctl.computer.opponentSearch.Use(computer);
        h.WaitForSearches = false;
        if (ending == Ending.Flag) h.Ctl.clocks.timeControlIndex = 1;
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Until(() => h.Ctl.session.tossDone, 10f, "the start of play");
        // Black, the computer, has three seconds left, so its flag falls during its search.
        if (ending == Ending.Flag) h.Ctl.clocks.clock.Restore("1 0 60000 3000");
        h.Play("e2e4");
        // The search starts on a worker thread, in real time; no frame passes meanwhile, so no clock runs.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref computer.Requests) == 1, TimeSpan.FromSeconds(30)), "the computer's search");
        Assert.True(h.Ctl.computer.computerIsThinking);

        switch (ending)
        {
            case Ending.Resign: pauseAndAnswerYes(h, h.Ctl.askResign); break;
            case Ending.Flag: h.Until(() => h.Ctl.session.bGameOver, 5f, "Black's flag"); break;
            case Ending.QuitToMenu: pauseAndAnswerYes(h, h.Ctl.askQuitGame); break;
        }
        h.Frames(10);
        computer.Release();
        h.WaitForSearches = true;
        h.Frames(400);

        Assert.Equal("e2e4", Assert.Single(MoveRequest.CoordinateMoves(h.Rules.curMovesList)));
        string pgn = storedGame(h);
        Assert.Contains("[Result \"" + result + "\"]", pgn);
        Assert.Contains("[Termination \"" + termination + "\"]", pgn);
        Assert.DoesNotContain("e5", pgn);
        Assert.Equal(1, computer.Requests);
    }

    [Theory]
    [InlineData(MODE_TYPE.SINGLE_PLAYER, "0-1")]
    [InlineData(MODE_TYPE.TWO_PLAYER, "1/2-1/2")]
    public void AnEndWhileAMoveGlidesKeepsItsResult(MODE_TYPE mode, string result)
    {
        using var h = new SessionHarness();
        h.NewGame(mode);
        h.WaitForPerson();
        // Against the computer the person resigns while its answer glides; between two people they agree a
        // draw while White's move glides.
        if (mode == MODE_TYPE.SINGLE_PLAYER)
        {
            h.Play("e2e4");
            h.Until(() => h.Ctl.pieces.bCurrentlyAnimMoving, 10f, "the computer's move");
            pauseAndAnswerYes(h, h.Ctl.askResign);
        }
        else
        {
            h.Ctl.tapBoardSquare("e2");
            h.Ctl.tapBoardSquare("e4");
            Assert.True(h.Ctl.pieces.bCurrentlyAnimMoving);
            pauseAndAnswerYes(h, h.Ctl.offerDraw);
        }
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 15f, "the game-over screen");
        h.Frames(120);

        string pgn = storedGame(h);
        Assert.Contains("[Result \"" + result + "\"]", pgn);
        Assert.Contains("[Termination \"normal\"]", pgn);
        Assert.False(h.Ctl.computer.computerIsThinking);
        Assert.Equal(SCREEN.GameOver, h.Ctl.screens.curScreen);
    }
}
