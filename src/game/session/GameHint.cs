using Kestrin.Chess.Engine;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Opponents;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// The hint: the move the game's own engine plays at its strongest level, searched on a worker thread with an
/// engine of its own, shown as an arrow on the board and in words ("Hint: Nc3") until the next move is made.
/// </summary>
public sealed class GameHint(Component host, BoardArrows arrows, BoardInput board, MoveCompletion completion,
    Dialogs dialogs, OnlineMatch online, Statistics statistics) : GamePart(host), IDisposable
{
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GameSession session)
    {
        this.session = session;
    }

    private OpponentSearch? search;
    // The position the running search was asked for, by its move list, so an answer that comes after a move is dropped.
    private string askedFor = "";

    /// <summary>The move last shown as a hint (e2e4), or "" while none is shown.</summary>
    public string shownHint = "";

    private OpponentSearch hintSearch => search ??= new OpponentSearch(new BuiltInOpponent(new ChessEngine()));

    /// <summary>The button and the H key: asks for the strongest move in the person's position, and counts the hint.</summary>
    public void onClickHint()
    {
        var cm = session.cgManager;
        // Against a friend online the engine keeps out of it.
        if (cm == null || online.active || !board.acceptsMoveNow() || hintSearch.Thinking) return;
        askedFor = cm.curMovesList;
        shownHint = "";
        var history = completion.history;
        string? repeating = RepetitionCandidate.Find(cm.getFEN(), history.Keys);
        hintSearch.Request(MoveRequest.FromGame(cm, ChessEngine.StrengthExpert, repeating, history));
        statistics.raiseCounter(ref statistics.totalHints, nameof(Statistics.totalHints));
        dialogs.showBlinkingText("Looking for a hint...");
    }

    /// <summary>Once a frame: marks the hint once it has arrived, if the position is still the one it was asked for.</summary>
    public void update()
    {
        if (search == null || !search.TryTakeAnswer(out var answer)) return;
        dialogs.hideBlinkingText();
        var cm = session.cgManager;
        string? move = answer.Move;
        if (cm == null || move == null || move.Length < 4 || cm.curMovesList != askedFor || !board.acceptsMoveNow()) return;
        var reading = MoveReader.Read(cm, move);
        if (!reading.IsMove) return;
        shownHint = move;
        board.destroyAllIndicators();
        arrows.showMove(HintArrow, move, ArrowColour.Hint);
        dialogs.showBlinkingText("Hint: " + SanWriter.Write(cm, reading.Move));
    }

    /// <summary>The arrow slot the hint is drawn in.</summary>
    public const int HintArrow = 0;

    /// <summary>A move has been made: the hint no longer applies (its markers go with the move's own).</summary>
    public void forget() => shownHint = "";

    /// <summary>For scripted and test runs: waits until a running hint search has ended.</summary>
    public void waitForHintSearch() => search?.WaitForSearchEnd();

    public void Dispose() => search?.Dispose();
}
