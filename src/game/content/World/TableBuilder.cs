using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>A table the player can choose: its name (shown on the customisation screen and stored as the choice) and how it is built.</summary>
public sealed record TableStyle(string Name, Action<Scene, SceneObject> Build);

/// <summary>
/// The tables, all with their top surface at height 0, in the order the customisation screen offers them:
/// "Farmhouse" a rectangular walnut table with turned legs and a satin polish, "Pedestal" a round pedestal table
/// in high-gloss lacquered oak. Their tops use the reflective surface shading, whose "_ReflectionTex" the mirror
/// reflection fills.
/// </summary>
public static class TableBuilder
{
    public static readonly TableStyle[] Styles =
    {
        new("Farmhouse", WoodTable),
        new("Pedestal", LacquerTable),
    };

    /// <summary>The table in the room before the player chooses one.</summary>
    public const int DefaultTable = 1;

    /// <summary>The names in table order, as the choice is stored.</summary>
    public static readonly string[] Names = Array.ConvertAll(Styles, t => t.Name);

    /// <summary>Height of the floor below the table top.</summary>
    public const float FloorY = -13.5f;

    private static ProfilePoint P(float r, float y) => new(r, y);
    private static ProfilePoint S(float r, float y) => new(r, y, true);
    private static SectionPoint Q(float d, float y, float corner, bool sharp = false) => new(d, y, corner, sharp);

    /// <summary>Replaces the texture coordinates of everything built so far by a top-down world mapping.</summary>
    private static void WorldUv(MeshBuilder mb, float scale)
    {
        for (int i = 0; i < mb.VertexCount; i++)
        {
            var p = mb.PositionOf(i);
            mb.SetUv(i, new Vector2(p.X * scale, p.Z * scale));
        }
    }

    public static void Build(Scene scene)
    {
        for (int i = 0; i < Styles.Length; i++)
        {
            var table = Node(scene, ScenePaths.Table(i));
            Styles[i].Build(scene, table);
            table.SetActive(i == DefaultTable);
        }
    }

    // The top's origin lies in its surface, so the mirror plane is the surface itself.
    private static void Mirror(SceneObject top) => top.AddComponent<DiffuseReflection>();

