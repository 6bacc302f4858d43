using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Game;

/// <summary>
/// Runs the engine's search on a worker thread so a deep search never stalls a frame. The frame thread
/// asks for a move, polls once a frame, and takes the answer there; nothing of the game is touched by the
/// worker. One search runs at a time: a request while the engine is busy with an abandoned search waits
/// until that one has stopped.
/// </summary>
public sealed class ComputerSearch
{
    readonly ChessEngine engine;
    Task<string?>? running;
    string runningFen = "";
    bool runningWanted;
    string? queuedFen;
    int queuedDepth;

    public ComputerSearch(ChessEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>A search whose answer is still wanted is on its way.</summary>
    public bool Thinking => (running != null && runningWanted) || queuedFen != null;

    /// <summary>Asks for a move in <paramref name="fen"/>; a second request for the position already being searched is the same request.</summary>
    public void Request(string fen, int depth)
    {
        if (running == null)
        {
            start(fen, depth);
            return;
        }
        if (runningWanted && string.Equals(fen, runningFen, StringComparison.Ordinal)) return;
        // The engine serves one caller at a time: stop the old search and start this one when it has ended.
        engine.AbortMove();
        runningWanted = false;
        queuedFen = fen;
        queuedDepth = depth;
    }

    /// <summary>Drops the pending request; a running search is told to stop and its answer is thrown away.</summary>
    public void Abandon()
    {
        queuedFen = null;
        if (running == null) return;
        runningWanted = false;
        engine.AbortMove();
    }

    /// <summary>Called once a frame: true when the answer of the latest request has arrived (null: the engine had no move).</summary>
    public bool TryTakeAnswer(out string? answer)
    {
        answer = null;
        var task = running;
        if (task == null || !task.IsCompleted) return false;
        running = null;
        bool wanted = runningWanted;
        runningWanted = false;
        // The engine catches its own errors; a fault here would be one of the worker itself.
        answer = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
        if (queuedFen != null)
        {
            string fen = queuedFen;
            queuedFen = null;
            start(fen, queuedDepth);
        }
        return wanted;
    }

    /// <summary>Blocks until the running search has ended, so the next poll takes its answer; for runs that must not depend on the machine's speed.</summary>
    public void WaitForSearchEnd()
    {
        try
        {
            running?.Wait();
        }
        catch (AggregateException)
        {
            // Reported by the poll as no answer.
        }
    }

    void start(string fen, int depth)
    {
        runningFen = fen;
        runningWanted = true;
        running = Task.Run(() => engine.GetNextMove(fen, null, depth));
    }
}
