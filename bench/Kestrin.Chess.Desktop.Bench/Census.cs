/*
 * Shows where a scene's triangles go: it collects the mesh renderers, adds each enabled one to a
 * tally keyed by the name of an object near the root, and prints the fourteen heaviest tallies.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>Triangles of the shown scene by object class (the top-level object a mesh hangs under), full and coarse.</summary>
internal static class Census
{
    public static void Print(Scene scene)
    {
        var classes = new Dictionary<string, (int Draws, int Triangles, int Coarse)>();
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers);
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.Owner.ActiveInHierarchy || r.Mesh == null) continue;
            // The climb stops one level below the root: for root > Board > Square it ends at
            // Board, while a mesh on the root itself is tallied under the root's name.
            var top = r.Owner;
            while (top.Parent?.Parent != null) top = top.Parent;
            string name = top.Name;
            classes.TryGetValue(name, out var c);
            int tris = r.Mesh.Triangles.Length / 3;
            // A mesh without a low-detail version adds its full count to the coarse sum.
            classes[name] = (c.Draws + 1, c.Triangles + tris, c.Coarse + (r.Mesh.LowDetail?.Triangles.Length / 3 ?? tris));
        }
        Console.WriteLine("  object classes in view (draws, triangles, with coarse meshes):");
        foreach (var (name, c) in classes.OrderByDescending(kv => kv.Value.Triangles).Take(14))
            Console.WriteLine($"    {name,-28} {c.Draws,4} {c.Triangles / 1000.0,7:0.0}k {c.Coarse / 1000.0,7:0.0}k");
    }
}
