using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The arrows drawn on the board (a hint, a move played and a better one): flat, each a shaft one unit long
/// along +z, stretched to the move's length, and a head of fixed size, with a material of its own so that
/// each arrow takes its own colour. Hidden until shown.
/// </summary>
internal static class ArrowBuilder
{
    public const int Count = 4;
    public const string ShaftName = "Shaft";
    public const string HeadName = "Head";
    /// <summary>Length and half width of the head, in squares.</summary>
    public const float HeadLength = 0.45f, HeadHalfWidth = 0.32f;
    /// <summary>Half width of the shaft, in squares.</summary>
    public const float ShaftHalfWidth = 0.13f;

    public static void Build(Scene scene)
    {
        var parent = Node(scene, ScenePaths.BoardArrows);
        var shaft = new MeshBuilder();
        shaft.AddFlatQuad(new Vector3(-ShaftHalfWidth, 0, 0), new Vector3(ShaftHalfWidth, 0, 0), new Vector3(ShaftHalfWidth, 0, 1),
            new Vector3(-ShaftHalfWidth, 0, 1), Vector3.UnitY, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        var head = new MeshBuilder();
        int a = head.AddVertex(new Vector3(-HeadHalfWidth, 0, 0), Vector3.UnitY, Vector2.Zero);
        int b = head.AddVertex(new Vector3(HeadHalfWidth, 0, 0), Vector3.UnitY, Vector2.UnitX);
        int c = head.AddVertex(new Vector3(0, 0, HeadLength), Vector3.UnitY, Vector2.One);
        head.AddTriangleFacing(a, b, c, Vector3.UnitY);
        var shaftMesh = shaft.ToMesh("arrowShaft");
        var headMesh = head.ToMesh("arrowHead");
        for (int i = 0; i < Count; i++)
        {
            var arrow = Node(scene, "Arrow" + i, parent);
            var mat = Overlay("arrow" + i, Color.White, null, 6);
            MeshObject(scene, ShaftName, arrow, shaftMesh, mat, castShadows: false);
            MeshObject(scene, HeadName, arrow, headMesh, mat, castShadows: false);
            arrow.SetActive(false);
        }
    }
}
