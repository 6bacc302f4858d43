namespace Kestrin.Chess.Engine;

/// <summary>What a finished iteration of <see cref="ChessEngine.Analyse"/> found.</summary>
/// <param name="Depth">The iteration's nominal depth in plies.</param>
/// <param name="Score">Centipawns for the side to move; meaningless for a mate (see <paramref name="MateIn"/>).</param>
/// <param name="MateIn">
/// Null, or the moves to mate: positive when the side to move mates, negative when it is mated.
/// </param>
/// <param name="Nodes">Nodes searched since the request began.</param>
/// <param name="Elapsed">Time since the request began.</param>
/// <param name="Pv">The principal variation as coordinate moves (e2e4, e7e8q), best move first.</param>
/// <param name="Line">Which line this is when several are asked for (<see cref="SearchLimits.MultiPv"/>): 1 for the best.</param>
/// <param name="SelectiveDepth">The deepest ply the iteration reached, captures and extensions included.</param>
/// <param name="HashPermille">Thousandths of Expert's transposition table filled by this search (0 for the levels).</param>
public sealed record SearchInfo(int Depth, int Score, int? MateIn, long Nodes, TimeSpan Elapsed, IReadOnlyList<string> Pv,
    int Line = 1, int SelectiveDepth = 0, int HashPermille = 0);
