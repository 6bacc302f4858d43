using System.Numerics;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>
/// The program's icon, drawn like the logo's medallion: a brass ring, its dark inside and the ivory knight,
/// on a clear ground. The window shows it, and the desktop entry installs it.
/// </summary>
public static class AppIcon
{
    public const string Name = "kestrin-chess";

    /// <summary>The icon at <paramref name="size"/> pixels square; the knight from the font's chess glyph when it has one.</summary>
    public static Picture Build(int size, FontOutlines? font)
    {
        var r = new Raster(size, size);
        var centre = new Vector2(size / 2f);
        float radius = size * 0.47f;
        r.Fill(S2.Circle(centre, radius), UiKit.Accent, feather: 1.2f);
        r.Fill(S2.Circle(centre, radius * 0.9f), UiKit.AccentDark, feather: 1.2f);

        int knightSize = (int)(size * 0.78f);
        var knight = Glyphs.PieceSymbol("iconKnight", 'N', white: true, font, knightSize);
        int offset = (size - knightSize) / 2;
        for (int y = 0; y < knightSize; y++)
            for (int x = 0; x < knightSize; x++)
            {
                int i = (y * knightSize + x) * 4;
                float alpha = knight.Rgba[i + 3] / 255f;
                var colour = new Vector4(knight.Rgba[i] / 255f, knight.Rgba[i + 1] / 255f, knight.Rgba[i + 2] / 255f, 1f);
                r.Blend(x + offset, y + offset, colour, alpha);
            }
        return r.ToPicture(Name, mipmaps: false);
    }
}
