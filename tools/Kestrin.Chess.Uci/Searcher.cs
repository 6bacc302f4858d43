using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Uci;

/// <summary>Work for the search thread, carried out in the order the commands came.</summary>
internal abstract class Job
{
    public long Id;
    public volatile bool Finished;
    public abstract void Run(Searcher searcher);
}

/// <summary>A fixed answer that must come after the answers of the searches before it.</summary>
internal sealed class AnswerJob(string line) : Job
{
    public override void Run(Searcher searcher) => searcher.Writer.Line(line);
}

/// <summary>
/// One "go": the position and options as they were when it was read. An infinite or pondering search
/// holds its answer until "stop" (or "ponderhit"), even when it has finished.
/// </summary>
internal sealed class SearchJob(UciPosition position, GoRequest go, OptionValues options) : Job
{
    public UciPosition Position { get; } = position;
    public GoRequest Go { get; } = go;
    public OptionValues Options { get; } = options;
    /// <summary>When the "go" arrived: the GUI's clock for this move started then.</summary>
    public long Received { get; } = Stopwatch.GetTimestamp();
    public ManualResetEventSlim Released { get; } = new(!(go.Infinite || go.Ponder));
    // Both under the searcher's lock: whether the search has begun, and when "ponderhit" came (0: not yet).
    public bool Started;
    public long PonderHitAt;
    /// <summary>After "ponderhit" during the search: the time from which no new iteration starts.</summary>
    public long SoftDeadline = long.MaxValue;
    public Timer? HardTimer;
    /// <summary>The first move of the last best line written (on the search thread).</summary>
    public string? LastReportedMove;

    public override void Run(Searcher searcher) => searcher.RunSearch(this);
}

/// <summary>A new game: what the search keeps between moves (its table) is forgotten.</summary>
internal sealed class NewGameJob : Job
{
    public override void Run(Searcher searcher) => searcher.ForgetGame();
}

/// <summary>A "go perft": counts the move sequences and prints the count below each root move.</summary>
internal sealed class PerftJob(string fen, int depth) : Job
{
    public override void Run(Searcher searcher) => searcher.RunPerft(this, fen, depth);
}

/// <summary>
/// The search thread: runs the queued jobs one after another on one engine, and lets the input thread
/// stop them, release a held answer or turn a ponder search into a timed one.
/// </summary>
internal sealed class Searcher
{
    private readonly BlockingCollection<Job> jobs = new();
    private readonly ChessEngine engine = new(true);
    private readonly ChessEngine scratch = new(false);
    private readonly object gate = new();
    private readonly Thread thread;
    private Job? running;
    private SearchJob? lastPonder;
    private long lastId;
    private long stoppedUpTo;
    private int pending;

    public Searcher(Writer writer)
    {
        Writer = writer;
        engine.DebugLog = line => writer.Line("info string " + line);
        thread = new Thread(RunJobs) { IsBackground = true, Name = "uci search" };
        thread.Start();
    }

    public Writer Writer { get; }

    public void Enqueue(Job job)
    {
        job.Id = Interlocked.Increment(ref lastId);
        if (job is SearchJob { Go.Ponder: true } ponder)
        {
            lock (gate) lastPonder = ponder;
        }
        Interlocked.Increment(ref pending);
        jobs.Add(job);
    }

    public void Answer(string line) => Enqueue(new AnswerJob(line));

    private bool IsStopped(Job job) => job.Id <= Interlocked.Read(ref stoppedUpTo);

    /// <summary>Stops the running job and every one queued so far; each still answers, at once.</summary>
    public void Stop()
    {
        Interlocked.Exchange(ref stoppedUpTo, Interlocked.Read(ref lastId));
        Job? job;
        lock (gate) job = running;
        if (job is SearchJob search)
        {
            search.Released.Set();
            Abort(search);
        }
    }

