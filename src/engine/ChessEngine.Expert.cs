using System.Runtime.CompilerServices;

namespace Kestrin.Chess.Engine;

// "Expert": a principal-variation search that uses its time: aspiration windows at the root, a
// transposition table kept between requests (buckets that keep the current search's deepest result beside
// the latest one), repetitions of the game and of the line searched judged as draws, the table's move,
// killer moves, counter-moves and history for ordering with losing captures last, null-move pruning
// reduced by depth and margin, late-move reductions (by history and improvement) and pruning, futility
// pruning near the leaves (the last two, and the cut on a static score, judged by whether the side to
// move is improving), a ply less where the table knows no move, mate scores by distance, and a capture
// search with a depth bound that reads and fills the table, answers checks and skips losing captures. Its
// evaluation (its own file) is cached by position key. It shares the board, the generator and the levels'
// evaluation with the fixed levels and changes nothing of theirs.
public sealed partial class ChessEngine
{
    /// <summary>Transposition table size when none is set.</summary>
    public const int DefaultHashMegabytes = 16;
    public const int MaxHashMegabytes = 1024;

    // Captures followed at most this many plies deep in the capture search; beyond it the position is
    // judged as it stands. Real exchanges are far shorter; only boards crowded with queens reach it.
    private const int ExpertCapturePlies = 12;

    // Ordering of the killer moves: below captures and promotions, above every other quiet move.
    private const int KILLER_ORDER = CAPTURE_ORDER - 100;
    // History scores stay within plus or minus this, far below the killers.
    internal const int HistoryLimit = 16_384;
    // Quiet moves searched at a node before one cuts, remembered to lower their history.
    private const int TriedQuietsKept = 64;

    // Below this depth, quiet moves late in the order are not searched at all.
    private const int LateMovePruningDepth = 5;
    // At this depth and below, a node whose static score stands far enough above beta is cut at once.
    private const int StaticCutDepth = 6;
    // History worth a ply less (or more, when negative) of reduction for a late quiet move.
    private const int HistoryReductionStep = 5_000;
    // Half-width of the first window round the last iteration's score, from this depth on.
    private const int AspirationWindow = 30;
    private const int AspirationDepth = 5;
    // At this depth and below, a quiet move that cannot bring the static score near alpha is not searched.
    private const int FutilityDepth = 4;
    // Static score kept for a node in check, which has none.
    private const int NoEval = int.MinValue;

    // Plies a late quiet move is searched less deep, by depth left and by its place in the order: growing
    // with both, slowly.
    private static readonly int[,] lateMoveReduction = LateMoveReductions();

    private static int[,] LateMoveReductions()
    {
        var r = new int[64, 64];
        for (int depth = 1; depth < 64; depth++)
        {
            for (int number = 1; number < 64; number++) r[depth, number] = (int)(0.5 + Math.Log(depth) * Math.Log(number) / 2.5);
        }
        return r;
    }

    // From this depth on, a node the table knows no move for is searched a ply less.
    private const int ReduceUnknownDepth = 4;

    private const byte BoundExact = TranspositionTable.BoundExact;
    private const byte BoundLower = TranspositionTable.BoundLower;
    private const byte BoundUpper = TranspositionTable.BoundUpper;

    private readonly TranspositionTable table = new();
    private int hashMegabytes = DefaultHashMegabytes;

    // Evaluations already made, by position key. Iterative deepening reaches the same leaves again at
    // every iteration, and the evaluation is most of a node's cost. It depends on the position alone, so
    // it is kept for the engine's whole life.
    private const int EvalCacheEntries = 1 << 18;
    private struct EvalEntry
    {
        public long Key;
        public int Score;
        public int PieceMat;
    }
    private EvalEntry[] evalCache = [];

