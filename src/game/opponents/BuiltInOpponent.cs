using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Game;

/// <summary>The game's own engine: the strength is the search depth, and the repetition candidate is scored as a draw.</summary>
public sealed class BuiltInOpponent(ChessEngine engine) : IComputerOpponent
{
    public const string BuiltInName = "Built-in";

    public string Name => BuiltInName;

    public OpponentAnswer Answer(MoveRequest request) =>
        new(engine.GetNextMove(request.Fen, request.RepetitionCandidate, request.Strength));

    public void Abort() => engine.AbortMove();

    public void NewGame()
    {
    }

    public void Dispose()
    {
    }
}