    private static void WoodTable(Scene scene, SceneObject parent)
    {
        const float hx = 13f, hz = 9.5f;
        var walnut = Textures.Wood("walnutTable", 512, Textures.Hex(0x6E4528), Textures.Hex(0x3A2213), 44, 51, 1.3f, 0.8f, grainAlongU: true);
        var top = new Material("table1Top", ShadingModel.ReflectiveSurface, Material.ReflectionTextureProperty)
        {
            Color = Color.White, MainTexture = walnut, Smoothness = 0.8f, Specular = 0.4f,
        };
        // How much of the mirrored board the top blends in: the lacquer shows more than the wood.
        top.SetFloat(Material.ReflectionStrengthProperty, 0.24f);
        Mirror(BuildMesh(scene, "tableTop", parent, top, mb => Shapes.RoundedRectSweep(mb, hx, hz, new[]
        {
            Q(-hz, -0.7f, 0), Q(-0.08f, -0.7f, 0.8f, true), Q(0f, -0.6f, 0.9f), Q(0.02f, -0.35f, 0.9f), Q(0f, -0.1f, 0.9f), Q(-0.1f, 0f, 0.8f, true), Q(-hz, 0f, 0),
        }, 6, 0.07f)));
        var body = Lit("table1Body", Color.White, 0.7f, 0.35f, walnut);
        BuildMesh(scene, "apron", parent, body, mb => Shapes.Box(mb, hx - 1.2f, -2.2f, -0.7f, hz - 1.2f, 0.05f, 0.1f, 0.06f));
        var leg = new MeshBuilder();
        var prof = new List<ProfilePoint>
        {
            P(0, FloorY), S(0.55f, FloorY), P(0.6f, FloorY + 0.3f), P(0.45f, FloorY + 0.8f), P(0.5f, FloorY + 1.4f), P(0.62f, FloorY + 2.2f),
            P(0.7f, FloorY + 4f), P(0.78f, FloorY + 6.5f), P(0.72f, FloorY + 8.4f), S(0.6f, FloorY + 8.8f), P(0.82f, FloorY + 9.1f), S(0.6f, FloorY + 9.4f),
            S(0.72f, FloorY + 9.6f), S(0.72f, -0.7f), S(0, -0.7f),
        };
        Lathe.Add(leg, prof, 24);
        var legMesh = leg.ToMesh("table1Leg");
        foreach (var (x, z) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            MeshObject(scene, "leg", parent, legMesh, body, new Vector3(x * (hx - 1.6f), 0, z * (hz - 1.6f)));
    }

    private static void LacquerTable(Scene scene, SceneObject parent)
    {
        const float r = 12.5f;
        var oak = Textures.Wood("oakTable", 512, Textures.Hex(0xCF9F64), Textures.Hex(0xA8743F), 22, 52, 1.6f, 0.6f);
        var top = new Material("table2Top", ShadingModel.ReflectiveSurface, Material.ReflectionTextureProperty)
        {
            Color = Color.White, MainTexture = oak, Smoothness = 0.93f, Specular = 0.15f,
        };
        top.SetFloat(Material.ReflectionStrengthProperty, 0.42f);
        // Seen from above the top is a disc: a world mapping keeps the grain's scale out to the rim.
        Mirror(BuildMesh(scene, "tableTop", parent, top, mb =>
        {
            Lathe.Add(mb, new List<ProfilePoint>
            {
                P(0, -0.55f), S(r - 0.3f, -0.55f), P(r - 0.05f, -0.48f), P(r, -0.3f), P(r - 0.04f, -0.08f), S(r - 0.2f, 0f), P(0, 0f),
            }, 96);
            WorldUv(mb, 0.06f);
        }));
        var band = Lit("table2Band", Textures.Hex(0x4A2C18), 0.85f, 0.6f);
        BuildMesh(scene, "rim", parent, band, mb => Shapes.Torus(mb, r - 0.02f, 0.07f, 96, 8, -0.3f));
        var body = Lit("table2Body", Color.White, 0.85f, 0.5f, oak);
        BuildMesh(scene, "pedestal", parent, body, LacquerPedestal);
    }

    private static void LacquerPedestal(MeshBuilder mb)
    {
        Lathe.Add(mb, new List<ProfilePoint>
        {
            P(0, FloorY + 0.9f), S(1.6f, FloorY + 0.9f), P(1.3f, FloorY + 1.6f), P(1.0f, FloorY + 3f), P(0.9f, FloorY + 7f), P(1.05f, FloorY + 10f),
            P(1.6f, -1.5f), S(2.6f, -0.9f), S(2.6f, -0.55f), S(0, -0.55f),
        }, 40);
        // Two crossed bars make the four feet, each ending in a round glide.
        var keep = mb.Transform;
        for (int k = 0; k < 2; k++)
        {
            mb.Transform = MatrixMath.RotateY(MathF.PI / 4 + k * MathF.PI / 2);
            Shapes.RoundedRectSweep(mb, 3.2f, 0.55f, new[]
            {
                Q(-0.55f, FloorY + 0.1f, 0), Q(0f, FloorY + 0.1f, 0.4f, true), Q(0f, FloorY + 0.5f, 0.4f), Q(-0.2f, FloorY + 1.1f, 0.3f, true), Q(-0.55f, FloorY + 1.1f, 0),
            }, 3, 0.1f);
        }
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4 + k * MathF.PI / 2;
            mb.Transform = MatrixMath.Translate(2.9f * MathF.Cos(a), 0, -2.9f * MathF.Sin(a));
            Shapes.Cylinder(mb, 0.45f, FloorY, FloorY + 0.12f, 16, 0.03f);
        }
        mb.Transform = keep;
    }
}