    // The key of the current position, kept up to date by the search's make and take-back.
    internal long key;
    // Key of the position at each ply of the line searched (ply 0 is the root).
    private readonly long[] pathKeys = new long[MAX_PLY + 1];
    private readonly Move[,] killers = new Move[MAX_PLY, 2];
    // The quiet move that last refuted each move (by its squares), tried right after the killers.
    private readonly Move[,] counterMoves = new Move[SQUARE_NO, SQUARE_NO];
    private readonly Move[,] triedQuiets = new Move[MAX_PLY, TriedQuietsKept];
    // Static score of the node at each ply of the line searched, to see whether the side to move improves.
    private readonly int[] staticEvals = new int[MAX_PLY + 1];
    // What a null move changed, per ply.
    private readonly int[] nullEp = new int[MAX_PLY];
    private readonly int[] nullFifty = new int[MAX_PLY];

    /// <summary>
    /// Size of the transposition table of "Expert" in megabytes (1 to <see cref="MaxHashMegabytes"/>); a new
    /// size takes effect, with an empty table, at the next request.
    /// </summary>
    public int HashMegabytes
    {
        get => hashMegabytes;
        set => hashMegabytes = Math.Clamp(value, 1, MaxHashMegabytes);
    }

    /// <summary>Forgets what earlier requests stored in the transposition table (a new game).</summary>
    public void ClearHash()
    {
        if (ReadThinking()) return;
        table.Clear();
    }

    private void PrepareTable()
    {
        table.Resize(hashMegabytes);
        table.NewSearch();
        if (evalCache.Length == 0) evalCache = new EvalEntry[EvalCacheEntries];
    }

    /// <summary><see cref="ExpertEvaluate"/> of the current position, from the cache when it was made before.</summary>
    private int StaticEval()
    {
        ref EvalEntry e = ref evalCache[(int)key & (EvalCacheEntries - 1)];
        if (e.Key != key)
        {
            e.Score = ExpertEvaluate();
            e.PieceMat = pieceMatOfSideToMove;
            e.Key = key;
        }
        pieceMatOfSideToMove = e.PieceMat;
        return e.Score;
    }

    /// <summary>Most lines "Expert" reports at each depth.</summary>
    public const int MaxLines = 8;

    // Root moves already given a line of their own at the current depth (several lines asked for).
    private readonly Move[] rootExcluded = new Move[MaxLines];
    private int rootExcludedCount;
    // The first line of the current depth, kept while the others are searched: it is the answer.
    private readonly Move[] firstLine = new Move[MAX_PLY];
    private Action<string, int>? rootMoveReport;
    // The deepest ply reached in the current iteration.
    private int selectiveDepth;

    /// <summary>"Expert": deepens until a limit is reached; the answer line ends up in pv row 0.</summary>
    private SearchInfo? ThinkExpert(SearchLimits limits, Action<SearchInfo>? onIteration)
    {
        PrepareTable();
        Array.Clear(killers);
        Array.Clear(counterMoves);
        searchNodes = 0;
        key = PositionKey();
        rootMoveReport = limits.OnRootMove;
        int lines = Math.Min(Math.Clamp(limits.MultiPv, 1, MaxLines), CollectRootMoves());
        int maxDepth = Math.Clamp(limits.MaxDepth ?? ExpertMaxDepth, 1, ExpertMaxDepth);
        SearchInfo? last = null;
        try
        {
            for (int depth = 1; depth <= maxDepth; depth++)
            {
                selectiveDepth = 0;
                int score = AspiratedSearch(depth, last?.Score);
                if (stopped) break;
                last = Report(depth, score, onIteration, 1, table.Permille());
                if (lines > 1 && !SearchOtherLines(depth, lines, score, onIteration)) break;
                if (MateFound(limits, score) || PastSoftTime(limits)) break;
                // A mate within the depth searched is certain: deeper iterations find nothing shorter.
                if (Math.Abs(score) > MATE_BOUND && MATE - Math.Abs(score) < depth) break;
            }
        }
        finally
        {
            rootMoveReport = null;
            rootExcludedCount = 0;
        }
        return last;
    }

