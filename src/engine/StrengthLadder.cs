namespace Kestrin.Chess.Engine;

/// <summary>
/// One step of the strength ladder: one of the levels' searches, seeing only some of its moves or now and then
/// giving a move away, or Expert's search on a node budget, with the rating it was measured to play at.
/// </summary>
/// <param name="Name">What the game calls the step.</param>
/// <param name="Elo">The rating it plays at, from the calibration matches (see docs/engine-levels.md).</param>
/// <param name="Strength">The search it uses: 1 to 4 the levels', 5 Expert's.</param>
/// <param name="Nodes">Expert's node budget a move; null for no budget of its own.</param>
/// <param name="SeenPercent">How many of its moves a level sees (<see cref="SearchLimits.SeenPercent"/>); 0 for all.</param>
/// <param name="MistakePercent">How often a level gives a move away (<see cref="SearchLimits.MistakePercent"/>).</param>
/// <param name="MistakeMargin">How much a move given away may lose, in centipawns.</param>
public sealed record LadderStep(string Name, int Elo, int Strength, long? Nodes = null, int SeenPercent = 0, int MistakePercent = 0, int MistakeMargin = 0)
{
    /// <summary>The request's limits with this step's search and weakening.</summary>
    public SearchLimits Apply(SearchLimits limits) => limits with
    {
        Strength = Strength,
        MaxNodes = Nodes is long n ? Math.Min(n, limits.MaxNodes ?? long.MaxValue) : limits.MaxNodes,
        SeenPercent = SeenPercent,
        MistakePercent = MistakePercent,
        MistakeMargin = MistakeMargin,
    };

    /// <summary>One of the five named levels, played as the game always has.</summary>
    public bool IsNamedLevel => Nodes == null && SeenPercent == 0 && MistakePercent == 0;
}

/// <summary>
/// The steps from a beginner's opponent to Expert, weakest first, each rated; a rating asked for (a GUI's
/// UCI_Elo) is played by the strongest step rated no higher, or the weakest step.
/// </summary>
public static class StrengthLadder
{
    public const int MinElo = 0;
    public const int MaxElo = 2400;

    // Ratings on Stockfish's UCI_Elo scale, fitted to the calibration matches (docs/engine-levels.md). The
    // two lowest lost nearly every game to the steps above, so theirs are only rough: they lie below the
    // option's range, Easy playing at its floor and Beginner only when named.
    public static readonly IReadOnlyList<LadderStep> Steps =
    [
        new("Beginner", -550, ChessEngine.StrengthEasy, SeenPercent: 50),
        new("Easy", -80, ChessEngine.StrengthEasy),
        new("Learner", 80, 2, SeenPercent: 35),
        new("Novice", 230, 2, MistakePercent: 70, MistakeMargin: 200),
        new("Amateur", 500, 2, MistakePercent: 50, MistakeMargin: 150),
        new("Casual", 730, 2, MistakePercent: 30, MistakeMargin: 100),
        new("Normal", 890, 2),
        new("Improver", 1020, 3, MistakePercent: 40, MistakeMargin: 80),
        new("Medium", 1440, 3),
        new("Hard", 1610, ChessEngine.StrengthHard),
        new("Strong", 1640, ChessEngine.StrengthExpert, Nodes: 4_000),
        new("Club", 1820, ChessEngine.StrengthExpert, Nodes: 20_000),
        new("Master", 1860, ChessEngine.StrengthExpert, Nodes: 100_000),
        new("Expert", 1950, ChessEngine.StrengthExpert),
    ];

    /// <summary>The step that plays <paramref name="elo"/> (clamped to <see cref="MinElo"/>..<see cref="MaxElo"/>).</summary>
    public static LadderStep ForElo(int elo)
    {
        int wanted = Math.Clamp(elo, MinElo, MaxElo);
        LadderStep chosen = Steps[0];
        foreach (LadderStep step in Steps)
        {
            if (step.Elo <= wanted) chosen = step;
        }
        return chosen;
    }

    /// <summary>The step of one of the five named levels (1 "Easy" to 5 "Expert").</summary>
    public static LadderStep ForLevel(int level)
    {
        int strength = Math.Clamp(level, ChessEngine.StrengthEasy, ChessEngine.StrengthExpert);
        return Steps.First(s => s.Strength == strength && s.IsNamedLevel);
    }
}
