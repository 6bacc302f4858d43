using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Game;

/// <summary>
/// The game's own engine. "Easy" to "Hard" search to their depth with the repetition candidate scored as a
/// draw; "Expert" searches as deep as its think time allows and is given the game's moves, so it sees
/// repetitions inside its search.
/// </summary>
public sealed class BuiltInOpponent(ChessEngine engine) : IComputerOpponent
{
    public const string BuiltInName = "Built-in";
    internal const string StandardStart = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    public string Name => BuiltInName;

    public OpponentAnswer Answer(MoveRequest request)
    {
        if (request.Strength < ChessEngine.StrengthExpert)
            return new(engine.GetNextMove(request.Fen, request.RepetitionCandidate, request.Strength));

        var think = TimeSpan.FromMilliseconds(EngineStrength.ThinkTimeMs(ChessEngine.StrengthExpert));
        var limits = new SearchLimits { Strength = ChessEngine.StrengthExpert, SoftTime = think / 2, HardTime = think };
        string? move = null;
        if (request.Moves.Count > 0)
        {
            string start = request.StartFen.Trim().Length == 0 ? StandardStart : request.StartFen;
            move = engine.Analyse(start, request.Moves, limits).BestMove;
        }
        // A history the engine reads differently from the game must not cost the move: the position alone still answers.
        move ??= engine.Analyse(request.Fen, null, limits).BestMove;
        return new(move);
    }

    public void Abort() => engine.AbortMove();

    public void NewGame()
    {
    }

    public void Dispose()
    {
    }
}
