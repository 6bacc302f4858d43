using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// The handshake check of a program the player has just named, run on a worker thread; the frame thread
/// starts it and polls for the result once a frame.
/// </summary>
public sealed class EngineCheck
{
    public sealed record Result(EngineCommand Command, bool Passed, string NameOrReason, string Protocol = "");

    readonly TimeSpan timeout;
    Task<Result>? running;
    EngineCommand checking = new("", Array.Empty<string>());

    public EngineCheck(TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? EngineTimeouts.Default.Handshake;
    }

    /// <summary>A check has been started and its result not yet taken.</summary>
    public bool Running => running != null;

    /// <summary>Starts checking <paramref name="command"/>; a check still running is forgotten.</summary>
    public void Start(EngineCommand command)
    {
        checking = command;
        running = Task.Run(() =>
        {
            bool passed = ExternalOpponent.Check(command, timeout, out string nameOrReason, out string protocol);
            return new Result(command, passed, nameOrReason, protocol);
        });
    }

    /// <summary>Blocks until the running check has ended; for scripted runs, which must not depend on the machine's speed.</summary>
    public void WaitForEnd()
    {
        try
        {
            running?.Wait();
        }
        catch (AggregateException)
        {
            // Taken as a failed check.
        }
    }

    /// <summary>True once, when the latest check has ended.</summary>
    public bool TryTakeResult(out Result result)
    {
        result = null!;
        var task = running;
        if (task == null || !task.IsCompleted) return false;
        running = null;
        result = task.Status == TaskStatus.RanToCompletion
            ? task.Result
            : new Result(checking, false, "the check itself failed");
        return true;
    }
}
