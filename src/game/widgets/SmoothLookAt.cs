/*
 * Works in LateUpdate, so it aims from the positions left by the frame's Update calls.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Turns its object to face a target after every frame, smoothly or at once.</summary>
public sealed class SmoothLookAt : Component
{
    public SceneObject? target;
    public float damping = 6f;
    public bool smooth = true;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var dir = target.Position - Owner.Position;
        // Closer than about 0.000001 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        if (smooth)
        {
            var wanted = MatrixMath.LookRotation(dir, Vector3.UnitY);
            // With damping 6, a 1/60 s frame turns a tenth of the remaining way; the clamp stops
            // long frames overshooting.
            float t = Math.Clamp(Scene.Clock.DeltaTime * damping, 0f, 1f);
            Owner.Rotation = Quaternion.Slerp(Owner.Rotation, wanted, t);
        }
        else
        {
            Owner.LookAt(target.Position);
        }
    }
}
