namespace Kestrin.Chess.Engine;

public sealed partial class ChessEngine
{
    public const int Settings_Default_ChessEngineMaxDepth = 10;
    public const int Settings_Default_OpeningBookMaxMoveNo = 5;

    // Set while a request is being served, so a second caller is refused instead of sharing the board.
    private int busy;

    // Nodes entered by the last search (Search and QuiescentSearch calls); for measurements only.
    internal long searchNodes;

    internal bool IsThinking => ReadThinking();

    /// <summary>Receives the line written for an error inside a request (the platform's debug log).</summary>
    public Action<string>? DebugLog { get; set; }

    /// <summary>
    /// Answers the move to play in <paramref name="fen"/> as coordinate text (e2e4, e7e8q), from the
    /// opening book up to full move 5, otherwise from a search of <paramref name="depth"/> plies (1..10).
    /// Null when there is no move, the FEN cannot be read, or another request is running.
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

            if (moves <= Settings_Default_OpeningBookMaxMoveNo)
            {
                try
                {
                    int b = obookmem.OBookGet(GetHashCode());
                    // The book's moves are all legal where they are stored; the test only guards against a
                    // position outside the book whose key happens to equal a stored one.
                    if (b >= 1 && IsLegalBookMove(b >> 8, b & 255)) return new Move(b >> 8, b & 255, 0, 0).ToString();
                }
                catch (Exception e)
                {
                    Log("ChessEngine: book lookup failed: " + e.Message);
                    return null;
                }
            }

            repMove = Move.ParseRegularCAN(repetitionMoveCandidate);
            int depthUsed = Math.Max(Math.Min(depth, Settings_Default_ChessEngineMaxDepth), 1);

            WriteThinking(true);
            try
            {
                Think(depthUsed);
            }
            catch (Exception e)
            {
                Log("ChessEngine: search stopped: " + e.Message);
            }
            finally
            {
                WriteThinking(false);
            }
            return pv[0, 0].ToString();
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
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

    private bool ReadThinking()
    {
        Interlocked.MemoryBarrier();
        bool value = thinking;
        Interlocked.MemoryBarrier();
        return value;
    }

    private void WriteThinking(bool value)
    {
        Interlocked.MemoryBarrier();
        thinking = value;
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

    private sealed class SearchAbortedException : Exception
    {
        public SearchAbortedException() : base("aborted") { }
    }

    /// <summary>Iterative deepening to <paramref name="depth"/>; the answer line ends up in pv row 0.</summary>
    private void Think(int depth)
    {
        searchNodes = 0;
        bool easyMode = depth == 1;
        for (int i = 1; i <= depth; i++)
        {
            followPV = true;
            int x = Search(-10000, 10000, i, easyMode);
            if (x > 9000 || x < -9000) break;
        }
    }

    private int Search(int alpha, int beta, int depth, bool easyMode)
    {
        if (!ReadThinking()) throw new SearchAbortedException();
        if (depth == 0) return QuiescentSearch(alpha, beta, easyMode);
        searchNodes++;

        pvLength[ply] = ply;

        if (ply == 1)
        {
            if (history[0].move == repMove) return 0;
        }
        else if (ply >= MAX_PLY - 1)
        {
            return Evaluate();
        }

        bool inCheck = InCheck(side);

        GeneratePlyMoves();
        if (followPV) SortPV();
        QuickSortMoveList(moveIndexList[ply], moveIndexList[ply + 1] - 1);

        int d = inCheck ? depth + 1 : depth;
        bool anyLegal = false;
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!Make(m)) continue;
            anyLegal = true;
            int x = -Search(-beta, -alpha, d - 1, easyMode);
            TakeBack();
            if (x > alpha)
            {
                heuristicHistory[m.from, m.to] += d;
                if (x >= beta) return beta;
                alpha = x;
                UpdatePV(m);
            }
        }

        if (!anyLegal) return inCheck ? -10000 + ply : 0;
        if (fifty >= 100) return 0;
        return alpha;
    }

    private int QuiescentSearch(int alpha, int beta, bool easyMode)
    {
        if (!ReadThinking()) throw new SearchAbortedException();
        searchNodes++;
        pvLength[ply] = ply;
        if (easyMode) return Evaluate();

        int x = Evaluate();
        if (ply >= MAX_PLY - 1) return x;
        if (x >= beta) return beta;
        if (x > alpha) alpha = x;

        GeneratePlyCaptureMoves();
        if (followPV) SortPV();
        QuickSortMoveList(moveIndexList[ply], moveIndexList[ply + 1] - 1);

        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!Make(m)) continue;
            x = -QuiescentSearch(-beta, -alpha, false);
            TakeBack();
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
                moveList[i].score += 10000000;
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
