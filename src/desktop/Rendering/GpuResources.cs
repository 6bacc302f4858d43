using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PColor = Kestrin.Chess.Platform.Color;
using PMesh = Kestrin.Chess.Platform.Mesh;
using Picture = Kestrin.Chess.Platform.Picture;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// GPU copies of the scene's meshes and pictures, uploaded once and again only when their Version changes.
/// Keyed by reference; entries of content no longer shown (destroyed, hidden, an unloaded scene) are
/// released after a while so they do not pile up.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private const long ReleaseAfterFrames = 900;

    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _staleMeshes = new();
    private readonly List<Picture> _staleTextures = new();
    private long _frame;

    public Texture2D White { get; } = new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Whether mipmapped pictures blend their two nearest levels (trilinear) or read the nearest one; applies
    /// to the pictures already uploaded as well.
    /// </summary>
    public bool BlendMipLevels
    {
        get => _blendMipLevels;
        set
        {
            if (value == _blendMipLevels) return;
            _blendMipLevels = value;
            foreach (var (picture, e) in _textures)
                if (picture.Mipmaps) SetMipFilter(e.Gpu, value);
        }
    }

    private bool _blendMipLevels = true;

    /// <summary>Called once a frame; releases what has not been drawn for about fifteen seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        foreach (var (k, e) in _meshes)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _staleMeshes.Add(k);
        foreach (var k in _staleMeshes)
        {
            Raylib.UnloadMesh(_meshes[k].Gpu);
            _meshes.Remove(k);
        }
        _staleMeshes.Clear();
        foreach (var (k, e) in _textures)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _staleTextures.Add(k);
        foreach (var k in _staleTextures)
        {
            Raylib.UnloadTexture(_textures[k].Gpu);
            _textures.Remove(k);
        }
        _staleTextures.Clear();
    }

    /// <summary>Keeps the copies of a mesh and picture that are in the scene but not drawn this frame.</summary>
    public void KeepAlive(PMesh mesh, Picture? picture)
    {
        if (_meshes.TryGetValue(mesh, out var m)) m.LastUsed = _frame;
        if (picture != null && _textures.TryGetValue(picture, out var t)) t.LastUsed = _frame;
    }

    /// <summary>Keeps a shown mesh with its coarser copies and its picture, whichever of them is drawn.</summary>
    public void KeepAliveWithCopies(PMesh mesh, Picture? picture)
    {
        KeepAlive(mesh, picture);
        if (mesh.LowDetail != null) KeepAlive(mesh.LowDetail, null);
        if (mesh.MediumDetail != null) KeepAlive(mesh.MediumDetail, null);
    }

    public Raylib_cs.Mesh GetMesh(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
        }
        else
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        e.LastUsed = _frame;
        return e.Gpu;
    }

    public Texture2D GetTexture(Picture? picture)
    {
        if (picture == null) return White;
        if (_textures.TryGetValue(picture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != picture.Version)
            {
                fixed (byte* p = picture.Rgba) Raylib.UpdateTexture(e.Gpu, p);
                if (picture.Mipmaps) Raylib.GenTextureMipmaps(ref e.Gpu);
                e.Version = picture.Version;
            }
            return e.Gpu;
        }
        e = new TextureEntry { Gpu = UploadTexture(picture, _blendMipLevels), Version = picture.Version, LastUsed = _frame };
        _textures[picture] = e;
        return e.Gpu;
    }

    internal static Texture2D UploadTexture(Picture picture, bool blendMipLevels)
    {
        Texture2D tex;
        fixed (byte* p = picture.Rgba)
        {
            var image = new Image
            {
                Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (picture.Mipmaps)
        {
            // Mipmaps must exist before the filter is chosen, or it stays linear.
            Raylib.GenTextureMipmaps(ref tex);
            SetMipFilter(tex, blendMipLevels);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, picture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private static void SetMipFilter(Texture2D tex, bool blendLevels)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Raylib names no filter for bilinear within the nearest level; set the minifying filter directly.
        if (!blendLevels) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    /// <summary>
    /// Copies a mesh into raylib's buffers. Triangles are put into the winding OpenGL treats as front
    /// facing (counter-clockwise on screen after the view's z mirror), decided from the mesh's own normals
    /// so that a mesh built with either winding still shows its outside.
    /// </summary>
    internal static Raylib_cs.Mesh Upload(PMesh src)
    {
        int n = src.Vertices.Length;
        var m = new Raylib_cs.Mesh(n, src.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var verts = m.VerticesAs<Vector3>();
        var norms = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        src.Vertices.AsSpan().CopyTo(verts);
        src.Normals.AsSpan().CopyTo(norms);
        src.UV.AsSpan().CopyTo(uvs);
        if (src.Colors != null)
        {
            m.AllocColors();
            var cols = m.ColorsAs<byte>();
            for (int i = 0; i < n; i++)
            {
                PColor c = src.Colors[i];
                cols[i * 4] = ToByte(c.R);
                cols[i * 4 + 1] = ToByte(c.G);
                cols[i * 4 + 2] = ToByte(c.B);
                cols[i * 4 + 3] = ToByte(c.A);
            }
        }
        var idx = m.IndicesAs<ushort>();
        bool reverse = NeedsReversedWinding(src);
        var tris = src.Triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            idx[t] = tris[t];
            idx[t + 1] = reverse ? tris[t + 2] : tris[t + 1];
            idx[t + 2] = reverse ? tris[t + 1] : tris[t + 2];
        }
        Raylib.UploadMesh(ref m, false);
        DropCpuCopies(ref m);
        return m;
    }

    /// <summary>
    /// Frees raylib's own copy of the uploaded vertex arrays: drawing reads the driver's buffers, a changed mesh
    /// is uploaded afresh from the scene's arrays, and a software renderer already holds a copy in memory. The
    /// indices stay: raylib draws a mesh without them as a plain triangle list.
    /// </summary>
    private static void DropCpuCopies(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    /// <summary>True when most triangles' cross(c - a, b - a) points against their vertex normals.</summary>
    internal static bool NeedsReversedWinding(PMesh mesh)
    {
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var t = mesh.Triangles;
        int agree = 0, disagree = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 face = Vector3.Cross(c - a, b - a);
            float d = Vector3.Dot(face, nrm[t[i]] + nrm[t[i + 1]] + nrm[t[i + 2]]);
            if (d > 0) agree++;
            else if (d < 0) disagree++;
        }
        return disagree > agree;
    }

    /// <summary>
    /// Bytes the driver holds for the uploaded meshes (vertex attributes and indices) and pictures (with their
    /// mipmaps); a software renderer keeps them in the program's own memory.
    /// </summary>
    public (long Meshes, long Pictures) Footprint()
    {
        long meshes = 0, pictures = 0;
        foreach (var (mesh, _) in _meshes)
            meshes += (long)mesh.Vertices.Length * (12 + 12 + 8 + (mesh.Colors != null ? 4 : 0)) + mesh.Triangles.Length * 2L;
        foreach (var (picture, _) in _textures)
            pictures += (long)picture.Rgba.Length * (picture.Mipmaps ? 4 : 3) / 3;
        return (meshes, pictures);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
