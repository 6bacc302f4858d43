namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// One online game as the database keeps it: the seats (names and the hashes of their tokens), the friend
/// code while nobody has joined, the moves in coordinates, the clocks and the result. Times are Unix
/// milliseconds of the server's clock. <see cref="Version"/> rises with every change, so two instances
/// changing one game at once cannot both succeed.
/// </summary>
public sealed class OnlineGame
{
    public const string Unfinished = "*";
    /// <summary>The termination the game's records write for a game still going on.</summary>
    public const string NotEnded = "unterminated";
    /// <summary>An aborted game, or one whose code expired unused.</summary>
    public const string Abandoned = "abandoned";

    public required string Id { get; init; }
    /// <summary>The friend code until the second player joins; null afterwards.</summary>
    public string? Code { get; set; }
    public long CodeExpiresAt { get; set; }
    public required long BaseMs { get; init; }
    public required long IncrementMs { get; init; }
    /// <summary>"w" or "b": the colour of whoever created the game.</summary>
    public required string HostSeat { get; init; }
    public string WhiteName { get; set; } = "";
    public string BlackName { get; set; } = "";
    public string? WhiteTokenHash { get; set; }
    public string? BlackTokenHash { get; set; }
    public List<string> Moves { get; set; } = [];
    public string Fen { get; set; } = "";
    public long WhiteMs { get; set; }
    public long BlackMs { get; set; }
    /// <summary>When the clock of the side to move started; 0 until both seats are taken.</summary>
    public long TurnStartedAt { get; set; }
    /// <summary>"w" or "b" while that side's draw offer stands; null otherwise.</summary>
    public string? DrawOffer { get; set; }
    public string Result { get; set; } = Unfinished;
    public string Termination { get; set; } = NotEnded;
    /// <summary>The announcement of the end ("Checkmate. White wins.", "White lost on time.", ...); "" while playing.</summary>
    public string Reason { get; set; } = "";
    /// <summary>How it ended, for programs: the rules' reason ("Checkmate", "Time", "Resignation", ...), "Aborted" or "Unjoined"; "" while playing.</summary>
    public string Ending { get; set; } = "";
    public long Version { get; set; }
    public long CreatedAt { get; init; }
    public long UpdatedAt { get; set; }

    public bool Started => WhiteTokenHash != null && BlackTokenHash != null;
    public bool Over => Result != Unfinished || Termination == Abandoned;
    /// <summary>"w" or "b": games start from the standard position, so White moves on even plies.</summary>
    public string ToMove => Moves.Count % 2 == 0 ? "w" : "b";

    public long ClockOf(string seat) => seat == "w" ? WhiteMs : BlackMs;

    public void SetClock(string seat, long ms)
    {
        if (seat == "w") WhiteMs = ms;
        else BlackMs = ms;
    }

    /// <summary>The time left to a side at <paramref name="now"/>: the side to move's clock runs once both have joined.</summary>
    public long ClockAt(string seat, long now)
    {
        long left = ClockOf(seat);
        if (Started && !Over && seat == ToMove) left -= Math.Max(0, now - TurnStartedAt);
        return Math.Max(0, left);
    }

    /// <summary>
    /// When the game next needs the server without any player asking: the flag of the side to move, or the
    /// code's expiry while nobody has joined; null once it is over.
    /// </summary>
    public long? Deadline => Over ? null : Started ? TurnStartedAt + ClockOf(ToMove) : CodeExpiresAt;

    public string TimeControl => IncrementMs == 0
        ? (BaseMs / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : $"{BaseMs / 1000}+{IncrementMs / 1000}";

    public static string Other(string seat) => seat == "w" ? "b" : "w";
}