    /// <summary>
    /// The GUI's expected move was played: the pondering search now runs on the clock, from this moment. A
    /// search still waiting in the queue takes the clock when it begins; one under way is cut by a timer.
    /// </summary>
    public void PonderHit()
    {
        lock (gate)
        {
            SearchJob? job = lastPonder;
            if (job == null || job.Finished || job.Released.IsSet) return;
            job.PonderHitAt = Stopwatch.GetTimestamp();
            if (job.Started && TimeBudget.For(job.Go, job.Position.WhiteToMove, job.Options.MoveOverhead) is { } budget)
            {
                Volatile.Write(ref job.SoftDeadline, job.PonderHitAt + (long)(budget.Soft.TotalSeconds * Stopwatch.Frequency));
                job.HardTimer = new Timer(_ => Abort(job), null, budget.Hard, Timeout.InfiniteTimeSpan);
            }
            job.Released.Set();
        }
    }

    /// <summary>
    /// Ends the job's search if it still runs. The engine raises its flag only once the search is under
    /// way, and an abort before that would be lost, so this waits for it.
    /// </summary>
    private void Abort(SearchJob job)
    {
        var deadline = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        while (!job.Finished && Stopwatch.GetTimestamp() < deadline)
        {
            if (engine.IsThinking)
            {
                lock (gate)
                {
                    if (running == job) engine.AbortMove();
                }
                return;
            }
            Thread.Yield();
        }
    }

    public void WaitIdle()
    {
        while (Volatile.Read(ref pending) > 0) Thread.Sleep(1);
    }

    /// <summary>No more jobs come; returns once the queued ones have answered.</summary>
    public void Finish()
    {
        jobs.CompleteAdding();
        thread.Join();
    }

    private void RunJobs()
    {
        foreach (Job job in jobs.GetConsumingEnumerable())
        {
            lock (gate) running = job;
            try
            {
                job.Run(this);
            }
            catch (Exception e)
            {
                Writer.Line("info string error: " + e.Message);
            }
            finally
            {
                lock (gate) running = null;
                job.Finished = true;
                Interlocked.Decrement(ref pending);
            }
        }
    }

    internal void RunSearch(SearchJob job)
    {
        GoRequest go = job.Go;
        ReportLimits(job);
        bool stopped = IsStopped(job);
        if (stopped) job.Released.Set();
        var limits = job.Options.Step.Apply(new SearchLimits
        {
            // Analysis wants the search's view, not a book move.
            UseBook = job.Options.OwnBook && !go.Infinite,
            MaxDepth = go.Depth,
            MaxNodes = go.Nodes,
            MateIn = go.Mate,
            SearchMoves = go.SearchMoves is { Count: > 0 } ? go.SearchMoves : null,
            MultiPv = job.Options.MultiPv,
            OnRootMove = (move, number) => ReportRootMove(job, move, number),
        });
        long clockStart;
        lock (gate)
        {
            job.Started = true;
            // A ponder search whose "ponderhit" came while it waited runs on the clock from that moment.
            clockStart = go.Ponder ? job.PonderHitAt : job.Received;
        }
        if (stopped)
        {
            // Stopped before it began: the quickest search still gives a sound move.
            limits = limits with { MaxDepth = 1 };
        }
        else if (!go.Infinite && clockStart != 0
                 && TimeBudget.For(go, job.Position.WhiteToMove, job.Options.MoveOverhead) is { } budget)
        {
            var left = budget.After(Stopwatch.GetElapsedTime(clockStart));
            limits = limits with { SoftTime = left.Soft, HardTime = left.Hard };
        }

        engine.HashMegabytes = job.Options.HashMegabytes;
        SearchResult result;
        try
        {
            result = engine.Analyse(job.Position.StartFen, job.Position.Moves, limits, info => Report(job, info));
        }
        finally
        {
            job.HardTimer?.Dispose();
        }
        if (result.FromBook) Writer.Line("info string book move");
        else if (result.BestMove != null && result.BestMove != job.LastReportedMove) ReportAnswer(result);
        job.Released.Wait();
        string answer = "bestmove " + (result.BestMove ?? "0000");
        if (result.BestMove != null && result.PonderMove != null) answer += " ponder " + result.PonderMove;
        Writer.Line(answer);
    }

