/*
 * Builds the room's furniture as scene nodes, with geometry, materials and pictures worked out in
 * code. Each public method makes a node under the room, creates its materials, then hands
 * BuildMesh or WithMediumCopy a callback that adds shapes to a mesh builder. The public methods do
 * not depend on one another and may run in any order. Within a callback the builder's Transform
 * and VertexColor stay in force for later shapes, so code that changes them puts them back.
 * Matrices act on column vectors: in Translate * Rotate the rotation comes first.
 */
using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>The furniture of the room, each piece built from boxes, turned parts and sweeps.</summary>
internal static class Furniture
{
    private static float FloorY => TableBuilder.FloorY;
    private static ProfilePoint P(float r, float y) => new(r, y);
    /// <summary>
    /// Same as P but with the point's third argument set. The profiles below use it where the
    /// outline turns a hard corner, such as a rim or the edge of a flat base.
    /// </summary>
    private static ProfilePoint S(float r, float y) => new(r, y, true);

    /// <summary>A tall sash window in the wall at z = <paramref name="wall"/>.Z: sky and garden behind glazing bars, sill and curtains.</summary>
    public static void Window(Scene scene, SceneObject room, Vector3 wall, float width, float bottom, float top)
    {
        var obj = Node(scene, "window", room);
        // The 0.02 keeps the view picture off the wall's own plane. WallQuad takes half sizes and
        // BoxAt full ones, hence hw and hh: an opening from 10 to 30 gives hh = 10 and cy = 20.
        float cx = wall.X, z = wall.Z + 0.02f, hw = width / 2, hh = (top - bottom) / 2, cy = (top + bottom) / 2;
        BuildMesh(scene, "view", obj, Glow("windowView", Color.White, WindowView()), mb =>
            Shapes.WallQuad(mb, new Vector3(cx, cy, z), hw, hh, Vector3.UnitZ, Vector2.Zero, Vector2.One), castShadows: false);
        var frame = Lit("windowFrame", Textures.Hex(0xF2EEE6), 0.5f, 0.25f);
        BuildMesh(scene, "frame", obj, frame, mb =>
        {
            const float bar = 0.45f, outer = 1.3f;
            // Casing round the opening, the meeting rail, glazing bars, and the sill.
            Shapes.BoxAt(mb, new Vector3(cx, top + outer / 2, z + 0.3f), new Vector3(width + 2 * outer, outer, 0.6f), 0.1f);
            // The side casings are only as tall as the opening, because the head above is wider by
            // outer on both sides and fills the corners. Each frame box is centred half its depth
            // in front of z, so its back lies flush on that plane.
            Shapes.BoxAt(mb, new Vector3(cx - hw - outer / 2, cy, z + 0.3f), new Vector3(outer, top - bottom, 0.6f), 0.1f);
            Shapes.BoxAt(mb, new Vector3(cx + hw + outer / 2, cy, z + 0.3f), new Vector3(outer, top - bottom, 0.6f), 0.1f);
            // The meeting rail is deeper than the glazing bars (0.7 against 0.4), so it stands out
            // in front where they cross it.
            Shapes.BoxAt(mb, new Vector3(cx, cy, z + 0.35f), new Vector3(width, 0.9f, 0.7f), 0.08f);
            // k = 1 and 2 split the width into three panes: for a width of 12 the bars stand at cx
            // - 2 and cx + 2.
            for (int k = 1; k < 3; k++)
                Shapes.BoxAt(mb, new Vector3(cx - hw + width * k / 3f, cy, z + 0.2f), new Vector3(bar, top - bottom, 0.4f), 0.05f);
            // The meeting rail already halves the height, so bars at a quarter and three quarters
            // halve each sash.
            foreach (float f in new[] { 0.25f, 0.75f })
                Shapes.BoxAt(mb, new Vector3(cx, bottom + (top - bottom) * f, z + 0.2f), new Vector3(width, bar, 0.4f), 0.05f);
            // The sill is 0.8 thick and centred 0.4 below the opening, so its top is level with
            // bottom. It runs 1.7 past the opening on each side, 0.4 beyond the casing.
            Shapes.BoxAt(mb, new Vector3(cx, bottom - 0.4f, z + 1.1f), new Vector3(width + 3.4f, 0.8f, 2.2f), 0.12f);
        });
        // Curtains: soft folds hanging from a rail either side of the window.
        var cloth = Lit("curtain", Color.White, 0.1f, 0.05f, Textures.Fabric("curtainFabric", 256, Textures.Hex(0x9AA58A), 81, 96), 3f);
        var rail = Lit("curtainRail", Textures.Hex(0x3B2E24), 0.7f, 0.5f);
        BuildMesh(scene, "rail", obj, rail, mb =>
        {
            var keep = mb.Transform;
            // The quarter turn lays the upright cylinder along x. Its two ends are equally far
            // from the middle, so the direction of the turn does not matter.
            mb.Transform = MatrixMath.Translate(cx, top + 2.6f, z + 2.4f) * MatrixMath.RotateZ(MathF.PI / 2);
            Shapes.Cylinder(mb, 0.25f, -hw - 7f, hw + 7f, 12);
            mb.Transform = keep;
            // The ball's centre lies 0.3 beyond the end of the rail and its radius is 0.55, so it
            // swallows the rail's open end.
            Shapes.Sphere(mb, new Vector3(cx - hw - 7.3f, top + 2.6f, z + 2.4f), 0.55f, 12, 6);
            Shapes.Sphere(mb, new Vector3(cx + hw + 7.3f, top + 2.6f, z + 2.4f), 0.55f, 12, 6);
        });
        foreach (float side in new[] { -1f, 1f })
        {
            // With a width of 8 centred 1.5 outside the opening, the top of the curtain covers the
            // outer 2.5 of the window and ends 1.5 short of the rail's end. The hem hangs 0.6
            // above the floor.
            var foot = new Vector3(cx + side * (hw + 1.5f), FloorY + 0.6f, z + 2.4f);
            // Measured from the hem, this puts the top edge at top + 2.4. The rail's underside is
            // at top + 2.35, so the cloth meets it without a gap.
            float height = top + 2.4f - FloorY - 0.6f;
            // The medium copy has half the rows: the folds change only slowly down the curtain's height, and the
            // columns that shape them across stay.
            WithMediumCopy(scene, "curtain", obj, cloth,
                mb => Curtain(mb, foot, 8f, height, 9, 86 + (uint)side, 10), mb => Curtain(mb, foot, 8f, height, 9, 86 + (uint)side, 5));
        }
    }

