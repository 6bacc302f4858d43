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
    /// <summary>A PGN file whose games are reviewed and written annotated, without a window.</summary>
    public string? AnalyseFile { get; private set; }
    /// <summary>Where --analyse writes; beside the input by default.</summary>
    public string? AnalyseOut { get; private set; }
    /// <summary>--analyse's thinking time a position, in milliseconds.</summary>
    public int? AnalyseMilliseconds { get; private set; }

    /// <summary>The seed of a fixed-step run that names none, so every such run repeats.</summary>
    public const int FixedStepSeed = 1;

    public const string Usage =
        "usage: kestrin-chess [--windowed] [--size 1280x720] [--prefs DIR] [--fixed-step] [--headless]\n" +
        "                     [--script FILE] [--frames N] [--screenshot FILE] [--seed N]\n" +
        "                     [--open FILE.pgn]\n" +
        "       kestrin-chess --analyse FILE.pgn [--out FILE] [--time MS]";

    /// <summary>The game's random source: from --seed, else fixed under --fixed-step, else seeded from the clock.</summary>
    public RandomSource CreateRandom() =>
        Seed is int seed ? new RandomSource(seed) : FixedStep ? new RandomSource(FixedStepSeed) : RandomSource.FromClock();

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> on a bad one.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        int i = 0;
        string? Next() => i + 1 < args.Count ? args[++i] : null;
        for (; i < args.Count; i++)
        {
            if (!Handlers.TryGetValue(args[i], out var handle))
            {
                error = $"unknown argument '{args[i]}'";
                return null;
            }
            error = handle(o, Next);
            if (error != null) return null;
        }
        error = null;
        return o;
    }

    /// <summary>What each argument does: it sets its option, reading its value with the function given, and
    /// returns null, or returns the message that stops the program (the usage text for help).</summary>
    private static readonly Dictionary<string, Func<Options, Func<string?>, string?>> Handlers = new(StringComparer.Ordinal)
    {
        ["--windowed"] = (o, _) => { o.Windowed = true; return null; },
        ["--fixed-step"] = (o, _) => { o.FixedStep = true; return null; },
        ["--headless"] = (o, _) => { o.Headless = true; return null; },
        ["--size"] = (o, next) =>
        {
            string? v = next();
            if (v == null || !TryParseSize(v, out int w, out int h)) return $"--size needs WIDTHxHEIGHT, got '{v}'";
            o.Width = w;
            o.Height = h;
            return null;
        },
        ["--prefs"] = (o, next) => Required(o.PrefsDirectory = next(), "--prefs needs a directory"),
        ["--script"] = (o, next) => Required(o.ScriptFile = next(), "--script needs a file"),
        ["--frames"] = (o, next) =>
        {
            string? v = next();
            if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                return $"--frames needs a positive number, got '{v}'";
            o.Frames = n;
            return null;
        },
        ["--seed"] = (o, next) =>
        {
            string? v = next();
            if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                return $"--seed needs a whole number, got '{v}'";
            o.Seed = seed;
            return null;
        },
        ["--screenshot"] = (o, next) => Required(o.ScreenshotFile = next(), "--screenshot needs a file"),
        ["--open"] = (o, next) => Required(o.OpenFile = next(), "--open needs a PGN file"),
        ["--analyse"] = (o, next) => Required(o.AnalyseFile = next(), "--analyse needs a PGN file"),
        ["--out"] = (o, next) => Required(o.AnalyseOut = next(), "--out needs a file"),
        ["--time"] = (o, next) =>
        {
            string? v = next();
            if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms < 10 || ms > 600_000)
                return $"--time needs milliseconds from 10 to 600000, got '{v}'";
            o.AnalyseMilliseconds = ms;
            return null;
        },
        ["--help"] = (_, _) => Usage,
        ["-h"] = (_, _) => Usage,
    };

    private static string? Required(string? value, string error) => string.IsNullOrEmpty(value) ? error : null;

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
