using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// A 64-bit fingerprint of what a pass would draw (matrices, meshes, materials), so a picture that would
/// come out the same as last time can be kept instead of drawn again.
/// </summary>
internal struct PassSignature
{
    private ulong _hash;

    public PassSignature() => _hash = 14695981039346656037UL;

    public readonly ulong Value => _hash;

    public void Add(int value)
    {
        _hash = (_hash ^ (uint)value) * 1099511628211UL;
        _hash ^= _hash >> 29;
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector4 v)
    {
        Add(v.X); Add(v.Y); Add(v.Z); Add(v.W);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>The object's identity (not its contents).</summary>
    public void AddIdentity(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));
}
