namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// One move as squares: from, to and, for a pawn reaching the last rank, the piece it becomes.
/// Castling is the king's two-square step (e1g1), en passant the pawn's diagonal step.
/// </summary>
/// <param name="From">Square name, "a1" to "h8".</param>
/// <param name="To">Square name, "a1" to "h8".</param>
/// <param name="Promotion">'Q', 'R', 'B' or 'N' for a promotion; '\0' otherwise.</param>
public readonly record struct BoardMove(string From, string To, char Promotion = '\0')
{
    /// <summary>True when the move promotes a pawn.</summary>
    public bool IsPromotion => Promotion != '\0';

    /// <summary>The move in coordinate form, as engines write it: "e2e4", "e7e8q".</summary>
    public string Coordinate => IsPromotion ? From + To + char.ToLowerInvariant(Promotion) : From + To;

    public override string ToString() => Coordinate;
}
