using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>The coarse meshes drawn in shadows, reflections and far away keep the shape they stand for.</summary>
public sealed class CoarseMeshTests
{
    public static TheoryData<PieceShape, char> Pieces()
    {
        var data = new TheoryData<PieceShape, char>();
        foreach (var shape in Enum.GetValues<PieceShape>())
            foreach (char piece in PieceModels.Letters) data.Add(shape, piece);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void APieceAndItsCoarseCopyHaveTheSameShape(PieceShape shape, char piece)
    {
        var mesh = PieceModels.Build(shape, piece, "piece");
        MeshSimplifier.AttachLowDetail(mesh);
        var coarse = mesh.LowDetail;
        // Only a piece that is cheap already may go without.
        if (coarse == null)
        {
            Assert.True(mesh.Triangles.Length / 3 < 1000, $"{mesh.Triangles.Length / 3} triangles and no coarse copy");
            return;
        }
        Assert.True(coarse.Triangles.Length * 4 <= mesh.Triangles.Length * 3, $"{coarse.Triangles.Length / 3} of {mesh.Triangles.Length / 3} triangles");

        // The same box, to within a cell: the silhouette in a shadow or a reflection does not change.
        var (min, max) = mesh.Bounds;
        float cell = MeshSimplifier.MaxCell;
        Assert.True(Vector3.Distance(min, coarse.Bounds.Min) < cell && Vector3.Distance(max, coarse.Bounds.Max) < cell,
            $"bounds {min}..{max} became {coarse.Bounds.Min}..{coarse.Bounds.Max}");

        // No triangle collapsed to a line, and most still face the way their normals say, as in the original,
        // or the renderer would turn the coarse mesh inside out.
        var v = coarse.Vertices;
        var t = coarse.Triangles;
        int agree = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 2]] - v[t[i]], v[t[i + 1]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0f, $"triangle {i / 3} has no area");
            if (Vector3.Dot(face, coarse.Normals[t[i]] + coarse.Normals[t[i + 1]] + coarse.Normals[t[i + 2]]) > 0) agree++;
        }
        Assert.True(agree * 10 >= t.Length / 3 * 9, $"{agree} of {t.Length / 3} triangles face along their normals");
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void APiecesMediumCopyKeepsItsOutlineWithFarFewerTriangles(PieceShape shape, char piece)
    {
        var mesh = PieceModels.BuildWithMediumDetail(shape, piece, "piece");
        var medium = mesh.MediumDetail!;
        Assert.True(medium.Triangles.Length * 3 <= mesh.Triangles.Length * 2, $"{medium.Triangles.Length / 3} of {mesh.Triangles.Length / 3} triangles");

        // Height, and the radius across both horizontal axes, within 3 % of the piece's size.
        var (min, max) = mesh.Bounds;
        float tolerance = 0.03f * (max - min).Length();
        Assert.True(Vector3.Distance(min, medium.Bounds.Min) < tolerance && Vector3.Distance(max, medium.Bounds.Max) < tolerance,
            $"bounds {min}..{max} became {medium.Bounds.Min}..{medium.Bounds.Max}");

        // The outline at every height: the widest point of each band of the piece stays where it was.
        const int bands = 12;
        Span<float> full = stackalloc float[bands], reduced = stackalloc float[bands];
        Widths(mesh, min.Y, max.Y, full);
        Widths(medium, min.Y, max.Y, reduced);
        for (int b = 0; b < bands; b++)
            Assert.True(MathF.Abs(full[b] - reduced[b]) < tolerance, $"band {b}: radius {full[b]} became {reduced[b]}");

        // Normals stay smooth: turning with fewer sides must not leave them pointing off the surface.
        for (int i = 0; i < medium.Normals.Length; i++)
            Assert.True(MathF.Abs(medium.Normals[i].Length() - 1f) < 1e-3f, $"normal {i} is {medium.Normals[i]}");
    }

    /// <summary>The largest distance from the axis of the vertices in each of equal height bands.</summary>
    private static void Widths(Mesh mesh, float y0, float y1, Span<float> widths)
    {
        widths.Clear();
        foreach (var v in mesh.Vertices)
        {
            int b = Math.Clamp((int)((v.Y - y0) / (y1 - y0) * widths.Length), 0, widths.Length - 1);
            widths[b] = MathF.Max(widths[b], new Vector2(v.X, v.Z).Length());
        }
    }

    [Fact]
    public void LargeOrSmallMeshesKeepTheirDetail()
    {
        // A wall of 2 048 triangles over 40 squares: coarse cells would erase its window frames.
        var wall = new MeshBuilder();
        Grid(wall, 32, 40f);
        var big = wall.ToMesh("wall");
        MeshSimplifier.AttachLowDetail(big);
        Assert.Null(big.LowDetail);

        var tile = new MeshBuilder();
        Grid(tile, 8, 1f);
        var small = tile.ToMesh("tile");
        MeshSimplifier.AttachLowDetail(small);
        Assert.Null(small.LowDetail);
    }

    private static void Grid(MeshBuilder mb, int n, float size)
    {
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                mb.AddVertex(new Vector3(size * i / n, MathF.Sin(i * 0.7f + j) * 0.2f, size * j / n), Vector3.UnitY, new Vector2((float)i / n, (float)j / n));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j;
                mb.AddTriangleFacing(a, a + 1, a + n + 2, Vector3.UnitY);
                mb.AddTriangleFacing(a, a + n + 2, a + n + 1, Vector3.UnitY);
            }
    }
}
