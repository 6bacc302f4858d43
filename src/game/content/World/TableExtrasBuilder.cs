using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The things on the table around the board ("TableExtras"), which the player may hide: a wooden chess
/// clock beside the board, a mug of coffee and a score pad with a pencil. They stand where both tables
/// have room and clear of the places for captured pieces.
/// </summary>
internal static class TableExtrasBuilder
{
    private static ProfilePoint P(float r, float y) => new(r, y);
    private static ProfilePoint S(float r, float y) => new(r, y, true);

    public static void Build(Scene scene)
    {
        var extras = Node(scene, ScenePaths.TableExtras);
        ChessClock(scene, extras, new Vector3(-9.6f, 0f, -1.2f));
        Mug(scene, extras, new Vector3(8.6f, 0f, -6.4f));
        ScorePad(scene, extras, new Vector3(9.3f, 0f, 4.6f));
    }

    private static void ChessClock(Scene scene, SceneObject parent, Vector3 at)
    {
        var clock = Node(scene, "chessClock", parent, at);
        // The dials face the board (+x).
        var wood = Lit("clockWood", Color.White, 0.75f, 0.45f,
            Textures.Wood("clockWood", 128, Textures.Hex(0x7A4A2C), Textures.Hex(0x4A2A16), 14, 111, 1f, 0.8f, grainAlongU: true), 1f);
        BuildMesh(scene, "case", clock, wood, mb =>
        {
            Shapes.BoxAt(mb, new Vector3(0, 0.9f, 0), new Vector3(1.6f, 1.8f, 4.4f), 0.12f);
            // The sloping face board.
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(0.35f, 1.2f, 0) * MatrixMath.RotateZ(0.28f);
            Shapes.BoxAt(mb, Vector3.Zero, new Vector3(0.35f, 1.9f, 4.3f), 0.06f);
            mb.Transform = keep;
        });
        var dialMat = Lit("clockDial", Color.White, 0.7f, 0.5f, DialPicture());
        BuildMesh(scene, "dials", clock, dialMat, mb =>
        {
            foreach (float z in new[] { -1.05f, 1.05f })
            {
                var keep = mb.Transform;
                // A disc standing on the face board, tilted back with it.
                mb.Transform = MatrixMath.Translate(0.56f, 1.28f, z) * MatrixMath.RotateZ(-MathF.PI / 2 + 0.28f);
                Shapes.FlatDisc(mb, 0.72f, 32);
                mb.Transform = keep;
            }
        }, castShadows: false);
        var brass = Lit("clockBrass", Textures.Hex(0xC29A52), 0.85f, 0.85f);
        BuildMesh(scene, "trim", clock, brass, mb =>
        {
            foreach (float z in new[] { -1.05f, 1.05f })
            {
                var keep = mb.Transform;
                mb.Transform = MatrixMath.Translate(0.55f, 1.28f, z) * MatrixMath.RotateZ(-MathF.PI / 2 + 0.28f);
                Shapes.Torus(mb, 0.74f, 0.06f, 32, 6);
                mb.Transform = keep;
                // The press buttons on top, one raised and one down as if a move has just been made.
                float lift = z < 0 ? 0.32f : 0.16f;
                mb.Transform = MatrixMath.Translate(-0.1f, 1.8f, z);
                Shapes.Cylinder(mb, 0.12f, 0f, lift, 12);
                Shapes.Cylinder(mb, 0.3f, lift, lift + 0.1f, 16, 0.03f);
                mb.Transform = keep;
            }
        });
    }

    /// <summary>A clock face: cream dial, twelve hour marks, two hands and the little red flag.</summary>
    private static Picture DialPicture()
    {
        const int n = 128;
        var r = new Raster(n, n, Textures.Hex(0xF3EBDA));
        var c = new Vector2(n / 2f, n / 2f);
        for (int k = 0; k < 60; k++)
        {
            float a = k * MathF.Tau / 60f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            bool hour = k % 5 == 0;
            r.Fill(S2.Segment(c + dir * (hour ? 44 : 50), c + dir * 55, hour ? 2.2f : 0.8f), Textures.Hex(0x2A2520));
        }
        r.Fill(S2.Segment(c, c + new Vector2(22, -20), 3f), Textures.Hex(0x1E1A16));
        r.Fill(S2.Segment(c, c + new Vector2(-6, -44), 2f), Textures.Hex(0x1E1A16));
        r.Fill(S2.Polygon(new[] { c + new Vector2(8, -48), c + new Vector2(18, -44), c + new Vector2(8, -38) }), Textures.Hex(0xB3261E));
        r.Fill(S2.Circle(c, 4), Textures.Hex(0x1E1A16));
        return r.ToPicture("clockDial");
    }