    /// <summary>Says where a limit is changed, so that nothing is cut without a word.</summary>
    private void ReportLimits(SearchJob job)
    {
        Writer.Line("info string fen " + job.Position.Fen);
        int deepest = job.Options.DeepestSearch;
        if (job.Go.Depth > deepest)
            Writer.Line($"info string depth {job.Go.Depth} is searched to {deepest}, the deepest at strength {job.Options.Step.Strength}");
        if (job.Go.SearchMoves is { Count: > 0 } moves)
        {
            scratch.SetPosition(job.Position.Fen);
            var illegal = moves.Where(m => !scratch.TryFindLegalMove(m, out _)).ToList();
            if (illegal.Count > 0) Writer.Line("info string searchmoves not legal here, left out: " + string.Join(' ', illegal));
        }
    }

    /// <summary>Writes the iteration's report; after "ponderhit" it also ends the search once the wish is spent.</summary>
    private void Report(SearchJob job, SearchInfo info)
    {
        var line = new StringBuilder("info depth ").Append(info.Depth);
        if (info.MateIn is int mate) line.Append(" score mate ").Append(mate);
        else line.Append(" score cp ").Append(info.Score);
        long ms = (long)info.Elapsed.TotalMilliseconds;
        long nps = info.Nodes * 1000 / Math.Max(1, ms);
        line.Append(CultureInfo.InvariantCulture, $" nodes {info.Nodes} nps {nps} time {ms}");
        line.Append(CultureInfo.InvariantCulture, $" seldepth {info.SelectiveDepth} multipv {info.Line} hashfull {info.HashPermille}");
        if (info.Pv.Count > 0) line.Append(" pv ").AppendJoin(' ', info.Pv);
        Writer.Line(line.ToString());
        if (info.Line == 1) job.LastReportedMove = info.Pv.Count > 0 ? info.Pv[0] : null;

        if (Stopwatch.GetTimestamp() >= Volatile.Read(ref job.SoftDeadline) || IsStopped(job)) engine.AbortMove();
    }

    /// <summary>From the first second on, the root move the search turns to (GUIs show it while the search is long).</summary>
    private void ReportRootMove(SearchJob job, string move, int number)
    {
        if (Stopwatch.GetElapsedTime(job.Received) < TimeSpan.FromSeconds(1)) return;
        Writer.Line($"info currmove {move} currmovenumber {number}");
    }

    /// <summary>
    /// The answer differs from the last line reported (a deeper iteration cut short found it, or a ladder step
    /// gave the move away): it is reported as a line of its own, so the answer is always the reported line's.
    /// </summary>
    private void ReportAnswer(SearchResult result)
    {
        // No depth or score: no iteration finished with this line, and its score is not known.
        var line = new StringBuilder("info multipv 1 pv ").Append(result.BestMove);
        if (result.PonderMove != null) line.Append(' ').Append(result.PonderMove);
        Writer.Line(line.ToString());
    }

    internal void ForgetGame() => engine.ClearHash();

    internal void RunPerft(PerftJob job, string fen, int depth)
    {
        var counter = new ChessEngine(false);
        counter.SetPosition(fen);
        long total = 0;
        foreach (Move move in counter.LegalMoves())
        {
            counter.Make(move);
            long nodes = Count(counter, depth - 1, job);
            counter.TakeBack();
            if (IsStopped(job))
            {
                Writer.Line("info string perft stopped");
                return;
            }
            Writer.Line($"{move}: {nodes}");
            total += nodes;
        }
        Writer.Line($"Nodes searched: {total}");
    }

    private long Count(ChessEngine counter, int depth, Job job)
    {
        if (depth == 0 || IsStopped(job)) return 1;
        // Two plies left: the engine's own loop is fast and short enough to run without a check.
        if (depth <= 2) return counter.Perft(depth);
        counter.GeneratePlyMoves();
        long nodes = 0;
        int first = counter.moveIndexList[counter.ply];
        int end = counter.moveIndexList[counter.ply + 1];
        for (int i = first; i < end; i++)
        {
            if (!counter.Make(counter.moveList[i].move)) continue;
            nodes += Count(counter, depth - 1, job);
            counter.TakeBack();
        }
        return nodes;
    }
}
