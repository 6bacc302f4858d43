using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Records;

/// <summary>A game brought in from outside: the game (the first of several), every game of the text, or why it was refused.</summary>
public sealed record ImportedGame(PgnGame? Game, string Error, IReadOnlyList<PgnGame>? All = null)
{
    public bool Ok => Game != null;

    /// <summary>Every game brought in; one for a FEN or a single game.</summary>
    public IReadOnlyList<PgnGame> Games => All ?? (Game == null ? [] : [Game]);
}

/// <summary>
/// Reads a position or games brought in from the clipboard or a file: a FEN line, or PGN (every game of it).
/// A start position the game could not continue is refused as a damaged saved game is.
/// </summary>
public static class PositionImport
{
    /// <summary>The FEN or PGN text as a game; a clear message and no game when it cannot be used.</summary>
    public static ImportedGame Read(string? text)
    {
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return Refused("There is no position or game to read.");
        if (LooksLikeFen(trimmed))
        {
            string fen = string.Join(' ', trimmed.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
            if (Variants.NeedsChess960(fen)) return Refused($"A {Variants.Chess960} position, and only standard chess can be played here: {fen}");
            if (!SavedGameCheck.IsPlayablePosition(fen)) return Refused($"Not a playable position: {fen}");
            var game = new PgnGame { StartFen = IsStandardStart(fen) ? "" : fen };
            return new ImportedGame(game, "");
        }

        var reading = PgnReader.Read(trimmed);
        if (!reading.Ok) return Refused($"Not a readable game: {reading.Error}");
        foreach (var game in reading.Games)
            if (game.StartFen.Length > 0 && !SavedGameCheck.IsPlayablePosition(game.StartFen))
                return Refused($"Not a playable position: {game.StartFen}");
        return new ImportedGame(reading.Games[0], "", reading.Games);
    }

    private static ImportedGame Refused(string message) => new(null, message);

    /// <summary>One line whose first field is a board of eight ranks.</summary>
    private static bool LooksLikeFen(string text) =>
        !text.Contains('\n') && !text.StartsWith('[') && text.Split(' ', 2)[0].Count(c => c == '/') == 7;

    /// <summary>The standard start with its own counters; with others (a pasted "... 37 60") it is a set-up start.</summary>
    private static bool IsStandardStart(string fen) =>
        Positions.Start(fen).getFEN().Trim() == "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
}
