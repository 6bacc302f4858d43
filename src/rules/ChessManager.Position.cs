namespace Kestrin.Chess.Rules;

// Square queries, the two primitive edits of the position list, and setting up a game.
public sealed partial class ChessManager
{
    /// <summary>Colour and piece letters of the piece on the square ("wp", "bK"); "" if empty or not a square.</summary>
    public string whatAt(string c0_Zstr1)
    {
        if (!TryName(c0_Zstr1, out int r, out int f)) return "";
        var list = Pos;
        int i = Find(list, r, f);
        return i < 0 ? "" : PieceText(list[i - 2], list[i - 1]);
    }

    /// <summary>Square name of that colour's king; "" when the colour has no king on the board.</summary>
    public string getKingPos(string c0_ZKcolor)
    {
        if (!TryColour(c0_ZKcolor, out char c)) return "";
        return TryFindKing(Pos, c, out int r, out int f) ? SquareName(r, f) : "";
    }

    /// <summary>First token of colour <paramref name="c"/> + "K" in the list, as rank and file.</summary>
    private static bool TryFindKing(ReadOnlySpan<char> list, char c, out int rank, out int file)
    {
        rank = file = 0;
        ReadOnlySpan<char> key = [c, 'K'];
        int i = list.IndexOf(key);
        return i >= 0 && i + 3 < list.Length && TryName(list[i + 2], list[i + 3], out rank, out file);
    }

    /// <summary>Appends a four-character token unless its square is already taken (or the token is not one).</summary>
    public void addPiece(string c0_pstring)
    {
        if (c0_pstring is null || c0_pstring.Length != 4 || !IsToken(c0_pstring)) return;
        Load(ref _work, ref _workLen, curPositionList.AsSpan());
        if (AddTokenTo(_work, ref _workLen, c0_pstring)) curPositionList = new string(_work, 0, _workLen);
    }

    private static bool IsToken(ReadOnlySpan<char> t) =>
        t.Length >= 4 && (t[0] == 'w' || t[0] == 'b') && "pNBRQK".Contains(t[1]) && TryName(t[2], t[3], out _, out _);

    /// <summary>addPiece on a buffer: appends the token and ";" when its square is free.</summary>
    private static bool AddTokenTo(char[] buf, ref int len, ReadOnlySpan<char> token)
    {
        if (!IsToken(token)) return false;
        TryName(token[2], token[3], out int r, out int f);
        if (Find(new ReadOnlySpan<char>(buf, 0, len), r, f) >= 0) return false;
        token[..4].CopyTo(buf.AsSpan(len));
        buf[len + 4] = ';';
        len += 5;
        return true;
    }

    /// <summary>Removes the token on the square, if any.</summary>
    public void c0_clear_at(string c0_1_at)
    {
        if (!TryName(c0_1_at, out int r, out int f)) return;
        Load(ref _work, ref _workLen, curPositionList.AsSpan());
        int i = Find(new ReadOnlySpan<char>(_work, 0, _workLen), r, f);
        if (i < 0) return;
        RemoveToken(_work, ref _workLen, i);
        curPositionList = new string(_work, 0, _workLen);
    }

    /// <summary>Replaces the whole state: tokens (with or without ";" between them), flags, en passant file, move list, side.</summary>
    public void setBoardSituation(string c0_figlist, bool c0_wK, bool c0_wLR, bool c0_wRR, bool c0_w_00,
        bool c0_bK, bool c0_bLR, bool c0_bRR, bool c0_b_00, int c0_elpas, string c0_ml, TURN c0_s)
    {
        isMoving = false;
        curPositionList = BuildList(c0_figlist.AsSpan());
        c0_lastmovepawn = c0_elpas;
        c0_wKingmoved = c0_wK;
        c0_wLRockmoved = c0_wLR;
        c0_wRRockmoved = c0_wRR;
        c0_w00 = c0_w_00;
        c0_bKingmoved = c0_bK;
        c0_bLRockmoved = c0_bLR;
        c0_bRRockmoved = c0_bRR;
        c0_b00 = c0_b_00;
        curMovesList = c0_ml ?? "";
        curMovingSide = c0_s;
        c0_become = "";
        c0_from_engine_become = "";
    }

