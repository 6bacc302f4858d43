using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// A square pattern the player can choose: its name (shown on the customisation screen and stored as the
/// choice) and how its picture is painted, given the picture's asset name and size in pixels.
/// </summary>
public sealed record SquarePattern(string Name, Func<string, int, Picture> Paint);

/// <summary>Every square pattern, in the order the customisation screen offers them.</summary>
public static class SquarePatterns
{
    public static readonly SquarePattern[] All =
    {
        new("Wood", Textures.CheckersWood),
        new("Tournament", Textures.CheckersTournament),
        new("Marble", Textures.CheckersMarble),
    };

    /// <summary>The pattern on the board before the player chooses one.</summary>
    public const int Default = 1;

    /// <summary>The names in table order, as the choice is stored.</summary>
    public static readonly string[] Names = Array.ConvertAll(All, p => p.Name);
}
