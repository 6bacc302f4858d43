using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// The game's own engine, given the game's moves so that it sees repetitions inside its search. "Easy" to
/// "Hard" search to their depth (a won ending against a lone king with a small search of its own); "Expert"
/// searches as deep as its think time allows; a finer step of the ladder plays as the ladder says.
/// </summary>
public sealed class BuiltInOpponent(ChessEngine engine) : IComputerOpponent
{
    public const string BuiltInName = "Built-in";
    internal const string StandardStart = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    public string Name => BuiltInName;

    public OpponentAnswer Answer(MoveRequest request)
    {
        LadderStep step = StrengthLadder.Steps.FirstOrDefault(s => s.Name == request.LadderStep) ?? StrengthLadder.ForLevel(request.Strength);
        bool expert = step.Strength >= ChessEngine.StrengthExpert;
        var think = TimeSpan.FromMilliseconds(EngineStrength.ThinkTimeMs(ChessEngine.StrengthExpert));
        var limits = step.Apply(expert ? new SearchLimits { SoftTime = think / 2, HardTime = think } : new SearchLimits());
        string? move = null;
        if (request.Moves.Count > 0)
        {
            string start = request.StartFen.Trim().Length == 0 ? StandardStart : request.StartFen;
            move = engine.Analyse(start, request.Moves, limits).BestMove;
        }
        // A history the engine reads differently from the game must not cost the move: the position alone
        // still answers, with the game's repetition candidate for the levels.
        move ??= expert || !step.IsNamedLevel
            ? engine.Analyse(request.Fen, null, limits).BestMove
            : engine.GetNextMove(request.Fen, request.RepetitionCandidate, request.Strength);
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
