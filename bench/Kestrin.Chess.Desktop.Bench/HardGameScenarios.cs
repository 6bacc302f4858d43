using System.Diagnostics;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>A game against the computer started through the controller, as the set-up screen starts it, the person's moves tapped at once.</summary>
internal abstract class HardGameScenarioBase : BenchScenario
{
    protected static mainScript Game(BenchContext c) => c.Scene.FindComponent<mainScript>() ?? throw new InvalidOperationException("no game controller");

    protected static void StartGame(BenchContext c, int difficulty)
    {
        if (!c.RunUntil(() => c.Scene.FindComponent<mainScript>() != null, 1200)) throw new InvalidOperationException("the game scene did not open");
        c.RunFrames(120);
        var g = Game(c);
        g.session.showHelpScreen = false;
        g.setModeType(MODE_TYPE.SINGLE_PLAYER);
        g.session.chessDifficulty = difficulty;
        g.startNewGame(false);
        if (!c.RunUntil(() => Game(c).screens.curScreen == SCREEN.InGame, 600)) throw new InvalidOperationException("the game did not start");
        c.RunFrames(60);
    }

    protected static bool PersonToMove(mainScript g) =>
        !g.session.bGameOver && g.session.waitingForMove && !g.pieces.bCurrentlyAnimMoving && g.session.cgManager is { isMoving: false, movesToDo.Length: 0 };

    /// <summary>Taps one legal move of the person, picked by the move number so every run plays the same moves.</summary>
    protected static void PlayAMove(mainScript g)
    {
        var moves = g.LegalMovesForAutomation();
        if (moves.Count == 0) return;
        string move = moves[(g.session.cgManager!.curMovesList.Length * 7 + 3) % moves.Count];
        g.tapBoardSquare(move.Substring(0, 2));
        g.tapBoardSquare(move.Substring(2, 2));
    }

}

/// <summary>
/// Games against the computer at "Hard"; only the frames in which the engine is searching are counted, so the
/// figure shows whether a search ever holds up a frame. The searches are timed from request to answer.
/// </summary>
internal sealed class HardSearchScenario : HardGameScenarioBase
{
    readonly List<double> searches = new();
    long searchStart;
    bool wasThinking;

    public override string Name => "hard-search";
    public override string Description => "frames while the computer searches at Hard";

    public override void Prepare(BenchContext c) => StartGame(c, 4);

    public override void BeforeFrame(BenchContext c, int frame)
    {
        var g = Game(c);
        bool thinking = g.computerIsThinking;
        if (thinking && !wasThinking) searchStart = Stopwatch.GetTimestamp();
        if (!thinking && wasThinking) searches.Add(Stopwatch.GetElapsedTime(searchStart).TotalMilliseconds);
        wasThinking = thinking;
        if (PersonToMove(g)) PlayAMove(g);
        else if (g.session.bGameOver && g.screens.curScreen == SCREEN.GameOver) g.startNewGame(false);
        if (frame == 0 || (frame + 1) % 300 == 0) report();
    }

    public override bool StillMeasuring(BenchContext c) => Game(c).computerIsThinking;

    void report()
    {
        if (searches.Count == 0) return;
        var sorted = searches.OrderBy(x => x).ToArray();
        Console.WriteLine($"  searches at Hard so far: {sorted.Length}, median {sorted[sorted.Length / 2]:0.0} ms, longest {sorted[^1]:0.0} ms (request to answer, frames going on meanwhile)");
    }
}

/// <summary>Every frame of games against the computer at "Hard", for the longest frame of a real game.</summary>
internal sealed class HardGameScenario : HardGameScenarioBase
{
    public override string Name => "hard-game";
    public override string Description => "games against the computer at Hard, every frame (glides, searches, announcements, game ends)";

    public override void Prepare(BenchContext c) => StartGame(c, 4);

    public override void BeforeFrame(BenchContext c, int frame)
    {
        var g = Game(c);
        if (PersonToMove(g)) PlayAMove(g);
        else if (g.session.bGameOver && g.screens.curScreen == SCREEN.GameOver) g.startNewGame(false);
    }
}
