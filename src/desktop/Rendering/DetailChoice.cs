using System.Numerics;
using PMesh = Kestrin.Chess.Platform.Mesh;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Picks the mesh an object is drawn from by its size on screen: the coarse copy when it is small, the
/// medium copy when it is not seen from close, otherwise the full mesh. Sizes are the on-screen radius of
/// the object's bounding sphere as a share of half the picture's height.
/// </summary>
internal readonly struct DetailChoice
{
    private readonly Vector4 _w;
    private readonly float _yScale, _lowBelow, _mediumBelow;

    /// <param name="clip">The pass's projection times view.</param>
    /// <param name="lowBelow">Size under which the coarse copy is drawn (0: never).</param>
    /// <param name="mediumBelow">Size under which the medium copy is drawn (0: never).</param>
    public DetailChoice(in Matrix4x4 clip, float lowBelow, float mediumBelow)
    {
        _w = new Vector4(clip.M41, clip.M42, clip.M43, clip.M44);
        _yScale = new Vector3(clip.M21, clip.M22, clip.M23).Length();
        _lowBelow = lowBelow;
        _mediumBelow = mediumBelow;
    }

    public PMesh Pick(PMesh mesh, Vector3 center, float radius)
    {
        if (mesh.LowDetail == null && mesh.MediumDetail == null) return mesh;
        float w = _w.X * center.X + _w.Y * center.Y + _w.Z * center.Z + _w.W;
        // Reaching behind the eye: as close as it gets.
        if (w <= 1e-4f) return mesh;
        float size = radius * _yScale;
        if (mesh.LowDetail != null && size < _lowBelow * w) return mesh.LowDetail;
        if (mesh.MediumDetail != null && (size < _mediumBelow * w || mesh.MediumDetailAtAnySize && _mediumBelow > 0f)) return mesh.MediumDetail;
        return mesh;
    }
}
