using System.Numerics;
using Kestrin.Chess.Platform;
using PMesh = Kestrin.Chess.Platform.Mesh;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Flat opaque rectangles lying over a mirroring surface and facing the eye (the board's squares over the
/// table top). The surface is hidden wherever one covers it on screen, so a reflection that shows only
/// there (a piece's, under the board) is left out of the mirror pass. A reflection counts as hidden when
/// its box, as the mirror camera sees it, lies inside a rectangle's outline on screen, shrunk by the
/// texels the filtered reads of the picture reach across.
/// </summary>
internal sealed class MirrorOccluders
{
    /// <summary>How far a surface pixel's reads of the picture reach, in picture texels: the softening, the four taps and the bilinear reads.</summary>
    public const float MarginTexels = 3f;

    private const int MaxRectangles = 4;
    // World corners of each rectangle, four each, going round.
    private readonly Vector3[] _corners = new Vector3[MaxRectangles * 4];
    // The same corners in the mirror picture's texels, counter-clockwise.
    private readonly Vector2[] _outline = new Vector2[MaxRectangles * 4];
    private int _count, _placed;

    /// <summary>
    /// Finds the rectangles among the opaque items the camera draws: each lies above <paramref name="surfaceTop"/>
    /// (the mirroring surface's highest point) and below the <paramref name="eye"/>, facing up.
    /// </summary>
    public void Find(ReadOnlySpan<SceneRenderer.DrawItem> opaque, float surfaceTop, Vector3 eye)
    {
        _count = _placed = 0;
        foreach (ref readonly var it in opaque)
        {
            if (_count == MaxRectangles) break;
            if (it.Material.Transparent || !it.Material.DepthWrite || it.Material.Shading == ShadingModel.ReflectiveSurface) continue;
            if (it.Renderer.Mesh is not { } mesh || !FillsItsRectangle(mesh)) continue;
            var (min, max) = mesh.Bounds;
            var span = _corners.AsSpan(_count * 4, 4);
            span[0] = it.World.MultiplyPoint3x4(new Vector3(min.X, min.Y, min.Z));
            span[1] = it.World.MultiplyPoint3x4(new Vector3(max.X, min.Y, min.Z));
            span[2] = it.World.MultiplyPoint3x4(new Vector3(max.X, min.Y, max.Z));
            span[3] = it.World.MultiplyPoint3x4(new Vector3(min.X, min.Y, max.Z));
            float y = span[0].Y;
            bool level = true;
            for (int i = 1; i < 4; i++) level &= MathF.Abs(span[i].Y - y) < 1e-4f;
            if (level && y > surfaceTop && eye.Y > y && it.World.MultiplyVector(Vector3.UnitY).Y > 0f) _count++;
        }
    }

    public int Count => _count;

    /// <summary>
    /// Places the rectangles in a mirror picture of <paramref name="width"/> × <paramref name="height"/> texels:
    /// <paramref name="screenToPicture"/> takes a world point to the picture's clip space as the drawing camera
    /// sees it (its projection and view, then the picture's crop).
    /// </summary>
    public void Place(in Matrix4x4 screenToPicture, int width, int height)
    {
        _placed = 0;
        for (int r = 0; r < _count; r++)
        {
            var outline = _outline.AsSpan(_placed * 4, 4);
            bool inFront = true;
            for (int i = 0; i < 4; i++) inFront &= ToTexels(screenToPicture, _corners[r * 4 + i], width, height, out outline[i]);
            if (!inFront) continue;
            if (Cross(outline[1] - outline[0], outline[2] - outline[0]) < 0f) outline.Reverse();
            _placed++;
        }
    }

    /// <summary>
    /// Whether a box (local <paramref name="min"/>..<paramref name="max"/> placed by <paramref name="world"/>)
    /// drawn by the mirror camera's <paramref name="mirrorClip"/> into the picture lands wholly inside one rectangle.
    /// </summary>
    public bool Hides(in Matrix4x4 mirrorClip, in Matrix4x4 world, Vector3 min, Vector3 max, int width, int height)
    {
        if (_placed == 0) return false;
        Matrix4x4 m = mirrorClip * world;
        Span<Vector2> box = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = MatrixMath.BoxCorner(min, max, i);
            if (!ToTexels(m, corner, width, height, out box[i])) return false;
        }
        for (int r = 0; r < _placed; r++)
            if (Inside(_outline.AsSpan(r * 4, 4), box)) return true;
        return false;
    }

    private static bool Inside(ReadOnlySpan<Vector2> outline, ReadOnlySpan<Vector2> points)
    {
        for (int e = 0; e < 4; e++)
        {
            Vector2 a = outline[e], d = outline[(e + 1) & 3] - a;
            float length = d.Length();
            if (length < 1e-6f) return false;
            foreach (var p in points)
                if (Cross(d, p - a) / length < MarginTexels) return false;
        }
        return true;
    }

    private static bool ToTexels(in Matrix4x4 clip, Vector3 point, int width, int height, out Vector2 texel)
    {
        Vector4 p = clip.Multiply(new Vector4(point, 1f));
        texel = default;
        if (p.W <= 1e-4f) return false;
        texel = new Vector2((p.X / p.W * 0.5f + 0.5f) * width, (p.Y / p.W * 0.5f + 0.5f) * height);
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A mesh that covers all of its bounds' rectangle and nothing else: four corners of a level rectangle,
    /// normals up, two triangles split along a diagonal.
    /// </summary>
    internal static bool FillsItsRectangle(PMesh mesh)
    {
        if (mesh.Vertices.Length != 4 || mesh.Triangles.Length != 6) return false;
        var (min, max) = mesh.Bounds;
        if (max.Y - min.Y > 1e-5f || max.X - min.X < 1e-4f || max.Z - min.Z < 1e-4f) return false;
        int corners = 0;
        for (int i = 0; i < 4; i++)
        {
            var v = mesh.Vertices[i];
            bool cornerX = v.X == min.X || v.X == max.X, cornerZ = v.Z == min.Z || v.Z == max.Z;
            if (!cornerX || !cornerZ || i < mesh.Normals.Length && mesh.Normals[i].Y < 0.99f) return false;
            corners |= 1 << ((v.X == max.X ? 1 : 0) | (v.Z == max.Z ? 2 : 0));
        }
        if (corners != 0b1111) return false;
        // Two triangles over four distinct corners split the rectangle only along a diagonal: the two
        // corners they share lie apart in both directions.
        var t = mesh.Triangles;
        int used = 0, shared = 0;
        for (int i = 0; i < 3; i++)
        {
            used |= 1 << t[i] | 1 << t[i + 3];
            if (t[i] == t[3] || t[i] == t[4] || t[i] == t[5]) shared |= 1 << t[i];
        }
        if (used != 0b1111 || System.Numerics.BitOperations.PopCount((uint)shared) != 2) return false;
        int first = System.Numerics.BitOperations.TrailingZeroCount(shared), second = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)shared);
        Vector3 p = mesh.Vertices[first], q = mesh.Vertices[second];
        return p.X != q.X && p.Z != q.Z;
    }
}