    /// <summary>A position list made by adding the tokens one by one; a token on a taken square is dropped.</summary>
    private string BuildList(ReadOnlySpan<char> figs)
    {
        // Worst case every four characters make a token of five.
        if (_work.Length < figs.Length * 5 / 4 + 16) _work = new char[figs.Length * 5 / 4 + 16];
        _workLen = 0;
        int i = 0;
        while (i + 4 <= figs.Length)
        {
            AddTokenTo(_work, ref _workLen, figs.Slice(i, 4));
            i += i + 4 < figs.Length && figs[i + 4] == ';' ? 5 : 4;
        }
        return new string(_work, 0, _workLen);
    }

    /// <summary>
    /// Sets up the start position (standard, or <see cref="startFEN"/>) and replays the move list on it.
    /// Replay stops at the first entry that is not a move of a piece on the board; the move list then
    /// keeps only the entries that were replayed.
    /// </summary>
    public void setStartPosition(string c0_mlist)
    {
        c0_mlist ??= "";
        string fen = startFEN ?? "";
        bool fromFen = fen.Length > 0 && TrySetFEN(fen, out halfMoveClock, out startPly);
        if (!fromFen)
        {
            halfMoveClock = startPly = 0;
            curPositionList = StartList;
            curMovingSide = TURN.PLAYER_1;
            c0_wKingmoved = c0_bKingmoved = false;
            c0_wLRockmoved = c0_wRRockmoved = c0_bLRockmoved = c0_bRRockmoved = false;
            c0_w00 = c0_b00 = false;
            c0_lastmovepawn = 0;
        }
        isMoving = false;
        c0_become = "";
        c0_from_engine_become = "";
        curMovesList = "";

        if (c0_mlist.Length > 0)
        {
            Load(ref _work, ref _workLen, curPositionList.AsSpan());
            int at = 0;
            while (at < c0_mlist.Length)
            {
                if (!TryReadEntry(c0_mlist, at, out int fr, out int ff, out int tr, out int tf, out char marker, out int size))
                    break;
                c0_from_engine_become = marker == '\0' ? "" : MarkerText(marker);
                bool resets = ResetsClock(_work, _workLen, fr, ff, tr, tf);
                if (!ApplyMove(_work, ref _workLen, fr, ff, tr, tf, false)) break;
                CountHalfMove(resets);
                curMovingSide = Switch(curMovingSide);
                at += size;
            }
            if (at < c0_mlist.Length) c0_mlist = c0_mlist[..at];

            // Rebuild token by token; the content stays the same for any list a game can produce.
            string replayed = new string(_work, 0, _workLen);
            curPositionList = BuildList(replayed.AsSpan());
            if (fromFen)
            {
                // The FEN start passes the state through setBoardSituation, which clears both markers.
                isMoving = false;
                c0_become = "";
                c0_from_engine_become = "";
            }
        }
        curMovesList = c0_mlist;
    }

    private static TURN Switch(TURN side) => side == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;

    private static string MarkerText(char m) => m switch
    {
        'Q' => "Q", 'R' => "R", 'B' => "B", 'N' => "N", '0' => "0",
        _ => m.ToString(),
    };

    /// <summary>Reads the move-list entry at <paramref name="at"/>: from, to, optional "[x]" marker.</summary>
    private static bool TryReadEntry(string list, int at, out int fr, out int ff, out int tr, out int tf, out char marker, out int size)
    {
        fr = ff = tr = tf = 0;
        marker = '\0';
        size = 4;
        if (at + 4 > list.Length) return false;
        if (!TryName(list[at], list[at + 1], out fr, out ff) || !TryName(list[at + 2], list[at + 3], out tr, out tf))
            return false;
        if (at + 4 < list.Length && list[at + 4] == '[')
        {
            if (at + 5 >= list.Length) return false;
            marker = list[at + 5];
            size = 7;
        }
        return true;
    }
}
