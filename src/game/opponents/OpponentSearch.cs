namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// Asks the computer opponent for its move on a worker thread, so neither a deep search nor a slow engine
/// program ever stalls a frame. The frame thread asks, polls once a frame and takes the answer there. One
/// request runs at a time: a request while an abandoned one is still running waits until that one has ended.
/// </summary>
public sealed class OpponentSearch : IDisposable
{
    IComputerOpponent opponent;
    Task<OpponentAnswer>? running;
    IComputerOpponent runningOpponent;
    string runningFen = "";
    bool runningWanted;
    MoveRequest? queued;

    public OpponentSearch(IComputerOpponent opponent)
    {
        this.opponent = opponent;
        runningOpponent = opponent;
    }

    public IComputerOpponent Opponent => opponent;

    /// <summary>An answer that is still wanted is on its way.</summary>
    public bool Thinking => (running != null && runningWanted) || queued != null;

    /// <summary>Asks for a move; a second request for the position already being worked on is the same request.</summary>
    public void Request(MoveRequest request)
    {
        if (running == null)
        {
            start(request);
            return;
        }
        if (runningWanted && string.Equals(request.Fen, runningFen, StringComparison.Ordinal)) return;
        // The opponent serves one request at a time: stop the old one and start this one when it has ended.
        runningOpponent.Abort();
        runningWanted = false;
        queued = request;
    }

    /// <summary>Drops the pending request; a running one is told to stop and its answer is thrown away.</summary>
    public void Abandon()
    {
        queued = null;
        if (running == null) return;
        runningWanted = false;
        runningOpponent.Abort();
    }

    /// <summary>
    /// Plays against <paramref name="next"/> from the next request on. A request already running is still
    /// answered by the old opponent, which is released once it has ended, off the frame thread (an engine
    /// program is given a moment to quit).
    /// </summary>
    public void Use(IComputerOpponent next)
    {
        if (ReferenceEquals(next, opponent)) return;
        var old = opponent;
        opponent = next;
        var pending = running ?? Task.FromResult(OpponentAnswer.None);
        pending.ContinueWith(_ => old.Dispose(), TaskScheduler.Default);
    }

    /// <summary>A new game starts: an engine program that failed in the last one is asked again.</summary>
    public void NewGame() => opponent.NewGame();

    /// <summary>Called once a frame: true when the answer of the latest request has arrived (its move null when there is none).</summary>
    public bool TryTakeAnswer(out OpponentAnswer answer)
    {
        answer = OpponentAnswer.None;
        var task = running;
        if (task == null || !task.IsCompleted) return false;
        running = null;
        bool wanted = runningWanted;
        runningWanted = false;
        // The opponents catch their own failures; a fault here would be one of the worker itself.
        if (task.Status == TaskStatus.RanToCompletion) answer = task.Result;
        if (queued != null)
        {
            var next = queued;
            queued = null;
            start(next);
        }
        return wanted;
    }

    /// <summary>Blocks until the running request has ended, so the next poll takes its answer; for runs that must not depend on the machine's speed.</summary>
    public void WaitForSearchEnd() => WaitForSearchEnd(Timeout.InfiniteTimeSpan);

    void start(MoveRequest request)
    {
        runningFen = request.Fen;
        runningWanted = true;
        var asked = opponent;
        runningOpponent = asked;
        running = Task.Run(() => asked.Answer(request));
    }

    /// <summary>Abandons any request and releases the opponent, waiting a moment for a running request to end.</summary>
    public void Dispose()
    {
        Abandon();
        WaitForSearchEnd(TimeSpan.FromSeconds(1));
        opponent.Dispose();
    }

    void WaitForSearchEnd(TimeSpan atMost)
    {
        try
        {
            running?.Wait(atMost);
        }
        catch (AggregateException)
        {
        }
    }
}
