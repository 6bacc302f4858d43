using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Online;

/// <summary>Turns the loading indicator on the real clock, so it also turns while the game is paused.</summary>
public sealed class LoadingSpinner : Component
{
    public float degreesPerSecond = -350f;

    protected override void Update()
    {
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Scene.Clock.RealDeltaTime) % 360f);
    }
}
