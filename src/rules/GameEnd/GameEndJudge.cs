namespace Kestrin.Chess.Rules.GameEnd;

/// <summary>
/// Decides, after each move, whether the game is over by the rules of chess. Mate comes first, so a move
/// that mates wins even if it also repeats a position or reaches the move limit.
/// </summary>
public static class GameEndJudge
{
    /// <summary>Half-moves without a capture or pawn move after which the game is drawn (seventy-five moves each).</summary>
    public const int MoveLimitHalfMoves = 150;

    public static GameEndVerdict Judge(ChessManager position, GameHistory history)
    {
        string side = position.curMovingSide == TURN.PLAYER_1 ? "w" : "b";
        if (position.isMateToKing(side)) return GameEndVerdict.Win(GameEndReason.Checkmate, side == "w" ? 'b' : 'w');
        if (position.isPateToKing(side)) return GameEndVerdict.Draw(GameEndReason.Stalemate);
        if (history.Occurrences >= 3) return GameEndVerdict.Draw(GameEndReason.ThreefoldRepetition);
        if (Material.IsInsufficient(position)) return GameEndVerdict.Draw(GameEndReason.InsufficientMaterial);
        if (history.HalfMoveClock >= MoveLimitHalfMoves) return GameEndVerdict.Draw(GameEndReason.SeventyFiveMoves);
        return GameEndVerdict.GoesOn;
    }

    /// <summary>The flag of <paramref name="loser"/> ('w' or 'b') fell: the other side wins if it could still mate.</summary>
    public static GameEndVerdict FlagFell(ChessManager position, char loser)
    {
        char other = loser == 'w' ? 'b' : 'w';
        return Material.CanMate(position, other)
            ? GameEndVerdict.Win(GameEndReason.Time, other)
            : GameEndVerdict.Draw(GameEndReason.TimeAgainstInsufficientMaterial);
    }
}
