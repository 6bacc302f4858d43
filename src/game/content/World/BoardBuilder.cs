using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The board: the borders of <see cref="BorderStyles.All"/> at their own heights, the square pattern surface with the coordinates around it,
/// the 64 places the ray test hits, and the places beside the board for captured pieces.
/// </summary>
internal static class BoardBuilder
{
    public static void Build(Scene scene, SceneObject? parent = null)
    {
        for (int i = 0; i < BorderStyles.All.Length; i++)
        {
            var border = Node(scene, ScenePaths.Border(i), parent);
            BorderStyles.Build(scene, border, i);
            border.SetActive(i == BoardLayout.DefaultBorder);
        }
        float h = BoardLayout.SurfaceHeights[BoardLayout.DefaultBorder];
        BuildSquares(scene, parent, h);
        BuildPlaces(scene, parent, h);
        BuildOutPlaces(scene, parent);
    }

    private static void BuildSquares(Scene scene, SceneObject? parent, float h)
    {
        var checkersParent = Node(scene, ScenePaths.Checkers, parent, new Vector3(0, h - 0.001f, 0));
        var pattern = scene.Services.Assets.Get<Picture>(ContentAssets.PatternPath(SquarePatterns.Default));
        var mat = Lit("checkers", Color.White, 0.78f, 0.35f, pattern);
        BuildMesh(scene, ScenePaths.CheckersMeshName, checkersParent, mat, mb =>
        {
            // Texture v runs up the picture (v = 0 is its bottom row): u from file a (+x) to file h, v from rank 1 (+z) to rank 8.
            mb.AddFlatQuad(new Vector3(4, 0, 4), new Vector3(-4, 0, 4), new Vector3(-4, 0, -4), new Vector3(4, 0, -4), Vector3.UnitY,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }, castShadows: false);

        var labels = Glyphs.BoardLabels("boardLabels");
        var letterMat = Overlay("boardLettering", BorderStyles.All[BoardLayout.DefaultBorder].Lettering, labels, 1);
        var numbers = BuildMesh(scene, ScenePaths.BoardNumbersName, checkersParent, letterMat, mb => BoardNumbers(mb, 0.36f), castShadows: false);
        numbers.AddComponent<BoardLetteringTint>();
    }

    /// <summary>Letters along White's and Black's edges, digits along both sides, each upright for the nearer player.</summary>
    private static void BoardNumbers(MeshBuilder mb, float size)
    {
        const float edge = 4f + 0.27f;
        for (int i = 0; i < 8; i++)
        {
            float along = 3.5f - i;
            Label(mb, (char)('a' + i), new Vector3(along, 0.002f, edge), size, false);
            Label(mb, (char)('a' + i), new Vector3(along, 0.002f, -edge), size, true);
            Label(mb, (char)('1' + i), new Vector3(edge, 0.002f, along), size, false);
            Label(mb, (char)('1' + i), new Vector3(-edge, 0.002f, along), size, true);
        }
    }

    /// <summary>One label quad; upright for a viewer on the +z side (White) unless <paramref name="forBlack"/>.</summary>
    private static void Label(MeshBuilder mb, char c, Vector3 centre, float size, bool forBlack)
    {
        // The atlas cell counts from the picture's top; texture v counts from its bottom.
        var (cellMin, cellMax) = Glyphs.LabelUv(c);
        var min = new Vector2(cellMin.X, 1f - cellMin.Y);
        var max = new Vector2(cellMax.X, 1f - cellMax.Y);
        float s = size / 2, k = forBlack ? -1f : 1f;
        // Corners as the reader sees them: top-left, top-right, bottom-right, bottom-left.
        var tl = centre + new Vector3(s * k, 0, -s * k);
        var tr = centre + new Vector3(-s * k, 0, -s * k);
        var br = centre + new Vector3(-s * k, 0, s * k);
        var bl = centre + new Vector3(s * k, 0, s * k);
        mb.AddFlatQuad(tl, tr, br, bl, Vector3.UnitY, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));
    }

    private static void BuildPlaces(Scene scene, SceneObject? parent, float h)
    {
        var places = Node(scene, ScenePaths.BoardPlaces, parent, new Vector3(0, h, 0));
        for (int rank = 0; rank < 8; rank++)
            for (int file = 0; file < 8; file++)
            {
                var p = Node(scene, ScenePaths.PlacePrefix + BoardLayout.SquareName(file, rank), places, BoardLayout.SquareCentre(file, rank));
                p.Layer = BoardLayout.PlacesLayer;
                // The box's top face is the playing surface, so a tap hits the square it is seen on even
                // when the camera looks low across the board.
                var box = p.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 0.1f, 1f);
                box.Center = new Vector3(0f, -0.05f, 0f);
            }
    }

    private static void BuildOutPlaces(Scene scene, SceneObject? parent)
    {
        foreach (bool white in new[] { true, false })
        {
            var group = Node(scene, white ? ScenePaths.OutPlacesWhite : ScenePaths.OutPlacesBlack, parent);
            for (int n = 0; n < 16; n++) Node(scene, n.ToString(System.Globalization.CultureInfo.InvariantCulture), group, BoardLayout.OutPlace(white, n));
        }
    }
}

/// <summary>Gives the board lettering the colour that reads on whichever border is shown.</summary>
public sealed class BoardLetteringTint : Component
{
    private readonly SceneObject?[] _borders = new SceneObject?[BorderStyles.All.Length];
    private Material? _material;
    private int _shown = -1;

    protected override void Start()
    {
        for (int i = 0; i < _borders.Length; i++) _borders[i] = Scene.Find(ScenePaths.Border(i));
        _material = Owner.GetComponent<MeshRenderer>()?.Material;
    }

    protected override void Update()
    {
        if (_material == null) return;
        for (int i = 0; i < _borders.Length; i++)
        {
            if (_borders[i] is not { ActiveSelf: true } || i == _shown) continue;
            _shown = i;
            _material.Color = BorderStyles.All[i].Lettering;
            return;
        }
    }
}
