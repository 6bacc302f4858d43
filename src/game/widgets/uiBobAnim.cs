using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Makes an interface element bob: a pulsing scale and/or a rocking tilt, on the game clock.</summary>
public sealed class uiBobAnim : Component
{
    public bool animScale;
    public bool animRotate;
    public float scaleAmount = 0.2f;
    public float scaleSpeed = 5f;
    public float rotateAmount = 10f;
    public float rotateSpeed = 5f;

    protected override void Update()
    {
        float t = Scene.Clock.Time;
        if (animScale)
        {
            float s = scaleAmount * MathF.Sin(t * scaleSpeed) + 1f;
            Owner.LocalScale = new Vector3(s, s, 0f);
        }
        if (animRotate) Owner.SetLocalRotationZ(rotateAmount * MathF.Sin(t * rotateSpeed));
    }
}
