using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop;

/// <summary>The command line of the executable.</summary>
internal sealed class Options
{
    public bool Windowed { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? PrefsDirectory { get; private set; }
    public bool FixedStep { get; private set; }
    public bool Headless { get; private set; }
    public string? ScriptFile { get; private set; }
    /// <summary>Frames to run before quitting; 0 = until the window closes or the script ends.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>A PGN (or FEN) file to open for replay once the game is up.</summary>
    public string? OpenFile { get; private set; }
    /// <summary>Seed of the game's random numbers (the computer's answer delay and opening choice, the music).</summary>
    public int? Seed { get; private set; }

    /// <summary>The seed of a fixed-step run that names none, so every such run repeats.</summary>
    public const int FixedStepSeed = 1;

    public const string Usage =
        "usage: kestrin-chess [--windowed] [--size 1280x720] [--prefs DIR] [--fixed-step] [--headless]\n" +
        "                     [--script FILE] [--frames N] [--screenshot FILE] [--seed N]\n" +
        "                     [--open FILE.pgn]";

    /// <summary>The game's random source: from --seed, else fixed under --fixed-step, else seeded from the clock.</summary>
    public RandomSource CreateRandom() =>
        Seed is int seed ? new RandomSource(seed) : FixedStep ? new RandomSource(FixedStepSeed) : RandomSource.FromClock();

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> on a bad one.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--windowed": o.Windowed = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--headless": o.Headless = true; break;
                case "--size":
                {
                    string? v = Next();
                    if (v == null || !TryParseSize(v, out int w, out int h)) { error = $"--size needs WIDTHxHEIGHT, got '{v}'"; return null; }
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--prefs":
                    o.PrefsDirectory = Next();
                    if (string.IsNullOrEmpty(o.PrefsDirectory)) { error = "--prefs needs a directory"; return null; }
                    break;
                case "--script":
                    o.ScriptFile = Next();
                    if (string.IsNullOrEmpty(o.ScriptFile)) { error = "--script needs a file"; return null; }
                    break;
                case "--frames":
                {
                    string? v = Next();
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    { error = $"--frames needs a positive number, got '{v}'"; return null; }
                    o.Frames = n;
                    break;
                }
                case "--seed":
                {
                    string? v = Next();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = $"--seed needs a whole number, got '{v}'"; return null; }
                    o.Seed = seed;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotFile = Next();
                    if (string.IsNullOrEmpty(o.ScreenshotFile)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--open":
                    o.OpenFile = Next();
                    if (string.IsNullOrEmpty(o.OpenFile)) { error = "--open needs a PGN file"; return null; }
                    break;
                case "--help":
                case "-h":
                    error = Usage;
                    return null;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        return o;
    }

    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 160 && h >= 120 && w <= 16384 && h <= 16384;
    }
}
