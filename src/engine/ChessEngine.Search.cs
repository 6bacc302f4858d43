using System.Diagnostics;

namespace Kestrin.Chess.Engine;

public sealed partial class ChessEngine
{
    public const int Settings_Default_ChessEngineMaxDepth = 10;
    public const int Settings_Default_OpeningBookMaxMoveNo = 5;

    /// <summary>Score of being checkmated at the root; mated at ply p scores -(MATE - p).</summary>
    public const int MATE = 10000;
    /// <summary>Scores beyond plus or minus this are forced mates.</summary>
    public const int MATE_BOUND = 9000;

    /// <summary>
    /// Most nodes a fixed-depth request (the levels "Easy" to "Hard", and <see cref="GetNextMove"/>) may search:
    /// about a second of thinking on the most crowded board. Real positions stay far below it (the largest
    /// "Hard" request of the benchmark positions needs 105,000 nodes), so their answers are untouched; it
    /// bounds the boards packed with queens, where resolving every capture sequence would take minutes.
    /// </summary>
    public const long LEVEL_NODE_BUDGET = 1_000_000;

    // Ordering bonus of the previous iteration's move: above every other score.
    private const int PV_ORDER = 10_000_000;

    // Set while a request is being served, so a second caller is refused instead of sharing the board.
    private int busy;

    // Nodes entered by the last search (Search and QuiescentSearch calls).
    internal long searchNodes;

    // Why the running search must end: set once by an abort or a limit, then every node returns at once
    // and its score is thrown away by the caller.
    private bool stopped;
    private long nodeLimit = long.MaxValue;
    private long hardDeadline = long.MaxValue;

    internal bool IsThinking => ReadThinking();

    /// <summary>Receives the line written for an error inside a request (the platform's debug log).</summary>
    public Action<string>? DebugLog { get; set; }

    /// <summary>
    /// Answers the move to play in <paramref name="fen"/> as coordinate text (e2e4, e7e8q), from the
    /// opening book up to full move 5, otherwise from a search of <paramref name="depth"/> plies (1..10).
    /// Null when there is no move, the FEN cannot be read or is no playable board, or another request is running.
    /// </summary>
    /// <param name="repetitionMoveCandidate">A root move that would repeat a position; it counts as a draw.</param>
    public string? GetNextMove(string fen, string? repetitionMoveCandidate, int depth)
    {
        if (ReadThinking()) return null;
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0) return null;
        try
        {
            try
            {
                Initialize(fen);
            }
            catch (Exception e)
            {
                Log("ChessEngine: cannot read FEN: " + e.Message);
                return null;
            }
            if (!IsPlayableBoard())
            {
                Log("ChessEngine: not a playable board: " + fen);
                return null;
            }

            if (moves <= Settings_Default_OpeningBookMaxMoveNo)
            {
                Move book = BookMove();
                if (book != Move.Empty) return book.ToString();
            }

            repMove = Move.ParseRegularCAN(repetitionMoveCandidate);
            int depthUsed = Math.Max(Math.Min(depth, Settings_Default_ChessEngineMaxDepth), 1);
            gameKeyCount = 0;
            gameKeys[gameKeyCount++] = PositionKey();

            ResetLimits();
            nodeLimit = LEVEL_NODE_BUDGET;
            WriteThinking(true);
            try
            {
                ThinkFixedDepth(depthUsed);
                if (stopped) Log("ChessEngine: search stopped: " + StopReason());
            }
            catch (Exception e)
            {
                Log("ChessEngine: search stopped: " + e.Message);
            }
            finally
            {
                WriteThinking(false);
            }
            if (stopped) ScoreRootMovesIfNoneWas();
            return pv[0, 0].ToString();
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>A legal move of the book for the current position, or <see cref="Move.Empty"/>.</summary>
    private Move BookMove()
    {
        try
        {
            int b = obookmem.OBookGet(GetHashCode());
            // The book's moves are all legal where they are stored; the test only guards against a
            // position outside the book whose key happens to equal a stored one.
            if (b >= 1 && IsLegalBookMove(b >> 8, b & 255)) return new Move(b >> 8, b & 255, 0, MoveKinds.Quiet);
        }
        catch (Exception e)
        {
            Log("ChessEngine: book lookup failed: " + e.Message);
        }
        return Move.Empty;
    }

    private bool IsLegalBookMove(int from, int to)
    {
        GeneratePlyMoves();
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (m.from != from || m.to != to || m.promote != 0) continue;
            if (!Make(m)) return false;
            TakeBack();
            return true;
        }
        return false;
    }

