using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>The interface model's text metrics, from the same TrueType font the screen shows.</summary>
internal sealed class TextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public TextMeasurer(FontCache fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => _fonts.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => _fonts.LineHeight(fontSize);
}
