using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop;

/// <summary>The command line of the executable.</summary>
internal sealed class Options
{
    public bool Windowed { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>Whether --size named the window's size; otherwise it follows the desktop's scale.</summary>
    public bool SizeGiven { get; private set; }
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

    /// <summary>What the program was asked to do: play (the default), or only answer a question.</summary>
    public enum Request { Play, Help, Version, InstallDesktopEntry }

    public Request Asked { get; private set; } = Request.Play;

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
            var option = Known.FirstOrDefault(k => k.Names.Contains(args[i], StringComparer.Ordinal));
            if (option == null)
            {
                error = $"unknown argument '{args[i]}'";
                return null;
            }
            error = option.Handle(o, Next);
            if (error != null) return null;
        }
        error = null;
        return o;
    }

    /// <summary>One argument: its names, the value it takes ("" for none), what it does, and how it is read
    /// (it sets its option, reading its value with the function given, and returns null or an error).</summary>
    private sealed record Option(string[] Names, string Value, string Description, Func<Options, Func<string?>, string?> Handle);

    private static readonly Option[] Known =
    [
        new(["--windowed"], "", "open in a window instead of full screen",
            (o, _) => { o.Windowed = true; return null; }),
        new(["--size"], "WxH", "window size, e.g. 1280x720",
            (o, next) =>
            {
                string? v = next();
                if (v == null || !TryParseSize(v, out int w, out int h)) return $"--size needs WIDTHxHEIGHT, got '{v}'";
                o.Width = w;
                o.Height = h;
                o.SizeGiven = true;
                return null;
            }),
        new(["--prefs"], "DIR", "keep preferences and games in DIR instead of the user's folders",
            (o, next) => Required(o.PrefsDirectory = next(), "--prefs needs a directory")),
        new(["--fixed-step"], "", "advance 1/60 s a frame as fast as possible, so a scripted run repeats exactly",
            (o, _) => { o.FixedStep = true; return null; }),
        new(["--headless"], "", "run the game without a window",
            (o, _) => { o.Headless = true; return null; }),
        new(["--script"], "FILE", "play the commands in FILE, one a line (see the README)",
            (o, next) => Required(o.ScriptFile = next(), "--script needs a file")),
        new(["--frames"], "N", "quit after N frames",
            (o, next) =>
            {
                string? v = next();
                if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    return $"--frames needs a positive number, got '{v}'";
                o.Frames = n;
                return null;
            }),
        new(["--screenshot"], "FILE", "save a picture of the last frame as FILE (PNG)",
            (o, next) => Required(o.ScreenshotFile = next(), "--screenshot needs a file")),
        new(["--seed"], "N", "seed the game's random numbers (answer delays, opening choices, music)",
            (o, next) =>
            {
                string? v = next();
                if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return $"--seed needs a whole number, got '{v}'";
                o.Seed = seed;
                return null;
            }),
        new(["--open"], "FILE.pgn", "open a PGN game (or a FEN position) once the game is up",
            (o, next) => Required(o.OpenFile = next(), "--open needs a PGN file")),
        new(["--analyse"], "FILE.pgn", "review every game of FILE.pgn with the engine and write it annotated, without a window",
            (o, next) => Required(o.AnalyseFile = next(), "--analyse needs a PGN file")),
        new(["--out"], "FILE", "where --analyse writes (default: NAME.annotated.pgn beside the input)",
            (o, next) => Required(o.AnalyseOut = next(), "--out needs a file")),
        new(["--time"], "MS", "--analyse's thinking time a position in milliseconds (default 1000)",
            (o, next) =>
            {
                string? v = next();
                if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms < 10 || ms > 600_000)
                    return $"--time needs milliseconds from 10 to 600000, got '{v}'";
                o.AnalyseMilliseconds = ms;
                return null;
            }),
        new(["--install-desktop-entry"], "", "install the menu entry and the icon for this user, then quit",
            (o, _) => { o.Asked = Request.InstallDesktopEntry; return null; }),
        new(["--version"], "", "print the version and the .NET runtime, then quit",
            (o, _) => { o.Asked = Request.Version; return null; }),
        new(["--help", "-h"], "", "print this help, then quit",
            (o, _) => { o.Asked = Request.Help; return null; }),
    ];

    /// <summary>The usage line and one line per option, saying what it does.</summary>
    public static string Help
    {
        get
        {
            var text = new System.Text.StringBuilder("usage: kestrin-chess [OPTION ...]\n\noptions:\n");
            foreach (var option in Known)
            {
                string name = string.Join(", ", option.Names) + (option.Value.Length > 0 ? " " + option.Value : "");
                text.Append("  ").Append(name.PadRight(26)).Append(option.Description).Append('\n');
            }
            return text.ToString();
        }
    }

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
