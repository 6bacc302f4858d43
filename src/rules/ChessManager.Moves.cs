namespace Kestrin.Chess.Rules;

// Making moves and taking them back. Take-back keeps no history: it replays the move list, less its
// last entry, from the start position.
public sealed partial class ChessManager
{
    /// <summary>Makes the move (digit squares); <paramref name="c0_draw"/> true for a move of the game.</summary>
    public void c0_moveto(string c0_from_at, string c0_to_at, bool c0_draw)
    {
        if (_inTrial || !TryDigits(c0_from_at, out int fr, out int ff) || !TryDigits(c0_to_at, out int tr, out int tf)) return;
        MoveOnList(fr, ff, tr, tf, c0_draw);
    }

    /// <summary>
    /// Makes a move of the game: updates the position, flags and en passant file, appends the move to
    /// the move list and its piece movements to movesToDo. Does not test legality or switch the side.
    /// </summary>
    public void doMoveTo(string c0_Zstr1, string c0_Zstr2)
    {
        if (_inTrial || !TryName(c0_Zstr1, out int fr, out int ff) || !TryName(c0_Zstr2, out int tr, out int tf)) return;
        MoveOnList(fr, ff, tr, tf, true);
    }

    private void MoveOnList(int fr, int ff, int tr, int tf, bool draw)
    {
        Load(ref _work, ref _workLen, curPositionList.AsSpan());
        bool resets = ResetsClock(_work, _workLen, fr, ff, tr, tf);
        if (!ApplyMove(_work, ref _workLen, fr, ff, tr, tf, draw)) return;
        curPositionList = new string(_work, 0, _workLen);
        if (draw) CountHalfMove(resets);
    }

    /// <summary>A pawn move or a capture (read before the move is made) starts the half-move clock again.</summary>
    private static bool ResetsClock(char[] buf, int len, int fr, int ff, int tr, int tf)
    {
        var list = new ReadOnlySpan<char>(buf, 0, len);
        int fi = Find(list, fr, ff);
        return (fi >= 0 && buf[fi - 1] == 'p') || Find(list, tr, tf) >= 0;
    }

    private void CountHalfMove(bool resets) => halfMoveClock = resets ? 0 : halfMoveClock + 1;

    /// <summary>
    /// Applies a move to a position list held in <paramref name="buf"/>. Returns false, changing nothing,
    /// when no piece stands on the from square or the two squares are the same.
    /// </summary>
    private bool ApplyMove(char[] buf, ref int len, int fr, int ff, int tr, int tf, bool draw)
    {
        int fi = Find(new ReadOnlySpan<char>(buf, 0, len), fr, ff);
        if (fi < 0 || !OnBoard(tr, tf) || (fr == tr && ff == tf)) return false;
        char colour = buf[fi - 2], piece = buf[fi - 1];
        if (piece == 'K' && IsCastlingStep(colour, fr, ff, tr, tf) && !RookInCorner(buf, len, colour, tf == 7 ? 8 : 1)) return false;
        string from = SquareName(fr, ff), to = SquareName(tr, tf);

        c0_lastmovepawn = 0;
        if (draw)
        {
            c0_become = "";
            Queue(from, to);
        }

        int ti = Find(new ReadOnlySpan<char>(buf, 0, len), tr, tf);
        bool capture = ti >= 0;
        if (capture)
        {
            RemoveToken(buf, ref len, ti);
            // Anything taken on a rook's home square ends castling with that rook.
            RookLeftCorner(tr, tf);
        }

        switch (piece)
        {
            case 'R':
                if ((colour == 'w' && fr == 1) || (colour == 'b' && fr == 8)) RookLeftCorner(fr, ff);
                break;
            case 'K':
                MoveKing(buf, len, colour, fr, ff, tr, tf, draw);
                break;
            case 'p':
                MovePawn(buf, ref len, fr, ff, tr, tf, capture, draw);
                break;
        }

        Rename(buf, len, fr, ff, tr, tf);
        if (draw) AppendToMoveList(from, to);
        return true;
    }

    /// <summary>A rook gone from its home corner (moved or taken) can no longer castle.</summary>
    private void RookLeftCorner(int rank, int file)
    {
        if (rank == 1 && file == 1) c0_wLRockmoved = true;
        if (rank == 1 && file == 8) c0_wRRockmoved = true;
        if (rank == 8 && file == 1) c0_bLRockmoved = true;
        if (rank == 8 && file == 8) c0_bRRockmoved = true;
    }

    /// <summary>The king's first move ends its castling; a two-file step from its home square castles.</summary>
    private void MoveKing(char[] buf, int len, char colour, int fr, int ff, int tr, int tf, bool draw)
    {
        if (colour == 'w' && !c0_wKingmoved)
        {
            if (Castle(buf, len, 1, fr, ff, tr, tf, draw)) c0_w00 = true;
            c0_wKingmoved = true;
        }
        else if (colour == 'b' && !c0_bKingmoved)
        {
            if (Castle(buf, len, 8, fr, ff, tr, tf, draw)) c0_b00 = true;
            c0_bKingmoved = true;
        }
    }

    /// <summary>The unmoved king's step from e to g or c on its home rank, which castles.</summary>
    private bool IsCastlingStep(char colour, int fr, int ff, int tr, int tf)
    {
        int home = colour == 'w' ? 1 : 8;
        bool kingMoved = colour == 'w' ? c0_wKingmoved : c0_bKingmoved;
        return !kingMoved && fr == home && ff == 5 && tr == home && (tf == 7 || tf == 3);
    }