    /// <summary>Stops a running search at its next node; it then answers the best move found so far.</summary>
    public void AbortMove() => WriteThinking(false);

    // Read at every node: a volatile read is a plain load on x64, where full fences cost dozens of cycles.
    // The writer's full fence still makes an abort visible to the search at once.
    private bool ReadThinking() => Volatile.Read(ref thinking);

    private void WriteThinking(bool value)
    {
        Volatile.Write(ref thinking, value);
        Interlocked.MemoryBarrier();
    }

    private void Log(string line)
    {
        try
        {
            DebugLog?.Invoke(line);
        }
        catch
        {
            // A failing log must not turn into a failed request.
        }
    }

    private void ResetLimits()
    {
        stopped = false;
        nodeLimit = long.MaxValue;
        hardDeadline = long.MaxValue;
        rootFilterCount = 0;
    }

    private string StopReason() =>
        !ReadThinking() ? "aborted" : searchNodes >= nodeLimit ? "node budget spent" : "move list full";

    /// <summary>
    /// When a search was stopped before it scored any root move, judges each root move by the replies to it,
    /// statically (a few thousand nodes, whatever the limits), so that a position with a legal move always
    /// gets an answer, and a mate in one is not missed.
    /// </summary>
    private void ScoreRootMovesIfNoneWas()
    {
        if (pv[0, 0] != Move.Empty) return;
        stopped = false;
        nodeLimit = long.MaxValue;
        hardDeadline = long.MaxValue;
        // The look is small and bounded, so a second abort (a "stop" and then the end of the input, say)
        // must not cut it as well and leave the request without a move.
        scoringFallback = true;
        try
        {
            Search(-MATE, MATE, 2, true);
        }
        finally
        {
            scoringFallback = false;
        }
    }

    private bool scoringFallback;

    /// <summary>Whether the search must end now: aborted, out of nodes or past the hard time.</summary>
    private bool MustStop()
    {
        if (stopped) return true;
        // The clock is read every 1024 nodes: often enough for a few milliseconds' precision.
        if ((!scoringFallback && !ReadThinking()) || searchNodes >= nodeLimit
            || ((searchNodes & 1023) == 0 && hardDeadline != long.MaxValue && Stopwatch.GetTimestamp() >= hardDeadline))
        {
            stopped = true;
        }
        return stopped;
    }

    /// <summary>A level's search to <paramref name="depth"/>, or the won ending's; the answer line ends up in pv row 0.</summary>
    private void ThinkFixedDepth(int depth)
    {
        if (PlaysWonEnding(depth)) ThinkWonEnding(new SearchLimits(), null);
        else Think(depth, depth == 1, null);
    }

    /// <summary>
    /// Iterative deepening to <paramref name="depth"/>; the answer line ends up in pv row 0. After each finished
    /// iteration <paramref name="iterationDone"/> (if any) is told its depth and score and may end the deepening.
    /// </summary>
    /// <param name="easyMode">Judge the leaves statically, without resolving captures (the one-ply level).</param>
    private void Think(int depth, bool easyMode, Func<int, int, bool>? iterationDone)
    {
        searchNodes = 0;
        selectiveDepth = 0;
        key = PositionKey();
        for (int i = 1; i <= depth; i++)
        {
            followPV = true;
            int x = Search(-MATE, MATE, i, easyMode);
            if (stopped) break;
            if (iterationDone != null && !iterationDone(i, x)) break;
            if (x > MATE_BOUND || x < -MATE_BOUND) break;
        }
    }

