using System.Reflection;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>
/// The game scene as <see cref="GameSceneFactory.Create"/> builds it, for tests that play in it, at a fraction
/// of the cost. Generating the furnishings (meshes, pictures and sounds of the room, the tables, the boards and
/// the piece sets) is nearly all of a build; it happens once per test run, in a template scene that no test
/// sees, ticks or renders.
/// </summary>
/// <remarks>
/// What each test's scene shares with the template, and so with every other test, is only what the game never
/// changes once it is generated: the meshes, the pictures (textures, avatars, square patterns) and the sound
/// clips. Everything a game may change is the test's own: every object and component is a fresh copy (so a
/// moved piece, a hidden border or a started component stays in its scene), every material is a fresh copy
/// (the customisation recolours the lettering and puts another pattern on the squares), and the fittings (the
/// light, the markers, the arrows, the camera rig, the music, the interface and the controller) are built anew
/// by <see cref="GameSceneFactory.Fit"/>, after the test has seeded its preferences. A test that changes a mesh,
/// a picture or a clip in place builds its own scene with <see cref="GameSceneFactory.Create"/> instead.
/// </remarks>
internal static class SharedFurnishings
{
    // Reading the template computes and keeps world placements inside it, so copies are made one at a time.
    private static readonly object copying = new();

    private static readonly Lazy<(PlatformServices Services, Scene Scene)> template = new(() =>
    {
        var services = PlatformServices.CreateHeadless();
        return (services, GameSceneFactory.CreateFurnished(services));
    });

    /// <summary>The template's services and scene, for the tests of this sharing itself.</summary>
    public static (PlatformServices Services, Scene Scene) Template => template.Value;

    /// <summary>A game scene of its own for <paramref name="services"/>, its furnishings copied from the template.</summary>
    public static Scene NewGameScene(PlatformServices services)
    {
        var (templateServices, furnished) = template.Value;
        foreach (var path in templateServices.Assets.Paths)
            services.Assets.Register(path, templateServices.Assets.Get<object>(path)!);

        var scene = new Scene(GameSceneFactory.SceneName, services);
        var materials = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        lock (copying)
        {
            foreach (var root in furnished.Roots) OwnMaterials(scene.Instantiate(root), materials);
        }
        GameSceneFactory.Fit(scene);
        return scene;
    }

    /// <summary>Gives every component under <paramref name="o"/> copies of its materials; one material shared in the template is one copy here.</summary>
    private static void OwnMaterials(SceneObject o, Dictionary<Material, Material> copies)
    {
        foreach (var component in o.Components)
        {
            foreach (var field in FieldsOf(component.GetType()))
            {
                switch (field.GetValue(component))
                {
                    case Material m:
                        field.SetValue(component, Copy(m, copies));
                        break;
                    case Material[] list:
                        field.SetValue(component, Array.ConvertAll(list, m => Copy(m, copies)));
                        break;
                }
            }
        }
        foreach (var child in o.Children) OwnMaterials(child, copies);
    }

    private static Material Copy(Material m, Dictionary<Material, Material> copies)
    {
        if (!copies.TryGetValue(m, out var copy)) copies[m] = copy = m.Clone();
        return copy;
    }

    /// <summary>Every instance field of the component's type and its bases, private ones included.</summary>
    public static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
