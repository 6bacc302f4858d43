namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// The position questions that notation asks of the rules core: the legal moves of the side to move,
/// a move made the way the game makes it, and a private copy to try a move on.
/// </summary>
public static class Positions
{
    private static readonly string[] Squares = BuildSquares();
    private static readonly char[] PromotionPieces = ['Q', 'R', 'B', 'N'];

    private static string[] BuildSquares()
    {
        var squares = new string[64];
        for (int i = 0; i < 64; i++) squares[i] = new string([(char)('a' + i % 8), (char)('1' + i / 8)]);
        return squares;
    }

    /// <summary>Colour letter of the side to move: "w" or "b".</summary>
    public static string SideToMove(ChessManager position) => position.curMovingSide == TURN.PLAYER_1 ? "w" : "b";

    /// <summary>Colour letter of the side that is not to move.</summary>
    public static string OtherSide(ChessManager position) => position.curMovingSide == TURN.PLAYER_1 ? "b" : "w";

    /// <summary>A new game from the standard start (empty <paramref name="fen"/>) or from a FEN.</summary>
    public static ChessManager Start(string fen = "")
    {
        var position = new ChessManager { startFEN = fen };
        position.setStartPosition("");
        return position;
    }

    /// <summary>
    /// True when the rules core takes the FEN as written: it reads any text it cannot use as the standard
    /// start instead, so the placement it then writes is compared with the one given.
    /// </summary>
    public static bool CoreAccepts(string fen)
    {
        string given = Compact(fen.Trim().Split(' ', 2)[0]);
        return given.Length > 0 && Start(fen).getFEN().Split(' ', 2)[0] == given;
    }

    /// <summary>The placement with each run of empty squares as one digit ("44" becomes "8").</summary>
    private static string Compact(string placement)
    {
        var text = new System.Text.StringBuilder(placement.Length);
        int empty = 0;
        foreach (char c in placement)
        {
            if (c >= '1' && c <= '8') { empty += c - '0'; continue; }
            if (empty > 0) { text.Append((char)('0' + Math.Min(empty, 9))); empty = 0; }
            text.Append(c);
        }
        if (empty > 0) text.Append((char)('0' + Math.Min(empty, 9)));
        return text.ToString();
    }

    /// <summary>Squares of the side to move's pieces of one kind ('p', 'N', 'B', 'R', 'Q', 'K').</summary>
    public static IEnumerable<string> PiecesOf(ChessManager position, char piece)
    {
        string list = position.curPositionList ?? "";
        char colour = SideToMove(position)[0];
        for (int i = 0; i + 4 <= list.Length; i += 5)
            if (list[i] == colour && list[i + 1] == piece)
                yield return list.Substring(i + 2, 2);
    }

    /// <summary>Every legal move of the side to move; a promotion counts once for each piece it can become.</summary>
    public static List<BoardMove> LegalMoves(ChessManager position)
    {
        var moves = new List<BoardMove>();
        string list = position.curPositionList ?? "";
        char colour = SideToMove(position)[0];
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            if (list[i] != colour) continue;
            string from = list.Substring(i + 2, 2);
            bool pawn = list[i + 1] == 'p';
            foreach (string to in Squares)
            {
                if (!position.dCanBeMoved(from, to)) continue;
                if (pawn && (to[1] == '8' || to[1] == '1'))
                    foreach (char p in PromotionPieces) moves.Add(new BoardMove(from, to, p));
                else
                    moves.Add(new BoardMove(from, to));
            }
        }
        return moves;
    }

    /// <summary>
    /// True when the move is legal for the side to move: its piece belongs to that side, the core allows the
    /// step, and a promotion names a piece exactly when a pawn reaches the last rank.
    /// </summary>
    public static bool IsLegal(ChessManager position, BoardMove move)
    {
        string piece = position.whatAt(move.From);
        if (piece.Length != 2 || piece[0] != SideToMove(position)[0]) return false;
        bool promotes = piece[1] == 'p' && move.To.Length == 2 && (move.To[1] == '8' || move.To[1] == '1');
        if (promotes != move.IsPromotion) return false;
        if (move.IsPromotion && Array.IndexOf(PromotionPieces, move.Promotion) < 0) return false;
        return position.dCanBeMoved(move.From, move.To);
    }

    /// <summary>
    /// Makes the move as the game does: promotion piece, the move, the side to move switched, and the
    /// presentation queue left empty. The caller has checked that the move is legal.
    /// </summary>
    public static void Play(ChessManager position, BoardMove move)
    {
        position.c0_from_engine_become = move.IsPromotion ? move.Promotion.ToString() : "";
        position.doMoveTo(move.From, move.To);
        position.curMovingSide = position.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
        position.c0_from_engine_become = "";
        position.movesToDo = "";
        position.isMoving = false;
    }

    /// <summary>
    /// The moves of the rules core's move list (e2e4, e1g1[0], b7b8[N]), in order. Reading stops at the first
    /// entry that is not a move, as the core's own replay does.
    /// </summary>
    public static List<BoardMove> MovesOf(ChessManager position)
    {
        string list = position.curMovesList ?? "";
        var moves = new List<BoardMove>(list.Length / 4);
        int at = 0;
        while (at + 4 <= list.Length && IsSquare(list, at) && IsSquare(list, at + 2))
        {
            bool marked = at + 7 <= list.Length && list[at + 4] == '[';
            char marker = marked ? list[at + 5] : '\0';
            moves.Add(new BoardMove(list.Substring(at, 2), list.Substring(at + 2, 2), marker is 'Q' or 'R' or 'B' or 'N' ? marker : '\0'));
            at += marked ? 7 : 4;
        }
        return moves;
    }

    private static bool IsSquare(string text, int at) => text[at] >= 'a' && text[at] <= 'h' && text[at + 1] >= '1' && text[at + 1] <= '8';

    /// <summary>An independent copy of the position, its flags, its move list and whose moves are the player's.</summary>
    public static ChessManager Copy(ChessManager position)
    {
        var copy = new ChessManager();
        CopyInto(position, copy);
        return copy;
    }

    /// <summary>Makes <paramref name="to"/> the same position as <paramref name="from"/>, with nothing queued for display.</summary>
    public static void CopyInto(ChessManager from, ChessManager to)
    {
        to.startFEN = from.startFEN ?? "";
        to.setBoardSituation(from.curPositionList ?? "",
            from.c0_wKingmoved, from.c0_wLRockmoved, from.c0_wRRockmoved, from.c0_w00,
            from.c0_bKingmoved, from.c0_bLRockmoved, from.c0_bRRockmoved, from.c0_b00,
            from.c0_lastmovepawn, from.curMovesList ?? "", from.curMovingSide);
        to.humanPlayerSide = from.humanPlayerSide;
        to.halfMoveClock = from.halfMoveClock;
        to.startPly = from.startPly;
        to.movesToDo = "";
    }
}
