using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>Change one coordinate of a placement and keep the others; add an offset to one.</summary>
public static class ExtensionMethods
{
    public static void SetPositionX(this SceneObject o, float x) { var p = o.Position; p.X = x; o.Position = p; }
    public static void SetPositionY(this SceneObject o, float y) { var p = o.Position; p.Y = y; o.Position = p; }
    public static void SetPositionZ(this SceneObject o, float z) { var p = o.Position; p.Z = z; o.Position = p; }
    public static void SetLocalPositionX(this SceneObject o, float x) { var p = o.LocalPosition; p.X = x; o.LocalPosition = p; }
    public static void SetLocalPositionY(this SceneObject o, float y) { var p = o.LocalPosition; p.Y = y; o.LocalPosition = p; }
    public static void SetLocalPositionZ(this SceneObject o, float z) { var p = o.LocalPosition; p.Z = z; o.LocalPosition = p; }
    public static void SetRotationY(this SceneObject o, float y) { var e = o.EulerAngles; e.Y = y; o.EulerAngles = e; }
    public static void SetLocalRotationX(this SceneObject o, float x) { var e = o.LocalEulerAngles; e.X = x; o.LocalEulerAngles = e; }
    public static void SetLocalRotationY(this SceneObject o, float y) { var e = o.LocalEulerAngles; e.Y = y; o.LocalEulerAngles = e; }
    public static void SetLocalRotationZ(this SceneObject o, float z) { var e = o.LocalEulerAngles; e.Z = z; o.LocalEulerAngles = e; }
    public static void SetLocalScaleX(this SceneObject o, float x) { var s = o.LocalScale; s.X = x; o.LocalScale = s; }
    public static void SetLocalScaleY(this SceneObject o, float y) { var s = o.LocalScale; s.Y = y; o.LocalScale = s; }

    public static void AddPosition(this SceneObject o, Vector3 offset) => o.Position += offset;
    public static void AddEulerAngles(this SceneObject o, Vector3 offset) => o.EulerAngles += offset;
    public static void AddLocalScale(this SceneObject o, Vector3 offset) => o.LocalScale += offset;

    public static void SetSizeX(this UiRect r, float w) => r.SizeDelta = new Vector2(w, r.SizeDelta.Y);
}
