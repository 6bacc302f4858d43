using System.Numerics;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// Where the board lies. The board is centred on the origin with the table top at height 0. White sits on
/// the +z side (the in-game camera looks from there with its yaw of 180 degrees), so rank 1 is the +z row
/// and file a the +x column: from White's chair a1 is at the near left.
/// </summary>
public static class BoardLayout
{
    /// <summary>Height of the playing surface over the table top, per board border.</summary>
    public static readonly float[] SurfaceHeights = Array.ConvertAll(BorderStyles.All, b => b.SurfaceHeight);

    /// <summary>The border shown before the player chooses one.</summary>
    public const int DefaultBorder = 3;

    public const int PlacesLayer = 8;

    public static Vector3 SquareCentre(int file, int rank, float height = 0f) => new(3.5f - file, height, 3.5f - rank);

    public static string SquareName(int file, int rank) => string.Concat((char)('a' + file), (char)('1' + rank));

    /// <summary>The place beside the board for the n-th captured piece of a colour (two rows of eight).</summary>
    public static Vector3 OutPlace(bool white, int n, float height = 0f)
    {
        // Each player keeps what they took on their right: White's captures (Black pieces) on the -x side.
        float side = white ? 1f : -1f;
        float x = side * (5.45f + 0.72f * (n / 8));
        float z = side * (-3.15f + 0.9f * (n % 8));
        return new Vector3(x, height, z);
    }
}
