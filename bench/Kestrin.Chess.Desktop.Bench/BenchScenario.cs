using Kestrin.Chess.Desktop.Host;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// One measured situation of the running game. Every non-abstract subclass in this assembly is found and
/// run in name order, so a new scenario is one new file. <see cref="Prepare"/> brings the fresh game scene
/// into the situation (running frames as it likes); then the measured frames run, each after
/// <see cref="BeforeFrame"/>.
/// </summary>
internal abstract class BenchScenario
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    public virtual void Prepare(BenchContext context) => context.RunFrames(180);

    /// <summary>Runs before each measured frame; keep it free of allocations or it is counted.</summary>
    public virtual void BeforeFrame(BenchContext context, int frame) { }

    /// <summary>False when the game left the situation (the measured frame is then not counted).</summary>
    public virtual bool StillMeasuring(BenchContext context) => true;
}

/// <summary>What a scenario can reach: the loop, its scene and services.</summary>
internal sealed class BenchContext
{
    public BenchContext(GameLoop loop) => Loop = loop;

    public GameLoop Loop { get; }
    public Scene Scene => Loop.Scene;
    public PlatformServices Services => Loop.Services;

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++)
            if (Loop.Step() != null) throw new InvalidOperationException("the game ended during the preparation");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            RunFrames(1);
        }
        return done();
    }
}
