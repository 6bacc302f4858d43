using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrin.Chess.Engine;

/// <summary>
/// The computer opponent: its own compact board, move generator, evaluation, search and opening book.
/// Given a FEN text and a depth it answers one move in coordinate form.
/// </summary>
public sealed partial class ChessEngine
{
    public const int LIGHT = 0;
    public const int DARK = 1;

    public const int PAWN = 0;
    public const int KNIGHT = 1;
    public const int BISHOP = 2;
    public const int ROOK = 3;
    public const int QUEEN = 4;
    public const int KING = 5;
    public const int EMPTY = 6;

    public const int SQUARE_NO = 64;
    public const int PIECE_TYPE_NO = 12;
    public const int MAX_PLY = 32;
    public const int MAX_MOV = 1280;

    /// <summary>The castling rights, bits of <c>castle</c>.</summary>
    public const int CASTLE_WHITE_KING_SIDE = 1;
    public const int CASTLE_WHITE_QUEEN_SIDE = 2;
    public const int CASTLE_BLACK_KING_SIDE = 4;
    public const int CASTLE_BLACK_QUEEN_SIDE = 8;

    public const int A8 = 0, B8 = 1, C8 = 2, D8 = 3, E8 = 4, F8 = 5, G8 = 6, H8 = 7;
    public const int A1 = 56, B1 = 57, C1 = 58, D1 = 59, E1 = 60, F1 = 61, G1 = 62, H1 = 63;

    // Evaluation working state (rebuilt by every Evaluate call).
    private readonly int[,] pawnRank = new int[2, 10];
    private readonly int[] pieceMat = new int[2];
    private readonly int[] pawnMat = new int[2];

    // The board.
    internal readonly int[] color = new int[SQUARE_NO];
    internal readonly int[] piece = new int[SQUARE_NO];
    // The squares each colour occupies, bit i for square i, kept beside color[]: walking the set bits
    // upward visits the pieces in the same order as a scan of the board, without the empty squares.
    // Every change of the board goes through PutPiece and ClearSquare, which keep both in step.
    internal readonly ulong[] occupied = new ulong[2];
    // The squares each kind of piece occupies, both colours together (one more for EMPTY, never read).
    internal readonly ulong[] pieceSquares = new ulong[EMPTY + 1];
    internal int side;
    internal int xside;
    internal int castle;
    internal int ep;
    internal int fifty;
    internal int ply;
    internal int moves;

    private readonly int[,] heuristicHistory = new int[SQUARE_NO, SQUARE_NO];
    internal readonly HistoryMove[] history = new HistoryMove[MAX_PLY];
    private Move repMove;
    private readonly OBookMem obookmem;
    internal readonly ValuedMove[] moveList = new ValuedMove[MAX_MOV];
    internal readonly int[] moveIndexList = new int[MAX_PLY];
    private readonly Move[,] pv = new Move[MAX_PLY, MAX_PLY];
    private readonly int[] pvLength = new int[MAX_PLY];
    private bool followPV;
    private bool thinking;

    // Which pieces slide, and how many directions each piece moves in (see pieceDirection).
    private static readonly bool[] slide = [false, false, true, true, true, false];
    private static readonly int[] offsets = [0, 8, 4, 4, 8, 8];

    private static readonly int[] castleMask =
    [
         7, 15, 15, 15,  3, 15, 15, 11,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        15, 15, 15, 15, 15, 15, 15, 15,
        13, 15, 15, 15, 12, 15, 15, 14,
    ];

    /// <param name="withOpeningBook">Kept for callers' sake; the book is always present and consulted per request.</param>
    /// <param name="bookRandom">Where the book draws its choices from; null for a generator seeded from the clock.</param>
    public ChessEngine(bool withOpeningBook = true, Random? bookRandom = null)
    {
        _ = withOpeningBook;
        obookmem = bookRandom == null ? new OBookMem() : new OBookMem(bookRandom);
        chance = bookRandom ?? new Random();
        ClearBoard();
    }

