using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>Small helpers the scene builders share: objects with a mesh, materials, placement.</summary>
internal static class SceneKit
{
    public static SceneObject Node(Scene scene, string name, SceneObject? parent = null, Vector3 position = default)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = position;
        return o;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/> at a local position.</summary>
    public static SceneObject MeshObject(Scene scene, string name, SceneObject? parent, Mesh mesh, Material material,
        Vector3 position = default, bool castShadows = true)
    {
        var o = Node(scene, name, parent, position);
        var r = o.AddComponent<MeshRenderer>();
        MeshSimplifier.AttachLowDetail(mesh);
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows && !material.Transparent && material.Shading != ShadingModel.Unlit;
        return o;
    }

    /// <summary>Builds a mesh with <paramref name="build"/> and places it under <paramref name="parent"/>.</summary>
    public static SceneObject BuildMesh(Scene scene, string name, SceneObject? parent, Material material, Action<MeshBuilder> build,
        Vector3 position = default, bool castShadows = true)
    {
        var mb = new MeshBuilder();
        build(mb);
        return MeshObject(scene, name, parent, mb.ToMesh(name), material, position, castShadows);
    }

    public static Material Lit(string name, Color color, float smoothness, float specular, Picture? texture = null, float texScale = 1f) =>
        new(name) { Color = color, Smoothness = smoothness, Specular = specular, MainTexture = texture, TextureScale = new Vector2(texScale) };

    /// <summary>An unlit, alpha-blended material that does not write depth (markers, symbols, glows).</summary>
    public static Material Overlay(string name, Color color, Picture? texture = null, int queue = 0) =>
        new(name, ShadingModel.Unlit) { Color = color, MainTexture = texture, Transparent = true, DepthWrite = false, RenderQueue = queue };

    public static Material Glow(string name, Color color, Picture? texture = null) =>
        new(name, ShadingModel.Unlit) { Color = color, MainTexture = texture };
}
