/*
 * Checks one generated scene against what the game expects of it: paths, components, piece
 * templates, board geometry, registered resources and the music. xUnit makes a new instance of the
 * class for each test case but hands each the same GeneratedScene, so a test that changed the
 * scene would disturb the others. The path and template data come from static methods that need no
 * scene; they read ScenePaths, Customization and the piece names, so what is added there is tested
 * without a change here, subject to the filter on constant names.
 */
using System.Reflection;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>Every object and resource the controller looks up by name exists in the generated scene, with the parts it uses.</summary>
public sealed class SceneNamesTests(GeneratedScene generated) : IClassFixture<GeneratedScene>
{
    private readonly Scene scene = generated.Scene;

    /// <summary>
    /// Every path the game looks up: the path constants of <see cref="ScenePaths"/> (prefixes, suffixes, single
    /// names and the parts of a piece template are pieces of paths, not paths) and the families built from them.
    /// </summary>
    public static TheoryData<string> LookedUpPaths()
    {
        // These are relative to a template, so they are looked up under one in
        // Piece_templates_are_hidden_and_have_their_three_parts.
        string[] pieceParts = { nameof(ScenePaths.PieceModel), nameof(ScenePaths.PieceShadow), nameof(ScenePaths.PieceSymbol) };
        var data = new TheoryData<string>();
        foreach (var field in typeof(ScenePaths).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // IsLiteral holds for const fields only; a static readonly string would not be tested.
            if (!field.IsLiteral || field.FieldType != typeof(string)) continue;
            string name = field.Name;
            // The ending of a constant's name decides here: a full path named with one of these
            // endings gets no test case.
            if (name.EndsWith("Prefix") || name.EndsWith("Suffix") || name.EndsWith("Name") || pieceParts.Contains(name)) continue;
            data.Add((string)field.GetValue(null)!);
        }
        foreach (var screen in Enum.GetValues<SCREEN>()) data.Add(ScenePaths.Screen(screen));
        for (int i = 0; i < Customization.TOTAL_TABLES; i++) data.Add(ScenePaths.Table(i));
        for (int i = 0; i < Customization.TOTAL_BOARDS_BORDERS; i++) data.Add(ScenePaths.Border(i));
        // Indices 0 to 15 for both values of the flag give 32 paths.
        for (int n = 0; n < 16; n++)
        {
            data.Add(ScenePaths.OutPlace(true, n));
            data.Add(ScenePaths.OutPlace(false, n));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LookedUpPaths))]
    public void Looked_up_objects_exist(string path) => Assert.NotNull(scene.Find(path));

    [Fact]
    public void Components_the_controller_reads_are_on_their_objects()
    {
        Assert.NotNull(scene.Find("Camera")!.GetComponent<Camera>());
        Assert.NotNull(scene.Find("IndicatorCheckParent/IndicatorCheck")!.GetComponent<LineRenderer>());
        Assert.NotNull(scene.Find("music")!.GetComponent<AudioSource>());
        var checkers = scene.Find("checkersParent/checkers")!.GetComponent<MeshRenderer>();
        Assert.NotNull(checkers?.Material);
        // Same compares references: the squares must show the registered picture object, not an
        // equal copy.
        Assert.Same(scene.Services.Assets.Get<Picture>("CheckersTextures/checkers2"), checkers!.Material!.MainTexture);
        Assert.NotNull(scene.Find("mainScriptObj")!.GetComponent<mainScript>());
    }

    public static TheoryData<int, string> Templates()
    {
        var data = new TheoryData<int, string>();
        for (int set = 0; set < Customization.TOTAL_PIECE_TYPES; set++)
            foreach (var n in PiecePresentation.piecePrefabsNames) data.Add(set, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Piece_templates_are_hidden_and_have_their_three_parts(int set, string name)
    {
        var t = scene.Find(ScenePaths.PieceSet(set) + "/" + name);
        Assert.NotNull(t);
        Assert.False(t!.ActiveSelf);
        var model = t.Find(ScenePaths.PieceModel)?.GetComponent<MeshRenderer>();
        // The pattern fails alike for a missing child, renderer or mesh and for a mesh without
        // triangles.
        Assert.True(model?.Mesh is { Triangles.Length: > 0 }, "no model");
        Assert.NotNull(t.Find(ScenePaths.PieceShadow)?.GetComponent<MeshRenderer>());
        var flat = t.Find(ScenePaths.PieceSymbol);
        Assert.NotNull(flat?.GetComponent<MeshRenderer>()?.Material?.MainTexture);
        // The symbol is switched off by itself, apart from its hidden parent, so switching the
        // parent on would not show the symbol.
        Assert.False(flat!.ActiveSelf);
    }

    [Fact]
    public void Sets_differ_and_the_colours_of_a_set_differ()
    {
        var meshes = new HashSet<Mesh>();
        var materials = new HashSet<Material>();
        for (int set = 1; set <= 3; set++)
            foreach (var n in new[] { "PrefabQueen", "PrefabQueenBlack" })
            {
                var r = scene.Find("PiecePrefabs" + set + "/" + n + "/innerMesh")!.GetComponent<MeshRenderer>()!;
                meshes.Add(r.Mesh!);
                materials.Add(r.Material!);
            }
        // Six renderers are read: one mesh for both colours of a set gives 3, a material for each
        // colour of each set gives 6.
        Assert.Equal(3, meshes.Count);
        Assert.Equal(6, materials.Count);
    }

    [Fact]
    public void The_64_places_lie_on_the_places_layer_with_colliders_one_square_apart()
    {
        var places = scene.Find("BoardPlaces")!;
        Assert.Equal(64, places.ChildCount);
        for (int file = 0; file < 8; file++)
            for (int rank = 0; rank < 8; rank++)
            {
                // File 4 and rank 3 give Place_e4.
                var p = places.Find("Place_" + (char)('a' + file) + (char)('1' + rank));
                Assert.NotNull(p);
                Assert.Equal(8, p!.Layer);
                Assert.NotNull(p.GetComponent<BoxCollider>());
                var a1 = places.Find("Place_a1")!.Position;
                var d = p.Position - a1;
                // Abs leaves the direction of the axes open; only the distance from a1 counts, to
                // three decimals. Place_e4 must be 4 away in x and 3 in z.
                Assert.Equal(file, MathF.Abs(d.X), 3);
                Assert.Equal(rank, MathF.Abs(d.Z), 3);
            }
    }

    [Theory]
    [InlineData(0, 0.572f)]
    [InlineData(1, 0.251f)]
    [InlineData(2, 0.502f)]
    [InlineData(3, 0.502f)]
    public void Each_border_carries_the_squares_at_its_height(int border, float height)
    {
        var obj = scene.Find("boardBorder" + (border + 1) + "parent")!;
        var renderers = new List<MeshRenderer>();
        // The borders other than index 3 are switched off, so their renderers are found only when
        // inactive objects are included.
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        float top = renderers.Max(r => r.WorldBounds.Max.Y);
        float bottom = renderers.Min(r => r.WorldBounds.Min.Y);
        // The frame may stand a little proud of the squares, never below them; it rests on the table top.
        Assert.InRange(top, height - 0.003f, height + 0.06f);
        Assert.InRange(bottom, -0.001f, 0.001f);
        // A fresh scene shows the border with index 3 and hides the other three tested here.
        Assert.Equal(border == 3, obj.ActiveSelf);
    }

    public static TheoryData<string, Type> Assets()
    {
        var data = new TheoryData<string, Type>
        {
            { "Sounds/buttonClick", typeof(AudioClip) }, { "Sounds/promote", typeof(AudioClip) },
            { "Sounds/kingCheck", typeof(AudioClip) }, { "Sounds/gameWin", typeof(AudioClip) }, { "Musics/chess001", typeof(AudioClip) },
            { "ktHSMedals/medalGold", typeof(Picture) }, { "ktHSMedals/medalSilver", typeof(Picture) }, { "ktHSMedals/medalBronze", typeof(Picture) },
            { "UI/colorWhite", typeof(Picture) }, { "UI/colorBlack", typeof(Picture) },
            { "CheckersTextures/checkers1", typeof(Picture) }, { "CheckersTextures/checkers2", typeof(Picture) }, { "CheckersTextures/checkers3", typeof(Picture) },
        };
        for (int i = 0; i <= 10; i++) data.Add("Avatars/" + i, typeof(Picture));
        return data;
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void Resources_are_registered(string path, Type type)
    {
        // Asking for object keeps a missing resource and one of the wrong type apart as two
        // failures.
        Assert.True(scene.Services.Assets.TryGet<object>(path, out var asset), path + " missing");
        Assert.IsType(type, asset);
    }

    [Fact]
    public void Music_is_a_calm_piece_of_at_least_a_minute_that_loops_without_a_click()
    {
        var music = scene.Services.Assets.Get<AudioClip>("Musics/chess001")!;
        Assert.True(music.Length >= 60f, $"{music.Length} s");
        var s = music.Samples;
        // The jump from the last sample to the first is no larger than the track's usual step.
        int seam = Math.Abs(s[^1] - s[0]);
        var steps = new List<int>();
        for (int i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // Compares the seam with the step at 99.9 percent of the sorted list, so a few rare large
        // jumps do not set the limit. With 1,000,000 steps it is index 999,000, with 999 steps
        // after it.
        Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"seam step {seam}");
    }
}
