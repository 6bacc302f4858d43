using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>What the engine found in one position of the game: its judgement and the line it expected.</summary>
/// <param name="Eval">The position's evaluation from White's side.</param>
/// <param name="Best">The engine's best move; null where the game has ended on the board.</param>
/// <param name="Line">The line the engine expected from here, in SAN, best move first.</param>
public sealed record PositionJudgement(Evaluation Eval, BoardMove? Best, IReadOnlyList<string> Line);

/// <summary>One move of the game as the review judged it.</summary>
/// <param name="Ply">0 for the game's first move.</param>
/// <param name="San">The move played.</param>
/// <param name="Played">The move played, as squares.</param>
/// <param name="EvalAfter">The evaluation of the position the move reached, from White's side.</param>
/// <param name="Best">The engine's best move where this move was played.</param>
/// <param name="BestSan">That move in SAN.</param>
/// <param name="BestLine">The line the engine expected after its best move, in SAN, best move first.</param>
/// <param name="WinChanceLost">The mover's winning chance (0 to 1) lost against the best move.</param>
public sealed record MoveJudgement(int Ply, string San, BoardMove Played, Evaluation EvalAfter, BoardMove? Best,
    string BestSan, IReadOnlyList<string> BestLine, double WinChanceLost, MoveClass Class)
{
    public bool ByWhite(bool whiteFirst) => (Ply % 2 == 0) == whiteFirst;
}

/// <summary>A player's figures in a review.</summary>
public sealed record PlayerFigures(double Accuracy, int Inaccuracies, int Mistakes, int Blunders);

/// <summary>A whole game judged by the engine: every position, every move, each player's figures.</summary>
public sealed class GameReview
{
    public GameReview(PgnGame game, IReadOnlyList<PositionJudgement> positions)
    {
        if (positions.Count != game.Moves.Count + 1) throw new ArgumentException("one judgement per position is needed", nameof(positions));
        Positions = positions;
        WhiteFirst = game.FirstMove().WhiteFirst;
        var san = game.SanMoves();
        var position = Rules.Notation.Positions.Start(game.StartFen);
        var moves = new List<MoveJudgement>(game.Moves.Count);
        for (int ply = 0; ply < game.Moves.Count; ply++)
        {
            var before = positions[ply];
            var played = game.Moves[ply];
            bool white = (ply % 2 == 0) == WhiteFirst;
            var after = positions[ply + 1].Eval;
            bool best = before.Best == played;
            // The best move's chance is at least what the move played kept: two searches may disagree a little.
            double keptBest = Math.Max(before.Eval.WinChanceOf(white), after.WinChanceOf(white));
            double lost = best ? 0 : keptBest - after.WinChanceOf(white);
            string bestSan = before.Best is BoardMove b ? SanWriter.Write(position, b) : "";
            moves.Add(new MoveJudgement(ply, san[ply], played, after, before.Best, bestSan, before.Line, lost, MoveClassifier.Classify(best, lost)));
            Rules.Notation.Positions.Play(position, played);
        }
        Moves = moves;
        White = FiguresOf(true);
        Black = FiguresOf(false);
    }

    /// <summary>One judgement per position, the start first: one more than there are moves.</summary>
    public IReadOnlyList<PositionJudgement> Positions { get; }

    public IReadOnlyList<MoveJudgement> Moves { get; }

    public bool WhiteFirst { get; }

    public PlayerFigures White { get; }
    public PlayerFigures Black { get; }

    private PlayerFigures FiguresOf(bool white)
    {
        var own = Moves.Where(m => m.ByWhite(WhiteFirst) == white).ToList();
        double accuracy = own.Count == 0 ? 100 : own.Average(m => MoveClassifier.Accuracy(m.WinChanceLost));
        return new PlayerFigures(accuracy, own.Count(m => m.Class == MoveClass.Inaccuracy),
            own.Count(m => m.Class == MoveClass.Mistake), own.Count(m => m.Class == MoveClass.Blunder));
    }
}
