using Raylib_cs;
using PlatformColor = Kestrin.Chess.Platform.Color;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>A picture file read back through raylib (no window needed), with ways to find colours at known places.</summary>
internal sealed unsafe class Picture
{
    private Picture(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Raylib_cs.Color[] Pixels { get; }

    public static Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image img = Raylib.LoadImage(path);
        try
        {
            if (img.Data == null) throw new InvalidDataException($"'{path}' is not a readable picture");
            Raylib_cs.Color* colors = Raylib.LoadImageColors(img);
            var pixels = new Raylib_cs.Color[img.Width * img.Height];
            new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImageColors(colors);
            return new Picture(img.Width, img.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>A stretch of pixels, from first to last (inclusive), close to one of the colours looked for.</summary>
    public readonly record struct Run(PlatformColor Colour, int First, int Last);

    /// <summary>Whether the pixel is within a small tolerance of the colour in every channel (anti-aliasing and fades aside).</summary>
    public bool IsColour(int x, int y, PlatformColor colour, int tolerance = 12)
    {
        var p = Pixels[y * Width + x];
        return Math.Abs(p.R - colour.R * 255) <= tolerance && Math.Abs(p.G - colour.G * 255) <= tolerance
            && Math.Abs(p.B - colour.B * 255) <= tolerance;
    }

    /// <summary>
    /// Top to bottom, the runs of at least three pixels of one of the colours; pixels of none of them are
    /// skipped, so two runs of one colour with only such pixels between them are one.
    /// </summary>
    public List<Run> RunsDownColumn(int x, params PlatformColor[] colours) =>
        Runs(Height, i => (x, i), colours, int.MaxValue);

    /// <summary>Left to right, the runs of at least three pixels of one of the colours; a gap of a few other pixels joins two.</summary>
    public List<Run> RunsAlongRow(int y, params PlatformColor[] colours) =>
        Runs(Width, i => (i, y), colours, 6);

    /// <summary>The pixels of a colour in rows <paramref name="fromRow"/> up to <paramref name="toRow"/>: how many, and the box around them.</summary>
    public (int Count, int MinX, int MaxX, int MinY, int MaxY) Extent(int fromRow, int toRow, PlatformColor colour)
    {
        int count = 0, minX = Width, maxX = -1, minY = Height, maxY = -1;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!IsColour(x, y, colour)) continue;
                count++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        return (count, minX, maxX, minY, maxY);
    }

    private List<Run> Runs(int length, Func<int, (int X, int Y)> at, PlatformColor[] colours, int joinGap)
    {
        var runs = new List<Run>();
        int start = -1, current = -1;
        for (int i = 0; i <= length; i++)
        {
            int match = -1;
            if (i < length)
            {
                var (x, y) = at(i);
                match = Array.FindIndex(colours, c => IsColour(x, y, c));
            }
            if (match == current) continue;
            if (current >= 0 && i - start >= 3)
            {
                if (runs.Count > 0 && runs[^1].Colour == colours[current] && start - runs[^1].Last <= joinGap) runs[^1] = runs[^1] with { Last = i - 1 };
                else runs.Add(new Run(colours[current], start, i - 1));
            }
            start = i;
            current = match;
        }
        return runs;
    }
}
