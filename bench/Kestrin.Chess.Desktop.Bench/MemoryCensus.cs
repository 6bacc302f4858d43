using System.Globalization;
using Kestrin.Chess.Desktop.Host;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// Where the program's resident memory goes, by kind: the managed heap and within it the scene's meshes and
/// pictures, the driver's copies of them (a software renderer keeps them in the program's memory), the render
/// targets, the mapped code (the driver's compiler, the runtime) and the native rest.
/// </summary>
internal static class MemoryCensus
{
    public static void Print(Scene scene, WindowBackend window)
    {
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers);
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var pictures = new HashSet<Picture>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (r.Mesh is { } m)
            {
                meshes.Add(m);
                if (m.LowDetail != null) meshes.Add(m.LowDetail);
                if (m.MediumDetail != null) meshes.Add(m.MediumDetail);
            }
            foreach (var mat in r.SharedMaterials)
                if (mat?.MainTexture != null) pictures.Add(mat.MainTexture);
        }
        long meshBytes = meshes.Sum(m => (long)m.Vertices.Length * (12 + 12 + 8 + (m.Colors != null ? 16 : 0)) + m.Triangles.Length * 2L);
        long pictureBytes = pictures.Sum(p => (long)p.Rgba.Length);
        var (gpuMeshes, gpuPictures) = window.Gpu.Footprint();
        var gc = GC.GetGCMemoryInfo();
        var status = File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : Array.Empty<string>();
        Console.WriteLine("  memory: " + string.Join(", ", new[] { "VmRSS", "RssAnon", "RssFile" }.Select(k => $"{k} {Kb(status, k) / 1024} MB")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed heap {Mb(gc.HeapSizeBytes)} MB (committed {Mb(gc.TotalCommittedBytes)} MB); scene meshes {Mb(meshBytes)} MB in {meshes.Count}, " +
            $"scene pictures {Mb(pictureBytes)} MB in {pictures.Count}; driver copies: meshes {Mb(gpuMeshes)} MB, pictures {Mb(gpuPictures)} MB, " +
            $"render targets {Mb(window.SceneRenderer.RenderTargetBytes())} MB"));
    }

    private static long Kb(string[] status, string key) =>
        status.Where(l => l.StartsWith(key + ":", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
