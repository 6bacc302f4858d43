using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Destroys its object <see cref="timeOut"/> seconds after it is created, optionally letting the children go first.</summary>
public sealed class TimedObjectDestructor : Component
{
    public float timeOut = 1f;
    public bool detachChildren;

    protected override void Awake() => Invoke(nameof(DestroyNow), timeOut);

    public void DestroyNow()
    {
        if (detachChildren)
        {
            for (int i = Owner.ChildCount - 1; i >= 0; i--) Owner.GetChild(i).SetParent(null, true);
        }
        Scene.Destroy(Owner);
    }
}