    private int Search(int alpha, int beta, int depth, bool easyMode)
    {
        if (MustStop()) return 0;
        if (ply > 0 && LevelRepeats())
        {
            pvLength[ply] = ply;
            return 0;
        }
        if (depth == 0) return QuiescentSearch(alpha, beta, easyMode);
        searchNodes++;

        pvLength[ply] = ply;
        if (ply >= MAX_PLY - 1) return Evaluate();

        bool inCheck = InCheck(side);

        GeneratePlyMoves();
        if (stopped) return 0;
        if (followPV) SortPV();
        QuickSortMoveList(moveIndexList[ply], moveIndexList[ply + 1] - 1);

        int d = inCheck ? depth + 1 : depth;
        bool anyLegal = false;
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (ply == 0 && !IsRootMoveAllowed(m)) continue;
            if (!MakeKeyed(m)) continue;
            anyLegal = true;
            int x = -Search(-beta, -alpha, d - 1, easyMode);
            TakeBackKeyed();
            if (stopped) return 0;
            if (x > alpha)
            {
                heuristicHistory[m.from, m.to] += d;
                if (x >= beta) return beta;
                alpha = x;
                UpdatePV(m);
            }
        }

        if (!anyLegal) return inCheck ? -MATE + ply : 0;
        if (fifty >= 100) return 0;
        return alpha;
    }

    /// <summary>
    /// A draw by repetition as the levels see it: the game's rule inside the tree, a position's third
    /// occurrence counting those in the game and in the line searched, or at the root's move the named
    /// candidate.
    /// </summary>
    private bool LevelRepeats()
    {
        if (ply == 1 && history[0].move == repMove) return true;
        int reachable = Math.Min(fifty, ply + gameKeyCount - 1);
        int seen = 0;
        for (int back = 2; back <= reachable; back += 2)
        {
            int at = ply - back;
            long earlier = at >= 0 ? pathKeys[at] : gameKeys[gameKeyCount - 1 + at];
            if (earlier == key && ++seen == 2) return true;
        }
        return false;
    }

    private int QuiescentSearch(int alpha, int beta, bool easyMode)
    {
        if (MustStop()) return 0;
        searchNodes++;
        pvLength[ply] = ply;
        if (ply > selectiveDepth) selectiveDepth = ply;
        if (easyMode) return Evaluate();

        int x = Evaluate();
        if (ply >= MAX_PLY - 1) return x;
        if (x >= beta) return beta;
        if (x > alpha) alpha = x;

        GeneratePlyMoves(capturesOnly: true);
        if (stopped) return 0;
        if (followPV) SortPV();
        QuickSortMoveList(moveIndexList[ply], moveIndexList[ply + 1] - 1);

        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!Make(m)) continue;
            x = -QuiescentSearch(-beta, -alpha, false);
            TakeBack();
            if (stopped) return 0;
            if (x > alpha)
            {
                if (x >= beta) return beta;
                alpha = x;
                UpdatePV(m);
            }
        }
        return alpha;
    }

    private void UpdatePV(Move m)
    {
        pv[ply, ply] = m;
        int next = pvLength[ply + 1];
        for (int j = ply + 1; j < next; j++) pv[ply, j] = pv[ply + 1, j];
        pvLength[ply] = next;
    }

    /// <summary>Puts the previous iteration's move at this ply first, while the search still follows that line.</summary>
    private void SortPV()
    {
        followPV = false;
        Move wanted = pv[0, ply];
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            if (moveList[i].move == wanted)
            {
                followPV = true;
                moveList[i].score += PV_ORDER;
                return;
            }
        }
    }

    private void QuickSortMoveList(int from, int to)
    {
        while (from < to)
        {
            int p = PartitionMoveList(from, to);
            QuickSortMoveList(from, p - 1);
            from = p + 1;
        }
    }

    private int PartitionMoveList(int from, int to)
    {
        int pivot = moveList[from].score;
        int i = from + 1;
        int j = to;
        while (i <= j)
        {
            while (i <= j && moveList[i].score > pivot) i++;
            while (i <= j && moveList[j].score <= pivot) j--;
            if (i < j)
            {
                (moveList[i], moveList[j]) = (moveList[j], moveList[i]);
                i++;
                j--;
            }
        }
        (moveList[from], moveList[j]) = (moveList[j], moveList[from]);
        return j;
    }
}
