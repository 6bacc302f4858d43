using System.Globalization;
using System.Text;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>
/// A text fingerprint of a scene tree (names, placement, meshes, materials) and of the generated resources: one
/// line for each root object outside the interface (its name and a hash of everything under it) and one line
/// for each registered picture or sound, so a difference names the part of the scene that changed.
/// </summary>
internal static class SceneDigest
{
    public static string Of(Scene scene, AssetRegistry assets) => string.Join("\n", Lines(scene, assets)) + "\n";

    public static IEnumerable<string> Lines(Scene scene, AssetRegistry assets)
    {
        foreach (var root in scene.Roots)
        {
            if (root.Name == "Canvas") continue;
            var sb = new StringBuilder();
            Append(sb, root, 0);
            yield return root.Name + " " + Hash(Encoding.UTF8.GetBytes(sb.ToString()));
        }
        foreach (var path in assets.Paths.OrderBy(p => p, StringComparer.Ordinal))
        {
            yield return assets.Get<object>(path) switch
            {
                Picture p => $"{path} {p.Width}x{p.Height} {Hash(p.Rgba)}",
                AudioClip c => $"{path} {c.SampleRate} {Hash(MemoryMarshalBytes(c.Samples))}",
                _ => path,
            };
        }
    }

    private static void Append(StringBuilder sb, SceneObject o, int depth)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ").Append(o.Layer)
          .Append(' ').Append(o.LocalPosition.ToString("F4", inv)).Append(o.LocalRotation.ToString()).Append(o.LocalScale.ToString("F4", inv));
        foreach (var c in o.Components)
        {
            sb.Append(' ').Append(c.GetType().Name);
            if (c is MeshRenderer { Mesh: { } m } r)
            {
                // The lighter copies the renderer draws at the cheaper quality levels count as the mesh's own.
                AppendMesh(sb, m);
                if (m.MediumDetail is { } medium) AppendMesh(sb.Append(" medium"), medium);
                if (m.LowDetail is { } low) AppendMesh(sb.Append(" low"), low);
                foreach (var mat in r.Materials)
                    sb.Append(' ').Append(mat.Name).Append(mat.Color).Append(mat.Shading).Append(mat.MainTexture is { } t ? Hash(t.Rgba) : "-");
            }
        }
        sb.Append('\n');
        foreach (var child in o.Children) Append(sb, child, depth + 1);
    }

    private static void AppendMesh(StringBuilder sb, Mesh m)
    {
        var floats = new List<float>();
        foreach (var v in m.Vertices) { floats.Add(v.X); floats.Add(v.Y); floats.Add(v.Z); }
        foreach (var n in m.Normals) { floats.Add(n.X); floats.Add(n.Y); floats.Add(n.Z); }
        foreach (var uv in m.UV) { floats.Add(uv.X); floats.Add(uv.Y); }
        sb.Append(' ').Append(Hash(MemoryMarshalBytes(floats.ToArray()))).Append(' ').Append(Hash(MemoryMarshalBytes(m.Triangles)));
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
