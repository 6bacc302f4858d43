namespace Kestrin.Chess.Rules;

// Move legality, check, mate and stalemate. One routine decides legality: in reach mode it answers
// whether a piece could go to (or capture on) a square by its way of moving, which is also the attack
// test; in full mode it adds castling and rejects any move that leaves the own king in check, found by
// making the move on a scratch copy of the position and looking.
public sealed partial class ChessManager
{
    /// <summary>True if the piece on the from square may legally move to the to square (whoever is to move).</summary>
    public bool dCanBeMoved(string c0_Zstr1, string c0_Zstr2)
    {
        if (!TryName(c0_Zstr1, out int fr, out int ff) || !TryName(c0_Zstr2, out int tr, out int tf)) return false;
        return CanBeMoved(fr, ff, tr, tf, false);
    }

    /// <summary>Legality on digit squares; <paramref name="c0_just_move_or_eat"/> true for reach mode.</summary>
    public bool c0_can_be_moved(string c0_from_at, string c0_to_at, bool c0_just_move_or_eat)
    {
        if (!TryDigits(c0_from_at, out int fr, out int ff) || !TryDigits(c0_to_at, out int tr, out int tf)) return false;
        return CanBeMoved(fr, ff, tr, tf, c0_just_move_or_eat);
    }

    private bool CanBeMoved(int fr, int ff, int tr, int tf, bool reach)
    {
        var list = Pos;
        int fi = Find(list, fr, ff);
        if (fi < 0) return false;
        return CanPieceMove(list[fi - 2], list[fi - 1], fr, ff, tr, tf, reach);
    }

    /// <summary>The legality test for the piece (colour C, letter P) known to stand on the from square.</summary>
    private bool CanPieceMove(char C, char P, int fr, int ff, int tr, int tf, bool reach)
    {
        if (!OnBoard(tr, tf)) return false;
        var list = Pos;
        int ti = Find(list, tr, tf);
        if (ti >= 0 && list[ti - 2] == C) return false;
        bool toEmpty = ti < 0;

        int dr = tr - fr, df = tf - ff;
        int h = Math.Abs(dr), g = Math.Abs(df);
        bool ok = false;
        switch (P)
        {
            case 'p':
            {
                int step = C == 'w' ? 1 : -1;
                if (df == 0)
                {
                    if (tr == fr + step && toEmpty) ok = true;
                    else if (C == 'w' && fr == 2 && tr == 4 && IsEmpty(list, 3, ff) && IsEmpty(list, 4, ff)) ok = true;
                    else if (C == 'b' && fr == 7 && tr == 5 && IsEmpty(list, 5, ff) && IsEmpty(list, 6, ff)) ok = true;
                }
                else if (g == 1 && tr == fr + step)
                {
                    if (!toEmpty) ok = true;
                    // En passant: the pawn that just made a two-square step stands beside us. After a
                    // game's own moves it always does; a FEN may name an en passant square without it,
                    // and the move would then take whatever stands there, so the pawn is required.
                    else if (tf == c0_lastmovepawn && ((C == 'w' && tr == 6) || (C == 'b' && tr == 3))
                             && IsEnemyPawn(list, fr, tf, C)) ok = true;
                }
                break;
            }
            case 'N':
                ok = dr != 0 && df != 0 && h + g == 3;
                break;
            case 'B':
                ok = h == g && h >= 1 && EmptyLine(list, fr, ff, tr, tf);
                break;
            case 'R':
                ok = (dr == 0 || df == 0) && h != g && EmptyLine(list, fr, ff, tr, tf);
                break;
            case 'Q':
                ok = (dr == 0 || df == 0 || h == g) && EmptyLine(list, fr, ff, tr, tf);
                break;
            case 'K':
                if ((dr == 0 && g == 1) || (df == 0 && h == 1) || (h == 1 && g == 1)) ok = true;
                else if (!reach && !IsCheck(C)) ok = CanCastle(C, fr, ff, tr, tf);
                break;
        }

        if (!reach && ok) ok = !AttackedAfter(fr, ff, tr, tf, C);
        return ok;
    }

