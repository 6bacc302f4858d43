using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// Grows a piece's mesh and its shadow in from nothing, or (scaleDown) keeps it whole for a moment and then
/// narrows it away while its height stays. Removes itself after two seconds.
/// </summary>
public sealed class animScaleComing : Component
{
    public bool scaleDown;

    private SceneObject? shadow;
    private float value;
    private float target;
    private float velocity;

    protected override void Start()
    {
        shadow = Owner.Parent?.Find("piecesShadow");
        velocity = 0f;
        if (scaleDown)
        {
            value = 2f;
            target = 0f;
            Owner.LocalScale = Vector3.One;
            if (shadow != null) shadow.LocalScale = Vector3.One;
        }
        else
        {
            value = 0f;
            target = 1f;
            Owner.LocalScale = Vector3.Zero;
            if (shadow != null) shadow.LocalScale = Vector3.Zero;
        }
        Invoke(nameof(removeSelf), 2f);
    }

    public void removeSelf() => Scene.DestroyComponent(this);

    protected override void Update()
    {
        value = SmoothDamp.Step(value, target, ref velocity, scaleDown ? 0.4f : 0.2f, Scene.Clock.DeltaTime);
        if (float.IsNaN(value)) return;
        if (scaleDown && value > 1f) return;
        float v = value;
        Owner.LocalScale = scaleDown ? new Vector3(v, 1f, v) : new Vector3(v, v, v);
        if (shadow != null) shadow.LocalScale = new Vector3(v, v, v);
    }
}
