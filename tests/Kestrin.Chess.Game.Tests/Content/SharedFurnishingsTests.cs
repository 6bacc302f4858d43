/*
 * Checks that scenes copied from the shared template match a full build, hold no reference back
 * into the template and do not leak changes. Two tests compare SceneDigest texts, the third walks
 * component fields by reflection through Visit. The digest skips the Canvas root, so equal digests
 * say nothing about the interface.
 */
using Kestrin.Chess.Game.Tests.Session;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>A scene on the shared furnishings is the scene a build gives, and keeps what a test does in it to itself.</summary>
public sealed class SharedFurnishingsTests
{
    [Fact]
    public void A_scene_on_the_shared_furnishings_is_the_scene_a_build_gives()
    {
        using var built = PlatformServices.CreateHeadless();
        using var copied = PlatformServices.CreateHeadless();
        var scene = SharedFurnishings.NewGameScene(copied);
        Assert.Equal(SceneDigest.Of(GameSceneFactory.Create(built), built.Assets), SceneDigest.Of(scene, copied.Assets));
    }

    [Fact]
    public void No_copied_component_holds_an_object_a_component_or_a_material_of_the_template()
    {
        var template = SharedFurnishings.Template.Scene;
        // Identity counts here: a copied material may equal its source in every value and still be
        // a separate object.
        var templateMaterials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        // First pass: collects the template's materials, single and in arrays, for the second pass
        // to compare with.
        foreach (var root in template.Roots) Visit(root, (_, value) =>
        {
            if (value is Material m) templateMaterials.Add(m);
            if (value is Material[] list) templateMaterials.UnionWith(list);
        });

        using var services = PlatformServices.CreateHeadless();
        var scene = SharedFurnishings.NewGameScene(services);
        var found = new List<string>();
        foreach (var root in scene.Roots) Visit(root, (where, value) =>
        {
            // Objects and components are told by the scene they belong to, materials by the set
            // above. Null and values of other types fall to the last case and are not looked into.
            bool fromTemplate = value switch
            {
                SceneObject o => o.Scene == template,
                Component c => c.Owner.Scene == template,
                Material m => templateMaterials.Contains(m),
                Material[] list => list.Any(templateMaterials.Contains),
                _ => false,
            };
            if (fromTemplate) found.Add(where);
        });
        Assert.Empty(found);
    }

    /// <summary>Hands every field value of every component under <paramref name="o"/> to <paramref name="see"/>, with where it was found.</summary>
    private static void Visit(SceneObject o, Action<string, object?> see)
    {
        // FieldsOf also yields private and inherited fields, so a reference kept in a base class
        // is seen.
        foreach (var component in o.Components)
            foreach (var field in SharedFurnishings.FieldsOf(component.GetType()))
                see($"{o.GetPath()} {component.GetType().Name}.{field.Name}", field.GetValue(component));
        foreach (var child in o.Children) Visit(child, see);
    }

    [Fact]
    public void What_a_game_changes_in_its_scene_reaches_neither_the_template_nor_the_next_scene()
    {
        string template = SceneDigest.Of(SharedFurnishings.Template.Scene, SharedFurnishings.Template.Services.Assets);
        string first;
        using (var services = PlatformServices.CreateHeadless())
            first = SceneDigest.Of(SharedFurnishings.NewGameScene(services), services.Assets);

        using (var h = new SessionHarness())
        {
            // Every customisation row moved on (new materials on the squares, the lettering recoloured), and a game played.
            var c = h.Ctl;
            foreach (var next in new Action[] { c.onClickTableSelection, c.onClickBoardBorderSelection, c.onClickCheckersSelection, c.onClickChangePiecesTexture })
                next();
            h.Frames(5);
            h.NewGame(MODE_TYPE.TWO_PLAYER);
            foreach (string move in new[] { "e2e4", "d7d5", "e4d5", "d8d5" }) h.Play(move);
            // Shows that the clicks and moves did change the digest; without this the comparisons
            // below could pass because nothing had happened.
            Assert.NotEqual(first, SceneDigest.Of(h.Scene, h.Services.Assets));
        }

        Assert.Equal(template, SceneDigest.Of(SharedFurnishings.Template.Scene, SharedFurnishings.Template.Services.Assets));
        // A scene made after the game must equal the one made before it, so no change came back
        // through the shared meshes, pictures or clips.
        using (var services = PlatformServices.CreateHeadless())
            Assert.Equal(first, SceneDigest.Of(SharedFurnishings.NewGameScene(services), services.Assets));
    }
}
