using System.Diagnostics;

namespace Kestrin.Chess.Engine;

// Analysis requests: a position with the game's moves, limits of depth, nodes, time and mate, progress
// reported after every iteration, and the playing levels from "Easy" to "Expert".
public sealed partial class ChessEngine
{
    public const int StrengthEasy = 1;
    public const int StrengthHard = 4;
    public const int StrengthExpert = 5;

    /// <summary>Deepest iteration the "Expert" level starts.</summary>
    public const int ExpertMaxDepth = MAX_PLY - 8;

    // The root moves a request may play (searchmoves); none kept means every move.
    private readonly Move[] rootFilter = new Move[MAX_MOV];
    private int rootFilterCount;

    // Position keys of the game so far, the current position last; the search reads them for repetitions.
    private long[] gameKeys = new long[256];
    private int gameKeyCount;

    private long requestStart;

    /// <summary>
    /// Searches the position reached from <paramref name="fen"/> by <paramref name="moves"/> within
    /// <paramref name="limits"/>. The moves (coordinate text, e2e4, e7e8q) are the game's history: a move that
    /// would repeat one of its positions is judged a draw. After each finished iteration
    /// <paramref name="onIteration"/> is told what it found. Another thread may end the search with
    /// <see cref="AbortMove"/>; the answer is then the best move found so far.
    /// </summary>
    /// <returns>
    /// The best move, with the expected reply when the search knows it. <see cref="SearchResult.BestMove"/> is
    /// null when the side to move has no legal move, the FEN cannot be read or is no playable board (a pawn on the
    /// first or last rank, not one king a side), one of the moves is not legal where
    /// it is played, or another request is running. A search stopped before its first iteration finished still
    /// answers a legal move.
    /// </returns>
    public SearchResult Analyse(string fen, IReadOnlyList<string>? moves, SearchLimits limits, Action<SearchInfo>? onIteration = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        if (ReadThinking()) return SearchResult.None;
        if (Interlocked.CompareExchange(ref busy, 1, 0) != 0) return SearchResult.None;
        try
        {
            requestStart = Stopwatch.GetTimestamp();
            ResetLimits();
            try
            {
                Initialize(fen);
                if (!IsPlayableBoard())
                {
                    Log("ChessEngine: not a playable board: " + fen);
                    return SearchResult.None;
                }
                if (!PlayGameMoves(moves)) return SearchResult.None;
            }
            catch (Exception e)
            {
                Log("ChessEngine: cannot read position: " + e.Message);
                return SearchResult.None;
            }

            if (!KeepRootMoves(limits.SearchMoves)) return SearchResult.None;

            if (limits.UseBook && this.moves <= Settings_Default_OpeningBookMaxMoveNo && rootFilterCount == 0)
            {
                Move book = BookMove();
                if (book != Move.Empty) return new SearchResult(book.ToString(), null, true, null);
            }

            int strength = Math.Clamp(limits.Strength, StrengthEasy, StrengthExpert);
            SetLimits(limits, strength == StrengthExpert);
            SearchInfo? last = null;
            // The game's moves are known: the search finds every repeating move itself.
            repMove = Move.Empty;
            WriteThinking(true);
            try
            {
                last = strength == StrengthExpert ? ThinkExpert(limits, onIteration) : ThinkLevel(strength, limits, onIteration);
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
            Move best = pv[0, 0];
            string? ponder = pvLength[0] > 1 ? pv[0, 1].ToString() : null;
            return new SearchResult(best.ToString(), ponder, false, last);
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>Plays the game's moves on the board set up from the FEN, keeping each position's key.</summary>
    private bool PlayGameMoves(IReadOnlyList<string>? played)
    {
        int count = played?.Count ?? 0;
        if (gameKeys.Length < count + MAX_PLY + 1) gameKeys = new long[count + MAX_PLY + 1];
        gameKeyCount = 0;
        gameKeys[gameKeyCount++] = PositionKey();
        for (int i = 0; i < count; i++)
        {
            string text = played![i];
            if (text == null || !TryFindLegalMove(text, out Move m))
            {
                Log("ChessEngine: move " + (text ?? "(none)") + " is not legal in the position reached");
                return false;
            }
            Make(m);
            // The move stays on the board: the search starts from the position after it.
            ply = 0;
            if (side == LIGHT) this.moves++;
            gameKeys[gameKeyCount++] = PositionKey();
        }
        return true;
    }

    /// <summary>
    /// Keeps the legal root moves named in <paramref name="searchMoves"/> as the only ones to search (all of
    /// them when none is named or none of the named is legal); false when the side to move has no legal move.
    /// </summary>
    private bool KeepRootMoves(IReadOnlyList<string>? searchMoves)
    {
        bool anyLegal = false;
        rootFilterCount = 0;
        GeneratePlyMoves();
        int end = moveIndexList[ply + 1];
        for (int i = moveIndexList[ply]; i < end; i++)
        {
            Move m = moveList[i].move;
            if (!Make(m)) continue;
            TakeBack();
            anyLegal = true;
            string? text = m.ToString();
            for (int k = 0; searchMoves != null && k < searchMoves.Count; k++)
            {
                if (searchMoves[k] != text) continue;
                rootFilter[rootFilterCount++] = m;
                break;
            }
        }
        return anyLegal;
    }

    private bool IsRootMoveAllowed(Move m)
    {
        if (rootFilterCount == 0) return true;
        for (int i = 0; i < rootFilterCount; i++)
        {
            if (rootFilter[i] == m) return true;
        }
        return false;
    }

    private void SetLimits(SearchLimits limits, bool expert)
    {
        nodeLimit = expert ? long.MaxValue : LEVEL_NODE_BUDGET;
        if (limits.MaxNodes is long nodes) nodeLimit = Math.Clamp(nodes, 1, nodeLimit);
        if (limits.HardTime is TimeSpan hard) hardDeadline = Deadline(hard);
    }

    private long Deadline(TimeSpan after) =>
        requestStart + (long)(Math.Max(0, after.TotalSeconds) * Stopwatch.Frequency);

    private bool PastSoftTime(SearchLimits limits) =>
        limits.SoftTime is TimeSpan soft && Stopwatch.GetTimestamp() >= Deadline(soft);

    /// <summary>Whether the score is a mate for the side to move within the asked number of moves.</summary>
    private static bool MateFound(SearchLimits limits, int score) =>
        limits.MateIn is int n && score > MATE_BOUND && (MATE - score + 1) / 2 <= n;

    /// <summary>Levels 1 to 4: the game's fixed-depth search, ended early only by the limits.</summary>
    private SearchInfo? ThinkLevel(int strength, SearchLimits limits, Action<SearchInfo>? onIteration)
    {
        if (PlaysWonEnding(strength)) return ThinkWonEnding(limits, onIteration);
        OverlookRootMoves(limits.SeenPercent);
        int depth = Math.Clamp(limits.MaxDepth ?? strength, 1, strength);
        SearchInfo? last = null;
        Think(depth, depth == 1, (iteration, score) =>
        {
            last = Report(iteration, score, onIteration);
            return !MateFound(limits, score) && !PastSoftTime(limits);
        });
        MaybeGiveAwayMove(limits, depth);
        return last;
    }

    private SearchInfo Report(int depth, int score, Action<SearchInfo>? onIteration, int lineNumber = 1, int hashPermille = 0)
    {
        var line = new string[pvLength[0]];
        for (int i = 0; i < line.Length; i++) line[i] = pv[0, i].ToString() ?? "0000";
        int? mate = score > MATE_BOUND ? (MATE - score + 1) / 2 : score < -MATE_BOUND ? -(MATE + score) / 2 : null;
        var info = new SearchInfo(depth, score, mate, searchNodes, Stopwatch.GetElapsedTime(requestStart), line,
            lineNumber, Math.Max(selectiveDepth, depth), hashPermille);
        onIteration?.Invoke(info);
        return info;
    }
}
