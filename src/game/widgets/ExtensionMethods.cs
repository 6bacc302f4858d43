using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>Change one coordinate of a placement and keep the others.</summary>
public static class ExtensionMethods
{
    public static void SetLocalRotationZ(this SceneObject o, float z) { var e = o.LocalEulerAngles; e.Z = z; o.LocalEulerAngles = e; }
}