    private static void Mug(Scene scene, SceneObject parent, Vector3 at)
    {
        var mug = Node(scene, "mug", parent, at);
        // The handle turned towards the players' side of the room.
        mug.LocalEulerAngles = new Vector3(0f, 225f, 0f);
        var glaze = Lit("mugGlaze", Textures.Hex(0x2F5D7C), 0.9f, 0.7f);
        BuildMesh(scene, "cup", mug, glaze, mb =>
        {
            Lathe.Add(mb, new List<ProfilePoint>
            {
                P(0, 0.02f), S(0.95f, 0.02f), P(1.02f, 0.1f), P(1.05f, 1.2f), P(1.06f, 2.3f), S(1.04f, 2.45f), S(0.92f, 2.45f), P(0.9f, 2.2f), P(0.88f, 0.35f), S(0, 0.3f),
            }, 32);
            // The handle: a half ring stood upright on the +x side of the cup.
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(1.05f, 1.25f, 0) * MatrixMath.RotateY(MathF.PI / 2) * MatrixMath.RotateX(MathF.PI / 2);
            HalfRing(mb, 0.55f, 0.13f);
            mb.Transform = keep;
        });
        var coffee = Lit("coffee", Textures.Hex(0x3A2417), 0.95f, 0.8f);
        BuildMesh(scene, "coffee", mug, coffee, mb => Shapes.FlatDisc(mb, 0.9f, 32, 1.95f), castShadows: false);
    }

    /// <summary>Half of a torus in its xz plane on the +x side (a mug handle once turned upright).</summary>
    private static void HalfRing(MeshBuilder mb, float rc, float rt)
    {
        const int seg = 14, tube = 8;
        var pos = new Vector3[seg + 1, tube + 1];
        for (int i = 0; i <= seg; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / seg;
            var centre = new Vector3(rc * MathF.Cos(a), 0, rc * MathF.Sin(a));
            var outward = Vector3.Normalize(centre);
            for (int j = 0; j <= tube; j++)
            {
                float b = MathF.Tau * j / tube;
                pos[i, j] = centre + outward * (rt * MathF.Cos(b)) + Vector3.UnitY * (rt * MathF.Sin(b));
            }
        }
        GridSurface.Emit(mb, pos, new bool[seg + 1], (i, j, p, n) => new Vector2(i / (float)seg, j / (float)tube));
    }

    private static void ScorePad(Scene scene, SceneObject parent, Vector3 at)
    {
        var pad = Node(scene, "scorePad", parent, at);
        pad.LocalEulerAngles = new Vector3(0, 18, 0);
        var paper = Lit("scorePaper", Color.White, 0.15f, 0.05f, ScoreSheet());
        // The sheet reads from White's chair (+z): its top edge lies towards -z.
        BuildMesh(scene, "paper", pad, paper, mb =>
        {
            Shapes.BoxAt(mb, new Vector3(0, 0.08f, 0), new Vector3(3.2f, 0.16f, 4.4f), 0.02f);
            mb.AddFlatQuad(new Vector3(1.58f, 0.165f, 2.18f), new Vector3(-1.58f, 0.165f, 2.18f), new Vector3(-1.58f, 0.165f, -2.18f), new Vector3(1.58f, 0.165f, -2.18f),
                Vector3.UnitY, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        });
        var pencil = Lit("pencil", Textures.Hex(0xE3B23C), 0.6f, 0.3f);
        BuildMesh(scene, "pencil", pad, pencil, mb =>
        {
            var keep = mb.Transform;
            mb.Transform = MatrixMath.Translate(-0.2f, 0.3f, 0.4f) * MatrixMath.RotateY(0.5f) * MatrixMath.RotateZ(MathF.PI / 2);
            Lathe.Add(mb, new List<ProfilePoint> { P(0, -2.2f), S(0.12f, -2.2f), S(0.12f, 1.7f), P(0.04f, 2.15f), P(0, 2.2f) }, 6);
            mb.Transform = keep;
        });
    }

    /// <summary>A score sheet: a header band and two columns of ruled lines with a few moves pencilled in.</summary>
    private static Picture ScoreSheet()
    {
        const int w = 192, h = 256;
        var r = new Raster(w, h, Textures.Hex(0xF7F4EC));
        var ink = Textures.Hex(0x8A93A6);
        r.Fill(S2.Box(new Vector2(w / 2f, 18), new Vector2(w / 2f - 12, 8), 2), Textures.Hex(0xD9DEE8));
        for (int k = 0; k < 16; k++)
        {
            float y = 42 + k * 13;
            r.Fill(S2.Segment(new Vector2(14, y), new Vector2(w - 14, y), 0.5f), ink);
        }
        r.Fill(S2.Segment(new Vector2(w / 2f, 34), new Vector2(w / 2f, h - 12), 0.5f), ink);
        var pencilInk = Textures.Hex(0x55565C);
        string[] moves = { "e4", "e5", "d4", "d5", "c4", "e6" };
        for (int k = 0; k < moves.Length; k++)
        {
            float x = k % 2 == 0 ? 26 : w / 2f + 12, y = 38 + (k / 2) * 13;
            r.Fill(Glyphs.Text(moves[k], new Vector2(x, y), 10f, 0.1f), pencilInk);
        }
        return r.ToPicture("scoreSheet");
    }
}
