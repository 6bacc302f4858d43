using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>The top-view symbols: outline filling, the font's chess glyphs and the drawn fallback.</summary>
public sealed class SymbolTests
{
    private static Vector2[] Square(float x0, float y0, float x1, float y1, bool clockwise) => clockwise
        ? new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) }
        : new[] { new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0) };

    [Theory]
    // A ring (hole turning the other way) leaves its middle empty; two overlapping squares turning the same
    // way fill their overlap, as fonts fill their outlines.
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Outlines_fill_by_the_non_zero_rule(bool innerSameWay, float middle)
    {
        var mask = Coverage.Of(new List<Vector2[]> { Square(4, 4, 28, 28, true), Square(12, 12, 20, 20, innerSameWay) }, 32);
        Assert.Equal(middle, mask[16 * 32 + 16], 3);
        Assert.Equal(1f, mask[6 * 32 + 6], 3);
        Assert.Equal(0f, mask[1 * 32 + 1], 3);
    }

    private static FontOutlines? SystemFont() => FontOutlines.LoadFirst(SystemFonts.ChessGlyphFonts);

    [Theory]
    [InlineData('K')]
    [InlineData('Q')]
    [InlineData('R')]
    [InlineData('B')]
    [InlineData('N')]
    [InlineData('p')]
    public void Symbols_are_filled_with_the_colour_of_the_side(char piece)
    {
        // From the font's glyphs where the system has DejaVu Sans, else the drawn ones: either way the same holds.
        var font = SystemFont();
        var white = Glyphs.PieceSymbol("w", piece, true, font);
        var black = Glyphs.PieceSymbol("b", piece, false, font);
        // Most of the silhouette shows the side's own colour, not the colour of its lines.
        Assert.True(Brightness(white) > 0.55f, $"white {piece}: {Brightness(white)}");
        Assert.True(Brightness(black) < 0.4f, $"black {piece}: {Brightness(black)}");
    }

    [Fact]
    public void Without_the_font_the_drawn_symbol_is_used()
    {
        var drawn = Glyphs.PieceSymbol("k", 'K', true);
        var fallback = Glyphs.PieceSymbol("k", 'K', true, null);
        Assert.Equal(drawn.Rgba, fallback.Rgba);
        Assert.Null(FontOutlines.Parse(new byte[64]));
    }

    /// <summary>Mean brightness of the opaque pixels of a symbol.</summary>
    private static float Brightness(Kestrin.Chess.Platform.Picture p)
    {
        double sum = 0; int n = 0;
        for (int i = 0; i < p.Rgba.Length; i += 4)
        {
            if (p.Rgba[i + 3] < 250) continue;
            sum += (p.Rgba[i] + p.Rgba[i + 1] + p.Rgba[i + 2]) / (3.0 * 255);
            n++;
        }
        return n == 0 ? 0f : (float)(sum / n);
    }
}