    /// <summary>
    /// Castling from e1/e8: the flags allow it, the squares between are empty, and the king is not in
    /// check on the square it passes nor on the one it reaches (the caller has tested the one it stands on).
    /// The b-file square need only be empty.
    /// </summary>
    private bool CanCastle(char C, int fr, int ff, int tr, int tf)
    {
        int rank;
        bool kingMoved, longRook, shortRook;
        if (C == 'w') { rank = 1; kingMoved = c0_wKingmoved; longRook = c0_wLRockmoved; shortRook = c0_wRRockmoved; }
        else if (C == 'b') { rank = 8; kingMoved = c0_bKingmoved; longRook = c0_bLRockmoved; shortRook = c0_bRRockmoved; }
        else return false;

        if (fr != rank || ff != 5 || tr != rank || kingMoved) return false;
        var list = Pos;
        if (tf == 3)
            return !longRook && IsEmpty(list, rank, 2) && IsEmpty(list, rank, 3) && IsEmpty(list, rank, 4)
                && !AttackedAfter(rank, 5, rank, 4, C) && !AttackedAfter(rank, 5, rank, 3, C);
        if (tf == 7)
            return !shortRook && IsEmpty(list, rank, 6) && IsEmpty(list, rank, 7)
                && !AttackedAfter(rank, 5, rank, 6, C) && !AttackedAfter(rank, 5, rank, 7, C);
        return false;
    }

    private static bool IsEnemyPawn(ReadOnlySpan<char> list, int rank, int file, char C)
    {
        int i = Find(list, rank, file);
        return i >= 0 && list[i - 1] == 'p' && list[i - 2] != C;
    }

    private static bool IsEmpty(ReadOnlySpan<char> list, int rank, int file) =>
        OnBoard(rank, file) && Find(list, rank, file) < 0;

    /// <summary>Every square strictly between the two is empty; a walk that leaves the board fails.</summary>
    private static bool EmptyLine(ReadOnlySpan<char> list, int v, int h, int v2, int h2)
    {
        int sv = Math.Sign(v2 - v), sh = Math.Sign(h2 - h);
        int cv = v + sv, ch = h + sh;
        while (!(cv == v2 && ch == h2) && IsEmpty(list, cv, ch))
        {
            cv += sv;
            ch += sh;
        }
        return cv == v2 && ch == h2;
    }

    /// <summary>
    /// Makes the move on a scratch copy, tests whether colour C's king is then in check, and puts every
    /// field the move touched back.
    /// </summary>
    private bool AttackedAfter(int fr, int ff, int tr, int tf, char C)
    {
        bool wK = c0_wKingmoved, bK = c0_bKingmoved, wL = c0_wLRockmoved, wR = c0_wRRockmoved;
        bool bL = c0_bLRockmoved, bR = c0_bRRockmoved, w00 = c0_w00, b00 = c0_b00;
        TURN side = curMovingSide;
        string become = c0_become;
        int lastPawn = c0_lastmovepawn;

        Load(ref _trial, ref _trialLen, curPositionList.AsSpan());
        _deferLog = true;
        ApplyMove(_trial, ref _trialLen, fr, ff, tr, tf, false);
        curMovingSide = Switch(curMovingSide);
        _inTrial = true;
        try
        {
            return IsCheck(C);
        }
        finally
        {
            _inTrial = false;
            _deferLog = false;
            c0_wKingmoved = wK; c0_bKingmoved = bK; c0_wLRockmoved = wL; c0_wRRockmoved = wR;
            c0_bLRockmoved = bL; c0_bRRockmoved = bR; c0_w00 = w00; c0_b00 = b00;
            curMovingSide = side;
            c0_become = become;
            c0_lastmovepawn = lastPawn;
            FlushLog();
        }
    }

