using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Match;

/// <summary>An engine program as the command line names it: started directly, never through a shell.</summary>
internal sealed record EngineSpec(string Name, string Command, IReadOnlyList<string> Arguments,
    IReadOnlyList<KeyValuePair<string, string>> Options, string? WorkingDirectory = null);

/// <summary>A broken conversation: the engine could not be started, answered wrongly in time or died.</summary>
internal sealed class EngineFailure(string message) : Exception(message);

/// <summary>What one search gave: the move (null when none came), how long it took and the last report.</summary>
internal sealed record SearchAnswer(string? Move, TimeSpan Elapsed, string? Score, int? Depth, bool Died);

/// <summary>
/// One engine taking part in a match: the UCI client the game uses too, started with the options the command line
/// gave, and the match's rules for a search that runs out of time.
/// </summary>
internal sealed class EnginePlayer : IDisposable
{
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(15);
    // After a flag fall the engine is asked to stop; an engine that still says nothing is restarted.
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(3);

    private readonly UciEngine engine;

    private EnginePlayer(EngineSpec spec, UciEngine engine)
    {
        Spec = spec;
        this.engine = engine;
    }

    public EngineSpec Spec { get; }
    public bool HasExited => engine.Ended;

    /// <summary>Starts the program and completes the handshake with its options set; throws <see cref="EngineFailure"/>.</summary>
    public static EnginePlayer Start(EngineSpec spec)
    {
        var command = new EngineCommand(spec.Command, spec.Arguments, spec.WorkingDirectory);
        var engine = UciEngine.TryStart(command, HandshakeTimeout, out string error)
            ?? throw new EngineFailure($"{spec.Name}: could not start {spec.Command}: {error}");
        var player = new EnginePlayer(spec, engine);
        try
        {
            foreach (var (name, value) in spec.Options) engine.SetOption(name, value);
            player.Ready();
            return player;
        }
        catch
        {
            player.Dispose();
            throw;
        }
    }

    /// <summary>Tells the engine a new game begins and waits until it has caught up.</summary>
    public void NewGame()
    {
        engine.NewGame();
        Ready();
    }

    private void Ready()
    {
        if (!engine.Synchronise(HandshakeTimeout))
            throw new EngineFailure(engine.Ended
                ? $"{Spec.Name}: ended before answering \"readyok\""
                : $"{Spec.Name}: no \"readyok\" within {HandshakeTimeout.TotalSeconds:0} s");
    }

    /// <summary>
    /// Searches up to <paramref name="limit"/>. When nothing comes in time the engine is told to stop; its late
    /// answer is read and thrown away so that the conversation stays in step, and <see cref="SearchAnswer.Move"/>
    /// is null. An engine that ended, or that does not answer the stop, has died.
    /// </summary>
    public SearchAnswer Search(string position, string go, TimeSpan limit)
    {
        var result = engine.Search(position, go, limit);
        switch (result.End)
        {
            case UciSearchEnd.Move or UciSearchEnd.NoMove:
                // A refusal to move is passed on as written; the referee judges it.
                return new SearchAnswer(result.Move, result.Elapsed, result.Score, result.Depth, false);
            case UciSearchEnd.Ended:
                return new SearchAnswer(null, result.Elapsed, result.Score, result.Depth, true);
            default:
                engine.Stop();
                bool answered = engine.WaitFor("bestmove", StopGrace);
                return new SearchAnswer(null, result.Elapsed, result.Score, result.Depth, !answered);
        }
    }

    public void Dispose() => engine.Dispose();
}
