using System.Collections;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// One job of the game controller. A part keeps its own state and is handed the other parts it uses; its
/// timers and sequences run on the controller it is hosted by, so cancelling the controller's timers at a
/// new game cancels them all.
/// </summary>
public abstract class GamePart
{
    private readonly Component host;

    protected GamePart(Component host)
    {
        this.host = host;
    }

    protected Scene Scene => host.Scene;

    /// <summary>The scene object the controller sits on.</summary>
    protected SceneObject Owner => host.Owner;

    protected void Invoke(string operation, float delay) => host.Invoke(operation, delay);

    protected void Invoke(string name, Action call, float delay) => host.Invoke(name, call, delay);

    protected void InvokeRepeating(string operation, float delay, float rate) => host.InvokeRepeating(operation, delay, rate);

    protected void CancelInvoke(string operation) => host.CancelInvoke(operation);

    /// <summary>Cancels every timer of the controller, those of the other parts too.</summary>
    protected void CancelInvoke() => host.CancelInvoke();

    protected void StartSequence(IEnumerator sequence) => host.StartSequence(sequence);

    protected void StopAllSequences() => host.StopAllSequences();
}
