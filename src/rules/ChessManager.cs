namespace Kestrin.Chess.Rules;

/// <summary>
/// The chess rules core. The position lives in short texts (a list of piece tokens such as "wpe2;",
/// a move list, the side to move, castling flags and one en passant file); the game controller reads
/// and writes several of these fields directly, so they stay plain public fields.
/// </summary>
/// <remarks>
/// Square names ("e2") are what callers see; digit squares ("25": rank, then file as a digit) are
/// used by the c0_ operations. Input outside those forms is ignored: queries answer "" or false and
/// nothing throws. Trial moves (king safety) work on a private scratch buffer instead of building
/// new texts, so legality tests allocate nothing.
/// </remarks>
public sealed partial class ChessManager
{
    // ---- state, in the order the controller and the saved game know it ----

    /// <summary>Position list: one "cpfr;" token per piece (colour, piece, file, rank).</summary>
    public string curPositionList;
    /// <summary>Moves made since the start position: e2e4, e1g1[0], b7b8[N], one after another.</summary>
    public string curMovesList;
    /// <summary>The side whose moves come from the local player; only the controller uses it.</summary>
    public TURN humanPlayerSide;
    /// <summary>Side to move. doMoveTo does not switch it; the caller does.</summary>
    public TURN curMovingSide;
    /// <summary>Set when a move made for display queued piece movements.</summary>
    public bool isMoving;
    /// <summary>Square of the attacker found by the last check test that found one.</summary>
    public string inCheckFromPlace;
    public bool c0_wKingmoved;
    public bool c0_bKingmoved;
    public bool c0_wLRockmoved;
    public bool c0_wRRockmoved;
    public bool c0_bLRockmoved;
    public bool c0_bRRockmoved;
    public bool c0_w00;
    public bool c0_b00;
    /// <summary>File (1..8) of the pawn that made a two-square step in the last move, else 0.</summary>
    public int c0_lastmovepawn;
    /// <summary>Marker of the move being made: "0" castling, a piece letter for a promotion, or "".</summary>
    public string c0_become;
    /// <summary>Promotion piece for the next move ("Q", "R", "B", "N"); empty means queen.</summary>
    public string c0_from_engine_become;
    /// <summary>Piece movements for the presentation: e2e4, e7e8[Q], e1g1h1f1[0].</summary>
    public string movesToDo;
    /// <summary>FEN the game starts from; empty means the standard start.</summary>
    public string startFEN;
    /// <summary>Half-moves since the last capture or pawn move, counted on from the start FEN's own clock.</summary>
    public int halfMoveClock;
    /// <summary>
    /// Half-moves played before the start position, as its FEN's move number and side give them
    /// ((number - 1) * 2, plus 1 when Black moves first); the move number written counts on from it.
    /// </summary>
    public int startPly;

    /// <summary>Receives the core's diagnostic lines ("promote engine test"); the game connects its log here.</summary>
    public Action<string>? DebugLog;

    /// <summary>The standard start position list.</summary>
    private const string StartList =
        "wpa2;wpb2;wpc2;wpd2;wpe2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;" +
        "bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;bRh8;";

    private const string PromoteDiagnostic = "promote engine test";

    // Scratch buffers: one for edits that end up in curPositionList, one for trial moves.
    private char[] _work = new char[352];
    private int _workLen;
    private char[] _trial = new char[352];
    private int _trialLen;
    private bool _inTrial;

    public ChessManager()
    {
        curPositionList = "";
        curMovesList = "";
        inCheckFromPlace = "";
        c0_become = "";
        c0_from_engine_become = "";
        movesToDo = "";
        startFEN = "";
    }

    /// <summary>The list every query reads: the trial position while a trial move is being tested.</summary>
    private ReadOnlySpan<char> Pos => _inTrial ? new ReadOnlySpan<char>(_trial, 0, _trialLen) : curPositionList.AsSpan();

    // ---- cached texts, so queries answer without allocating ----

    private static readonly string[] SquareNameTable = BuildSquareNames();
    private static readonly string[] DigitSquareTable = BuildDigitSquares();

    private static string[] BuildSquareNames()
    {
        var t = new string[64];
        for (int r = 1; r <= 8; r++)
            for (int f = 1; f <= 8; f++)
                t[(r - 1) * 8 + f - 1] = new string([(char)(96 + f), (char)('0' + r)]);
        return t;
    }

    private static string[] BuildDigitSquares()
    {
        var t = new string[64];
        for (int r = 1; r <= 8; r++)
            for (int f = 1; f <= 8; f++)
                t[(r - 1) * 8 + f - 1] = new string([(char)('0' + r), (char)('0' + f)]);
        return t;
    }

    private static bool OnBoard(int rank, int file) => (uint)(rank - 1) < 8u && (uint)(file - 1) < 8u;

    private static string SquareName(int rank, int file) => SquareNameTable[(rank - 1) * 8 + file - 1];

    private static string PieceText(char colour, char piece) => (colour, piece) switch
    {
        ('w', 'p') => "wp", ('w', 'N') => "wN", ('w', 'B') => "wB", ('w', 'R') => "wR", ('w', 'Q') => "wQ", ('w', 'K') => "wK",
        ('b', 'p') => "bp", ('b', 'N') => "bN", ('b', 'B') => "bB", ('b', 'R') => "bR", ('b', 'Q') => "bQ", ('b', 'K') => "bK",
        _ => new string([colour, piece]),
    };

