/*
 * Turns a scene and its registered assets into one long string, so that two builds can be compared
 * with a plain string equality. Of walks the root objects, where Append writes a line per object
 * and recurses into its children, and then adds a line per asset path. Bulk data such as vertices,
 * pixels and samples goes in as a hash to keep the text short.
 */
using System.Globalization;
using System.Text;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>A text fingerprint of a scene tree (names, placement, meshes, materials) and of the generated resources.</summary>
internal static class SceneDigest
{
    public static string Of(Scene scene, AssetRegistry assets)
    {
        var sb = new StringBuilder();
        // The Canvas root and all below it stay out of the digest.
        foreach (var root in scene.Roots)
            if (root.Name != "Canvas") Append(sb, root, 0);
        // Ordinal sorting makes the text independent of registration order and of the machine's
        // culture.
        foreach (var path in assets.Paths.OrderBy(p => p, StringComparer.Ordinal))
        {
            sb.Append(path).Append(' ');
            // An asset that is neither a picture nor a sound adds its path alone.
            switch (assets.Get<object>(path))
            {
                case Picture p: sb.Append(p.Width).Append('x').Append(p.Height).Append(' ').Append(Hash(p.Rgba)); break;
                case AudioClip c: sb.Append(c.SampleRate).Append(' ').Append(Hash(MemoryMarshalBytes(c.Samples))); break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, SceneObject o, int depth)
    {
        var inv = CultureInfo.InvariantCulture;
        // Depth is written as leading spaces, so moving an object to another level changes the
        // text. Positions and scales are rounded to four decimals.
        sb.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ").Append(o.Layer)
          .Append(' ').Append(o.LocalPosition.ToString("F4", inv)).Append(o.LocalRotation.ToString()).Append(o.LocalScale.ToString("F4", inv));
        foreach (var c in o.Components)
        {
            sb.Append(' ').Append(c.GetType().Name);
            if (c is MeshRenderer { Mesh: { } m } r)
            {
                // Positions, normals and texture coordinates go into one array, so one hash covers
                // all three.
                var floats = new List<float>();
                foreach (var v in m.Vertices) { floats.Add(v.X); floats.Add(v.Y); floats.Add(v.Z); }
                foreach (var n in m.Normals) { floats.Add(n.X); floats.Add(n.Y); floats.Add(n.Z); }
                foreach (var uv in m.UV) { floats.Add(uv.X); floats.Add(uv.Y); }
                sb.Append(' ').Append(Hash(MemoryMarshalBytes(floats.ToArray()))).Append(' ').Append(m.Triangles.Length);
                foreach (var mat in r.Materials)
                    sb.Append(' ').Append(mat.Name).Append(mat.Color).Append(mat.Shading).Append(mat.MainTexture is { } t ? Hash(t.Rgba) : "-");
            }
        }
        sb.Append('\n');
        foreach (var child in o.Children) Append(sb, child, depth + 1);
    }

    private static byte[] MemoryMarshalBytes<T>(T[] values) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();

    /// <summary>FNV-1a over the bytes, as hex.</summary>
    private static string Hash(byte[] bytes)
    {
        // The XOR comes before the multiplication, as FNV-1a requires, and the product is meant to
        // wrap at 64 bits. An empty array returns the start value, cbf29ce484222325.
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
