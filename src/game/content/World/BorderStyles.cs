using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// A board border the player can choose: its name (shown on the customisation screen and stored as the choice),
/// the height of the playing surface over the table top, the width of its frame beyond the 8 x 8 squares, the
/// colour the board's lettering takes on it, and how its frame is built.
/// </summary>
public sealed record BorderStyle(string Name, float SurfaceHeight, float FrameWidth, Color Lettering, Action<Scene, SceneObject, BorderFrame> Build);

/// <summary>Where a border's frame goes: the half width of its outline, the height of its top and the frame's width.</summary>
public readonly record struct BorderFrame(float Half, float Top, float Width);

/// <summary>
/// The board borders, in the order the customisation screen offers them: "Fluted", a thick walnut case with a
/// raised bead and reeded sides; "Slim", a graphite board on low feet; "Ebony", black piano lacquer with ivory
/// stringing; "Maple", light maple with a carved dentil moulding and a walnut stringing.
/// Each is a solid whose top lies just under the square pattern, so the squares sit flush in the frame.
/// </summary>
public static class BorderStyles
{
    public static readonly BorderStyle[] All =
    {
        new("Fluted", 0.572f, 0.78f, Color.FromBytes(240, 226, 200), (scene, border, f) => WalnutFrame(scene, border, f.Half, f.Top)),
        new("Slim", 0.251f, 0.62f, Color.FromBytes(236, 236, 232), (scene, border, f) => GraphiteFrame(scene, border, f.Half, f.Top)),
        new("Ebony", 0.502f, 0.72f, Color.FromBytes(255, 239, 211), (scene, border, f) => LacquerFrame(scene, border, f.Half, f.Top, f.Width)),
        new("Maple", 0.502f, 0.74f, Color.FromBytes(64, 42, 26), (scene, border, f) => MapleFrame(scene, border, f.Half, f.Top)),
    };

    /// <summary>The names in table order, as the choice is stored.</summary>
    public static readonly string[] Names = Array.ConvertAll(All, b => b.Name);

    private static SectionPoint P(float d, float y, float corner) => new(d, y, corner);
    private static SectionPoint S(float d, float y, float corner) => new(d, y, corner, true);

    public static void Build(Scene scene, SceneObject border, int style)
    {
        var b = All[style];
        b.Build(scene, border, new BorderFrame(4f + b.FrameWidth, b.SurfaceHeight - 0.002f, b.FrameWidth));
    }

    private static void WalnutFrame(Scene scene, SceneObject border, float half, float top)
    {
        var wood = Textures.Wood("walnutBorder", 512, Textures.Hex(0x7B4A2A), Textures.Hex(0x3E2212), 26, 11, 1.1f, 0.8f, grainAlongU: true);
        var mat = Lit("borderWalnut", Color.White, 0.72f, 0.45f, wood);
        BuildMesh(scene, "frame", border, mat, mb =>
        {
            Shapes.RoundedRectSweep(mb, half, half, new[]
            {
                P(-half, 0, 0), S(0.04f, 0, 0.3f), P(0.045f, 0.02f, 0.3f), S(0.04f, 0.07f, 0.3f), S(0f, 0.09f, 0.26f),
                S(0f, top - 0.07f, 0.26f), P(0.012f, top - 0.03f, 0.26f), P(0f, top + 0.03f, 0.25f),
                P(-0.04f, top + 0.045f, 0.22f), S(-0.08f, top + 0.03f, 0.2f), S(-0.1f, top, 0.18f), P(-half, top, 0),
            }, 6, 0.11f);
            Reeds(mb, half, 0.1f, top - 0.08f);
        });
        Inlay(scene, border, top, 0.05f, 0.025f, Lit("borderWalnutFillet", Textures.Hex(0xD9B98A), 0.7f, 0.4f));
    }

    private static void GraphiteFrame(Scene scene, SceneObject border, float half, float top)
    {
        var mat = Lit("borderGraphite", Textures.Hex(0x34363A), 0.62f, 0.35f,
            Textures.Speckle("graphiteBorder", 256, Color.White, 0.06f, 21));
        BuildMesh(scene, "frame", border, mat, mb =>
        {
            Shapes.RoundedRectSweep(mb, half, half, new[]
            {
                P(-half, 0.06f, 0), S(-0.03f, 0.06f, 0.14f), P(0f, 0.09f, 0.14f), P(0f, top - 0.03f, 0.14f), S(-0.03f, top, 0.12f), P(-half, top, 0),
            }, 5, 0.2f);
            // Four low feet lift the slab off the table.
            foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
                Shapes.BoxAt(mb, new Vector3(x * (half - 0.5f), 0.035f, z * (half - 0.5f)), new Vector3(0.5f, 0.07f, 0.5f), 0.02f);
        });
        Inlay(scene, border, top, 0.04f, 0.02f, Lit("borderGraphiteLine", Textures.Hex(0x9A9EA6), 0.8f, 0.6f));
    }

    private static void LacquerFrame(Scene scene, SceneObject border, float half, float top, float frameWidth)
    {
        var mat = Lit("borderLacquer", Textures.Hex(0x121214), 0.92f, 0.85f);
        BuildMesh(scene, "frame", border, mat, mb => Shapes.RoundedRectSweep(mb, half, half, new[]
        {
            P(-half, 0, 0), S(0f, 0, 0.2f), P(0.012f, 0.05f, 0.2f), S(0f, 0.1f, 0.2f), P(-0.02f, top - 0.08f, 0.2f),
            P(-0.005f, top - 0.035f, 0.2f), P(-0.035f, top, 0.17f), S(-0.07f, top, 0.15f), P(-half, top, 0),
        }, 6, 0.1f));
        var ivory = Lit("borderIvory", Textures.Hex(0xEFE4CC), 0.8f, 0.5f);
        Inlay(scene, border, top, 0.1f, 0.035f, ivory);
        Inlay(scene, border, top, frameWidth - 0.17f, 0.02f, ivory);
    }

