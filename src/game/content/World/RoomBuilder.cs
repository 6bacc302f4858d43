using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>The room around the table: floor, walls, ceiling, window and furniture.</summary>
internal static class RoomBuilder
{
    public const float MinX = -36f, MaxX = 36f, MinZ = -32f, MaxZ = 40f, CeilingY = 34f;
    private static float FloorY => TableBuilder.FloorY;

    public static void Build(Scene scene)
    {
        var room = Node(scene, "Room");
        var planks = Textures.Planks("floorPlanks", 512, Textures.Hex(0xA87B52), Textures.Hex(0x6E4A2E), 6, 61);
        var floor = Lit("floor", Color.White, 0.55f, 0.25f, planks);
        BuildMesh(scene, "floor", room, floor, mb =>
        {
            var c = new Vector3((MinX + MaxX) / 2, FloorY, (MinZ + MaxZ) / 2);
            float hx = (MaxX - MinX) / 2, hz = (MaxZ - MinZ) / 2;
            mb.AddFlatQuad(c + new Vector3(-hx, 0, -hz), c + new Vector3(hx, 0, -hz), c + new Vector3(hx, 0, hz), c + new Vector3(-hx, 0, hz), Vector3.UnitY,
                new Vector2(0, 0), new Vector2(hx / 12, 0), new Vector2(hx / 12, hz / 12), new Vector2(0, hz / 12));
        }, castShadows: false);

        var plaster = Lit("walls", Textures.Hex(0xD8CDBD), 0.1f, 0.05f, Textures.Speckle("plaster", 256, Color.White, 0.05f, 62), 6f);
        float midY = (FloorY + CeilingY) / 2, halfH = (CeilingY - FloorY) / 2;
        BuildMesh(scene, "walls", room, plaster, mb =>
        {
            Shapes.WallQuad(mb, new Vector3(0, midY, MinZ), (MaxX - MinX) / 2, halfH, Vector3.UnitZ, Vector2.Zero, Vector2.One);
            Shapes.WallQuad(mb, new Vector3(0, midY, MaxZ), (MaxX - MinX) / 2, halfH, -Vector3.UnitZ, Vector2.Zero, Vector2.One);
            Shapes.WallQuad(mb, new Vector3(MinX, midY, (MinZ + MaxZ) / 2), (MaxZ - MinZ) / 2, halfH, Vector3.UnitX, Vector2.Zero, Vector2.One);
            Shapes.WallQuad(mb, new Vector3(MaxX, midY, (MinZ + MaxZ) / 2), (MaxZ - MinZ) / 2, halfH, -Vector3.UnitX, Vector2.Zero, Vector2.One);
        }, castShadows: false);
        var ceiling = Lit("ceiling", Textures.Hex(0xEDE6DA), 0.05f, 0.02f);
        BuildMesh(scene, "ceiling", room, ceiling, mb =>
            Shapes.FlatQuad(mb, new Vector3(0, CeilingY, (MinZ + MaxZ) / 2), (MaxX - MinX) / 2, (MaxZ - MinZ) / 2, up: false), castShadows: false);
    }
}
