using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>A UCI engine as the game's opponent: "ucinewgame", its strength options, and "go movetime".</summary>
public sealed class UciProgram(UciEngine engine) : IEngineProgram
{
    int strengthSet;

    public string Name => engine.Name;
    public string Protocol => EngineProtocols.Uci;
    public bool Ended => engine.Ended;
    public string EndDescription => engine.EndDescription;

    // A new game and a changed strength are settled before the position is sent; both end with isready.
    public bool Prepare(bool newGame, int strength, TimeSpan timeout)
    {
        bool changed = false;
        if (newGame)
        {
            engine.NewGame();
            changed = true;
        }
        int level = EngineStrength.Clamp(strength);
        if (level != strengthSet)
        {
            foreach (var (name, value) in EngineStrength.OptionsFor(level, engine.Options)) engine.SetOption(name, value);
            strengthSet = level;
            changed = true;
        }
        return !changed || engine.Synchronise(timeout);
    }

    public UciSearchEnd Search(MoveRequest request, int thinkMs, TimeSpan margin, out string move) =>
        engine.Search(request.PositionCommand, thinkMs, margin, out move);

    public TimeSpan AnswerWait(int thinkMs, TimeSpan margin) => TimeSpan.FromMilliseconds(thinkMs) + margin;

    public void Stop() => engine.Stop();

    public void Kill() => engine.Kill();

    public void Dispose() => engine.Dispose();
}
