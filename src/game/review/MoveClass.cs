namespace Kestrin.Chess.Game.Review;

/// <summary>How good a move was against the engine's best, by the winning chances it gave away.</summary>
public enum MoveClass
{
    /// <summary>Not judged (the review did not reach it).</summary>
    None,
    /// <summary>The engine's own choice.</summary>
    Best,
    /// <summary>Another move losing less than <see cref="MoveClassifier.InaccuracyLoss"/>.</summary>
    Good,
    Inaccuracy,
    Mistake,
    Blunder,
}

/// <summary>
/// Classifies a move by the loss of the mover's winning chance (0 to 1) between the engine's best move and the
/// move played, so that a pawn given away in a won position counts less than in a level one.
/// </summary>
public static class MoveClassifier
{
    public const double InaccuracyLoss = 0.10;
    public const double MistakeLoss = 0.20;
    public const double BlunderLoss = 0.30;

    public static MoveClass Classify(bool playedBest, double winChanceLost)
    {
        if (playedBest) return MoveClass.Best;
        return winChanceLost >= BlunderLoss ? MoveClass.Blunder
            : winChanceLost >= MistakeLoss ? MoveClass.Mistake
            : winChanceLost >= InaccuracyLoss ? MoveClass.Inaccuracy
            : MoveClass.Good;
    }

    /// <summary>A move's accuracy, 0 to 100, from the winning chance it lost (none lost gives 100).</summary>
    public static double Accuracy(double winChanceLost) =>
        Math.Clamp(103.1668 * Math.Exp(-4.354 * Math.Max(0, winChanceLost)) - 3.1669, 0, 100);

    /// <summary>The mark written after a move in a move list: ?!, ? or ??.</summary>
    public static string Mark(MoveClass c) => c switch
    {
        MoveClass.Inaccuracy => "?!",
        MoveClass.Mistake => "?",
        MoveClass.Blunder => "??",
        _ => "",
    };

    /// <summary>PGN's numeric annotation glyph: $6 inaccuracy, $2 mistake, $4 blunder; 0 for none.</summary>
    public static int Nag(MoveClass c) => c switch
    {
        MoveClass.Inaccuracy => 6,
        MoveClass.Mistake => 2,
        MoveClass.Blunder => 4,
        _ => 0,
    };
}
