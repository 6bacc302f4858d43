using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The piece sets of <see cref="PieceSets.All"/>, "PiecePrefabs1" onwards, each with the twelve hidden templates the game
/// copies. A template holds the model ("innerMesh"), a soft contact shadow ("piecesShadow") and the flat
/// symbol of the top view ("2dPiece", hidden until the top view is chosen).
/// </summary>
internal static class PieceSetBuilder
{
    /// <summary>Template names in the order the game indexes them; letters as the rules core writes pieces.</summary>
    public static readonly (string Name, char Piece, bool White)[] Templates =
    {
        ("PrefabRook", 'R', true), ("PrefabKnight", 'N', true), ("PrefabBishop", 'B', true),
        ("PrefabQueen", 'Q', true), ("PrefabKing", 'K', true), ("PrefabPawn", 'p', true),
        ("PrefabRookBlack", 'R', false), ("PrefabKnightBlack", 'N', false), ("PrefabBishopBlack", 'B', false),
        ("PrefabQueenBlack", 'Q', false), ("PrefabKingBlack", 'K', false), ("PrefabPawnBlack", 'p', false),
    };

    public static void Build(Scene scene, SceneObject? parent, Func<char, bool, Picture> symbols, Action<float>? progress)
    {
        var shadowMat = Overlay("pieceShadow", new Color(0, 0, 0, 0.55f), Textures.ShadowBlob("pieceShadowBlob", 64));
        var symbolMats = new Dictionary<(char, bool), Material>();
        foreach (var t in Templates)
            symbolMats[(t.Piece, t.White)] = Overlay("symbol" + t.Name, Color.White, symbols(t.Piece, t.White), 3);

        for (int set = 0; set < PieceSets.All.Length; set++)
        {
            var style = PieceSets.All[set];
            var (white, black) = style.Materials();
            // Light pieces keep a dark outline and dark ones a rim of light, on every square pattern.
            white.Contour = WhiteContour;
            black.Contour = BlackContour;
            var setObj = Node(scene, ScenePaths.PieceSet(set), parent);
            var meshes = new Dictionary<char, Mesh>();
            foreach (var t in Templates)
            {
                if (!meshes.TryGetValue(t.Piece, out var mesh)) meshes[t.Piece] = mesh = PieceModels.BuildWithMediumDetail(style.Shape, t.Piece, "piece" + set + t.Piece);
                var template = Node(scene, t.Name, setObj);
                var inner = MeshObject(scene, ScenePaths.PieceModel, template, mesh, t.White ? white : black);
                // Each side's knights look across the board, turned 50 degrees to their left so that both players
                // see the horse's head in profile rather than end-on.
                // A bishop's slit faces its owner.
                if (t.Piece == 'N') inner.LocalEulerAngles = new Vector3(0, t.White ? 130 : -50, 0);
                else if (t.Piece == 'B' && !t.White) inner.LocalEulerAngles = new Vector3(0, 180, 0);
                float r = PieceModels.BaseRadius(style.Shape, t.Piece);
                BuildMesh(scene, ScenePaths.PieceShadow, template, shadowMat, mb => Shapes.FlatQuad(mb, new Vector3(0, 0.004f, 0), r * 1.35f, r * 1.35f),
                    castShadows: false);
                var flat = BuildMesh(scene, ScenePaths.PieceSymbol, template, symbolMats[(t.Piece, t.White)], mb => SymbolQuad(mb, 0.47f), castShadows: false);
                flat.SetActive(false);
                template.SetActive(false);
            }
            progress?.Invoke((set + 1) / (float)PieceSets.All.Length);
        }
    }

    /// <summary>
    /// A flat square facing up whose picture reads upright for the top camera looking down with -z at the top
    /// of the screen (White's view); the game turns it by 180 degrees for Black.
    /// </summary>
    private static void SymbolQuad(MeshBuilder mb, float s)
    {
        const float y = 0.012f;
        mb.AddFlatQuad(new Vector3(s, y, -s), new Vector3(-s, y, -s), new Vector3(-s, y, s), new Vector3(s, y, s), Vector3.UnitY,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
    }

    /// <summary>The contour of the white pieces' material (an outline) and of the black ones' (a rim light).</summary>
    public const float WhiteContour = -0.6f, BlackContour = 0.5f;
}
