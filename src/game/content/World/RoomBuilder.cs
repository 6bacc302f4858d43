using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The room around the table (one unit is about 5.5 cm): an oak floor with a rug, panelled walls, a tall
/// window behind Black's side, a bookcase, a sofa, a floor lamp and a sideboard with a plant.
/// </summary>
internal static class RoomBuilder
{
    public const float MinX = -36f, MaxX = 36f, MinZ = -32f, MaxZ = 40f, CeilingY = 34f;
    private const float WainscotTop = -1.5f;
    private static float FloorY => TableBuilder.FloorY;

    /// <summary>Where the lamp's light seems to fall on the walls (the lamp stands in the back right corner).</summary>
    public static readonly Vector3 LampPosition = new(27f, 10f, -24f);

    public static void Build(Scene scene)
    {
        var room = Node(scene, "Room");
        Floor(scene, room);
        Walls(scene, room);
        Furniture.Window(scene, room, new Vector3(-7f, 0f, MinZ), 30f, WainscotTop + 1.5f, CeilingY - 5f);
        Furniture.Bookcase(scene, room, new Vector3(MaxX, FloorY, -4f));
        Furniture.Sofa(scene, room, new Vector3(MinX + 5.5f, FloorY, 2f));
        Furniture.FloorLamp(scene, room, new Vector3(LampPosition.X, FloorY, LampPosition.Z));
        Furniture.Sideboard(scene, room, new Vector3(20f, FloorY, MinZ + 2.6f));
        Furniture.Painting(scene, room, new Vector3(MinX, 14f, 2f), Vector3.UnitX, 22f, 14f);
        // The wall behind White, which Black's view looks at: a second sideboard under a painting, built as
        // the back wall's furniture turned half round the room's centre line.
        var behindWhite = Node(scene, "behindWhite", room, new Vector3(0f, 0f, MinZ + MaxZ));
        behindWhite.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Furniture.Sideboard(scene, behindWhite, new Vector3(4f, FloorY, MinZ + 2.6f));
        Furniture.Painting(scene, behindWhite, new Vector3(4f, 13f, MinZ), Vector3.UnitZ, 20f, 13f);
    }

    private static void Floor(Scene scene, SceneObject room)
    {
        var planks = Textures.Planks("floorPlanks", 512, Textures.Hex(0x8A6544), Textures.Hex(0x6E4E34), 8, 61);
        var floor = Lit("floor", Color.White, 0.62f, 0.3f, planks);
        BuildMesh(scene, "floor", room, floor, mb =>
            ShadedQuad(mb, new Vector3(MinX, FloorY, MaxZ), new Vector3(MaxX - MinX, 0, 0), new Vector3(0, 0, MinZ - MaxZ), Vector3.UnitY,
                16, 16, new Vector2((MaxX - MinX) / 20f, (MaxZ - MinZ) / 20f), WallShade), castShadows: false);

        // A wool rug under the table: a soft rounded rectangle with a patterned border.
        var rug = Lit("rug", Color.White, 0.05f, 0.02f, RugPicture());
        BuildMesh(scene, "rug", room, rug, mb =>
        {
            Shapes.RoundedRectSweep(mb, 24f, 19f, new[]
            {
                new SectionPoint(-19f, FloorY + 0.01f, 0), new SectionPoint(0f, FloorY + 0.01f, 1.2f, true), new SectionPoint(0f, FloorY + 0.12f, 1.2f, true),
                new SectionPoint(-19f, FloorY + 0.12f, 0),
            }, 4);
            // The picture spans the whole rug once.
            for (int i = 0; i < mb.VertexCount; i++)
            {
                var p = mb.PositionOf(i);
                mb.SetUv(i, new Vector2(p.X / 48f + 0.5f, p.Z / 38f + 0.5f));
            }
        }, castShadows: false);
    }