    /// <summary>
    /// The root searched in a narrow window round the last iteration's score, widened on the side it fails
    /// until the score falls inside: most iterations end near the last one's score, and a narrow window
    /// cuts more.
    /// </summary>
    private int AspiratedSearch(int depth, int? lastScore)
    {
        if (depth < AspirationDepth || lastScore is not int center || Math.Abs(center) > MATE_BOUND)
            return ExpertSearch(-MATE, MATE, depth, true);
        int delta = AspirationWindow;
        int alpha = center - delta, beta = center + delta;
        while (true)
        {
            int score = ExpertSearch(alpha, beta, depth, true);
            if (stopped) return score;
            if (score <= alpha) alpha = Math.Max(-MATE, score - delta);
            else if (score >= beta) beta = Math.Min(MATE, score + delta);
            else return score;
            delta *= 2;
        }
    }

    /// <summary>
    /// The second to last of several lines at this depth, each without the first moves of the lines before
    /// it; then the first line goes back into pv row 0 (and the table) as the answer. False when stopped.
    /// </summary>
    private bool SearchOtherLines(int depth, int lines, int firstScore, Action<SearchInfo>? onIteration)
    {
        int firstLength = pvLength[0];
        for (int i = 0; i < firstLength; i++) firstLine[i] = pv[0, i];
        rootExcludedCount = 0;
        bool finished = true;
        for (int line = 2; line <= lines && finished; line++)
        {
            rootExcluded[rootExcludedCount++] = pv[0, 0];
            int score = ExpertSearch(-MATE, MATE, depth, true);
            finished = !stopped;
            if (finished) Report(depth, score, onIteration, line, table.Permille());
        }
        rootExcludedCount = 0;
        for (int i = 0; i < firstLength; i++) pv[0, i] = firstLine[i];
        pvLength[0] = firstLength;
        if (finished) Store(firstScore, depth, BoundExact, firstLine[0]);
        return finished;
    }