    /// <summary>
    /// Whether the side's own rook stands in the corner it would castle with: without it the step would hop
    /// whatever stands there (an enemy piece, or nothing) as if it were the rook, so it is refused.
    /// </summary>
    private static bool RookInCorner(char[] buf, int len, char colour, int file)
    {
        int rank = colour == 'w' ? 1 : 8;
        int i = Find(new ReadOnlySpan<char>(buf, 0, len), rank, file);
        return i >= 0 && buf[i - 2] == colour && buf[i - 1] == 'R';
    }

    /// <summary>Hops the rook when the king steps from e to g or c on its home rank; true when it castled.</summary>
    private bool Castle(char[] buf, int len, int home, int fr, int ff, int tr, int tf, bool draw)
    {
        if (fr != home || ff != 5 || tr != home) return false;
        if (tf == 7) CastleRook(buf, len, home, 8, 6, draw);
        else if (tf == 3) CastleRook(buf, len, home, 1, 4, draw);
        else return false;
        return true;
    }

    /// <summary>Promotion on the last rank, the en passant capture, and the file a double step opens to en passant.</summary>
    private void MovePawn(char[] buf, ref int len, int fr, int ff, int tr, int tf, bool capture, bool draw)
    {
        if (tr == 8 || tr == 1)
        {
            char letter = PromotionLetter();
            if (draw) c0_become = MarkerText(letter);
            buf[Find(new ReadOnlySpan<char>(buf, 0, len), fr, ff) - 1] = letter;
        }
        if (ff != tf && !capture)
        {
            // En passant: the pawn passed by stands on our from rank, in the to file.
            int ei = Find(new ReadOnlySpan<char>(buf, 0, len), fr, tf);
            if (ei >= 0) RemoveToken(buf, ref len, ei);
        }
        if ((fr == 2 && tr == 4) || (fr == 7 && tr == 5)) c0_lastmovepawn = ff;
    }

    /// <summary>Appends the move, with what the pawn became or "0" for castling, then runs the follow-up.</summary>
    private void AppendToMoveList(string from, string to)
    {
        string moves = curMovesList ?? "";
        string become = c0_become ?? "";
        curMovesList = become.Length == 0
            ? string.Concat(moves, from, to)
            : string.Concat(moves, from, to, "[" + become + "]");
        c0_and_promote_or_castle();
    }

    /// <summary>The castling rook's hop: queued for display, then renamed in the list.</summary>
    private void CastleRook(char[] buf, int len, int rank, int fromFile, int toFile, bool draw)
    {
        if (draw && Find(new ReadOnlySpan<char>(buf, 0, len), rank, fromFile) >= 0)
            Queue(SquareName(rank, fromFile), SquareName(rank, toFile));
        Rename(buf, len, rank, fromFile, rank, toFile);
        c0_become = "0";
    }

    /// <summary>
    /// The piece a pawn becomes: the requested "Q", "R", "B" or "N" (either case). Anything else would
    /// write a token no rule knows, so it becomes a queen, with the diagnostic line.
    /// </summary>
    private char PromotionLetter()
    {
        string b = c0_from_engine_become ?? "";
        if (b.Length == 1)
        {
            char c = char.ToUpperInvariant(b[0]);
            if (c is 'Q' or 'R' or 'B' or 'N') return c;
        }
        Log(PromoteDiagnostic);
        return 'Q';
    }

    private void Queue(string from, string to)
    {
        movesToDo = string.Concat(movesToDo ?? "", from, to);
        isMoving = true;
    }

    /// <summary>Removes any piece on the to square, then moves the piece on the from square there and queues the movement.</summary>
    public void c0_just_move_piece(string c0_2_from, string c0_2_to)
    {
        if (_inTrial || !TryName(c0_2_from, out int fr, out int ff) || !TryName(c0_2_to, out int tr, out int tf)) return;
        Load(ref _work, ref _workLen, curPositionList.AsSpan());
        int ti = Find(new ReadOnlySpan<char>(_work, 0, _workLen), tr, tf);
        if (ti >= 0) RemoveToken(_work, ref _workLen, ti);
        if (Find(new ReadOnlySpan<char>(_work, 0, _workLen), fr, ff) >= 0)
        {
            Rename(_work, _workLen, fr, ff, tr, tf);
            Queue(c0_2_from, c0_2_to);
        }
        curPositionList = new string(_work, 0, _workLen);
    }

    /// <summary>Appends the move's marker ("[0]", "[Q]", ...) to the movement queue when there is one.</summary>
    public void c0_and_promote_or_castle()
    {
        if (!string.IsNullOrEmpty(c0_become)) movesToDo = string.Concat(movesToDo ?? "", "[", c0_become, "]");
    }

    /// <summary>The last entry of the move list ("e2e4", "e1g1[0]"), or "".</summary>
    public string getLastMove()
    {
        string ml = curMovesList ?? "";
        if (ml.Length == 0) return "";
        int size = ml[^1] == ']' ? 7 : 4;
        return ml.Length >= size ? ml[^size..] : "";
    }

    /// <summary>Takes the last move back by replaying the move list without it from the start position.</summary>
    public void takeBack()
    {
        if (_inTrial) return;
        string ml = curMovesList ?? "";
        if (ml.Length == 0)
        {
            setStartPosition("");
            return;
        }
        int size = ml[^1] == ']' ? 7 : 4;
        setStartPosition(ml.Length > size ? ml[..^size] : "");
    }
}
