namespace Kestrin.Chess.Game.Opponents;

/// <summary>The computer's answer: its move (null when it has none) and, when the built-in engine stood in for an engine program, what the player is told.</summary>
public sealed record OpponentAnswer(string? Move, string? TakeOverReport = null)
{
    /// <summary>No move; shared, so polling for an answer every frame allocates nothing.</summary>
    public static readonly OpponentAnswer None = new(Move: null);
}

/// <summary>
/// The computer side of a game. <see cref="Answer"/> runs on a worker thread and may take long; the other
/// operations are called from the frame thread, <see cref="Abort"/> also while an answer is being worked out.
/// </summary>
public interface IComputerOpponent : IDisposable
{
    /// <summary>A name for the player: "Built-in" or the engine program's own name.</summary>
    string Name { get; }

    OpponentAnswer Answer(MoveRequest request);

    /// <summary>Asks a running <see cref="Answer"/> to end soon; its answer is not wanted.</summary>
    void Abort();

    /// <summary>A new game starts (not called when one continues).</summary>
    void NewGame();
}
