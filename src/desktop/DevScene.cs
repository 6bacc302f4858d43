/*
 * Builds a chess scene entirely in code, without model files. Create sets up the lighting, camera,
 * table, squares, pieces, markers and a small canvas, and returns the scene without ticking it.
 * Its solid objects go through Add, which ties a mesh and a material to a named object. Box and
 * Lathe generate those meshes as plain vertex and index lists. The board is centred on the origin,
 * with files along x, ranks along z and heights along y.
 */
using System.Numerics;
using Kestrin.Chess.Platform;
using PColor = Kestrin.Chess.Platform.Color;
using PMesh = Kestrin.Chess.Platform.Mesh;

namespace Kestrin.Chess.Desktop;

/// <summary>
/// A small stand-in scene for working on the renderer without the game: a board on a table, turned
/// pieces, the camera and a little interface. Also the fixture of the renderer's tests and benchmark.
/// </summary>
internal static class DevScene
{
    public static Scene Create(PlatformServices services)
    {
        var scene = new Scene("dev", services);
        scene.Lighting.KeyLightDirection = new Vector3(-0.45f, -1f, 0.35f);
        scene.Lighting.AmbientColor = new PColor(0.36f, 0.35f, 0.38f);

        var camObj = scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.BackgroundColor = new PColor(0.16f, 0.18f, 0.24f);
        // The camera stands behind rank 1, on the white side. The position is set before LookAt
        // because the viewing direction depends on it.
        camObj.Position = new Vector3(0, 11, -12.5f);
        camObj.LookAt(new Vector3(0, 0, -0.8f));

        var floorMat = new Material("floor") { Color = new PColor(0.35f, 0.26f, 0.2f), Smoothness = 0.2f, Specular = 0.1f };
        Add(scene, "floor", Box(40, 0.2f, 40), floorMat, new Vector3(0, -4.1f, 0));
        var tableMat = new Material("table") { Color = new PColor(0.42f, 0.24f, 0.12f), Smoothness = 0.55f, Specular = 0.35f };
        // Heights are stacked by hand from centre and size: the top spans -0.65 to -0.25, the legs
        // -4.2 to -0.6 and the border -0.3 to 0, so the parts overlap slightly and leave no gaps.
        // Moving one means moving its neighbours.
        Add(scene, "tableTop", Box(14, 0.4f, 14), tableMat, new Vector3(0, -0.45f, 0));
        // The low bit of i picks the x side and i < 2 the z side: 0 to 3 give (-6, -6), (6, -6),
        // (-6, 6) and (6, 6).
        for (int i = 0; i < 4; i++)
            Add(scene, "leg" + i, Box(0.6f, 3.6f, 0.6f), tableMat, new Vector3(i % 2 == 0 ? -6 : 6, -2.4f, i < 2 ? -6 : 6));
        var borderMat = new Material("border") { Color = new PColor(0.25f, 0.13f, 0.07f), Smoothness = 0.6f, Specular = 0.4f };
        Add(scene, "border", Box(9.2f, 0.3f, 9.2f), borderMat, new Vector3(0, -0.15f, 0));

        var light = new Material("light") { Color = new PColor(0.93f, 0.86f, 0.72f), Smoothness = 0.7f, Specular = 0.3f };
        var dark = new Material("dark") { Color = new PColor(0.45f, 0.29f, 0.17f), Smoothness = 0.7f, Specular = 0.3f };
        var square = Box(1, 0.1f, 1);
        var places = scene.CreateObject("BoardPlaces");
        for (int f = 0; f < 8; f++)
        for (int r = 0; r < 8; r++)
        {
            // GameLoop.IsOverBoard recognises the board by the "Place_" prefix of the object its
            // ray hits, so the prefix has to stay the same in both places.
            string name = "Place_" + (char)('a' + f) + (char)('1' + r);
            // An even sum is dark, which makes a1 (0 + 0) dark and h1 (7 + 0) light. Centres run
            // from -3.5 to 3.5, and the top face lies at 0.1, where the pieces stand.
            var p = Add(scene, name, square, (f + r) % 2 == 0 ? dark : light, new Vector3(f - 3.5f, 0.05f, r - 3.5f), places);
            // Same size as the square's mesh, so a ray hits just what is drawn.
            p.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        }

        var white = new Material("white") { Color = new PColor(0.92f, 0.9f, 0.84f), Smoothness = 0.75f, Specular = 0.5f };
        var black = new Material("black") { Color = new PColor(0.12f, 0.11f, 0.11f), Smoothness = 0.8f, Specular = 0.6f };
        // The profile starts at its full radius, so the underside is open and hidden by the
        // square; the last radius of 0 closes the top.
        var pawn = Lathe(new[] { (0.36f, 0f), (0.36f, 0.08f), (0.28f, 0.14f), (0.16f, 0.3f), (0.12f, 0.55f), (0.2f, 0.6f), (0.12f, 0.64f), (0.2f, 0.78f), (0.18f, 0.9f), (0.1f, 0.97f), (0f, 1f) }, 32);
        var king = Lathe(new[] { (0.42f, 0f), (0.42f, 0.1f), (0.32f, 0.18f), (0.2f, 0.5f), (0.16f, 1.1f), (0.3f, 1.18f), (0.18f, 1.26f), (0.26f, 1.5f), (0.12f, 1.6f), (0.08f, 1.75f), (0f, 1.8f) }, 40);
        var pieces = scene.CreateObject("PiecesParent");
        for (int f = 0; f < 8; f++)
        {
            // Two meshes and two materials serve all 32 pieces, and the king's shape fills the
            // whole back rank. The names give the square, not the kind of piece.
            Add(scene, "Piece_" + (char)('a' + f) + "2", pawn, white, new Vector3(f - 3.5f, 0.1f, -2.5f), pieces);
            Add(scene, "Piece_" + (char)('a' + f) + "7", pawn, black, new Vector3(f - 3.5f, 0.1f, 2.5f), pieces);
            Add(scene, "Piece_" + (char)('a' + f) + "1", king, white, new Vector3(f - 3.5f, 0.1f, -3.5f), pieces);
            Add(scene, "Piece_" + (char)('a' + f) + "8", king, black, new Vector3(f - 3.5f, 0.1f, 3.5f), pieces);
        }

        var marker = new Material("marker", ShadingModel.Unlit) { Color = new PColor(0.2f, 0.6f, 1f, 0.45f), Transparent = true, DepthWrite = false };
        // Centred on e3 (x 0.5 is file index 4, z -1.5 is rank index 2). It spans heights 0.11 to
        // 0.13, just clear of the square's top at 0.1, so the two surfaces do not fight for depth.
        Add(scene, "IndicatorBlueObj", Box(0.95f, 0.02f, 0.95f), marker, new Vector3(0.5f, 0.12f, -1.5f));
        var lineObj = scene.CreateObject("IndicatorCheck");
        var line = lineObj.AddComponent<LineRenderer>();
        // Runs a1, e5, e8 at height 0.15, above the marker.
        line.Points = new[] { new Vector3(-3.5f, 0.15f, -3.5f), new Vector3(0.5f, 0.15f, 0.5f), new Vector3(0.5f, 0.15f, 3.5f) };
        line.Width = 0.08f;
        line.Color = new PColor(1f, 0.2f, 0.15f, 0.9f);

        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<UiRect>();
        canvasObj.AddComponent<UiCanvas>();
        var panel = scene.CreateObject("Panel", canvasObj);
        var pr = panel.AddComponent<UiRect>();
        pr.AnchorMin = pr.AnchorMax = new Vector2(0.5f, 1f);
        pr.Pivot = new Vector2(0.5f, 1f);
        pr.AnchoredPosition = new Vector2(0, -20);
        pr.SizeDelta = new Vector2(520, 90);
        var pi = panel.AddComponent<UiImage>();
        pi.Color = new PColor(0.08f, 0.09f, 0.12f, 0.78f);
        pi.CornerRadius = 18;
        var title = scene.CreateObject("Title", panel);
        var tr = title.AddComponent<UiRect>();
        tr.Stretch();
        var tt = title.AddComponent<UiText>();
        tt.Text = "Kestrin Chess \u2654\u265A";
        tt.FontSize = 44;
        tt.Bold = true;
        tt.Color = new PColor(0.97f, 0.93f, 0.85f);

        var btn = scene.CreateObject("PlayButton", canvasObj);
        var br = btn.AddComponent<UiRect>();
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 0f);
        br.Pivot = new Vector2(0.5f, 0f);
        br.AnchoredPosition = new Vector2(0, 30);
        br.SizeDelta = new Vector2(260, 64);
        var bi = btn.AddComponent<UiImage>();
        bi.Color = new PColor(0.85f, 0.55f, 0.18f);
        // Half the height of 64, which rounds the ends into full semicircles.
        bi.CornerRadius = 32;
        btn.AddComponent<UiButton>();
        var bt = scene.CreateObject("Text", btn);
        bt.AddComponent<UiRect>().Stretch();
        var btt = bt.AddComponent<UiText>();
        btt.Text = "PLAY";
        btt.FontSize = 30;
        btt.Bold = true;
        return scene;
    }

    /// <summary>
    /// Returns the object so that the caller can attach more, as the squares do with their
    /// collider. The mesh and material are shared between objects, so changing one shows on all
    /// that use it.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, PMesh mesh, Material mat, Vector3 pos, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return o;
    }

    /// <summary>An axis-aligned box centred on the origin, faces wound so cross(c - a, b - a) points out.</summary>
    public static PMesh Box(float sx, float sy, float sz)
    {
        // Four vertices per face, 24 in all: a corner belongs to three faces with different
        // normals, and sharing it would smooth the hard edges.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<ushort>();
        Vector3 h = new(sx / 2, sy / 2, sz / 2);
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var nn in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product is zero and
            // the face collapses. Hence x for the top and bottom and y for the sides.
            Vector3 a = MathF.Abs(nn.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 b = Vector3.Cross(nn, a);
            a = Vector3.Cross(b, nn);
            int baseIndex = v.Count;
            for (int i = 0; i < 4; i++)
            {
                // The corners go round the edge: (-1, -1), (1, -1), (1, 1), (-1, 1). AddQuad
                // relies on this, since it splits the quad along the diagonal from 0 to 2.
                float su = (i == 1 || i == 2) ? 1 : -1, sv = i >= 2 ? 1 : -1;
                // A corner of the cube from -1 to 1, scaled per axis by the half size: for Box(14,
                // 0.4, 14), (1, 1, -1) becomes (7, 0.2, -7).
                v.Add((nn + a * su + b * sv) * h);
                n.Add(nn);
                uv.Add(new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            AddQuad(t, v, n, baseIndex);
        }
        return new PMesh("box", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    /// <summary>
    /// Reads the four vertices and the normal at b, so they must be in the lists before the call.
    /// </summary>
    private static void AddQuad(List<ushort> t, List<Vector3> v, List<Vector3> n, int b)
    {
        // Pick the winding whose face normal agrees with the vertex normal.
        Vector3 face = Vector3.Cross(v[b + 2] - v[b], v[b + 1] - v[b]);
        // On the top of a unit box the cross product is (0, -1, 0) against a normal of (0, 1, 0),
        // so the second order is used.
        if (Vector3.Dot(face, n[b]) > 0)
            t.AddRange(new[] { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3) });
        else
            t.AddRange(new[] { (ushort)b, (ushort)(b + 2), (ushort)(b + 1), (ushort)b, (ushort)(b + 3), (ushort)(b + 2) });
    }

    /// <summary>A surface of revolution about +y from (radius, height) points, bottom to top.</summary>
    public static PMesh Lathe((float R, float Y)[] profile, int segments)
    {
        // Indices are 16-bit, so profile.Length * (segments + 1) must stay within 65536; the pawn
        // needs 11 * 33 = 363.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<ushort>();
        for (int i = 0; i < profile.Length; i++)
        {
            var (r, y) = profile[i];
            // The slope is taken between the two neighbours, and at either end between the point
            // itself and its one neighbour. These must differ, since a zero tangent normalizes to
            // NaN.
            var (r0, y0) = profile[Math.Max(0, i - 1)];
            var (r1, y1) = profile[Math.Min(profile.Length - 1, i + 1)];
            var tangent = new Vector2(r1 - r0, y1 - y0);
            // Turns the tangent a quarter turn, which points away from the axis while the profile
            // rises: the pawn's second point has tangent (-0.08, 0.14) and so a normal along
            // (0.14, 0.08), outward and slightly up.
            var nrm2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            // One vertex more than there are segments: the last repeats the first position with u
            // = 1 instead of 0, so a texture does not run backwards across the closing strip.
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                v.Add(new Vector3(r * c, y, r * sn));
                n.Add(Vector3.Normalize(new Vector3(nrm2.X * c, nrm2.Y, nrm2.X * sn)));
                uv.Add(new Vector2(s / (float)segments, i / (float)(profile.Length - 1)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i + 1 < profile.Length; i++)
        for (int s = 0; s < segments; s++)
        {
            // a and b are neighbours on ring i, c and d the points above them. With 32 segments, i
            // = 1 and s = 0 give 33, 34, 66 and 67.
            int a = i * row + s, b = a + 1, c = a + row, d = c + 1;
            Vector3 face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            // Zero takes the first order as well: on a ring of radius 0, a and b coincide and give
            // no face direction, and this order is the outward one for a rising profile.
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) >= 0) t.AddRange(new[] { (ushort)a, (ushort)b, (ushort)c, (ushort)b, (ushort)d, (ushort)c });
            else t.AddRange(new[] { (ushort)a, (ushort)c, (ushort)b, (ushort)b, (ushort)c, (ushort)d });
        }
        return new PMesh("lathe", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }
}
