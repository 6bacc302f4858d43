using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// A piece set the player can choose: its name, which is shown on the customisation screen and stored as the
/// player's choice, the shape its pieces are turned in, and the materials of its white and black pieces.
/// </summary>
public sealed record PieceSetStyle(string Name, PieceShape Shape, Func<(Material White, Material Black)> Materials);

/// <summary>Every piece set, in the order the customisation screen offers them; the scene builds one template set per row.</summary>
public static class PieceSets
{
    public static readonly PieceSetStyle[] All =
    {
        new("Staunton", PieceShape.Staunton, () =>
            (Lit("boxwood", Color.White, 0.78f, 0.45f, Textures.Wood("boxwood", 256, Textures.Hex(0xF4DDB4), Textures.Hex(0xDDB884), 14, 41, 0.6f, 0.55f)),
             Lit("ebony", Color.White, 0.84f, 0.6f, Textures.Wood("ebony", 256, Textures.Hex(0x3A2A22), Textures.Hex(0x140E0B), 18, 42, 0.8f)))),
        new("Rosewood", PieceShape.Regency, () =>
            (Lit("ivory", Textures.Hex(0xFBF3E2), 0.86f, 0.5f, Textures.Speckle("ivoryGrain", 128, Color.White, 0.04f, 43)),
             Lit("rosewood", Color.White, 0.86f, 0.6f, Textures.Wood("rosewood", 256, Textures.Hex(0x8A3324), Textures.Hex(0x42140E), 16, 44, 0.9f)))),
        new("Modern", PieceShape.Modern, () =>
            (Lit("silver", Textures.Hex(0xE4E7EA), 0.9f, 0.95f, Textures.Speckle("brushed", 128, Color.White, 0.05f, 45, 96f, 2)),
             Lit("gunmetal", Textures.Hex(0x3A3F46), 0.9f, 0.9f, Textures.Speckle("brushedDark", 128, Color.White, 0.08f, 46, 96f, 2)))),
    };

    /// <summary>The names in table order, as the choice is stored.</summary>
    public static readonly string[] Names = Array.ConvertAll(All, s => s.Name);
}
