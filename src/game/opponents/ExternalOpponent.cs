using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>Time limits for talking to an engine program.</summary>
public sealed record EngineTimeouts(TimeSpan Handshake, TimeSpan AnswerMargin)
{
    /// <summary>Generous enough for a program that starts a runtime first, on a busy machine.</summary>
    public static readonly EngineTimeouts Default = new(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(3));
}

/// <summary>
/// An engine program as the opponent. It is started on the first request of a game and asked for every
/// move with the game's history and a think time for the strength. When it cannot be started, crashes or
/// gives no answer in time, the built-in engine plays that move and the rest of the game; when it names an
/// illegal move, the built-in engine plays that move and the program is asked again next time. Each such
/// case yields one report for the player.
/// </summary>
public sealed class ExternalOpponent : IComputerOpponent
{
    readonly EngineCommand command;
    readonly IComputerOpponent standIn;
    readonly EngineTimeouts timeouts;
    volatile IEngineProgram? engine;
    volatile bool takenOver;
    volatile bool freshGame = true;
    volatile string engineName;
    readonly string? protocol;

    /// <param name="name">What to call the program until it names itself in its handshake (the file name when null).</param>
    /// <param name="protocol">The protocol it was found to speak ("UCI", "XBoard"); null to find it again.</param>
    public ExternalOpponent(EngineCommand command, IComputerOpponent standIn, EngineTimeouts? timeouts = null, string? name = null, string? protocol = null)
    {
        this.command = command;
        this.standIn = standIn;
        this.timeouts = timeouts ?? EngineTimeouts.Default;
        this.protocol = protocol is EngineProtocols.Uci or EngineProtocols.XBoard ? protocol : null;
        engineName = string.IsNullOrWhiteSpace(name) ? Path.GetFileName(command.Path) : name;
    }

    /// <summary>The program's name; the stand-in's once it has taken over for the rest of the game.</summary>
    public string Name => takenOver ? standIn.Name : engineName;

    /// <summary>
    /// The check made when the player names a program: it is started, must pass the UCI or else the XBoard
    /// handshake, and is ended again. True with the engine's name, or false with the reason.
    /// </summary>
    public static bool Check(EngineCommand command, TimeSpan timeout, out string nameOrReason) =>
        Check(command, timeout, out nameOrReason, out _);

    /// <summary>As <see cref="Check(EngineCommand, TimeSpan, out string)"/>, also naming the protocol found.</summary>
    public static bool Check(EngineCommand command, TimeSpan timeout, out string nameOrReason, out string protocol)
    {
        protocol = "";
        using var engine = EngineProtocols.TryStart(command, timeout, out nameOrReason);
        if (engine == null) return false;
        nameOrReason = engine.Name;
        protocol = engine.Protocol;
        return true;
    }

    public OpponentAnswer Answer(MoveRequest request)
    {
        if (takenOver) return standIn.Answer(request);
        string why = "";
        var current = engine ?? start(out why);
        if (current == null) return takeOver(request, $"{engineName} could not be started ({why}).", forGood: true);

        bool newGame = freshGame;
        freshGame = false;
        if (!current.Prepare(newGame, request.Strength, timeouts.Handshake))
            return takeOver(request, endReport(current, $"{engineName} did not answer in time."), forGood: true);

        int thinkMs = EngineStrength.ThinkTimeMs(request.Strength);
        var end = current.Search(request, thinkMs, timeouts.AnswerMargin, out string move);
        return end switch
        {
            UciSearchEnd.Move when AnswerCheck.IsLegal(request.Fen, move) => new OpponentAnswer(move),
            UciSearchEnd.Move => takeOver(request, $"{engineName} played an illegal move ({ShownText.Of(move, QuotedLength)}).", forGood: false),
            UciSearchEnd.NoMove => takeOver(request, $"{engineName} gave no move.", forGood: false),
            UciSearchEnd.Ended => takeOver(request, $"{engineName} stopped ({current.EndDescription}).", forGood: true),
            _ => takeOver(request, $"{engineName} did not answer within {current.AnswerWait(thinkMs, timeouts.AnswerMargin).TotalSeconds:0.#} s.", forGood: true),
        };
    }

    IEngineProgram? start(out string why)
    {
        var started = EngineProtocols.TryStart(command, timeouts.Handshake, out why, protocol);
        if (started == null) return null;
        engineName = started.Name;
        engine = started;
        freshGame = true;
        return started;
    }

    /// <summary>How much of an engine's answer the report quotes.</summary>
    const int QuotedLength = 16;

    string endReport(IEngineProgram current, string hung) => current.Ended ? $"{engineName} stopped ({current.EndDescription})." : hung;

    OpponentAnswer takeOver(MoveRequest request, string what, bool forGood)
    {
        if (forGood)
        {
            takenOver = true;
            var dead = engine;
            engine = null;
            dead?.Kill();
        }
        string rest = forGood ? "The built-in engine plays on." : "The built-in engine plays this move.";
        return standIn.Answer(request) with { TakeOverReport = what + " " + rest };
    }

    public void Abort()
    {
        engine?.Stop();
        standIn.Abort();
    }

    /// <summary>The next game asks the program again, restarting it if it had failed.</summary>
    public void NewGame()
    {
        takenOver = false;
        freshGame = true;
        standIn.NewGame();
    }

    public void Dispose()
    {
        var current = engine;
        engine = null;
        current?.Dispose();
    }
}