    /// <summary>Reads a square name such as "e2"; false for anything else.</summary>
    private static bool TryName(string? s, out int rank, out int file)
    {
        rank = file = 0;
        if (s is null || s.Length != 2) return false;
        return TryName(s[0], s[1], out rank, out file);
    }

    private static bool TryName(char f, char r, out int rank, out int file)
    {
        file = f - 96;
        rank = r - '0';
        return OnBoard(rank, file);
    }

    /// <summary>Reads a digit square such as "25"; false for anything else.</summary>
    private static bool TryDigits(string? s, out int rank, out int file)
    {
        rank = file = 0;
        if (s is null || s.Length != 2) return false;
        rank = s[0] - '0';
        file = s[1] - '0';
        return OnBoard(rank, file);
    }

    /// <summary>Colour letter argument: exactly one character, else no colour.</summary>
    private static bool TryColour(string? s, out char c)
    {
        c = '\0';
        if (s is null || s.Length != 1) return false;
        c = s[0];
        return true;
    }

    /// <summary>
    /// Index of the square name in a position list, or -1. A square name can only match at the file
    /// and rank of a token, so the first match is that square's token; matches too close to the start
    /// to be a token (a list written by hand) are passed over.
    /// </summary>
    private static int Find(ReadOnlySpan<char> list, int rank, int file)
    {
        if (!OnBoard(rank, file)) return -1;
        ReadOnlySpan<char> name = [(char)(96 + file), (char)('0' + rank)];
        int from = 0;
        while (true)
        {
            int i = list.Slice(from).IndexOf(name);
            if (i < 0) return -1;
            i += from;
            if (i >= 2) return i;
            from = i + 1;
        }
    }

    /// <summary>Removes the token whose square name starts at <paramref name="at"/> (five characters).</summary>
    private static void RemoveToken(char[] buf, ref int len, int at)
    {
        int start = at - 2;
        int end = Math.Min(len, at + 3);
        Array.Copy(buf, end, buf, start, len - end);
        len -= end - start;
    }

    /// <summary>Renames a square wherever it occurs in the list (it occurs at one token at most).</summary>
    private static void Rename(char[] buf, int len, int fr, int ff, int tr, int tf)
    {
        if (fr == tr && ff == tf) return;
        var span = new Span<char>(buf, 0, len);
        int i;
        while ((i = Find(span, fr, ff)) >= 0)
        {
            buf[i] = (char)(96 + tf);
            buf[i + 1] = (char)('0' + tr);
        }
    }

    private static void Load(ref char[] buf, ref int len, ReadOnlySpan<char> src)
    {
        if (buf.Length < src.Length + 16) buf = new char[src.Length * 2 + 16];
        src.CopyTo(buf);
        len = src.Length;
    }

    // Lines written during a trial move wait until the position is restored, so that a log handler
    // never sees (or calls into) the half-made trial position.
    private bool _deferLog;
    private int _deferredLines;

    private void Log(string line)
    {
        if (_deferLog) { _deferredLines++; return; }
        try { DebugLog?.Invoke(line); }
        catch (Exception) { /* a failing log must not break a move */ }
    }

    private void FlushLog()
    {
        int n = _deferredLines;
        _deferredLines = 0;
        for (int i = 0; i < n; i++) Log(PromoteDiagnostic);
    }

    // ---- conversions ----

    /// <summary>The UTF-16 code of the character at the index; 0 outside the text.</summary>
    public static int charCodeAt(string? str, int at) =>
        str is not null && (uint)at < (uint)str.Length ? str[at] : 0;

    public static string fromCharCode(int cd) => ((char)cd).ToString();

    /// <summary>0 for an empty text or one not starting with a digit; otherwise the value of its leading digits.</summary>
    public static int parseInt(string? nstr)
    {
        if (string.IsNullOrEmpty(nstr) || !char.IsAsciiDigit(nstr[0])) return 0;
        long v = 0;
        foreach (char ch in nstr)
        {
            if (!char.IsAsciiDigit(ch)) break;
            v = v * 10 + (ch - '0');
            if (v > int.MaxValue) return int.MaxValue;
        }
        return (int)v;
    }

    /// <summary>Square name from rank and file: (2, 5) gives "e2".</summary>
    public static string c0_convE2(int c0_vertikali, int c0_horizontali) =>
        OnBoard(c0_vertikali, c0_horizontali)
            ? SquareName(c0_vertikali, c0_horizontali)
            : fromCharCode(96 + c0_horizontali) + c0_vertikali.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Digit square from a square name: "e2" gives "25"; "" for a name outside a1..h8.</summary>
    public static string c0_convH888(string? c0_at8) =>
        TryName(c0_at8, out int r, out int f) ? DigitSquareTable[(r - 1) * 8 + f - 1] : "";

    /// <summary>Square name from a digit square: "25" gives "e2"; "" for anything else.</summary>
    public static string c0_convE777(string? c0_verthoriz) =>
        TryDigits(c0_verthoriz, out int r, out int f) ? SquareName(r, f) : "";

    /// <summary>Digit square from rank and file: (2, 5) gives "25".</summary>
    public static string c0_conv52(int c0_vertikali, int c0_horizontali) =>
        OnBoard(c0_vertikali, c0_horizontali)
            ? DigitSquareTable[(c0_vertikali - 1) * 8 + c0_horizontali - 1]
            : c0_vertikali.ToString(System.Globalization.CultureInfo.InvariantCulture) +
              c0_horizontali.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
