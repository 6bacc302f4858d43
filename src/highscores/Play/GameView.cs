namespace Kestrin.Chess.HighScores.Play;

/// <summary>The clocks as the players see them, in milliseconds left.</summary>
public sealed record ClockView(long White, long Black);

/// <summary>
/// A game as the API answers it: moves in coordinates, the position as FEN, the names, the clocks at the
/// moment of the answer, who moves, the result ("*", "1-0", "0-1", "1/2-1/2") and the termination
/// ("unterminated", "normal", "abandoned"), with the announcement of the end in <see cref="Reason"/> and its
/// kind in <see cref="Ending"/>.
/// </summary>
public sealed record GameView(
    string GameId, IReadOnlyList<string> Moves, string Fen, string White, string Black, ClockView Clocks,
    string ToMove, string Result, string Termination, string Reason, string Ending, string TimeControl, bool Started,
    string? DrawOffer, long Version)
{
    public static GameView Of(OnlineGame game, long now) => new(
        game.Id, game.Moves, game.Fen, game.WhiteName, game.BlackName,
        new ClockView(game.ClockAt("w", now), game.ClockAt("b", now)),
        Colour(game.ToMove), game.Result, game.Termination, game.Reason, game.Ending, game.TimeControl, game.Started,
        game.DrawOffer == null ? null : Colour(game.DrawOffer), game.Version);

    private static string Colour(string seat) => seat == "w" ? "white" : "black";
}

/// <summary>The game as PGN, by the game's own writer.</summary>
public static class GamePgn
{
    public static string Write(OnlineGame game, string site)
    {
        var pgn = new Kestrin.Chess.Rules.Notation.PgnGame();
        var started = DateTimeOffset.FromUnixTimeMilliseconds(game.CreatedAt).UtcDateTime;
        pgn.SetTag("Event", "Online game");
        pgn.SetTag("Site", site);
        pgn.SetTag("Date", started.ToString("yyyy.MM.dd", System.Globalization.CultureInfo.InvariantCulture));
        pgn.SetTag("Round", "-");
        pgn.SetTag("White", game.WhiteName.Length > 0 ? game.WhiteName : "?");
        pgn.SetTag("Black", game.BlackName.Length > 0 ? game.BlackName : "?");
        pgn.Result = game.Result;
        pgn.SetTag("TimeControl", game.TimeControl);
        pgn.SetTag("UTCTime", started.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        pgn.SetTag("Termination", game.Termination);
        foreach (var move in game.Moves) pgn.Moves.Add(Referee.ParseCoordinates(move)!.Value);
        if (game.Reason.Length > 0)
        {
            while (pgn.Comments.Count <= pgn.Moves.Count) pgn.Comments.Add("");
            pgn.Comments[pgn.Moves.Count] = game.Reason;
        }
        return Kestrin.Chess.Rules.Notation.PgnWriter.Write(pgn);
    }
}