    private static Picture RugPicture()
    {
        const int w = 512, h = 406;
        var border = Textures.Hex(0x3A3346);
        var field = Textures.Hex(0x7E3B33);
        var cream = Textures.Hex(0xCDBB98);
        var r = new Raster(w, h, border);
        var centre = new Vector2(w / 2f, h / 2f);
        r.Fill(S2.Box(centre, new Vector2(w / 2f - 30, h / 2f - 30), 4), field);
        r.Stroke(S2.Box(centre, new Vector2(w / 2f - 14, h / 2f - 14), 4), cream.WithAlpha(0.55f), 1.1f);
        r.Stroke(S2.Box(centre, new Vector2(w / 2f - 34, h / 2f - 34), 3), cream.WithAlpha(0.6f), 1f);
        // A quiet lattice of small diamonds over the field.
        for (int gy = 70; gy < h - 60; gy += 34)
            for (int gx = 70 + (gy / 34 % 2) * 17; gx < w - 60; gx += 34)
                r.Fill(S2.Transform(S2.Box(Vector2.Zero, new Vector2(4, 4), 1), new Vector2(gx, gy), 45), Color.Lerp(field, cream, 0.3f));
        r.Fill(S2.Ellipse(centre, new Vector2(70, 52)), Color.Lerp(field, border, 0.55f));
        r.Stroke(S2.Ellipse(centre, new Vector2(62, 46)), cream.WithAlpha(0.6f), 1.2f);
        var n = new Noise(71);
        r.Apply((x, y, c) =>
        {
            float g = 0.9f + 0.2f * n.Fbm(x * 0.25f, y * 0.25f, 2);
            return new Vector4(c.X * g, c.Y * g, c.Z * g, c.W);
        });
        return r.ToPicture("rug");
    }

    private static void Walls(Scene scene, SceneObject room)
    {
        var plaster = Lit("walls", Textures.Hex(0xCFC3AE), 0.08f, 0.04f, Textures.Speckle("plaster", 256, Color.White, 0.06f, 62), 1f);
        var panel = Lit("wainscot", Textures.Hex(0x5E6B5C), 0.45f, 0.2f);
        var trim = Lit("trim", Textures.Hex(0xEDE6D8), 0.4f, 0.2f);
        float w = MaxX - MinX, d = MaxZ - MinZ;
        BuildMesh(scene, "walls", room, plaster, mb =>
        {
            var tile = new Vector2(6f, 3f);
            ShadedQuad(mb, new Vector3(MinX, CeilingY, MinZ), new Vector3(w, 0, 0), new Vector3(0, WainscotTop - CeilingY, 0), Vector3.UnitZ, 16, 8, tile, WallShade);
            ShadedQuad(mb, new Vector3(MaxX, CeilingY, MaxZ), new Vector3(-w, 0, 0), new Vector3(0, WainscotTop - CeilingY, 0), -Vector3.UnitZ, 16, 8, tile, WallShade);
            ShadedQuad(mb, new Vector3(MinX, CeilingY, MaxZ), new Vector3(0, 0, -d), new Vector3(0, WainscotTop - CeilingY, 0), Vector3.UnitX, 16, 8, tile, WallShade);
            ShadedQuad(mb, new Vector3(MaxX, CeilingY, MinZ), new Vector3(0, 0, d), new Vector3(0, WainscotTop - CeilingY, 0), -Vector3.UnitX, 16, 8, tile, WallShade);
        }, castShadows: false);
        BuildMesh(scene, "wainscot", room, panel, mb =>
        {
            WainscotRun(mb, new Vector3(MinX, 0, MinZ), Vector3.UnitX, w, Vector3.UnitZ);
            WainscotRun(mb, new Vector3(MaxX, 0, MaxZ), -Vector3.UnitX, w, -Vector3.UnitZ);
            WainscotRun(mb, new Vector3(MinX, 0, MaxZ), -Vector3.UnitZ, d, Vector3.UnitX);
            WainscotRun(mb, new Vector3(MaxX, 0, MinZ), Vector3.UnitZ, d, -Vector3.UnitX);
        }, castShadows: false);
        BuildMesh(scene, "trim", room, trim, mb =>
        {
            // Dado rail, skirting and cornice run round the room as thin boxes.
            foreach (var (y, hgt, depth) in new[] { (WainscotTop, 0.5f, 0.5f), (FloorY, 1.4f, 0.35f), (CeilingY - 1.2f, 1.2f, 0.9f) })
            {
                Shapes.BoxAt(mb, new Vector3(0, y + hgt / 2, MinZ + depth / 2), new Vector3(w, hgt, depth), 0.08f);
                Shapes.BoxAt(mb, new Vector3(0, y + hgt / 2, MaxZ - depth / 2), new Vector3(w, hgt, depth), 0.08f);
                Shapes.BoxAt(mb, new Vector3(MinX + depth / 2, y + hgt / 2, (MinZ + MaxZ) / 2), new Vector3(depth, hgt, d), 0.08f);
                Shapes.BoxAt(mb, new Vector3(MaxX - depth / 2, y + hgt / 2, (MinZ + MaxZ) / 2), new Vector3(depth, hgt, d), 0.08f);
            }
        }, castShadows: false);
        var ceiling = Lit("ceiling", Textures.Hex(0xEDE6DA), 0.05f, 0.02f);
        BuildMesh(scene, "ceiling", room, ceiling, mb =>
            ShadedQuad(mb, new Vector3(MinX, CeilingY, MinZ), new Vector3(w, 0, 0), new Vector3(0, 0, d), -Vector3.UnitY, 8, 8, Vector2.One, WallShade),
            castShadows: false);
    }

