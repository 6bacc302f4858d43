using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>The things on the table around the board ("TableExtras"), which the player may hide.</summary>
internal static class TableExtrasBuilder
{
    public static void Build(Scene scene)
    {
        Node(scene, "TableExtras");
    }
}
