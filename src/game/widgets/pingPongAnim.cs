using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>A flat marker that breathes: its width and depth swing between 0.7 and 0.86 on the game clock.</summary>
public sealed class pingPongAnim : Component
{
    public float scaleVal;

    protected override void Update()
    {
        scaleVal = (MathF.Sin(7f * Scene.Clock.Time) + 1f) * 0.08f + 0.7f;
        Owner.LocalScale = new Vector3(scaleVal, 0.01f, scaleVal);
    }
}
