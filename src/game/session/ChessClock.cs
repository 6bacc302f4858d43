using System.Globalization;

namespace Kestrin.Chess.Game.Session;

/// <summary>A time control: minutes for the game and seconds added after each move; 0 minutes for an untimed game.</summary>
public readonly record struct TimeControl(int Minutes, int IncrementSeconds)
{
    public static readonly TimeControl Untimed = new(0, 0);

    /// <summary>The choices of the set-up screens, untimed first; a new row here is a new choice there.</summary>
    public static readonly TimeControl[] Choices =
    [
        Untimed, new(1, 0), new(3, 2), new(5, 0), new(10, 5), new(15, 10), new(30, 0),
    ];

    /// <summary>The choices as the player's choice is stored, in the order of <see cref="Choices"/>.</summary>
    public static readonly string[] StoredNames = Array.ConvertAll(Choices, c => c.StoredName);

    public bool IsTimed => Minutes > 0;

    /// <summary>How the choice is stored: "none", or minutes, "+" and the increment ("5+0", "3+2").</summary>
    public string StoredName => IsTimed
        ? Minutes.ToString(CultureInfo.InvariantCulture) + "+" + IncrementSeconds.ToString(CultureInfo.InvariantCulture)
        : "none";

    public string Label => IsTimed ? Minutes.ToString(CultureInfo.InvariantCulture) + "+" + IncrementSeconds.ToString(CultureInfo.InvariantCulture) : "NONE";

    /// <summary>The PGN TimeControl tag: seconds, "+" and the increment when there is one ("300", "180+2"); "" untimed.</summary>
    public string PgnTag => !IsTimed ? ""
        : IncrementSeconds == 0 ? (Minutes * 60).ToString(CultureInfo.InvariantCulture)
        : (Minutes * 60).ToString(CultureInfo.InvariantCulture) + "+" + IncrementSeconds.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The two clocks of a timed game, indexed by colour (0 White, 1 Black). The game runs the clock of the side to
/// move through <see cref="Run"/> while play goes on, adds the increment when a move is complete, and asks
/// for a fallen flag after each run.
/// </summary>
public sealed class ChessClock
{
    private readonly double[] remaining = new double[2];

    public TimeControl Control { get; private set; }

    public bool IsTimed => Control.IsTimed;

    /// <summary>Seconds left on a colour's clock.</summary>
    public double Remaining(int colour) => remaining[colour & 1];

    /// <summary>The colour whose flag has fallen, or -1.</summary>
    public int FallenFlag => !IsTimed ? -1 : remaining[0] <= 0 ? 0 : remaining[1] <= 0 ? 1 : -1;

    /// <summary>Both clocks full for a new game (an untimed control stops them).</summary>
    public void Start(TimeControl control)
    {
        Control = control;
        remaining[0] = remaining[1] = control.Minutes * 60.0;
    }

    /// <summary>Sets both clocks to what a referee elsewhere says is left (an online game's service).</summary>
    public void Set(double whiteSeconds, double blackSeconds)
    {
        remaining[0] = Math.Max(0, whiteSeconds);
        remaining[1] = Math.Max(0, blackSeconds);
    }

    /// <summary>Runs the clock of the colour to move for <paramref name="seconds"/>; a clock stops at zero.</summary>
    public void Run(int colourToMove, double seconds)
    {
        if (!IsTimed || FallenFlag >= 0 || !(seconds > 0)) return;
        int c = colourToMove & 1;
        remaining[c] = Math.Max(0, remaining[c] - seconds);
    }

    /// <summary>The colour that has just completed a move gets its increment.</summary>
    public void MoveMade(int colour)
    {
        if (!IsTimed || FallenFlag >= 0) return;
        remaining[colour & 1] += Control.IncrementSeconds;
    }

    /// <summary>
    /// A clock as players read it: m:ss, and in the last ten seconds s.t with tenths. Time is rounded down,
    /// so a clock never shows time that is no longer there.
    /// </summary>
    public static string Format(double seconds)
    {
        if (!(seconds > 0)) return "0.0";
        var inv = CultureInfo.InvariantCulture;
        if (seconds < 10)
        {
            int tenths = (int)Math.Floor(seconds * 10);
            return (tenths / 10).ToString(inv) + "." + (tenths % 10).ToString(inv);
        }
        int whole = (int)Math.Floor(seconds);
        return (whole / 60).ToString(inv) + ":" + (whole % 60).ToString("00", inv);
    }

    /// <summary>The clock for the saved game: "minutes increment white black", seconds in thousandths.</summary>
    public string Save()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(' ', Control.Minutes.ToString(inv), Control.IncrementSeconds.ToString(inv),
            ((long)Math.Round(remaining[0] * 1000)).ToString(inv), ((long)Math.Round(remaining[1] * 1000)).ToString(inv));
    }

    /// <summary>Takes back a saved clock; false (and an untimed clock) for text that is not one of ours.</summary>
    public bool Restore(string? saved)
    {
        Start(TimeControl.Untimed);
        string[] f = (saved ?? "").Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (f.Length != 4
            || !int.TryParse(f[0], NumberStyles.None, inv, out int minutes) || !int.TryParse(f[1], NumberStyles.None, inv, out int increment)
            || !long.TryParse(f[2], NumberStyles.None, inv, out long white) || !long.TryParse(f[3], NumberStyles.None, inv, out long black))
            return false;
        var control = new TimeControl(minutes, increment);
        if (!control.IsTimed || Array.IndexOf(TimeControl.Choices, control) < 0) return false;
        Control = control;
        remaining[0] = white / 1000.0;
        remaining[1] = black / 1000.0;
        return true;
    }
}
