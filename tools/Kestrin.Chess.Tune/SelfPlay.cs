using Kestrin.Chess.Engine;
using Kestrin.Chess.Match;

namespace Kestrin.Chess.Tune;

/// <summary>How one self-play game is set up and judged.</summary>
internal sealed record SelfPlayOptions
{
    public long NodesPerMove { get; init; } = 5000;
    /// <summary>Random legal plies played after the opening line, so that games differ.</summary>
    public int RandomPlies { get; init; } = 6;
    /// <summary>A score beyond this, for the same side, for <see cref="DecisivePlies"/> plies in a row ends the game.</summary>
    public int DecisiveScore { get; init; } = 1000;
    public int DecisivePlies { get; init; } = 6;
    /// <summary>From this ply on, <see cref="QuietPlies"/> plies in a row scored within <see cref="QuietScore"/> end the game drawn.</summary>
    public int QuietFromPly { get; init; } = 160;
    public int QuietScore { get; init; } = 20;
    public int QuietPlies { get; init; } = 12;
    public int MaxPlies { get; init; } = 400;
}

/// <summary>A finished game: the quiet positions it passed through and the result from White's side (1, 0.5, 0).</summary>
internal sealed record SelfPlayGame(IReadOnlyList<string> QuietFens, double Result);

/// <summary>
/// Plays "Expert" against itself with a small node budget a move and keeps the quiet positions of the game:
/// side to move not in check, the move chosen neither a capture nor a promotion, no mate in sight. Those are
/// the positions a static evaluation can be judged on.
/// </summary>
internal sealed class SelfPlay
{
    private readonly ChessEngine searcher = new(false);
    private readonly ChessEngine board = new(false);
    private readonly SelfPlayOptions options;
    private readonly SearchLimits limits;

    public SelfPlay(SelfPlayOptions options)
    {
        this.options = options;
        limits = new SearchLimits { Strength = ChessEngine.StrengthExpert, MaxNodes = options.NodesPerMove, UseBook = false };
    }

    /// <summary>
    /// Plays a game from <paramref name="opening"/> followed by random plies. The referee, on the rules core, ends
    /// the game by the rules of chess (and at fifty moves without a capture or pawn move, as in matches).
    /// </summary>
    public SelfPlayGame Play(Opening opening, Random random)
    {
        searcher.ClearHash();
        board.SetPosition(opening.Fen);
        var referee = Referee.TryCreate(opening.Fen, out string error) ?? throw new ArgumentException(error, nameof(opening));
        var moves = new List<string>();
        var keys = new List<long> { board.PositionKey() };
        foreach (string text in opening.Moves)
        {
            if (!Play(text, referee, keys)) return new SelfPlayGame([], 0.5);
            moves.Add(text);
        }
        for (int i = 0; i < options.RandomPlies && referee.End == null; i++)
        {
            var legal = board.LegalMoves();
            string text = legal[random.Next(legal.Count)].ToString()!;
            if (!Play(text, referee, keys)) return new SelfPlayGame([], 0.5);
            moves.Add(text);
        }

        var quiet = new List<string>();
        int decisiveRun = 0, quietRun = 0, lastSign = 0;
        while (true)
        {
            if (referee.End is { } end) return new SelfPlayGame(quiet, WhiteScore(end));
            if (Repeated(keys) || moves.Count >= options.MaxPlies) return new SelfPlayGame(quiet, 0.5);

            var answer = searcher.Analyse(opening.Fen, moves, limits);
            if (answer.BestMove == null || answer.Last == null || !board.TryFindLegalMove(answer.BestMove, out Move move))
                return new SelfPlayGame(quiet, 0.5);

            int whiteScore = board.side == ChessEngine.LIGHT ? answer.Last.Score : -answer.Last.Score;
            bool quietMove = (move.bits & (MoveKinds.Capture | MoveKinds.Promotion)) == 0;
            if (answer.Last.MateIn == null && quietMove && !board.InCheck(board.side))
                quiet.Add(board.ToFEN(board.moves));

            // Both sides agreeing for several plies that one of them is far ahead: a win.
            int sign = Math.Abs(whiteScore) >= options.DecisiveScore ? Math.Sign(whiteScore) : 0;
            decisiveRun = sign != 0 && sign == lastSign ? decisiveRun + 1 : sign != 0 ? 1 : 0;
            lastSign = sign;
            if (decisiveRun >= options.DecisivePlies) return new SelfPlayGame(quiet, sign > 0 ? 1 : 0);

            quietRun = moves.Count >= options.QuietFromPly && Math.Abs(whiteScore) <= options.QuietScore ? quietRun + 1 : 0;
            if (quietRun >= options.QuietPlies) return new SelfPlayGame(quiet, 0.5);

            if (!Play(answer.BestMove, referee, keys)) return new SelfPlayGame(quiet, 0.5);
            moves.Add(answer.BestMove);
        }
    }

    /// <summary>Plays a coordinate move on the engine's board and the referee's; false when either refuses it.</summary>
    private bool Play(string text, Referee referee, List<long> keys)
    {
        if (!board.TryFindLegalMove(text, out Move move) || referee.TryPlay(text, out _) == null) return false;
        board.Make(move);
        board.ply = 0;
        if (board.side == ChessEngine.LIGHT) board.moves++;
        keys.Add(board.PositionKey());
        return true;
    }

    private static double WhiteScore(GameEnd end) => end.IsDraw ? 0.5 : end.Result == "1-0" ? 1 : 0;

    /// <summary>
    /// The position was met before within the fifty-move window. Not yet a draw by the rules, but the engine only
    /// repeats when it sees nothing better, so the game is scored drawn here rather than played on to the third time.
    /// </summary>
    private bool Repeated(List<long> keys)
    {
        long current = keys[^1];
        for (int i = keys.Count - 3; i >= Math.Max(0, keys.Count - 1 - board.fifty); i -= 2)
        {
            if (keys[i] == current) return true;
        }
        return false;
    }
}