    private static void MapleFrame(Scene scene, SceneObject border, float half, float top)
    {
        var wood = Textures.Wood("mapleBorder", 512, Textures.Hex(0xE6C794), Textures.Hex(0xB88A52), 34, 33, 0.8f, 0.8f, grainAlongU: true);
        var mat = Lit("borderMaple", Color.White, 0.74f, 0.4f, wood);
        BuildMesh(scene, "frame", border, mat, mb =>
        {
            Shapes.RoundedRectSweep(mb, half, half, new[]
            {
                P(-half, 0, 0), S(0f, 0, 0.35f), P(0.02f, 0.03f, 0.35f), P(0.01f, 0.08f, 0.35f), S(0f, 0.1f, 0.35f),
                P(0f, top - 0.09f, 0.35f),
                P(-0.02f, top - 0.025f, 0.33f), P(-0.07f, top, 0.3f), S(-0.1f, top, 0.28f), P(-half, top, 0),
            }, 6, 0.12f);
            Carving(mb, half, top);
        });
        var walnut = Textures.Wood("stringing", 128, Textures.Hex(0x6A3E22), Textures.Hex(0x3B2111), 20, 5);
        Inlay(scene, border, top, 0.07f, 0.05f, Lit("borderStringing", Color.White, 0.7f, 0.4f, walnut));
    }

    /// <summary>
    /// Upright reeds along each straight side between two heights: one corrugated strip per side whose
    /// rounded ribs stand out of the wall (the fluting of the walnut case).
    /// </summary>
    private static void Reeds(MeshBuilder mb, float half, float y0, float y1)
    {
        const float pitch = 0.1f, rib = 0.03f;
        const int perReed = 6;
        int reeds = (int)(2 * (half - 0.32f) / pitch);
        float start = -reeds * pitch / 2;
        int columns = reeds * perReed;
        for (int side = 0; side < 4; side++)
        {
            var rot = MatrixMath.RotateY(side * MathF.PI / 2);
            var outward = rot.MultiplyVector(Vector3.UnitZ);
            var alongDir = rot.MultiplyVector(Vector3.UnitX);
            int first = mb.VertexCount;
            for (int i = 0; i <= columns; i++)
            {
                float phase = (i % perReed) / (float)perReed, x = start + i * pitch / perReed;
                float sin = MathF.Sin(MathF.PI * phase);
                float offset = rib * MathF.Sqrt(sin);
                // Slope of the rib across the side gives the normal its tilt.
                float slope = i % perReed == 0 ? 0f : rib * 0.5f / MathF.Sqrt(MathF.Max(sin, 0.05f)) * MathF.Cos(MathF.PI * phase) * MathF.PI / pitch;
                var n = Vector3.Normalize(outward - alongDir * slope);
                var basePoint = rot.MultiplyPoint3x4(new Vector3(x, 0, half - 0.004f + offset));
                mb.AddVertex(basePoint + Vector3.UnitY * y0, n, new Vector2(x * 0.11f, y0 * 0.11f));
                mb.AddVertex(basePoint + Vector3.UnitY * y1, n, new Vector2(x * 0.11f, y1 * 0.11f));
            }
            for (int i = 0; i < columns; i++)
            {
                int v = first + 2 * i;
                mb.AddTriangleFacing(v, v + 2, v + 3, outward);
                mb.AddTriangleFacing(v, v + 3, v + 1, outward);
            }
        }
    }

    /// <summary>
    /// The carving of the "Maple" border: a row of dentils standing out of the side under the top edge and
    /// a string of beads along the foot.
    /// </summary>
    private static void Carving(MeshBuilder mb, float half, float top)
    {
        const float pitch = 0.2f;
        int count = (int)(2 * (half - 0.3f) / pitch);
        float start = -(count - 1) * pitch / 2;
        for (int side = 0; side < 4; side++)
        {
            var keep = mb.Transform;
            mb.Transform = keep * MatrixMath.RotateY(side * MathF.PI / 2);
            for (int k = 0; k < count; k++)
            {
                float x = start + k * pitch;
                Shapes.BoxAt(mb, new Vector3(x, top - 0.13f, half + 0.012f), new Vector3(0.11f, 0.07f, 0.05f));
                Shapes.Sphere(mb, new Vector3(x + pitch / 2, 0.055f, half + 0.015f), 0.032f, 6, 3);
            }
            mb.Transform = keep;
        }
    }

    /// <summary>A thin flat line around the squares, <paramref name="offset"/> out from their edge.</summary>
    private static void Inlay(Scene scene, SceneObject border, float top, float offset, float width, Material mat)
    {
        BuildMesh(scene, "inlay", border, mat, mb =>
        {
            float a = 4f + offset, b = a + width;
            float y = top + 0.0006f;
            // Four strips meeting at mitred corners.
            for (int side = 0; side < 4; side++)
            {
                var rot = MatrixMath.RotateY(side * MathF.PI / 2);
                Vector3 R(float x, float z) => rot.MultiplyPoint3x4(new Vector3(x, y, z));
                mb.AddFlatQuad(R(-a, a), R(a, a), R(b, b), R(-b, b), Vector3.UnitY,
                    new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0.05f), new Vector2(0, 0.05f));
            }
        }, castShadows: false);
    }
}
