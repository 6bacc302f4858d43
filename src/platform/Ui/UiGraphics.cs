namespace Kestrin.Chess.Platform;

/// <summary>Something drawn in the interface; with <see cref="RaycastTarget"/> it can take pointer presses.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour with the opacity of every enclosing group multiplied in.</summary>
    public Color EffectiveColor => Color.WithAlpha(Color.A * UiGroupOpacity.EffectiveAlpha(Owner));

    public UiRect? RectTransform => Owner.GetComponent<UiRect>();
}

/// <summary>
/// A picture, or without one a rounded coloured panel. Fill amount and method cut the picture for bars
/// and radial spinners.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Picture? Picture { get; set; }
    public float FillAmount { get; set; } = 1f;
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>Fill from the right/top instead of the left/bottom; for radial fills, clockwise.</summary>
    public bool FillReverse { get; set; }
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keep the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A text. Sizes are canvas units; the desktop draws it with a TrueType font.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public UiText() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Wrap at the rectangle's width; otherwise lines only break at '\n'.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    private ITextMeasurer Measurer => Services.TextMeasurer;

    /// <summary>Height the text needs at its rectangle's width (canvas units).</summary>
    public float PreferredHeight
    {
        get
        {
            float w = Wrap ? (RectTransform?.Width ?? float.PositiveInfinity) : float.PositiveInfinity;
            return TextLayout.MeasureHeight(Measurer, _text, FontSize, Bold, w, LineSpacing);
        }
    }

    /// <summary>Width of the longest line without wrapping (canvas units).</summary>
    public float PreferredWidth => TextLayout.MeasureWidth(Measurer, _text, FontSize, Bold);

    /// <summary>The font size actually used: with <see cref="AutoSize"/>, the largest that fits.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!AutoSize) return FontSize;
            var r = RectTransform;
            if (r == null) return FontSize;
            var rect = r.Rect;
            float size = FontSize;
            while (size > MinFontSize)
            {
                float w = Wrap ? rect.Width : float.PositiveInfinity;
                bool fitsH = TextLayout.MeasureHeight(Measurer, _text, size, Bold, w, LineSpacing) <= rect.Height + 0.5f;
                bool fitsW = Wrap || TextLayout.MeasureWidth(Measurer, _text, size, Bold) <= rect.Width + 0.5f;
                if (fitsH && fitsW) break;
                size -= 1f;
            }
            return MathF.Max(size, MinFontSize);
        }
    }
}

/// <summary>
/// Opacity and interactivity for a whole subtree: <see cref="Alpha"/> multiplies into every descendant's
/// drawing; with <see cref="Interactable"/> false no control inside reacts; with <see cref="BlocksRaycasts"/>
/// false presses pass through the subtree.
/// </summary>
public sealed class UiGroupOpacity : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<UiGroupOpacity>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<UiGroupOpacity>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Font metrics the interface needs for text layout; the desktop installs one from its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of text on one line, in the same units as the font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance between baselines of two lines at this size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Fixed-ratio metrics for running without a font (tests, headless runs).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Greedy word wrapping shared by measuring and drawing, so both agree on the lines.</summary>
public static class TextLayout
{
    /// <summary>Adds (start, length) of each line of <paramref name="text"/> to <paramref name="lines"/> (not cleared).</summary>
    public static void WrapLines(ITextMeasurer m, string text, float fontSize, bool bold, float maxWidth, List<(int Start, int Length)> lines)
    {
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? text.Length : nl;
            WrapParagraph(m, text, lineStart, paraEnd, fontSize, bold, maxWidth, lines);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    private static void WrapParagraph(ITextMeasurer m, string text, int start, int end, float fontSize, bool bold, float maxWidth, List<(int, int)> lines)
    {
        if (float.IsPositiveInfinity(maxWidth) || m.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold) <= maxWidth)
        {
            lines.Add((start, end - start));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastFit = -1; // end of the last word that fits
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                if (m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), fontSize, bold) > maxWidth) break;
                lastFit = wordEnd;
                i = wordEnd;
            }
            if (lastFit < 0)
            {
                // One word longer than the line: cut it by characters.
                int j = lineStart + 1;
                while (j < end && m.MeasureWidth(text.AsSpan(lineStart, j + 1 - lineStart), fontSize, bold) <= maxWidth) j++;
                lastFit = j;
            }
            lines.Add((lineStart, lastFit - lineStart));
            lineStart = lastFit;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    [ThreadStatic] private static List<(int, int)>? t_lines;

    public static float MeasureHeight(ITextMeasurer m, string text, float fontSize, bool bold, float maxWidth, float lineSpacing = 1f)
    {
        var lines = t_lines ??= new List<(int, int)>();
        lines.Clear();
        WrapLines(m, text, fontSize, bold, maxWidth, lines);
        int n = Math.Max(1, lines.Count);
        return n * m.LineHeight(fontSize) * lineSpacing;
    }

    public static float MeasureWidth(ITextMeasurer m, string text, float fontSize, bool bold)
    {
        float w = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            w = MathF.Max(w, m.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold));
            if (nl < 0) break;
            start = nl + 1;
        }
        return w;
    }
}
