using Raylib_cs;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>A picture file read back through raylib (no window needed) with simple measures of its content.</summary>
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

    /// <summary>Distinct colours after dropping the lowest two bits of each channel (noise-free count).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        foreach (var c in Pixels) set.Add((c.R >> 2) << 12 | (c.G >> 2) << 6 | (c.B >> 2));
        return set.Count;
    }

    /// <summary>The share of rows with more than <paramref name="colours"/> distinct colours: a clear or a gradient has none.</summary>
    public double DetailedRowShare(int colours = 16)
    {
        int detailed = 0;
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y++)
        {
            set.Clear();
            for (int x = 0; x < Width; x++)
            {
                var c = Pixels[y * Width + x];
                set.Add(c.R << 16 | c.G << 8 | c.B);
            }
            if (set.Count > colours) detailed++;
        }
        return detailed / (double)Height;
    }

    /// <summary>The share of pixels taken by the most frequent colour.</summary>
    public double LargestFlatShare()
    {
        var counts = new Dictionary<int, int>();
        foreach (var c in Pixels)
        {
            int k = c.R << 16 | c.G << 8 | c.B;
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        return counts.Values.Max() / (double)Pixels.Length;
    }
}
