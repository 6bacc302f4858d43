using Kestrin.Chess.Engine;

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

    /// <summary>Plays a game from <paramref name="opening"/> (FEN and moves) followed by random plies.</summary>
    public SelfPlayGame Play(Opening opening, Random random)
    {
        searcher.ClearHash();
        board.SetPosition(opening.Fen);
        var moves = new List<string>();
        var keys = new List<long> { board.PositionKey() };
        foreach (string text in opening.Moves)
        {
            if (!PlayOnBoard(text, keys)) return new SelfPlayGame([], 0.5);
            moves.Add(text);
        }
        for (int i = 0; i < options.RandomPlies; i++)
        {
            var legal = board.LegalMoves();
            if (legal.Count == 0) return new SelfPlayGame([], 0.5);
            string text = legal[random.Next(legal.Count)].ToString()!;
            PlayOnBoard(text, keys);
            moves.Add(text);
        }

        var quiet = new List<string>();
        int decisiveRun = 0, quietRun = 0, lastSign = 0;
        while (true)
        {
            double? over = Finished(keys);
            if (over is double result) return new SelfPlayGame(quiet, result);
            if (moves.Count >= options.MaxPlies) return new SelfPlayGame(quiet, 0.5);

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

            PlayOnBoard(answer.BestMove, keys);
            moves.Add(answer.BestMove);
        }
    }

    private bool PlayOnBoard(string text, List<long> keys)
    {
        if (!board.TryFindLegalMove(text, out Move move)) return false;
        board.Make(move);
        board.ply = 0;
        if (board.side == ChessEngine.LIGHT) board.moves++;
        keys.Add(board.PositionKey());
        return true;
    }

    /// <summary>The result when the game on the board is over (mate, stalemate, repetition, fifty moves, bare material), else null.</summary>
    private double? Finished(List<long> keys)
    {
        if (board.LegalMoves().Count == 0)
        {
            if (!board.InCheck(board.side)) return 0.5;
            return board.side == ChessEngine.LIGHT ? 0 : 1;
        }
        if (board.fifty >= 100 || CannotMate()) return 0.5;
        // A position met again within the fifty-move window: the engine only repeats when it sees nothing better.
        long current = keys[^1];
        for (int i = keys.Count - 3; i >= Math.Max(0, keys.Count - 1 - board.fifty); i -= 2)
        {
            if (keys[i] == current) return 0.5;
        }
        return null;
    }

    private bool CannotMate()
    {
        int minors = 0;
        for (int s = 0; s < ChessEngine.SQUARE_NO; s++)
        {
            int p = board.piece[s];
            if (p == ChessEngine.EMPTY || p == ChessEngine.KING) continue;
            if (p != ChessEngine.KNIGHT && p != ChessEngine.BISHOP) return false;
            minors++;
        }
        return minors <= 1;
    }
}

/// <summary>Where a game starts: a FEN and the moves played from it.</summary>
internal sealed record Opening(string Fen, IReadOnlyList<string> Moves)
{
    public static readonly Opening Start = new("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", []);

    /// <summary>
    /// Reads an openings file: per line coordinate moves from the start, or a FEN optionally followed by
    /// "moves ..."; blank lines and lines starting with '#' are skipped.
    /// </summary>
    public static List<Opening> ReadFile(string path)
    {
        var openings = new List<Opening>();
        foreach (string raw in File.ReadLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int movesAt = line.IndexOf(" moves ", StringComparison.Ordinal);
            bool isFen = line.Contains('/');
            string fen = !isFen ? Start.Fen : movesAt >= 0 ? line[..movesAt] : line;
            string moveText = !isFen ? line : movesAt >= 0 ? line[(movesAt + 7)..] : "";
            openings.Add(new Opening(fen, moveText.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
        return openings;
    }
}
