/*
 * Measures the pause screen by starting a computer game through the shared base class, pausing it
 * and counting frames only while that screen stays current.
 */
using Kestrin.Chess.Game.Shell;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>A game against the computer paused: the pause screen over the blurred board.</summary>
internal sealed class PauseScenario : HardGameScenarioBase
{
    public override string Name => "pause";
    public override string Description => "a game paused, the pause screen over the blurred view";

    public override void Prepare(BenchContext c)
    {
        StartGame(c, 4);
        Game(c).pauseGameFunction();
        // The screen is awaited for up to 600 frames; the throw makes the bench skip this
        // scenario.
        if (!c.RunUntil(() => Game(c).screens.curScreen == SCREEN.Pause, 600)) throw new InvalidOperationException("the game did not pause");
        c.RunFrames(60);
    }

    public override bool StillMeasuring(BenchContext c) => Game(c).screens.curScreen == SCREEN.Pause;
}