    private void ClearBoard()
    {
        Array.Fill(color, EMPTY);
        Array.Fill(piece, EMPTY);
        occupied[LIGHT] = 0;
        occupied[DARK] = 0;
        Array.Clear(pieceSquares);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutPiece(int square, int c, int p)
    {
        ulong bit = 1UL << square;
        occupied[c ^ 1] &= ~bit;
        occupied[c] |= bit;
        pieceSquares[piece[square]] &= ~bit;
        pieceSquares[p] |= bit;
        color[square] = c;
        piece[square] = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ClearSquare(int square)
    {
        ulong bit = ~(1UL << square);
        occupied[LIGHT] &= bit;
        occupied[DARK] &= bit;
        pieceSquares[piece[square]] &= bit;
        color[square] = EMPTY;
        piece[square] = EMPTY;
    }

    /// <summary>Sets the board from the FEN and clears the per-request search state.</summary>
    internal void Initialize(string fen)
    {
        ParseFEN(fen);
        ply = 0;
        Array.Clear(heuristicHistory);
        Array.Clear(pv);
        Array.Clear(pvLength);
    }

    /// <summary>
    /// Reads a FEN as the rules core writes it. Strict about the layout of the fields, loose about
    /// their content; a missing field, a bad number or more than 64 squares raise an error.
    /// </summary>
    internal void ParseFEN(string fen)
    {
        int pos = ReadPlacement(fen);

        // pos is on the space that ends the placement.
        ReadSideToMove(fen[pos + 1]);

        int castleStart = pos + 3;
        int castleEnd = fen.IndexOf(' ', castleStart);
        if (castleEnd < 0) throw new FormatException("FEN has no en passant field");
        ReadCastling(fen, castleStart, castleEnd);

        int epPos = castleEnd + 1;
        int halfStart;
        if (fen[epPos] == '-')
        {
            ep = -1;
            halfStart = epPos + 2;
        }
        else
        {
            ep = (fen[epPos] - 'a') + 8 * ('8' - fen[epPos + 1]);
            halfStart = epPos + 3;
        }

        int halfEnd = fen.IndexOf(' ', halfStart);
        if (halfEnd < 0) throw new FormatException("FEN has no full-move field");
        fifty = int.Parse(fen.AsSpan(halfStart, halfEnd - halfStart), NumberStyles.Integer, CultureInfo.InvariantCulture);
        moves = int.Parse(fen.AsSpan(halfEnd + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// False for a board the move generator cannot work on, which the public requests refuse: a pawn on the first
    /// or last rank (it would step off the board), or a side without exactly one king.
    /// </summary>
    private bool IsPlayableBoard() =>
        (pieceSquares[PAWN] & EdgeRanks) == 0
        && BitOperations.PopCount(pieceSquares[KING] & occupied[LIGHT]) == 1
        && BitOperations.PopCount(pieceSquares[KING] & occupied[DARK]) == 1;

    private const ulong EdgeRanks = 0xFF000000000000FFUL;

    /// <summary>Clears the board and sets out the placement field; returns the index of the space after it.</summary>
    private int ReadPlacement(string fen)
    {
        ClearBoard();

        int pos = 0;
        int square = 0;
        if (fen[0] == ' ') return pos;
        while (fen[pos] != ' ')
        {
            char c = fen[pos];
            if (c >= '1' && c <= '8')
            {
                square += c - '0';
                if (square > SQUARE_NO) throw new FormatException("FEN placement names more than 64 squares");
            }
            else
            {
                int p = PieceOfLetter(c);
                if (p != EMPTY)
                {
                    if (square >= SQUARE_NO) throw new FormatException("FEN placement names more than 64 squares");
                    PutPiece(square, char.IsUpper(c) ? LIGHT : DARK, p);
                    square++;
                }
            }
            pos++;
        }
        return pos;
    }

    private static int PieceOfLetter(char c) => char.ToUpperInvariant(c) switch
    {
        'K' => KING,
        'Q' => QUEEN,
        'R' => ROOK,
        'B' => BISHOP,
        'N' => KNIGHT,
        'P' => PAWN,
        _ => EMPTY,
    };

    private void ReadSideToMove(char sideChar)
    {
        if (sideChar == 'w')
        {
            side = LIGHT;
            xside = DARK;
        }
        else if (sideChar == 'b')
        {
            side = DARK;
            xside = LIGHT;
        }
    }

    private void ReadCastling(string fen, int start, int end)
    {
        castle = 0;
        if (fen[start] != '-')
        {
            for (int i = start; i < end; i++)
            {
                switch (fen[i])
                {
                    case 'K': castle |= CASTLE_WHITE_KING_SIDE; break;
                    case 'Q': castle |= CASTLE_WHITE_QUEEN_SIDE; break;
                    case 'k': castle |= CASTLE_BLACK_KING_SIDE; break;
                    case 'q': castle |= CASTLE_BLACK_QUEEN_SIDE; break;
                }
            }
        }
        // A right is only real while its king and rook stand at home; otherwise castling would move
        // whatever stands there (an enemy piece, or nothing) as if it were the rook or the king.
        castle &= RightsOfPiecesAtHome();
    }

    private int RightsOfPiecesAtHome()
    {
        int rights = 0;
        if (Holds(E1, LIGHT, KING))
        {
            if (Holds(H1, LIGHT, ROOK)) rights |= CASTLE_WHITE_KING_SIDE;
            if (Holds(A1, LIGHT, ROOK)) rights |= CASTLE_WHITE_QUEEN_SIDE;
        }
        if (Holds(E8, DARK, KING))
        {
            if (Holds(H8, DARK, ROOK)) rights |= CASTLE_BLACK_KING_SIDE;
            if (Holds(A8, DARK, ROOK)) rights |= CASTLE_BLACK_QUEEN_SIDE;
        }
        return rights;
    }

    private bool Holds(int square, int c, int p) => color[square] == c && piece[square] == p;

    /// <summary>
    /// Appends the pseudo-legal moves of the side to move at the current ply; with
    /// <paramref name="capturesOnly"/> only the captures, en passant captures and pawn steps onto the last
    /// rank (the quiescence search's moves).
    /// </summary>
    /// <remarks>
    /// The order of appending (squares upward; per pawn the two captures, the step and the double step; per
    /// piece its directions from near to far; castling; en passant) is the order in which equal scores meet
    /// the sort, so it decides between equal moves.
    /// </remarks>
    internal void GeneratePlyMoves(bool capturesOnly = false)
    {
        generatedEnd = moveIndexList[ply];
        int forward = side == LIGHT ? -8 : 8;
        for (ulong own = occupied[side]; own != 0; own &= own - 1)
        {
            int i = BitOperations.TrailingZeroCount(own);
            int p = piece[i];
            if (p == PAWN)
            {
                int column = i & 7;
                int ahead = i + forward;
                if (column != 0 && color[ahead - 1] == xside) AddPlyMove(i, ahead - 1, MoveKinds.Pawn | MoveKinds.Capture);
                if (column != 7 && color[ahead + 1] == xside) AddPlyMove(i, ahead + 1, MoveKinds.Pawn | MoveKinds.Capture);
                if (color[ahead] != EMPTY) continue;
                int rowFromOwnSide = side == LIGHT ? i >> 3 : 7 - (i >> 3);
                if (!capturesOnly || rowFromOwnSide == 1) AddPlyMove(i, ahead, MoveKinds.Pawn);
                if (!capturesOnly && rowFromOwnSide == 6 && color[ahead + forward] == EMPTY)
                    AddPlyMove(i, ahead + forward, MoveKinds.Pawn | MoveKinds.DoubleStep);
            }
            else if (!slide[p])
            {
                // A knight's or king's targets upward are its steps in their usual order.
                ulong targets = (p == KNIGHT ? knightReach[i] : kingReach[i]) & (capturesOnly ? occupied[xside] : ~occupied[side]);
                for (; targets != 0; targets &= targets - 1)
                {
                    int n = BitOperations.TrailingZeroCount(targets);
                    AddPlyMove(i, n, color[n] == EMPTY ? MoveKinds.Quiet : MoveKinds.Capture);
                }
            }
            else
            {
                GenerateSliderMoves(i, p, capturesOnly);
            }
        }

        if (!capturesOnly) GenerateCastling();
        GenerateEnPassant();
        moveIndexList[ply + 1] = generatedEnd;
    }

    // The end of the moves generated so far at this ply, kept in a field of its own while generating
    // rather than in moveIndexList, which each appended move would otherwise read and write.
    private int generatedEnd;

    /// <summary>
    /// The moves of the bishop, rook or queen on <paramref name="from"/>, line by line: the empty squares from
    /// near to far, then the first piece on the line if it is the enemy's.
    /// </summary>
    private void GenerateSliderMoves(int from, int p, bool capturesOnly)
    {
        ulong pieces = occupied[LIGHT] | occupied[DARK];
        int directions = offsets[p];
        for (int j = 0; j < directions; j++)
        {
            int d = pieceDirection[p * DirectionCount + j];
            ulong ray = rayMask[d * SQUARE_NO + from];
            int blocker = FirstPieceOnRay(from, d, pieces);
            if (!capturesOnly)
            {
                ulong empty = blocker < 0 ? ray : ray & ~rayMask[d * SQUARE_NO + blocker] & ~(1UL << blocker);
                if (d >= FirstRisingDirection)
                {
                    for (; empty != 0; empty &= empty - 1) AddPlyMove(from, BitOperations.TrailingZeroCount(empty), MoveKinds.Quiet);
                }
                else
                {
                    for (; empty != 0; empty &= ~(1UL << (63 - BitOperations.LeadingZeroCount(empty))))
                        AddPlyMove(from, 63 - BitOperations.LeadingZeroCount(empty), MoveKinds.Quiet);
                }
            }
            if (blocker >= 0 && color[blocker] == xside) AddPlyMove(from, blocker, MoveKinds.Capture);
        }
    }

    /// <summary>Castling from the rights alone; Make tests the path and the attacks.</summary>
    private void GenerateCastling()
    {
        if (side == LIGHT)
        {
            if ((castle & CASTLE_WHITE_KING_SIDE) != 0) AddPlyMove(E1, G1, MoveKinds.Castle);
            if ((castle & CASTLE_WHITE_QUEEN_SIDE) != 0) AddPlyMove(E1, C1, MoveKinds.Castle);
        }
        else
        {
            if ((castle & CASTLE_BLACK_KING_SIDE) != 0) AddPlyMove(E8, G8, MoveKinds.Castle);
            if ((castle & CASTLE_BLACK_QUEEN_SIDE) != 0) AddPlyMove(E8, C8, MoveKinds.Castle);
        }
    }

    private void GenerateEnPassant()
    {
        if (ep == -1) return;
        int column = ep & 7;
        // The capturing pawn stands beside the pawn that passed, one row behind the en passant square.
        int behind = side == LIGHT ? ep + 8 : ep - 8;
        const MoveKinds kinds = MoveKinds.Pawn | MoveKinds.Capture | MoveKinds.EnPassant;
        if (column != 0 && Holds(behind - 1, side, PAWN)) AddPlyMove(behind - 1, ep, kinds);
        if (column != 7 && Holds(behind + 1, side, PAWN)) AddPlyMove(behind + 1, ep, kinds);
    }

    /// <summary>Ordering score of a capture or promotion: above every quiet move's history count.</summary>
    internal const int CAPTURE_ORDER = 1_000_000;

    /// <summary>Appends one move with its ordering score, or the four promotions of a pawn step onto the last rank.</summary>
    /// <remarks>Inlined into the generator, where the kinds are constants and the tests on them fold away.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddPlyMove(int from, int to, MoveKinds kinds)
    {
        if ((kinds & MoveKinds.Pawn) != 0 && (side == LIGHT ? to <= 7 : to >= 56))
        {
            AddPlyPromotionMove(from, to, kinds);
            return;
        }

        int index = generatedEnd;
        if (index >= MAX_MOV)
        {
            // The list is full: the search ends as if stopped, with what it has found so far.
            stopped = true;
            return;
        }
        ref ValuedMove entry = ref moveList[index];
        entry.move = new Move(from, to, 0, kinds);
        // Captures by most valuable victim, then least valuable attacker; quiet moves by history.
        entry.score = color[to] == EMPTY ? heuristicHistory[from, to] : CAPTURE_ORDER + 10 * piece[to] - piece[from];
        generatedEnd = index + 1;
    }

    internal void AddPlyPromotionMove(int from, int to, MoveKinds kinds)
    {
        for (int promote = KNIGHT; promote <= QUEEN; promote++)
        {
            int index = generatedEnd;
            if (index >= MAX_MOV)
            {
                stopped = true;
                return;
            }
            ref ValuedMove entry = ref moveList[index];
            entry.move = new Move(from, to, promote, kinds | MoveKinds.Promotion);
            entry.score = CAPTURE_ORDER + 10 * promote;
            generatedEnd = index + 1;
        }
    }

    /// <summary>Whether <paramref name="attacker"/> attacks <paramref name="square"/>.</summary>
    /// <remarks>
    /// Looks outwards from the square instead of from every attacking piece: the moves are symmetric, so
    /// the answer is the same and far cheaper.
    /// </remarks>
    internal bool Attacks(int square, int attacker)
    {
        ulong theirs = occupied[attacker];
        if ((pawnAttackers[attacker * SQUARE_NO + square] & pieceSquares[PAWN] & theirs) != 0) return true;
        if ((knightReach[square] & pieceSquares[KNIGHT] & theirs) != 0) return true;
        if ((kingReach[square] & pieceSquares[KING] & theirs) != 0) return true;

        // Along each line only its first piece can attack: the slider of that line or a queen. Lines
        // without one are not looked along.
        ulong diagonal = (pieceSquares[BISHOP] | pieceSquares[QUEEN]) & theirs;
        ulong straight = (pieceSquares[ROOK] | pieceSquares[QUEEN]) & theirs;
        if (((diagonal | straight) & queenReach[square]) == 0) return false;
        for (int d = 0; d < DirectionCount; d++)
        {
            ulong sliders = lineMover[d] == BISHOP ? diagonal : straight;
            if ((rayMask[d * SQUARE_NO + square] & sliders) == 0) continue;
            int n = FirstPieceOnRay(square, d);
            if ((sliders & (1UL << n)) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the king of <paramref name="s"/> is attacked; a side without a king counts as in check. Of two
    /// kings (a hand-made board, or a king moved as if it were a rook by odd castling rights) the first by
    /// square counts.
    /// </summary>
    internal bool InCheck(int s)
    {
        ulong kings = pieceSquares[KING] & occupied[s];
        return kings == 0 || Attacks(BitOperations.TrailingZeroCount(kings), s ^ 1);
    }

    /// <summary>Makes the move; false (position unchanged) when it is refused or leaves the mover's king attacked.</summary>
    internal bool Make(Move move)
    {
        int from = move.from;
        int to = move.to;
        MoveKinds kinds = move.bits;

        if ((kinds & MoveKinds.Castle) != 0 && !MoveCastlingRook(to)) return false;

        ref HistoryMove h = ref history[ply];
        h.move = move;
        h.capture = piece[to];
        h.castle = castle;
        h.ep = ep;
        h.fifty = fifty;
        ply++;

        castle &= castleMask[from] & castleMask[to];
        ep = (kinds & MoveKinds.DoubleStep) != 0 ? (side == LIGHT ? to + 8 : to - 8) : -1;
        fifty = (kinds & (MoveKinds.Capture | MoveKinds.Pawn)) != 0 ? 0 : fifty + 1;

        PutPiece(to, side, (kinds & MoveKinds.Promotion) != 0 ? move.promote : piece[from]);
        ClearSquare(from);

        if ((kinds & MoveKinds.EnPassant) != 0) ClearSquare(side == LIGHT ? to + 8 : to - 8);

        (side, xside) = (xside, side);

        if (InCheck(xside))
        {
            TakeBack();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the rook of a castling whose king goes to <paramref name="to"/>; false (nothing moved) when
    /// castling is not allowed now: the king in check, a square between occupied, or one it crosses attacked.
    /// </summary>
    private bool MoveCastlingRook(int to)
    {
        if (InCheck(side)) return false;
        int rookFrom, rookTo;
        switch (to)
        {
            case G1:
                if (color[F1] != EMPTY || color[G1] != EMPTY || Attacks(F1, xside) || Attacks(G1, xside)) return false;
                rookFrom = H1; rookTo = F1;
                break;
            case C1:
                if (color[B1] != EMPTY || color[C1] != EMPTY || color[D1] != EMPTY || Attacks(C1, xside) || Attacks(D1, xside)) return false;
                rookFrom = A1; rookTo = D1;
                break;
            case G8:
                if (color[F8] != EMPTY || color[G8] != EMPTY || Attacks(F8, xside) || Attacks(G8, xside)) return false;
                rookFrom = H8; rookTo = F8;
                break;
            case C8:
                if (color[B8] != EMPTY || color[C8] != EMPTY || color[D8] != EMPTY || Attacks(C8, xside) || Attacks(D8, xside)) return false;
                rookFrom = A8; rookTo = D8;
                break;
            default:
                return false;
        }
        if (color[rookFrom] == EMPTY) return false;
        PutPiece(rookTo, color[rookFrom], piece[rookFrom]);
        ClearSquare(rookFrom);
        return true;
    }

    /// <summary>Undoes the last move made.</summary>
    internal void TakeBack()
    {
        (side, xside) = (xside, side);
        ply--;
        ref HistoryMove h = ref history[ply];
        Move m = h.move;
        castle = h.castle;
        ep = h.ep;
        fifty = h.fifty;

        PutPiece(m.from, side, (m.bits & MoveKinds.Promotion) != 0 ? PAWN : piece[m.to]);
        if (h.capture == EMPTY) ClearSquare(m.to);
        else PutPiece(m.to, xside, h.capture);

        if ((m.bits & MoveKinds.Castle) != 0)
        {
            int rookHome, rookGone;
            switch (m.to)
            {
                case G1: rookHome = H1; rookGone = F1; break;
                case C1: rookHome = A1; rookGone = D1; break;
                case G8: rookHome = H8; rookGone = F8; break;
                default: rookHome = A8; rookGone = D8; break;
            }
            PutPiece(rookHome, side, ROOK);
            ClearSquare(rookGone);
        }

        if ((m.bits & MoveKinds.EnPassant) != 0) PutPiece(side == LIGHT ? m.to + 8 : m.to - 8, xside, PAWN);
    }

    /// <summary>The 32-bit position key the opening book is keyed with.</summary>
    public override int GetHashCode()
    {
        long h = 0;
        for (int s = 0; s < SQUARE_NO; s++)
        {
            int c = color[s];
            if (c == EMPTY) continue;
            h ^= zobristKeys[(c == LIGHT ? 0 : 384) + 64 * piece[s] + s];
        }
        if (side == LIGHT) h ^= zobristKeys[768];
        if ((castle & CASTLE_WHITE_KING_SIDE) != 0) h ^= zobristKeys[769];
        if ((castle & CASTLE_WHITE_QUEEN_SIDE) != 0) h ^= zobristKeys[770];
        if ((castle & CASTLE_BLACK_KING_SIDE) != 0) h ^= zobristKeys[771];
        if ((castle & CASTLE_BLACK_QUEEN_SIDE) != 0) h ^= zobristKeys[772];
        if (ep >= 16 && ep <= 23) h ^= zobristKeys[773 + (ep & 7)];
        else if (ep >= 40 && ep <= 47) h ^= zobristKeys[781 + (ep & 7)];
        return (int)(h >> 32) ^ (int)h;
    }
}