    /// <summary>The legal root moves the request allows, counted and, when a buffer is given, kept in it.</summary>
    private int CollectRootMoves(Move[]? into = null)
    {
        int count = 0;
        GeneratePlyMoves();
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!IsRootMoveAllowed(m) || !Make(m)) continue;
            TakeBack();
            if (into != null) into[count] = m;
            count++;
        }
        return count;
    }

    private bool IsRootMoveExcluded(Move m)
    {
        for (int i = 0; i < rootExcludedCount; i++)
        {
            if (rootExcluded[i] == m) return true;
        }
        return false;
    }

    private int ExpertSearch(int alpha, int beta, int depth, bool nullAllowed)
    {
        if (MustStop()) return 0;
        if (depth <= 0) return ExpertCaptureSearch(alpha, beta, 0);
        searchNodes++;
        pvLength[ply] = ply;
        if (ply > selectiveDepth) selectiveDepth = ply;
        bool root = ply == 0;
        bool pvNode = beta - alpha > 1;

        if (!root && SettledBeforeMoves(ref alpha, ref beta, out int settled)) return settled;

        bool known = table.TryGet(key, out TranspositionTable.Entry entry);
        Move tableMove = known ? entry.Move : Move.Empty;
        if (known && !pvNode && TableSettles(in entry, alpha, beta, depth, out int stored)) return stored;

        bool inCheck = InCheck(side);
        if (inCheck) depth++;
        // Without a move from the table the ordering is a guess: search a ply less, which is cheap and
        // leaves a move in the table for when this node is searched again.
        else if (!root && tableMove == Move.Empty && depth >= ReduceUnknownDepth) depth--;

        int standing = inCheck ? NoEval : StaticEval();
        staticEvals[ply] = standing;
        // Better than at its last move: its threats are working, so cuts made on the static score are safer.
        bool improving = !inCheck && (ply < 2 || staticEvals[ply - 2] == NoEval || standing > staticEvals[ply - 2]);

        if (!pvNode && !inCheck && !root && HoldsAboveBeta(beta, depth, nullAllowed, standing, improving)) return stopped ? 0 : beta;
        bool futile = !pvNode && !inCheck && depth <= FutilityDepth && Math.Abs(alpha) < MATE_BOUND
            && standing + 100 * depth + (improving ? 100 : 50) <= alpha;
        bool lateMovesPrunable = !pvNode && !inCheck && depth <= LateMovePruningDepth;
        int lateMoveLimit = (3 + depth * depth) / (improving ? 1 : 2);

        GeneratePlyMoves();
        if (stopped) return 0;
        int start = moveIndexList[ply];
        int end = moveIndexList[ply + 1];
        OrderExpertMoves(start, end, tableMove);

        int originalAlpha = alpha;
        Move best = Move.Empty;
        int legal = 0;
        int quietsTried = 0;
        for (int i = start; i < end; i++)
        {
            PickBest(i, end);
            Move m = moveList[i].move;
            if (root && (!IsRootMoveAllowed(m) || IsRootMoveExcluded(m))) continue;
            bool quiet = (m.bits & (MoveKinds.Capture | MoveKinds.Promotion)) == 0;
            if (!MakeKeyed(m)) continue;
            legal++;
            if (root) rootMoveReport?.Invoke(m.ToString()!, legal);
            // Near the leaves a quiet move that gives no check rarely matters once the likely moves have
            // been tried, and never when it cannot lift a hopeless static score; nor does a capture that
            // loses material by exchange.
            if (legal > 1 && !InCheck(side) && (quiet ? futile || (lateMovesPrunable && legal > lateMoveLimit)
                : lateMovesPrunable && moveList[i].score < 0))
            {
                TakeBackKeyed();
                continue;
            }
            int score = SearchMadeMove(m, alpha, beta, depth, legal, quiet && !inCheck, improving);
            TakeBackKeyed();
            if (stopped) return 0;

            if (score >= beta)
            {
                // At the root it is the answer so far, should the search stop before the window is widened.
                if (root) UpdatePV(m);
                if (quiet) RememberQuietCutoff(m, depth, quietsTried);
                Store(beta, depth, BoundLower, m);
                return beta;
            }
            if (quiet && quietsTried < TriedQuietsKept) triedQuiets[ply, quietsTried++] = m;
            if (score <= alpha) continue;
            best = m;
            alpha = score;
            UpdatePV(m);
        }

        // With root moves restricted, "none allowed" is not a mate; KeepRootMoves makes sure some is.
        if (legal == 0) return inCheck ? -MATE + ply : 0;
        Store(alpha, depth, alpha > originalAlpha ? BoundExact : BoundUpper, best == Move.Empty ? tableMove : best);
        return alpha;
    }

    /// <summary>
    /// True when a node below the root is decided before its moves are searched: a draw, the end of the
    /// line, or a mate already found nearer the root that no line from here can beat (the window is
    /// narrowed to that).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SettledBeforeMoves(ref int alpha, ref int beta, out int score)
    {
        score = 0;
        // The named repetition candidate of a request without the game's moves (a level's won ending).
        if (fifty >= 100 || Repeats() || (ply == 1 && history[0].move == repMove)) return true;
        if (ply >= MAX_PLY - 1)
        {
            score = StaticEval();
            return true;
        }
        alpha = Math.Max(alpha, -MATE + ply);
        beta = Math.Min(beta, MATE - ply - 1);
        score = alpha;
        return alpha >= beta;
    }

    /// <summary>True when a stored result at least as deep already decides this node's score.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TableSettles(in TranspositionTable.Entry entry, int alpha, int beta, int depth, out int stored)
    {
        stored = 0;
        if (entry.Depth < depth) return false;
        stored = FromTable(entry.Score);
        return entry.Bound == BoundExact
            || (entry.Bound == BoundLower && stored >= beta)
            || (entry.Bound == BoundUpper && stored <= alpha);
    }

    /// <summary>
    /// True when the side to move stands so well that the node can be cut at beta without searching its
    /// moves. Also true when the search was stopped meanwhile; the caller then discards the result.
    /// </summary>
    private bool HoldsAboveBeta(int beta, int depth, bool nullAllowed, int standing, bool improving)
    {
        // Far above beta with little depth left: the opponent's reply will not bring it back.
        if (depth <= StaticCutDepth && standing - 90 * depth - (improving ? 0 : 60) >= beta && Math.Abs(beta) < MATE_BOUND) return true;
        // Passing is not allowed in chess: if even a pass keeps the score above beta, so will a move.
        if (!nullAllowed || depth < 3 || standing < beta || pieceMatOfSideToMove <= 0) return false;
        MakeNull();
        // The deeper the node and the further above beta, the less the pass needs to be searched.
        int reduced = depth - 4 - depth / 3 - Math.Min(3, (standing - beta) / 200);
        int score = -ExpertSearch(-beta, -beta + 1, reduced, false);
        TakeBackNull();
        return stopped || score >= beta;
    }

    /// <summary>
    /// Scores the move just made: the first in full, later ones with a null window first (and, when
    /// quiet and late, less deep), searched again in full only when they surprise.
    /// </summary>
    private int SearchMadeMove(Move m, int alpha, int beta, int depth, int legal, bool quietNotEvading, bool improving)
    {
        if (legal == 1) return -ExpertSearch(-beta, -alpha, depth - 1, true);
        int reduction = 0;
        if (depth >= 3 && legal > 3 && quietNotEvading && !InCheck(side) && !IsKiller(m, ply - 1))
        {
            // Lines on the principal variation are reduced a ply less: their score is the answer.
            reduction = lateMoveReduction[Math.Min(depth, 63), Math.Min(legal, 63)] - (beta - alpha > 1 ? 1 : 0)
                + (improving ? 0 : 1) - heuristicHistory[m.from, m.to] / HistoryReductionStep;
            reduction = Math.Clamp(reduction, 0, depth - 2);
        }
        int score = -ExpertSearch(-alpha - 1, -alpha, depth - 1 - reduction, true);
        if (score > alpha && reduction > 0) score = -ExpertSearch(-alpha - 1, -alpha, depth - 1, true);
        if (score > alpha && score < beta) score = -ExpertSearch(-beta, -alpha, depth - 1, true);
        return score;
    }

    /// <summary>
    /// Resolves the captures before judging a position; a side in check answers the check with any move
    /// instead, so that a mate at the end of a line is seen as one.
    /// </summary>
    private int ExpertCaptureSearch(int alpha, int beta, int capturesDeep)
    {
        if (MustStop()) return 0;
        searchNodes++;
        pvLength[ply] = ply;
        if (ply > selectiveDepth) selectiveDepth = ply;

        // Any stored result decides here: the capture search is the shallowest search there is.
        if (table.TryGet(key, out TranspositionTable.Entry entry) && TableSettles(in entry, alpha, beta, 0, out int stored)) return stored;
        bool inCheck = InCheck(side);
        int standing = StaticEval();
        if (ply >= MAX_PLY - 1 || capturesDeep >= ExpertCapturePlies) return standing;
        int originalAlpha = alpha;
        if (!inCheck)
        {
            if (standing >= beta)
            {
                Store(beta, 0, BoundLower, Move.Empty);
                return beta;
            }
            if (standing > alpha) alpha = standing;
        }
        Move best = Move.Empty;

        GeneratePlyMoves(capturesOnly: !inCheck);
        if (stopped) return 0;
        int start = moveIndexList[ply];
        int end = moveIndexList[ply + 1];
        bool anyLegal = false;
        for (int i = start; i < end; i++)
        {
            PickBest(i, end);
            Move m = moveList[i].move;
            // A capture that cannot lift the score to alpha even with a piece's worth to spare is not worth a look.
            if (!inCheck && (m.bits & MoveKinds.Promotion) == 0
                && standing + pieceValue[piece[m.to] == EMPTY ? PAWN : piece[m.to]] + 200 <= alpha) continue;
            // Nor is one that loses material once the square's defenders have taken back.
            if (!inCheck && LosesExchange(m)) continue;
            if (!MakeKeyed(m)) continue;
            anyLegal = true;
            int score = -ExpertCaptureSearch(-beta, -alpha, capturesDeep + 1);
            TakeBackKeyed();
            if (stopped) return 0;
            if (score <= alpha) continue;
            if (score >= beta)
            {
                Store(beta, 0, BoundLower, m);
                return beta;
            }
            alpha = score;
            best = m;
            UpdatePV(m);
        }
        if (inCheck && !anyLegal) return -MATE + ply;
        Store(alpha, 0, alpha > originalAlpha ? BoundExact : BoundUpper, best);
        return alpha;
    }

    /// <summary>
    /// The table's move first, then captures and promotions, then the killers, then history, and last the
    /// captures that lose material by exchange.
    /// </summary>
    private void OrderExpertMoves(int start, int end, Move tableMove)
    {
        Move first = killers[ply, 0], second = killers[ply, 1], counter = CounterMove();
        for (int i = start; i < end; i++)
        {
            ref ValuedMove vm = ref moveList[i];
            if (vm.move == tableMove && tableMove != Move.Empty) vm.score = PV_ORDER;
            else if (vm.score >= CAPTURE_ORDER)
            {
                if (LosesExchange(vm.move)) vm.score -= 2 * CAPTURE_ORDER;
            }
            else if (vm.move == first) vm.score = KILLER_ORDER;
            else if (vm.move == second) vm.score = KILLER_ORDER - 1;
            else if (vm.move == counter && counter != Move.Empty) vm.score = KILLER_ORDER - 2;
        }
    }

    /// <summary>Swaps the highest-scored of the moves from <paramref name="i"/> on into place i.</summary>
    private void PickBest(int i, int end)
    {
        int bestIndex = i;
        int bestScore = moveList[i].score;
        for (int j = i + 1; j < end; j++)
        {
            if (moveList[j].score > bestScore)
            {
                bestScore = moveList[j].score;
                bestIndex = j;
            }
        }
        if (bestIndex != i) (moveList[i], moveList[bestIndex]) = (moveList[bestIndex], moveList[i]);
    }

    /// <summary>The remembered answer to the move that led here; none at the root or after a pass.</summary>
    private Move CounterMove()
    {
        if (ply == 0) return Move.Empty;
        Move previous = history[ply - 1].move;
        return previous == Move.Empty ? Move.Empty : counterMoves[previous.from, previous.to];
    }

    private bool IsKiller(Move m, int atPly) => m == killers[atPly, 0] || m == killers[atPly, 1];

    /// <summary>
    /// A quiet move cut: it becomes a killer and the counter to the previous move, its history rises and
    /// that of the quiet moves searched before it, which did not cut, falls.
    /// </summary>
    private void RememberQuietCutoff(Move m, int depth, int quietsTried)
    {
        if (m != killers[ply, 0])
        {
            killers[ply, 1] = killers[ply, 0];
            killers[ply, 0] = m;
        }
        Move previous = ply > 0 ? history[ply - 1].move : Move.Empty;
        if (previous != Move.Empty) counterMoves[previous.from, previous.to] = m;
        int bonus = Math.Min(depth * depth, HistoryLimit / 4);
        AdjustHistory(m, bonus);
        for (int i = 0; i < quietsTried; i++) AdjustHistory(triedQuiets[ply, i], -bonus);
    }

    /// <summary>
    /// Moves the history score towards the limit of the bonus's sign, by less the closer it already is:
    /// scores stay within the limit and a move's recent record outweighs its old one.
    /// </summary>
    internal static int HistoryAfter(int score, int bonus) => score + bonus - score * Math.Abs(bonus) / HistoryLimit;

    private void AdjustHistory(Move m, int bonus)
    {
        ref int score = ref heuristicHistory[m.from, m.to];
        score = HistoryAfter(score, bonus);
    }

    private void Store(int score, int depth, byte bound, Move move) => table.Store(key, ToTable(score), depth, bound, move);

    // Mate scores count from the root; the table keeps them counted from the node, so they stay right
    // when the position is met again at another ply.
    private int ToTable(int score) => score > MATE_BOUND ? score + ply : score < -MATE_BOUND ? score - ply : score;

    private int FromTable(int score) => score > MATE_BOUND ? score - ply : score < -MATE_BOUND ? score + ply : score;

    /// <summary>Whether the position stood on the board before, in the line searched or in the game, with the same side to move.</summary>
    private bool Repeats()
    {
        int reachable = Math.Min(fifty, ply + gameKeyCount - 1);
        for (int back = 2; back <= reachable; back += 2)
        {
            int at = ply - back;
            long earlier = at >= 0 ? pathKeys[at] : gameKeys[gameKeyCount - 1 + at];
            if (earlier == key) return true;
        }
        return false;
    }

    internal bool MakeKeyed(Move m)
    {
        long before = key;
        if (!Make(m)) return false;
        pathKeys[ply - 1] = before;
        ref HistoryMove h = ref history[ply - 1];
        int mover = xside;
        int moved = (m.bits & MoveKinds.Promotion) != 0 ? PAWN : piece[m.to];
        long k = before ^ positionKeys[KeySideToMove]
            ^ positionKeys[PieceKeyIndex(mover, moved, m.from)]
            ^ positionKeys[PieceKeyIndex(mover, piece[m.to], m.to)];
        if (h.capture != EMPTY) k ^= positionKeys[PieceKeyIndex(side, h.capture, m.to)];
        if ((m.bits & MoveKinds.EnPassant) != 0)
            k ^= positionKeys[PieceKeyIndex(side, PAWN, mover == LIGHT ? m.to + 8 : m.to - 8)];
        if ((m.bits & MoveKinds.Castle) != 0)
        {
            (int rookFrom, int rookTo) = m.to switch
            {
                G1 => (H1, F1),
                C1 => (A1, D1),
                G8 => (H8, F8),
                _ => (A8, D8),
            };
            k ^= positionKeys[PieceKeyIndex(mover, ROOK, rookFrom)] ^ positionKeys[PieceKeyIndex(mover, ROOK, rookTo)];
        }
        if (h.castle != castle) k ^= positionKeys[KeyCastling + h.castle] ^ positionKeys[KeyCastling + castle];
        if (h.ep != ep)
        {
            if (h.ep >= 0) k ^= positionKeys[KeyEnPassant + (h.ep & 7)];
            if (ep >= 0) k ^= positionKeys[KeyEnPassant + (ep & 7)];
        }
        key = k;
        PrefetchEntries();
        return true;
    }

    internal void TakeBackKeyed()
    {
        TakeBack();
        key = pathKeys[ply];
    }

    /// <summary>Passes the move to the opponent (for null-move pruning); it counts as irreversible for repetitions.</summary>
    private void MakeNull()
    {
        // Nothing is generated at this ply before the pass: the reply's moves start where this ply's would.
        moveIndexList[ply + 1] = moveIndexList[ply];
        // No move leads to the reply's position: it has no counter-move.
        history[ply].move = Move.Empty;
        pathKeys[ply] = key;
        nullEp[ply] = ep;
        nullFifty[ply] = fifty;
        if (ep >= 0) key ^= positionKeys[KeyEnPassant + (ep & 7)];
        key ^= positionKeys[KeySideToMove];
        ep = -1;
        fifty = 0;
        (side, xside) = (xside, side);
        ply++;
    }

    private void TakeBackNull()
    {
        ply--;
        (side, xside) = (xside, side);
        ep = nullEp[ply];
        fifty = nullFifty[ply];
        key = pathKeys[ply];
    }
}
