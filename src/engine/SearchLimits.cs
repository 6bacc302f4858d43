namespace Kestrin.Chess.Engine;

/// <summary>
/// What bounds one <see cref="ChessEngine.Analyse"/> request. Every limit is optional; the search stops at the
/// first one reached. Without any, levels 1 to 4 search to their own depth and level 5 to
/// <see cref="ChessEngine.ExpertMaxDepth"/>.
/// </summary>
public sealed record SearchLimits
{
    /// <summary>
    /// The playing level: 1 to 4 are the game's "Easy" to "Hard" (a fixed-depth search of that many plies, the
    /// same answers as <see cref="ChessEngine.GetNextMove"/> with that depth), 5 is "Expert". Values outside
    /// 1..5 are taken as the nearest level.
    /// </summary>
    public int Strength { get; init; } = ChessEngine.StrengthHard;

    /// <summary>Deepest iteration to start; for levels 1 to 4 it can only lower the level's own depth.</summary>
    public int? MaxDepth { get; init; }

    /// <summary>Stop once this many nodes have been searched.</summary>
    public long? MaxNodes { get; init; }

    /// <summary>No new iteration is started after this much time (the clock's wish: think about this long).</summary>
    public TimeSpan? SoftTime { get; init; }

    /// <summary>The search is stopped where it is after this much time (the clock's limit).</summary>
    public TimeSpan? HardTime { get; init; }

    /// <summary>Stop as soon as a mate in this many moves or fewer is found for the side to move.</summary>
    public int? MateIn { get; init; }

    /// <summary>Only these root moves (coordinate text, e2e4, e7e8q) are searched; null or empty for all.</summary>
    public IReadOnlyList<string>? SearchMoves { get; init; }

    /// <summary>
    /// Percent of its legal moves a level (1 to 4) sees, drawn afresh for every move; it searches only those,
    /// as a beginner overlooks moves. 0 or 100: all of them. Never in a won ending.
    /// </summary>
    public int SeenPercent { get; init; }

    /// <summary>
    /// Percent of the levels' moves (1 to 4) given away on purpose: instead of its best move the level plays
    /// one chosen at random among those at most <see cref="MistakeMargin"/> centipawns worse by a search of
    /// the same depth that resolves captures. Never a move that walks into a mate, never in a won ending.
    /// </summary>
    public int MistakePercent { get; init; }

    /// <summary>How much worse than the best, in centipawns, a move given away may be.</summary>
    public int MistakeMargin { get; init; }

    /// <summary>
    /// How many of the best lines "Expert" reports at each depth (1 to <see cref="ChessEngine.MaxLines"/>), each
    /// with a different first move; the answer is the first. The levels report their one line.
    /// </summary>
    public int MultiPv { get; init; } = 1;

    /// <summary>Told each root move (coordinate text) and its number in the order as "Expert" starts to search it.</summary>
    public Action<string, int>? OnRootMove { get; init; }

    /// <summary>Answer from the opening book during the first moves of the game, as the game does.</summary>
    public bool UseBook { get; init; } = true;
}
