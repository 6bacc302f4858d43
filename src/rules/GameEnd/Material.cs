namespace Kestrin.Chess.Rules.GameEnd;

/// <summary>
/// Whether a side can still give mate by any sequence of legal moves, however cooperative the other side.
/// A pawn, rook or queen always can; a lone king never; minor pieces only where the other side's men can
/// close its king in.
/// </summary>
public static class Material
{
    /// <summary>True if colour <paramref name="colour"/> ('w' or 'b') has some legal way left to mate.</summary>
    public static bool CanMate(ChessManager position, char colour)
    {
        var own = Count.Of(position.curPositionList ?? "", colour);
        if (own.Heavy > 0) return true;
        if (own.Knights + own.LightBishops + own.DarkBishops == 0) return false;

        var theirs = Count.Of(position.curPositionList ?? "", colour == 'w' ? 'b' : 'w');
        if (own.Knights == 0 && (own.LightBishops == 0 || own.DarkBishops == 0))
        {
            // Bishops of one square colour never attack the other colour, so a king can only be closed in
            // by the other side's men standing on that other colour: a pawn, knight, rook, queen, or a
            // bishop of the other colour.
            int otherColourBishops = own.LightBishops > 0 ? theirs.DarkBishops : theirs.LightBishops;
            return theirs.Heavy + theirs.Knights + otherColourBishops > 0;
        }
        // A lone knight needs some piece of the other side to block its king; two minors can do it alone.
        if (own.Knights == 1 && own.LightBishops + own.DarkBishops == 0) return theirs.Total > 0;
        return true;
    }

    /// <summary>Neither side can mate: the game is drawn at once.</summary>
    public static bool IsInsufficient(ChessManager position) => !CanMate(position, 'w') && !CanMate(position, 'b');

    /// <summary>A side's men other than the king.</summary>
    private readonly record struct Count(int Heavy, int Knights, int LightBishops, int DarkBishops)
    {
        public int Total => Heavy + Knights + LightBishops + DarkBishops;

        /// <summary>Pawns, rooks and queens count as heavy: each can still mate or become a piece that can.</summary>
        public static Count Of(string list, char colour)
        {
            int heavy = 0, knights = 0, light = 0, dark = 0;
            for (int i = 0; i + 4 <= list.Length; i += 5)
            {
                if (list[i] != colour) continue;
                switch (list[i + 1])
                {
                    case 'N': knights++; break;
                    case 'B':
                        // a1 is dark: file and rank numbers of a dark square add up to an even number.
                        if ((list[i + 2] - 'a' + 1 + list[i + 3] - '0') % 2 == 0) dark++; else light++;
                        break;
                    case 'K': break;
                    default: heavy++; break;
                }
            }
            return new Count(heavy, knights, light, dark);
        }
    }
}