    /// <summary>True if some piece of the other colour reaches C's king; that piece's square goes to inCheckFromPlace.</summary>
    private bool IsCheck(char C)
    {
        var list = Pos;
        if (!TryFindKing(list, C, out int kr, out int kf)) return false;
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            char colour = list[i];
            if (colour == C || !TryName(list[i + 2], list[i + 3], out int fr, out int ff)) continue;
            if (CanPieceMove(colour, list[i + 1], fr, ff, kr, kf, true))
            {
                inCheckFromPlace = SquareName(fr, ff);
                return true;
            }
        }
        return false;
    }

    /// <summary>True if colour C has no legal move at all (every piece, every target, rank by rank).</summary>
    private bool HasNoLegalMove(char C)
    {
        string list = curPositionList ?? "";
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != C || !TryName(list[i + 2], list[i + 3], out int fr, out int ff)) continue;
            char piece = list[i + 1];
            for (int r = 1; r <= 8; r++)
                for (int f = 1; f <= 8; f++)
                    if (CanPieceMove(C, piece, fr, ff, r, f, false)) return false;
        }
        return true;
    }

    /// <summary>A colour argument that names a colour with a king on the board.</summary>
    private bool TryKingColour(string? colour, out char c) =>
        TryColour(colour, out c) && TryFindKing(Pos, c, out _, out _);

    public bool isCheckToKing(string c0_ZKcolor) => c0_is_check_to_king(c0_ZKcolor);

    public bool c0_is_check_to_king(string c0_ZKcolor) => TryKingColour(c0_ZKcolor, out char c) && IsCheck(c);

    /// <summary>True if, after the move from one digit square to another, the colour's king is in check. Changes nothing.</summary>
    public bool c0_is_attacked_king_before_move(string c0_Qfrom_at, string c0_Qto_at, string c0_Qcolor)
    {
        if (_inTrial || !TryDigits(c0_Qfrom_at, out int fr, out int ff) || !TryDigits(c0_Qto_at, out int tr, out int tf)
            || !TryKingColour(c0_Qcolor, out char c))
            return false;
        return AttackedAfter(fr, ff, tr, tf, c);
    }

    public bool isMateToKing(string c0_ZKcolor) => c0_is_mate_to_king(c0_ZKcolor, false);

    /// <summary>True if the colour is in check (or <paramref name="c0_just_mate"/>) and has no legal move.</summary>
    public bool c0_is_mate_to_king(string c0_ZKcolor, bool c0_just_mate)
    {
        if (_inTrial || !TryKingColour(c0_ZKcolor, out char c)) return false;
        if (!c0_just_mate && !IsCheck(c)) return false;
        return HasNoLegalMove(c);
    }

    /// <summary>True if the colour has no legal move and is not mated, i.e. stalemate.</summary>
    public bool isPateToKing(string c0_ZWcolor) => c0_is_pate_to_king(c0_ZWcolor) && !c0_is_mate_to_king(c0_ZWcolor, false);

    /// <summary>True if the colour has no legal move, in check or not.</summary>
    public bool c0_is_pate_to_king(string c0_ZWcolor) =>
        !_inTrial && TryKingColour(c0_ZWcolor, out char c) && HasNoLegalMove(c);

    /// <summary>False off the board; otherwise true if no piece stands on the square.</summary>
    public bool c0_is_empty(int c0_Zvert, int c0_Zhoriz) => IsEmpty(Pos, c0_Zvert, c0_Zhoriz);

    /// <summary>False off the board and on an empty square; otherwise true if the piece's colour differs.</summary>
    public bool c0_is_enemy(int c0_Zvert, int c0_Zhoriz, string c0_mycolor)
    {
        var list = Pos;
        int i = Find(list, c0_Zvert, c0_Zhoriz);
        if (i < 0) return false;
        return c0_mycolor is null || c0_mycolor.Length != 1 || list[i - 2] != c0_mycolor[0];
    }

    /// <summary>True if every square strictly between the two (on one rank, file or diagonal) is empty.</summary>
    public bool c0_is_emptyline(int c0_Zvert, int c0_Zhoriz, int c0_Zvert2, int c0_Zhoriz2) =>
        EmptyLine(Pos, c0_Zvert, c0_Zhoriz, c0_Zvert2, c0_Zhoriz2);

    public bool c0_D_is_empty(string c0_Zstr) => TryName(c0_Zstr, out int r, out int f) && c0_is_empty(r, f);

    public bool c0_D_is_enemy(string c0_Zstr, string c0_mycolor) =>
        TryName(c0_Zstr, out int r, out int f) && c0_is_enemy(r, f, c0_mycolor);

    public bool c0_D_is_emptyline(string c0_Zstr1, string c0_Zstr2) =>
        TryName(c0_Zstr1, out int r1, out int f1) && TryName(c0_Zstr2, out int r2, out int f2)
        && c0_is_emptyline(r1, f1, r2, f2);
}
