/*
 * Plays seeded endings to their end and passes only if the judge reports checkmate in time. Games
 * supplies level, piece and seed, RandomLoneKing turns the seed into a start position, and the
 * test then lets attacker and defender move in turn on one ChessManager. Each move is checked for
 * legality, played, recorded in the history and judged, in that order, because the verdict and the
 * attacker's next request both draw on that history.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Opponents;

/// <summary>
/// Queen or rook against a lone king, from random positions, played out the way the game asks the computer:
/// the game's history and repetition candidate, <see cref="MoveRequest.FromGame"/>, the built-in opponent,
/// and the game's own verdict after every move. The lone king is defended by Expert's search.
/// </summary>
public class WonEndingTests
{
    const int MovesAllowed = 50;

    /// <summary>
    /// Gives each level one queen ending and two rook endings. The seeds are fixed, so a failing
    /// case starts from the same position when it is run again.
    /// </summary>
    public static TheoryData<int, char, int> Games()
    {
        var data = new TheoryData<int, char, int>();
        for (int level = ChessEngine.StrengthEasy; level <= ChessEngine.StrengthHard; level++)
        {
            data.Add(level, 'Q', level);
            data.Add(level, 'R', 10 + level);
            data.Add(level, 'R', 20 + level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryLevelMatesTheLoneKingWithinFiftyMoves(int level, char piece, int seed)
    {
        string fen = RandomLoneKing(piece, new Random(seed));
        var rules = Positions.Start(fen);
        var history = new GameHistory();
        history.Start(rules);
        var attacker = new BuiltInOpponent(new ChessEngine(false));
        var defender = new ChessEngine(false);
        // Taken before any move is played, which works because RandomLoneKing gives the strong
        // side the first move.
        string strongSide = Positions.SideToMove(rules);

        // Counts plies, so 50 moves are 100 passes; the attacker has the even ones and makes its
        // fiftieth move at ply 98.
        for (int ply = 0; ply < 2 * MovesAllowed; ply++)
        {
            string? move = Positions.SideToMove(rules) == strongSide
                ? attacker.Answer(MoveRequest.FromGame(rules, level, RepetitionCandidate.Find(rules.getFEN(), history.Keys), history)).Move
                : Defend(defender, fen, rules);
            Assert.True(move != null && AnswerCheck.IsLegal(rules.getFEN(), move), $"{move} in {rules.getFEN()} (from {fen})");
            // Passing just the two squares is enough here: with no pawns on the board, no move can
            // carry a promotion letter.
            Positions.Play(rules, new BoardMove(move[..2], move[2..4]));
            history.Record(rules);
            GameEndVerdict verdict = GameEndJudge.Judge(rules, history);
            if (!verdict.IsOver) continue;
            // An ending other than mate, such as stalemate or a draw by repetition, fails at once
            // instead of running on to the move limit.
            Assert.True(verdict.Reason == GameEndReason.Checkmate, $"{verdict.Text} after {ply + 1} plies from {fen}");
            return;
        }
        Assert.Fail($"no mate within {MovesAllowed} moves from {fen}");
    }

    /// <summary>
    /// Hands the engine the start position plus the moves so far, with a null move list read as no
    /// moves yet. A null best move is let through because the caller's assertion catches it.
    /// </summary>
    static string Defend(ChessEngine defender, string start, ChessManager rules)
    {
        var moves = MoveRequest.CoordinateMoves(rules.curMovesList ?? "");
        return defender.Analyse(start, moves, new SearchLimits { Strength = ChessEngine.StrengthExpert, MaxNodes = 20_000 }).BestMove!;
    }

    /// <summary>A legal position with king and <paramref name="piece"/> against a lone king, the strong side to move.</summary>
    static string RandomLoneKing(char piece, Random random)
    {
        // Draws again until a position passes all the filters; since each draw comes from the one
        // seeded generator, the accepted position depends only on the seed and the piece.
        while (true)
        {
            int strongKing = random.Next(64), weakKing = random.Next(64), extra = random.Next(64);
            if (strongKing == weakKing || extra == weakKing || extra == strongKing) continue;
            bool white = random.Next(2) == 0;
            var board = new char[64];
            Array.Fill(board, '.');
            board[strongKing] = white ? 'K' : 'k';
            board[weakKing] = white ? 'k' : 'K';
            board[extra] = white ? piece : char.ToLowerInvariant(piece);
            string fen = Placement(board) + (white ? " w" : " b") + " - - 0 1";
            var position = Positions.Start(fen);
            // The side not to move may not stand in check, nor may the kings touch.
            if (!Positions.CoreAccepts(fen) || position.isCheckToKing(white ? "b" : "w")) continue;
            // The larger of the file and row distances is the number of king steps between the
            // squares. Squares 0 and 9 give max(1, 1) = 1 and are rejected, while 0 and 10 give
            // max(2, 1) = 2 and are kept.
            if (Math.Max(Math.Abs(strongKing % 8 - weakKing % 8), Math.Abs(strongKing / 8 - weakKing / 8)) <= 1) continue;
            return fen;
        }
    }

    /// <summary>
    /// Writes the board as the first FEN field, where index 0 is a8 and index 63 is h1. Runs of
    /// empty squares become digits: three empty, Q, two empty, K, one empty gives "3Q2K1".
    /// </summary>
    static string Placement(char[] board)
    {
        var rows = new List<string>();
        for (int row = 0; row < 8; row++)
        {
            var text = new System.Text.StringBuilder();
            int empty = 0;
            for (int file = 0; file < 8; file++)
            {
                char c = board[row * 8 + file];
                if (c == '.') { empty++; continue; }
                if (empty > 0) text.Append(empty);
                empty = 0;
                text.Append(c);
            }
            // A run that reaches the h-file has no piece after it to flush it, so it is written
            // here; a wholly empty row becomes "8".
            if (empty > 0) text.Append(empty);
            rows.Add(text.ToString());
        }
        return string.Join('/', rows);
    }
}