    /// <summary>Painted panelling below the dado rail: a flat board with raised panel frames.</summary>
    private static void WainscotRun(MeshBuilder mb, Vector3 start, Vector3 along, float length, Vector3 normal)
    {
        float top = WainscotTop, bottom = FloorY;
        var up = Vector3.UnitY;
        ShadedQuad(mb, start + up * top, along * length, up * (bottom - top), normal, 12, 4, Vector2.One, WallShade);
        const float panelW = 9f, gap = 1.6f;
        int count = (int)((length - gap) / (panelW + gap));
        float used = count * panelW + (count + 1) * gap, offset = (length - used) / 2 + gap;
        for (int k = 0; k < count; k++)
        {
            float a = offset + k * (panelW + gap);
            var c = start + along * (a + panelW / 2) + up * ((top + bottom) / 2 + 0.4f) + normal * 0.12f;
            float panelH = top - bottom - 4.2f, bar = 0.5f;
            // A raised frame of four bars round each panel.
            var h = Abs(along);
            var thick = Abs(normal) * 0.24f;
            Shapes.BoxAt(mb, c + up * (panelH / 2 - bar / 2), h * panelW + up * bar + thick);
            Shapes.BoxAt(mb, c - up * (panelH / 2 - bar / 2), h * panelW + up * bar + thick);
            Shapes.BoxAt(mb, c + along * (panelW / 2 - bar / 2), h * bar + up * panelH + thick);
            Shapes.BoxAt(mb, c - along * (panelW / 2 - bar / 2), h * bar + up * panelH + thick);
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Baked soft light on the room's surfaces: darker towards the corners, the floor edges and the ceiling,
    /// warmer around the lamp and brighter near the window.
    /// </summary>
    public static Color WallShade(Vector3 p)
    {
        float edgeX = MathF.Min(p.X - MinX, MaxX - p.X), edgeZ = MathF.Min(p.Z - MinZ, MaxZ - p.Z);
        float corner = Math.Clamp(MathF.Min(edgeX, edgeZ) / 10f, 0f, 1f);
        float height = Math.Clamp((p.Y - FloorY) / (CeilingY - FloorY), 0f, 1f);
        float ao = (0.72f + 0.28f * MathF.Sqrt(corner)) * (0.9f + 0.18f * MathF.Sin(height * MathF.PI)) * (1f - 0.22f * height * height);
        float lamp = MathF.Exp(-Vector3.DistanceSquared(p, LampPosition) / 260f);
        float window = MathF.Exp(-(MathF.Pow(p.X + 7f, 2) / 500f + MathF.Pow(p.Z - MinZ, 2) / 300f));
        var c = new Vector3(ao) + new Vector3(0.42f, 0.3f, 0.14f) * lamp + new Vector3(0.1f, 0.12f, 0.16f) * window;
        return new Color(MathF.Min(c.X, 1.4f), MathF.Min(c.Y, 1.4f), MathF.Min(c.Z, 1.4f));
    }

    /// <summary>
    /// A flat rectangle from <paramref name="origin"/> spanned by <paramref name="u"/> and <paramref name="v"/>, cut into a grid so
    /// its vertex colours can carry the baked shading; texture repeats <paramref name="tiles"/> times across.
    /// </summary>
    public static void ShadedQuad(MeshBuilder mb, Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, int nu, int nv, Vector2 tiles,
        Func<Vector3, Color> shade)
    {
        int first = mb.VertexCount;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                var p = origin + u * (i / (float)nu) + v * (j / (float)nv);
                mb.VertexColor = shade(p);
                mb.AddVertex(p, normal, new Vector2(tiles.X * i / nu, tiles.Y * (1f - j / (float)nv)));
            }
        mb.VertexColor = Color.White;
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = first + j * (nu + 1) + i;
                mb.AddTriangleFacing(a, a + 1, a + nu + 2, normal);
                mb.AddTriangleFacing(a, a + nu + 2, a + nu + 1, normal);
            }
    }
}
