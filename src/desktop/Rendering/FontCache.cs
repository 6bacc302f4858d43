using System.Diagnostics;
using System.Numerics;
using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// TrueType text in atlases per size bucket, so text stays crisp at every size: a request is served by the
/// smallest atlas at least as large (drawn slightly smaller with bilinear filtering), loaded on first use
/// and, from 76 px up, released when no text of its size has been drawn for a while (the logo's large
/// letters are not seen again in play, and a large atlas holds megabytes). Falls back to raylib's built-in
/// font when no TrueType file is found.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    internal static readonly int[] Buckets = { 12, 16, 20, 26, 34, 44, 58, 76, 100, 132, 176 };
    /// <summary>The atlas whose advances every size lays out with (large enough to be exact, loaded at start).</summary>
    private const int MetricsSize = 132;
    private const int LookupLimit = 0x2800;

    /// <summary>How long a large atlas stays loaded without being drawn from.</summary>
    private static readonly long ReleaseAfter = 10 * Stopwatch.Frequency;
    /// <summary>
    /// Atlases from this size up are released when unused (2 MB and more each); the smaller ones, which any
    /// screen may draw from at any moment, stay, so steady play never loads one again.
    /// </summary>
    private const int ReleasedFromSize = 76;

    private sealed class Atlas
    {
        public Font Font;
        public long LastUsed;
        public short[] GlyphOf = Array.Empty<short>();
        public int Fallback;
    }

    private readonly string?[] _paths = new string?[2];
    private readonly Atlas?[,] _atlases = new Atlas?[2, Buckets.Length];
    private readonly int[] _codepoints = BuildCodepoints();
    private Atlas? _builtin;
    private long _frame;
    private long _now = Stopwatch.GetTimestamp();

    public FontCache(string? regularPath, string? boldPath)
    {
        _paths[0] = regularPath != null && File.Exists(regularPath) ? regularPath : null;
        _paths[1] = boldPath != null && File.Exists(boldPath) ? boldPath : _paths[0];
    }

    /// <summary>The first interface font family the system has, or raylib's own font.</summary>
    public static FontCache CreateSystem()
    {
        foreach (var f in SystemFonts.InterfaceText)
            if (File.Exists(f.Regular)) return new FontCache(f.Regular, f.Bold);
        return new FontCache(null, null);
    }

    /// <summary>Latin text, common punctuation and symbols, and the twelve chess glyphs.</summary>
    internal static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        int[] extra =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB, 0x2713, 0x2714, 0x2715, 0x2716,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x266A, 0x266B, 0x2699, 0x2764,
        };
        list.AddRange(extra);
        for (int c = 0x2654; c <= 0x265F; c++) list.Add(c);
        return list.ToArray();
    }

    internal static int BucketFor(float pixelSize)
    {
        for (int i = 0; i < Buckets.Length; i++)
            if (Buckets[i] >= pixelSize * 0.97f) return i;
        return Buckets.Length - 1;
    }

    private Atlas Get(bool bold, float pixelSize)
    {
        if (_paths[0] == null) return _builtin ??= Wrap(Raylib.GetFontDefault());
        int style = bold ? 1 : 0;
        int b = BucketFor(pixelSize);
        var a = _atlases[style, b];
        if (a != null) return a;
        Font f = Raylib.LoadFontEx(_paths[style]!, Buckets[b], _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            a = _builtin ??= Wrap(Raylib.GetFontDefault());
        }
        else
        {
            DropGlyphImages(f);
            KeepCoverageOnly(ref f);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            a = Wrap(f);
        }
        _atlases[style, b] = a;
        return a;
    }

    /// <summary>Called once a frame; releases the atlases no text has been drawn from for a while.</summary>
    public void EndFrame()
    {
        _now = Stopwatch.GetTimestamp();
        if (++_frame % 60 != 0) return;
        for (int style = 0; style < 2; style++)
            for (int b = 0; b < Buckets.Length; b++)
            {
                var a = _atlases[style, b];
                if (a == null || ReferenceEquals(a, _builtin) || Buckets[b] < ReleasedFromSize || _now - a.LastUsed <= ReleaseAfter) continue;
                Raylib.UnloadFont(a.Font);
                _atlases[style, b] = null;
            }
    }

    /// <summary>
    /// Frees the per-glyph pictures raylib keeps beside the atlas: drawing reads only the atlas and each glyph's
    /// rectangle and offsets, and at the large sizes the pictures take megabytes.
    /// </summary>
    private static void DropGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// Replaces raylib's two-channel atlas (white and coverage) by the coverage alone, read as white with that
    /// alpha: the same text in half the memory, which at the large sizes is several megabytes an atlas.
    /// </summary>
    private static void KeepCoverageOnly(ref Font f)
    {
        Image image = Raylib.LoadImageFromTexture(f.Texture);
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(image);
            return;
        }
        // The coverage is packed into the front half of the picture's own buffer (each byte moves forward).
        int pixels = image.Width * image.Height;
        byte* data = (byte*)image.Data;
        for (int i = 0; i < pixels; i++) data[i] = data[2 * i + 1];
        uint id = Rlgl.LoadTexture(data, f.Texture.Width, f.Texture.Height, PixelFormat.UncompressedGrayscale, 1);
        Raylib.UnloadImage(image);
        if (id == 0) return;
        if (!GlDriver.ReadAsCoverage(id))
        {
            Rlgl.UnloadTexture(id);
            return;
        }
        Raylib.UnloadTexture(f.Texture);
        f.Texture = new Texture2D { Id = id, Width = f.Texture.Width, Height = f.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static Atlas Wrap(Font f)
    {
        var a = new Atlas { Font = f, GlyphOf = new short[LookupLimit] };
        Array.Fill(a.GlyphOf, (short)-1);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if (cp >= 0 && cp < LookupLimit) a.GlyphOf[cp] = (short)i;
        }
        int q = '?';
        a.Fallback = a.GlyphOf[q] >= 0 ? a.GlyphOf[q] : 0;
        return a;
    }

    private static int GlyphIndex(Atlas a, int cp)
    {
        if (cp >= 0 && cp < LookupLimit)
        {
            int g = a.GlyphOf[cp];
            if (g >= 0) return g;
            // The built-in font has no lower case on some builds; try the capital.
            if (cp >= 'a' && cp <= 'z' && a.GlyphOf[cp - 32] >= 0) return a.GlyphOf[cp - 32];
        }
        return a.Fallback;
    }

    private static float Advance(Atlas a, int glyph, float scale)
    {
        var gi = a.Font.Glyphs[glyph];
        float adv = gi.AdvanceX != 0 ? gi.AdvanceX : a.Font.Recs[glyph].Width;
        return adv * scale;
    }

    // Advances of the metrics atlas, in ems: every size lays out with these, so measuring (which the
    // interface model does in canvas units) and drawing (at any pixel size) agree on every line break.
    private readonly float[][] _ems = new float[2][];
    private readonly float[] _fallbackEm = new float[2];
    private bool _builtinMetrics;

    /// <summary>Loads the reference atlases; call once on the window's thread before anything measures.</summary>
    public void Preload()
    {
        for (int style = 0; style < 2; style++)
        {
            var a = Get(style == 1, MetricsSize);
            _builtinMetrics = ReferenceEquals(a, _builtin);
            var ems = new float[LookupLimit];
            float inv = 1f / a.Font.BaseSize;
            for (int cp = 0; cp < LookupLimit; cp++) ems[cp] = Advance(a, GlyphIndex(a, cp), inv);
            _ems[style] = ems;
            _fallbackEm[style] = Advance(a, a.Fallback, inv);
            // The metrics atlas is large and rarely drawn from: it is loaded again if text that size is shown.
            if (!_builtinMetrics)
            {
                Raylib.UnloadFont(a.Font);
                _atlases[style, BucketFor(MetricsSize)] = null;
            }
        }
    }

    private float Em(int style, char ch) => ch < LookupLimit ? _ems[style][ch] : _fallbackEm[style];

    /// <summary>Width of a run of text on one line at <paramref name="size"/> (same units as the size).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (_ems[0] == null) return text.Length * size * 0.55f;
        int style = bold ? 1 : 0;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n' || ch == '\r') continue;
            w += Em(style, ch);
        }
        w *= size;
        if (_builtinMetrics && text.Length > 1) w += (text.Length - 1) * size / 10f;
        return w;
    }

    public float LineHeight(float size) => size * 1.17f;

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawLine(string text, int start, int length, Vector2 position, float size, bool bold, Raylib_cs.Color tint)
    {
        if (_ems[0] == null) Preload();
        var a = Get(bold, size);
        a.LastUsed = _now;
        int style = bold ? 1 : 0;
        float spacing = _builtinMetrics ? size / 10f : 0f;
        float x = position.X;
        float y = MathF.Round(position.Y);
        int end = Math.Min(text.Length, start + length);
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            if (ch == '\n' || ch == '\r') continue;
            if (ch != ' ' && ch != '\t')
            {
                int g = GlyphIndex(a, ch);
                Raylib.DrawTextCodepoint(a.Font, a.Font.Glyphs[g].Value, new Vector2(MathF.Round(x), y), size, tint);
            }
            x += Em(style, ch) * size + spacing;
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases)
            if (a != null && !ReferenceEquals(a, _builtin)) Raylib.UnloadFont(a.Font);
        Array.Clear(_atlases);
    }
}