    /// <summary>
    /// An object built by <paramref name="full"/> whose medium copy, built by <paramref name="medium"/>, looks the
    /// same from anywhere in the room, so the cheaper levels draw the copy at any size.
    /// </summary>
    private static SceneObject WithMediumCopy(Scene scene, string name, SceneObject parent, Material material, Action<MeshBuilder> full, Action<MeshBuilder> medium)
    {
        // The two versions come from separate builders and are joined only through MediumDetail.
        // Both callbacks must place their shapes in the same spot, since one scene object and one
        // material serve both.
        var mb = new MeshBuilder();
        full(mb);
        var mesh = mb.ToMesh(name);
        var copy = new MeshBuilder();
        medium(copy);
        mesh.MediumDetail = copy.ToMesh(name + "Medium");
        mesh.MediumDetailAtAnySize = true;
        return MeshObject(scene, name, parent, mesh, material);
    }

    /// <summary>Sky with soft clouds above a line of distant trees and a lawn: the view out of the window.</summary>
    private static Picture WindowView()
    {
        const int w = 256, h = 320;
        var n = new Noise(91);
        var px = new byte[w * h * 4];
        // A row writes only its own stretch of px, so no two rows touch the same bytes and their
        // order does not matter.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // The power above 1 holds the blue longer before it pales: halfway down (v = 0.5)
                // the mix is only about 0.38.
                var sky = Vector3.Lerp(new Vector3(0.55f, 0.72f, 0.93f), new Vector3(0.93f, 0.95f, 0.96f), MathF.Pow(v, 1.4f));
                // Noise up to 0.52 leaves clear sky and the rest is stretched threefold, so 0.6
                // gives 0.24. The factor 1 - v thins the clouds towards the horizon.
                float cloud = Math.Clamp((n.Fbm(u * 4, v * 6, 5) - 0.52f) * 3f, 0, 1) * (1 - v);
                var c = Vector3.Lerp(sky, new Vector3(1f, 1f, 0.98f), cloud * 0.8f);
                // The height depends on u alone, since the noise's second coordinate is fixed.
                // Each column therefore has a single edge between sky and trees.
                float treeLine = 0.66f + 0.06f * n.Fbm(u * 9, 3, 4) + 0.03f * MathF.Sin(u * 20);
                if (v > treeLine)
                {
                    float g = n.Fbm(u * 40, v * 40, 3);
                    // The last factor is 1 at the tree line and falls to 0.8 a quarter of the
                    // picture below it, which darkens the foot of the trees.
                    c = Vector3.Lerp(new Vector3(0.2f, 0.33f, 0.2f), new Vector3(0.34f, 0.46f, 0.27f), g) * (0.8f + 0.2f * (1 - (v - treeLine) * 4));
                }
                // The lawn must come after the trees because it paints over them. It takes the
                // rows from 269 of 320 down.
                if (v > 0.84f) c = Vector3.Lerp(new Vector3(0.42f, 0.58f, 0.3f), new Vector3(0.5f, 0.64f, 0.34f), n.Fbm(u * 30, v * 8, 2));
                Textures.Put(px, (y * w + x) * 4, new Color(c.X, c.Y, c.Z));
            }
        });
        return new Picture("windowView", w, h, px);
    }

    /// <summary>A curtain hanging in folds from its top edge, a little gathered towards the bottom.</summary>
    private static void Curtain(MeshBuilder mb, Vector3 bottomCentre, float width, float height, int folds, uint seed, int nv)
    {
        // 72 columns over the 9 folds passed in give 8 columns to a fold. Fewer would flatten the
        // curves.
        const int nu = 72;
        var n = new Noise(seed);
        var pos = new Vector3[nv + 1, nu + 1];
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float t = i / (float)nu, hgt = j / (float)nv;
                // Full width at the top edge (hgt = 1) and 0.85 of it at the hem, so a curtain 8
                // wide narrows to 6.8.
                float gather = 1f - 0.15f * (1 - hgt);
                float x = (t - 0.5f) * width * gather;
                // One sine wave per fold, its phase shifted by noise so that the folds are uneven.
                // The depth is read from t and hgt rather than from the row number, so row j of a
                // 5-row curtain matches row 2j of a 10-row one with the same seed.
                float depth = 0.55f * MathF.Sin(t * folds * MathF.Tau + n.Value(t * 6, hgt * 2) * 1.5f) * (0.8f + 0.2f * hgt);
                pos[j, i] = bottomCentre + new Vector3(x, hgt * height, depth);
            }
        // Front and back faces share the folds; the grid surface gives smooth normals.
        for (int side = 0; side < 2; side++)
        {
            var idx = new int[nv + 1, nu + 1];
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    // The slope comes from the two neighbouring columns. At the side edges the
                    // index is clamped, which leaves a one-sided difference instead of reading
                    // outside the grid.
                    var dx = pos[j, Math.Min(nu, i + 1)] - pos[j, Math.Max(0, i - 1)];
                    // dx runs roughly along +x, so its cross product with up points to +z, into
                    // the room. The second pass flips it for the back.
                    var nrm = Vector3.Normalize(Vector3.Cross(dx, Vector3.UnitY));
                    if (side == 1) nrm = -nrm;
                    // Each face is pushed 0.02 along its own normal, which keeps front and back
                    // 0.04 apart so that they do not fight for the same depth.
                    idx[j, i] = mb.AddVertex(pos[j, i] + nrm * 0.02f, nrm, new Vector2(i / (float)nu * 3, j / (float)nv * 4));
                }
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    // The corner's normal tells which way the triangles face, so both passes can
                    // list the corners in the same order.
                    var facing = mb.NormalOf(idx[j, i]);
                    mb.AddTriangleFacing(idx[j, i], idx[j, i + 1], idx[j + 1, i + 1], facing);
                    mb.AddTriangleFacing(idx[j, i], idx[j + 1, i + 1], idx[j + 1, i], facing);
                }
        }
    }

    /// <summary>
    /// Shared by the case and its books, so that a change of size moves both together.
    /// </summary>
    private const float BookcaseDepth = 6f, BookcaseWidth = 22f, ShelfBoard = 0.6f;

    /// <summary>A wall bookcase standing against the wall at x = <paramref name="foot"/>.X, facing the room (-x).</summary>
    public static void Bookcase(Scene scene, SceneObject room, Vector3 foot)
    {
        var obj = Node(scene, "bookcase", room);
        const float depth = BookcaseDepth, width = BookcaseWidth, height = 38f, board = ShelfBoard;
        // foot is the middle of the back edge at floor level: the case reaches depth towards -x
        // and half its width to each side.
        float x0 = foot.X - depth, xc = foot.X - depth / 2, z0 = foot.Z - width / 2;
        var wood = Lit("bookcaseWood", Color.White, 0.55f, 0.3f,
            Textures.Wood("bookcaseWood", 256, Textures.Hex(0x6A4A32), Textures.Hex(0x4A3020), 20, 92, 0.9f), 1f);
        BuildMesh(scene, "case", obj, wood, mb =>
        {
            Shapes.BoxAt(mb, new Vector3(xc, foot.Y + height / 2, z0 + board / 2), new Vector3(depth, height, board), 0.06f);
            Shapes.BoxAt(mb, new Vector3(xc, foot.Y + height / 2, z0 + width - board / 2), new Vector3(depth, height, board), 0.06f);
            Shapes.BoxAt(mb, new Vector3(foot.X - 0.2f, foot.Y + height / 2, foot.Z), new Vector3(0.4f, height, width), 0f);
            // The top board is 0.8 deeper than the case and shifted 0.2 into the room, so it
            // overhangs by 0.6 at the front and 0.2 at the back.
            Shapes.BoxAt(mb, new Vector3(xc - 0.2f, foot.Y + height + 0.5f, foot.Z), new Vector3(depth + 0.8f, 1f, width + 1f), 0.12f);
            Shapes.BoxAt(mb, new Vector3(xc, foot.Y + 0.9f, foot.Z), new Vector3(depth, 1.8f, width), 0.06f);
            // The boards are centred at 7.8, 13.8 and so on up to 31.8 above the foot. Books
            // repeats the 1.8 and the spacing of 6 in its own sums, so change both places
            // together.
            for (int k = 1; k <= 5; k++)
                Shapes.BoxAt(mb, new Vector3(xc, foot.Y + 1.8f + k * 6f, foot.Z), new Vector3(depth - 0.1f, board, width - 2 * board), 0.05f);
        });
        // White, because the colour of each book and vase is given by its vertices.
        var books = Lit("books", Color.White, 0.35f, 0.2f);
        // The medium copy leaves out the faces no view of the room reaches: each book's back and bottom.
        WithMediumCopy(scene, "books", obj, books, mb => Books(mb, foot, (m, c, size) => Shapes.BoxAt(m, c, size)), mb => Books(mb, foot, SeenFaces));
    }

    /// <summary>The books and vases on the bookcase's shelves, each book drawn by <paramref name="book"/> (centre and size).</summary>
    private static void Books(MeshBuilder mb, Vector3 foot, Action<MeshBuilder, Vector3, Vector3> book)
    {
        const float board = ShelfBoard;
        float x0 = foot.X - BookcaseDepth, z0 = foot.Z - BookcaseWidth / 2;
        // The seed is fixed and local, so the full and the medium build draw the same numbers and
        // place identical books. An added, dropped or reordered Next call changes every book after
        // it.
        uint rng = 0xB00C5u;
        // The state wraps round at 32 bits. Dropping the low 8 leaves 24 bits, which a float holds
        // exactly, so dividing by 2^24 gives a value from 0 up to but not including 1.
        float Next() { rng = rng * 1664525u + 1013904223u; return (rng >> 8) / 16777216f; }
        var palette = new uint[] { 0x7A2E2A, 0x2E4A6B, 0x3F5E3A, 0xC9A45A, 0x5A3A5E, 0xD8CDB4, 0x8C5A32, 0x2A2A2E, 0x9A3B2E, 0x46707A };
        for (int shelf = 0; shelf < 6; shelf++)
        {
            // For shelves 1 to 5 this is the top face of the board with the same number in
            // Bookcase: 1.8 + 0.3 + 6 = 8.1 above the foot for shelf 1.
            float y = foot.Y + 1.8f + board / 2 + shelf * 6f;
            float z = z0 + board + 0.2f, end = z0 + BookcaseWidth - board - 0.2f;
            // Leave some shelves part empty, with a vase or a leaning book.
            float stop = shelf % 2 == 1 ? end - 6f : end;
            while (z < stop - 0.5f)
            {
                // Books are 0.45 to 1.05 thick, 3.6 to 5.2 tall and 3.4 to 4.6 deep. The clear
                // height between boards is 5.4, so the tallest still fits; keep this in mind when
                // changing either.
                float t = 0.45f + Next() * 0.6f, hgt = 3.6f + Next() * 1.6f, d = 3.4f + Next() * 1.2f;
                // The loop only makes sure 0.5 is left, and a book can be thicker than that, so
                // one that would pass stop ends the row.
                if (z + t > stop) break;
                var c = Textures.Hex(palette[(int)(Next() * palette.Length) % palette.Length]);
                float shade = 0.75f + Next() * 0.3f;
                mb.VertexColor = new Color(c.R * shade, c.G * shade, c.B * shade);
                // Every spine stands 0.4 behind the front edge of the case, so differences in
                // depth show only at the back.
                book(mb, new Vector3(x0 + 0.4f + d / 2, y + hgt / 2, z + t / 2), new Vector3(d, hgt, t));
                // About one book in ten is followed by a wider gap. The usual 0.02 keeps the sides
                // of neighbours from sharing a plane.
                z += t + (Next() < 0.1f ? 0.3f : 0.02f);
            }
            mb.VertexColor = Color.White;
            if (shelf % 2 == 1)
            {
                mb.VertexColor = Textures.Hex(shelf == 1 ? 0x3F6E8Cu : 0xC8B89Au);
                var keep = mb.Transform;
                // The vase is at most 1.4 in radius, so it fills end - 4.2 to end - 1.4, within
                // the 6 left free on odd shelves.
                mb.Transform = MatrixMath.Translate(x0 + 3f, y, end - 2.8f);
                // The profile climbs the outside from the base to the rim at 4.2, then runs
                // inwards and down to the axis at 3.8, which closes the mouth with a shallow dish.
                Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(1f, 0), P(1.4f, 1.2f), P(1.1f, 2.8f), P(0.55f, 3.6f), S(0.7f, 4.2f), S(0.5f, 4.2f), P(0, 3.8f) }, 20);
                mb.Transform = keep;
                mb.VertexColor = Color.White;
            }
        }
    }

    /// <summary>A book's faces that can be seen from the room: its spine (towards -x), its top and its two sides.</summary>
    private static void SeenFaces(MeshBuilder mb, Vector3 c, Vector3 size)
    {
        Vector3 h = size / 2;
        // Turns a corner given as signs into a point of the box, hiding the class's profile helper
        // of the same name inside this method.
        Vector3 P(float sx, float sy, float sz) => c + new Vector3(sx * h.X, sy * h.Y, sz * h.Z);
        var uv = Vector2.Zero;
        // The corners run counter-clockwise seen from outside, in agreement with the normal: here
        // the edges go along +z and then +y, and z × y = -x. The other three quads keep the same
        // rule.
        mb.AddFlatQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, uv, uv, uv, uv);
        mb.AddFlatQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, uv, uv, uv, uv);
        mb.AddFlatQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, uv, uv, uv, uv);
        mb.AddFlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, uv, uv, uv, uv);
    }

    /// <summary>A three-seat sofa with its back to the wall at x = <paramref name="foot"/>.X - 5.5, facing +x.</summary>
    public static void Sofa(Scene scene, SceneObject room, Vector3 foot)
    {
        var obj = Node(scene, "sofa", room);
        var fabric = Lit("sofaFabric", Color.White, 0.12f, 0.05f, Textures.Fabric("sofaFabric", 256, Textures.Hex(0x6E5A4A), 93, 80), 2f);
        var legs = Lit("sofaLegs", Textures.Hex(0x2E2118), 0.6f, 0.4f);
        const float len = 36f, depth = 15f;
        // foot is the middle of the sofa's outline on the floor: the base spans x ± 7.5 and z ±
        // 18.
        float x = foot.X, y = foot.Y, z = foot.Z;
        BuildMesh(scene, "body", obj, fabric, mb =>
        {
            // The base starts 2.4 above the floor, exactly where the legs end.
            Shapes.BoxAt(mb, new Vector3(x, y + 4.2f, z), new Vector3(depth, 3.6f, len), 0.6f);
            Shapes.BoxAt(mb, new Vector3(x - depth / 2 + 1.6f, y + 9.2f, z), new Vector3(3.2f, 11f, len), 1f);
            foreach (float s in new[] { -1f, 1f })
                Shapes.BoxAt(mb, new Vector3(x, y + 7.2f, z + s * (len / 2 - 1.6f)), new Vector3(depth, 7f, 3.2f), 1.1f);
            for (int k = 0; k < 3; k++)
            {
                // The arms take 3.2 each, so three cushions share 36 - 6.4 = 29.6, about 9.87
                // apiece, with centres at -9.87, 0 and 9.87 from z.
                float cz = z + (k - 1) * (len - 6.4f) / 3f;
                Shapes.BoxAt(mb, new Vector3(x + 1.2f, y + 7f, cz), new Vector3(depth - 3.4f, 2.2f, (len - 6.4f) / 3f - 0.25f), 0.9f);
                // The back cushion sinks 0.5 into the backrest, so no gap shows behind it.
                Shapes.BoxAt(mb, new Vector3(x - depth / 2 + 4f, y + 11.4f, cz), new Vector3(2.6f, 7.5f, (len - 6.4f) / 3f - 0.4f), 1.1f);
            }
        });
        BuildMesh(scene, "legs", obj, legs, mb =>
        {
            foreach (var (dx, dz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            {
                var keep = mb.Transform;
                // The height stays 0 because the leg's profile already holds absolute heights
                // starting at y.
                mb.Transform = MatrixMath.Translate(x + dx * (depth / 2 - 1.2f), 0, z + dz * (len / 2 - 1.4f));
                Lathe.Add(mb, new List<ProfilePoint> { P(0, y), S(0.35f, y), P(0.55f, y + 2.4f), S(0.6f, y + 2.4f), P(0, y + 2.4f) }, 12);
                mb.Transform = keep;
            }
        });
        // Two throw cushions in a contrasting colour.
        var cushion = Lit("cushion", Color.White, 0.1f, 0.05f, Textures.Fabric("cushionFabric", 128, Textures.Hex(0xB9904A), 94, 48), 1f);
        BuildMesh(scene, "cushions", obj, cushion, mb =>
        {
            foreach (float s in new[] { -1f, 1f })
            {
                var keep = mb.Transform;
                // The cushion is built round the origin, tilted, turned and only then moved. With
                // the move first, the turns would swing it round the origin instead of its own
                // middle.
                mb.Transform = MatrixMath.Translate(x - 2.5f, y + 10.5f, z + s * 12.5f) * MatrixMath.RotateY(s * 0.2f) * MatrixMath.RotateZ(-0.25f);
                Shapes.BoxAt(mb, Vector3.Zero, new Vector3(1.8f, 6f, 6f), 0.9f);
                mb.Transform = keep;
            }
        });
    }

    /// <summary>A floor lamp with a glowing linen shade and a soft pool of light on the wall behind it.</summary>
    public static void FloorLamp(Scene scene, SceneObject room, Vector3 foot)
    {
        var obj = Node(scene, "floorLamp", room);
        var brass = Lit("lampBrass", Textures.Hex(0xB08A4A), 0.85f, 0.8f);
        BuildMesh(scene, "stand", obj, brass, mb =>
        {
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(foot.X, 0, foot.Z);
            Lathe.Add(mb, new List<ProfilePoint>
            {
                P(0, foot.Y), S(2.6f, foot.Y), P(2.5f, foot.Y + 0.4f), P(1.2f, foot.Y + 0.9f), S(0.3f, foot.Y + 1.3f), S(0.22f, foot.Y + 1.3f),
                S(0.22f, foot.Y + 22f), S(0.5f, foot.Y + 22.2f), S(0.5f, foot.Y + 23f), P(0, foot.Y + 23f),
            }, 24);
            mb.Transform = keep;
        });
        var shade = Glow("lampShade", Textures.Hex(0xFFE2B0), Textures.Fabric("shadeLinen", 128, Color.White, 95, 64));
        // The shade is an open sleeve whose profile never reaches the axis, so its inside can be
        // seen and has to be drawn too.
        shade.DoubleSided = true;
        // The shade spans 21 to 27 above the foot, so the stand, which ends at 23, finishes inside
        // it.
        float sy = foot.Y + 21f;
        BuildMesh(scene, "shade", obj, shade, mb =>
        {
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(foot.X, 0, foot.Z);
            Lathe.Add(mb, new List<ProfilePoint> { P(3.8f, sy), P(3.3f, sy + 3f), P(2.4f, sy + 6f) }, 32);
            mb.Transform = keep;
        }, castShadows: false);
        // The glow: a soft warm spot on each of the two walls near the lamp.
        var glow = new Raster(128, 128, Color.White.WithAlpha(0));
        glow.Fill(S2.Circle(new Vector2(64, 64), 8), new Color(1f, 0.82f, 0.55f, 0.5f), feather: 110f);
        var glowMat = Overlay("lampGlow", new Color(1f, 0.9f, 0.7f, 0.55f), glow.ToPicture("lampGlow"), 0);
        BuildMesh(scene, "glow", obj, glowMat, mb =>
        {
            // Each spot lies 0.05 in front of its wall to stay clear of the wall's surface, and is
            // 32 across since the quad takes half sizes. The walls are fixed at MinZ and MaxX, so
            // the lamp belongs near that corner.
            Shapes.WallQuad(mb, new Vector3(foot.X, sy + 2f, RoomBuilder.MinZ + 0.05f), 16f, 16f, Vector3.UnitZ, Vector2.Zero, Vector2.One);
            Shapes.WallQuad(mb, new Vector3(RoomBuilder.MaxX - 0.05f, sy + 2f, foot.Z), 16f, 16f, -Vector3.UnitX, Vector2.Zero, Vector2.One);
        }, castShadows: false);
    }

    /// <summary>A low sideboard against the back wall with a potted plant and a few books on it.</summary>
    public static void Sideboard(Scene scene, SceneObject room, Vector3 foot)
    {
        var obj = Node(scene, "sideboard", room);
        var wood = Lit("sideboardWood", Color.White, 0.7f, 0.4f,
            Textures.Wood("sideboardWood", 256, Textures.Hex(0x8A5A36), Textures.Hex(0x5C3820), 24, 96, 1f, 0.8f, grainAlongU: true), 1f);
        const float w = 16f, h = 14f, d = 5f;
        BuildMesh(scene, "body", obj, wood, mb =>
        {
            // The 14 of height includes the feet: the body runs from 2 to 14 above the floor and
            // the top board adds 0.6.
            Shapes.BoxAt(mb, new Vector3(foot.X, foot.Y + 2f + (h - 2f) / 2, foot.Z), new Vector3(w, h - 2f, d), 0.15f);
            Shapes.BoxAt(mb, new Vector3(foot.X, foot.Y + h + 0.3f, foot.Z + 0.1f), new Vector3(w + 0.8f, 0.6f, d + 0.6f), 0.15f);
            foreach (float s in new[] { -1f, 1f })
            {
                // The doors are 7.2 wide and centred 4 either side of the middle, which leaves a
                // gap of 0.8 between them. Their backs sink slightly into the body so that no slit
                // shows.
                Shapes.BoxAt(mb, new Vector3(foot.X + s * w / 4, foot.Y + 7.5f, foot.Z + d / 2 + 0.05f), new Vector3(w / 2 - 0.8f, h - 4.5f, 0.15f), 0.06f);
                Shapes.BoxAt(mb, new Vector3(foot.X + s * (w / 2 - 0.8f), foot.Y + 1f, foot.Z), new Vector3(0.8f, 2f, d - 0.8f), 0.05f);
            }
        });
        var brass = Lit("sideboardKnobs", Textures.Hex(0xB08A4A), 0.85f, 0.8f);
        BuildMesh(scene, "knobs", obj, brass, mb =>
        {
            foreach (float s in new[] { -1f, 1f }) Shapes.Sphere(mb, new Vector3(foot.X + s * 0.9f, foot.Y + 9f, foot.Z + d / 2 + 0.35f), 0.3f, 10, 5);
        });
        // Upper face of the top board, on which both the plant and the books stand.
        float topY = foot.Y + h + 0.6f;
        Plant(scene, obj, new Vector3(foot.X + 4f, topY, foot.Z));
        BuildMesh(scene, "books", obj, Lit("sideboardBooks", Color.White, 0.3f, 0.2f), mb =>
        {
            var cols = new uint[] { 0x2E4A6B, 0xC9A45A, 0x7A2E2A };
            float y = topY;
            for (int k = 0; k < 3; k++)
            {
                mb.VertexColor = Textures.Hex(cols[k]);
                float t = 0.7f + 0.15f * k;
                Shapes.BoxAt(mb, new Vector3(foot.X - 3.5f + 0.15f * k, y + t / 2, foot.Z), new Vector3(5.2f - 0.4f * k, t, 3.8f - 0.2f * k), 0.06f);
                // The next book starts on top of this one. The thicknesses are 0.7, 0.85 and 1, so
                // the pile is 2.55 high.
                y += t;
            }
            mb.VertexColor = Color.White;
        });
    }

    /// <summary>A glazed pot with a rounded bush of leaves.</summary>
    private static void Plant(Scene scene, SceneObject parent, Vector3 foot)
    {
        var pot = Lit("plantPot", Textures.Hex(0x3E6270), 0.85f, 0.6f);
        BuildMesh(scene, "pot", parent, pot, mb =>
        {
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(foot);
            Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(1.3f, 0), P(1.9f, 2.8f), S(2.1f, 3.4f), S(1.8f, 3.4f), P(0, 3.2f) }, 24);
            mb.Transform = keep;
        });
        var leaves = Lit("leaves", Color.White, 0.45f, 0.3f);
        BuildMesh(scene, "leaves", parent, leaves, mb =>
        {
            uint rng = 0x1EAFu;
            float Next() { rng = rng * 1664525u + 1013904223u; return (rng >> 8) / 16777216f; }
            for (int k = 0; k < 26; k++)
            {
                // up runs from 0.3 to 1.4 and the leaf's length from 2.4 to 4.6.
                float a = Next() * MathF.Tau, up = 0.3f + Next() * 1.1f, len = 2.4f + Next() * 2.2f;
                // The sideways part shrinks from 1.05 to 0.5 as up grows, so steep leaves stay
                // near the middle. It never reaches zero, so dir is never vertical and the cross
                // product with up below always has a length to normalise.
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * (1.2f - up * 0.5f), up, MathF.Sin(a) * (1.2f - up * 0.5f)));
                var g = 0.6f + Next() * 0.4f;
                mb.VertexColor = new Color(0.22f * g, 0.46f * g, 0.2f * g);
                var keep = mb.Transform;
                var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
                var normal = Vector3.Normalize(Vector3.Cross(side, dir));
                // Columns: the leaf's side, its face normal and its direction, then where it starts.
                var basis = new Matrix4x4(
                    side.X, normal.X, dir.X, foot.X,
                    side.Y, normal.Y, dir.Y, foot.Y + 3.2f,
                    side.Z, normal.Z, dir.Z, foot.Z,
                    0, 0, 0, 1);
                // The leaf is modelled along +z from the origin, so this frame points it along dir
                // and starts it at 3.2 above the foot, the height of the pot's filling.
                mb.Transform = basis;
                Leaf(mb, len, 0.5f + Next() * 0.3f);
                mb.Transform = keep;
            }
            mb.VertexColor = Color.White;
        });
        // Leaf adds a single sheet with no back faces, so without this a leaf would vanish when
        // seen from behind.
        leaves.DoubleSided = true;
    }

    /// <summary>A curved, pointed leaf along +z in the builder's frame, bending down towards its tip.</summary>
    private static void Leaf(MeshBuilder mb, float length, float width)
    {
        const int steps = 6;
        // Earlier leaves already fill the builder, so the indices below have to count from here.
        int first = mb.VertexCount;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The sine is zero at stem and tip and the power moves the widest point to about t =
            // 0.42, nearer the stem. The extra 0.02 keeps the ends from shrinking to a point.
            float w = width * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)) + 0.02f;
            float droop = -t * t * length * 0.35f;
            var c = new Vector3(0, droop, t * length);
            var n = Vector3.Normalize(new Vector3(0, 1, -2 * t * 0.35f * 0.3f));
            mb.AddVertex(c + new Vector3(-w, 0.12f * w, 0), n, new Vector2(0, t));
            mb.AddVertex(c + new Vector3(w, 0.12f * w, 0), n, new Vector2(1, t));
        }
        for (int i = 0; i < steps; i++)
        {
            // Each step adds a left and a right vertex, so a and a + 1 are this row's pair and a +
            // 2 and a + 3 the next one's.
            int a = first + 2 * i;
            mb.AddTriangleFacing(a, a + 1, a + 3, mb.NormalOf(a));
            mb.AddTriangleFacing(a, a + 3, a + 2, mb.NormalOf(a));
        }
    }

    /// <summary>A framed landscape painting on a wall, facing <paramref name="normal"/>.</summary>
    public static void Painting(Scene scene, SceneObject room, Vector3 centre, Vector3 normal, float width, float height)
    {
        var obj = Node(scene, "painting", room);
        var canvas = Lit("paintingCanvas", Color.White, 0.25f, 0.1f, PaintingPicture());
        BuildMesh(scene, "canvas", obj, canvas, mb =>
            Shapes.WallQuad(mb, centre + normal * 0.45f, width / 2, height / 2, normal, Vector2.Zero, Vector2.One), castShadows: false);
        var gilt = Lit("paintingFrame", Textures.Hex(0xA8874A), 0.75f, 0.7f);
        BuildMesh(scene, "frame", obj, gilt, mb =>
        {
            // The horizontal direction along the wall. normal must be horizontal, as a vertical
            // one gives a zero vector here, and should lie along x or z, because the frame's boxes
            // are not turned.
            var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
            // Box sizes must be positive whichever way the wall faces. For a normal of -x, along
            // is +z, so the top bar measures 0.9 by 1.1 by width + 2.2.
            var abs = new Vector3(MathF.Abs(along.X), 0, MathF.Abs(along.Z));
            var thick = new Vector3(MathF.Abs(normal.X), 0, MathF.Abs(normal.Z)) * 0.9f;
            const float bar = 1.1f;
            // Centred 0.4 out and 0.9 thick, the frame reaches 0.05 behind centre and 0.85 in
            // front of it, so the canvas at 0.45 sits recessed.
            Shapes.BoxAt(mb, centre + Vector3.UnitY * (height / 2 + bar / 2) + normal * 0.4f, abs * (width + 2 * bar) + Vector3.UnitY * bar + thick, 0.2f);
            Shapes.BoxAt(mb, centre - Vector3.UnitY * (height / 2 + bar / 2) + normal * 0.4f, abs * (width + 2 * bar) + Vector3.UnitY * bar + thick, 0.2f);
            Shapes.BoxAt(mb, centre + along * (width / 2 + bar / 2) + normal * 0.4f, abs * bar + Vector3.UnitY * height + thick, 0.2f);
            Shapes.BoxAt(mb, centre - along * (width / 2 + bar / 2) + normal * 0.4f, abs * bar + Vector3.UnitY * height + thick, 0.2f);
        });
    }

    /// <summary>Rolling hills under an evening sky, in soft painterly bands.</summary>
    private static Picture PaintingPicture()
    {
        const int w = 320, h = 200;
        var n = new Noise(97);
        var px = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                var c = Vector3.Lerp(new Vector3(0.95f, 0.78f, 0.52f), new Vector3(0.55f, 0.62f, 0.75f), MathF.Pow(1 - v, 1.5f));
                // Layers go from the farthest hill to the nearest, each darker and painted over
                // the one before, so their order matters. Their ridges lie near 0.48, 0.62 and
                // 0.76 of the way down.
                for (int layer = 0; layer < 3; layer++)
                {
                    float ridge = 0.48f + layer * 0.14f + 0.08f * (n.Fbm(u * (2 + layer), layer * 3.7f, 4) - 0.5f) * 2;
                    if (v > ridge)
                        c = Vector3.Lerp(new Vector3(0.45f, 0.52f, 0.42f), new Vector3(0.22f, 0.3f, 0.2f), layer / 2f) * (0.9f + 0.15f * n.Fbm(u * 30, v * 30, 2));
                }
                // Adding v to the first noise coordinate slants the pattern, so the change in
                // brightness reads as brush strokes across sky and hills alike.
                float stroke = 0.94f + 0.08f * n.Fbm(u * 60 + v * 10, v * 20, 2);
                c *= stroke;
                Textures.Put(px, (y * w + x) * 4, new Color(c.X, c.Y, c.Z));
            }
        });
        return new Picture("painting", w, h, px);
    }
}
