namespace Kestrin.Chess.Rules;

// Writing and reading FEN.
public sealed partial class ChessManager
{
    /// <summary>
    /// FEN of the current state: placement, side, castling (from the flags), en passant (only when the last
    /// move confirms it), the half-move clock, the move number counted on from the start position's, and a
    /// trailing space.
    /// </summary>
    public string getFEN()
    {
        var list = Pos;
        Span<char> o = stackalloc char[128];
        int n = 0;
        for (int r = 8; r >= 1; r--)
        {
            int empty = 0;
            for (int f = 1; f <= 8; f++)
            {
                int i = Find(list, r, f);
                if (i < 0) { empty++; continue; }
                if (empty > 0) { o[n++] = (char)('0' + empty); empty = 0; }
                char p = list[i - 1];
                o[n++] = list[i - 2] == 'w' ? char.ToUpperInvariant(p) : char.ToLowerInvariant(p);
            }
            if (empty > 0) o[n++] = (char)('0' + empty);
            if (r > 1) o[n++] = '/';
        }

        o[n++] = ' ';
        o[n++] = curMovingSide == TURN.PLAYER_1 ? 'w' : 'b';
        o[n++] = ' ';

        int castleStart = n;
        if (!c0_w00 && !c0_wKingmoved)
        {
            if (!c0_wRRockmoved) o[n++] = 'K';
            if (!c0_wLRockmoved) o[n++] = 'Q';
        }
        if (!c0_b00 && !c0_bKingmoved)
        {
            if (!c0_bRRockmoved) o[n++] = 'k';
            if (!c0_bLRockmoved) o[n++] = 'q';
        }
        if (n == castleStart) o[n++] = '-';
        o[n++] = ' ';

        string moves = curMovesList ?? "";
        n += WriteEnPassant(o[n..], list, moves);
        o[n++] = ' ';
        halfMoveClock.TryFormat(o[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        o[n++] = ' ';

        int number = 1 + (startPly + CountEntries(moves)) / 2;
        number.TryFormat(o[n..], out w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        o[n++] = ' ';
        return new string(o[..n]);
    }

    /// <summary>The passed square of the last move's two-square pawn step, or "-".</summary>
    private int WriteEnPassant(Span<char> o, ReadOnlySpan<char> list, string moves)
    {
        if (c0_lastmovepawn >= 1 && moves.Length >= 4)
        {
            var last = moves.AsSpan(moves.Length - 4);
            char ff = last[0], fr = last[1], tf = last[2], tr = last[3];
            bool blackStep = fr == '7' && tr == '5';
            bool whiteStep = fr == '2' && tr == '4';
            if (ff == tf && ff - 96 == c0_lastmovepawn && (blackStep || whiteStep)
                && TryName(tf, tr, out int r, out int f))
            {
                int i = Find(list, r, f);
                if (i >= 0 && list[i - 1] == 'p')
                {
                    o[0] = ff;
                    o[1] = blackStep ? '6' : '3';
                    return 2;
                }
            }
        }
        o[0] = '-';
        return 1;
    }

    /// <summary>Entries in a move list: seven characters when the fifth is "[", else four.</summary>
    private static int CountEntries(string moves)
    {
        int count = 0;
        for (int i = 0; i < moves.Length; count++)
            i += i + 4 < moves.Length && moves[i + 4] == '[' ? 7 : 4;
        return count;
    }

    /// <summary>
    /// Reads a FEN text and replaces the position with it; the move list stays, and the move number written
    /// next is the text's. A text whose placement is not eight ranks of eight squares, or does not give each
    /// side exactly one king, is not a position: it changes nothing. A castling letter counts only while its
    /// king and rook stand on their home squares; a missing or unreadable clock counts as 0, a missing or
    /// unreadable move number as 1.
    /// </summary>
    public void setFEN(string c0_fen_str)
    {
        if (!TrySetFEN(c0_fen_str, out int clock, out int ply)) return;
        halfMoveClock = clock;
        startPly = ply - CountEntries(curMovesList ?? "");
    }

    /// <summary>Replaces the position; <paramref name="ply"/> is the half-moves before it by its move number and side.</summary>
    private bool TrySetFEN(string? fen, out int clock, out int ply)
    {
        clock = ply = 0;
        if (string.IsNullOrEmpty(fen)) return false;
        var s = fen.AsSpan();
        int firstSpace = s.IndexOf(' ');
        var placement = firstSpace < 0 ? s : s[..firstSpace];

        Span<char> board = stackalloc char[64];
        if (!FenPlacement.TryRead(placement, board)) return false;

        // The other fields, each after one or more spaces.
        int p = firstSpace < 0 ? s.Length : firstSpace;
        p = SkipSpaces(s, p);
        TURN side = p < s.Length && s[p] == 'b' ? TURN.PLAYER_2 : TURN.PLAYER_1;

        p = SkipSpaces(s, NextSpace(s, p));
        var castling = p < s.Length ? s[p..NextSpace(s, p)] : "-".AsSpan();
        bool dash = castling.Contains('-');

        p = SkipSpaces(s, NextSpace(s, p));
        int ep = 0;
        if (p < s.Length && s[p] != '-')
        {
            ep = s[p] - 96;
            if (ep < 1 || ep > 8) ep = 0;
        }

        p = SkipSpaces(s, NextSpace(s, p));
        int clockEnd = NextSpace(s, p);
        clock = ReadCount(s[p..clockEnd], 0, 0);
        p = SkipSpaces(s, clockEnd);
        int number = ReadCount(s[p..NextSpace(s, p)], 1, 1);
        ply = (number - 1) * 2 + (side == TURN.PLAYER_2 ? 1 : 0);

        // Tokens from rank 8 down, files a to h, as the position list is read elsewhere.
        Span<char> figs = stackalloc char[64 * 5];
        int n = 0;
        for (int rank = 8; rank >= 1; rank--)
            for (int file = 1; file <= 8; file++)
            {
                char ch = board[FenPlacement.Index(rank, file)];
                // Anything but a piece letter leaves its square empty.
                if (!FenPlacement.IsPieceLetter(ch)) continue;
                figs[n++] = char.IsUpper(ch) ? 'w' : 'b';
                figs[n++] = ch is 'p' or 'P' ? 'p' : char.ToUpperInvariant(ch);
                figs[n++] = (char)(96 + file);
                figs[n++] = (char)('0' + rank);
                figs[n++] = ';';
            }

        setBoardSituation(new string(figs[..n]),
            dash, !HasRight(castling, 'Q', board), !HasRight(castling, 'K', board), false,
            dash, !HasRight(castling, 'q', board), !HasRight(castling, 'k', board), false,
            ep, curMovesList ?? "", side);
        return true;
    }

    /// <summary>The castling field holds the letter and the king and rook it names are on their home squares.</summary>
    private static bool HasRight(ReadOnlySpan<char> castling, char letter, ReadOnlySpan<char> board)
    {
        if (!castling.Contains(letter)) return false;
        bool white = char.IsUpper(letter);
        int home = white ? 0 : 56;
        int rookFile = letter is 'K' or 'k' ? 7 : 0;
        return board[home + 4] == (white ? 'K' : 'k') && board[home + rookFile] == (white ? 'R' : 'r');
    }

    /// <summary>A count field: digits only, at least <paramref name="least"/> and small enough to count on from; otherwise the fallback.</summary>
    private static int ReadCount(ReadOnlySpan<char> field, int least, int fallback) =>
        int.TryParse(field, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value)
        && value >= least && value <= MaxCount ? value : fallback;

    /// <summary>Far beyond any real game, and far from overflowing when doubled.</summary>
    private const int MaxCount = 100_000;

    private static int NextSpace(ReadOnlySpan<char> s, int p)
    {
        if (p >= s.Length) return s.Length;
        int i = s[p..].IndexOf(' ');
        return i < 0 ? s.Length : p + i;
    }

    private static int SkipSpaces(ReadOnlySpan<char> s, int p)
    {
        while (p < s.Length && s[p] == ' ') p++;
        return p;
    }
}
