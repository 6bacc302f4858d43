namespace Kestrin.Chess.Engine;

/// <summary>The answer of <see cref="ChessEngine.Analyse"/>.</summary>
/// <param name="BestMove">The move to play (e2e4, e7e8q); null when the side to move has none or the request could not be served.</param>
/// <param name="PonderMove">The expected reply to the best move, when the search knows one.</param>
/// <param name="FromBook">The move came from the opening book, without a search.</param>
/// <param name="Last">The last finished iteration; null for a book move or when none finished.</param>
public sealed record SearchResult(string? BestMove, string? PonderMove, bool FromBook, SearchInfo? Last)
{
    internal static readonly SearchResult None = new(null, null, false, null);
}
