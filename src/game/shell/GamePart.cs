using System.Collections;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// One job of the game controller. A part keeps its own state and reaches the other parts through the
/// controller; its timers and sequences run on the controller, so cancelling the controller's timers at a
/// new game cancels them all.
/// </summary>
public abstract class GamePart
{
    protected readonly mainScript game;

    protected GamePart(mainScript game)
    {
        this.game = game;
    }

    protected Scene Scene => game.Scene;

    protected void Invoke(string operation, float delay) => game.Invoke(operation, delay);

    protected void InvokeRepeating(string operation, float delay, float rate) => game.InvokeRepeating(operation, delay, rate);

    protected void CancelInvoke(string operation) => game.CancelInvoke(operation);

    protected void StartSequence(IEnumerator sequence) => game.StartSequence(sequence);

    protected void StopAllSequences() => game.StopAllSequences();
}
