using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Turns an object steadily about its own axes; optionally breathes its width and height.</summary>
public sealed class rotateObject : Component
{
    public Vector3 rotationDir;
    public bool scaleAnim;

    protected override void Update()
    {
        Owner.Rotate(rotationDir * (7f * Scene.Clock.DeltaTime));
        if (!scaleAnim) return;
        float s = 0.8f + WidgetMath.Triangle(Scene.Clock.RealTime / 3f, 0.4f);
        var scale = Owner.LocalScale;
        Owner.LocalScale = new Vector3(s, s, scale.Z);
    }
}
