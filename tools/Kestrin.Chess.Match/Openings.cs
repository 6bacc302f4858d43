namespace Kestrin.Chess.Match;

/// <summary>Where a game starts: a position and the moves played from it before the engines take over.</summary>
public sealed record Opening(int Line, string Fen, IReadOnlyList<string> Moves)
{
    public bool FromStart => Fen == Referee.StartFen;

    /// <summary>The UCI position command for this opening followed by the game's own moves.</summary>
    public string PositionCommand(IEnumerable<string> played)
    {
        var moves = Moves.Concat(played).ToList();
        string start = FromStart ? "position startpos" : "position fen " + Fen;
        return moves.Count == 0 ? start : start + " moves " + string.Join(' ', moves);
    }
}

/// <summary>
/// Reads an openings file: one opening a line, either coordinate moves from the start position
/// ("e2e4 c7c5 g1f3") or a FEN, which may be followed by "moves" and moves from it. Empty lines and
/// lines starting with "#" are skipped. Every line is played through the referee, so a match never
/// starts from a position that is not legal or already decided. The tuner's self-play reads the same files.
/// </summary>
public static class Openings
{
    /// <summary>The standard start position with no moves played: where a game starts without an openings file.</summary>
    public static readonly Opening Start = new(0, Referee.StartFen, []);

    /// <summary>Reads an openings file; null with the reason when it is missing, has a line that cannot be played, or holds none.</summary>
    public static List<Opening>? TryReadFile(string path, out string error)
    {
        error = "";
        if (!File.Exists(path)) { error = "no openings file " + path; return null; }
        var problems = new List<string>();
        var openings = Parse(File.ReadLines(path), problems);
        if (problems.Count > 0) { error = $"{path}:\n  " + string.Join("\n  ", problems); return null; }
        if (openings.Count == 0) { error = "no openings in " + path; return null; }
        return openings;
    }

    public static List<Opening> Parse(IEnumerable<string> lines, List<string> errors)
    {
        var openings = new List<Opening>();
        int number = 0;
        foreach (string raw in lines)
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("startpos", StringComparison.Ordinal)) line = line["startpos".Length..].Trim();

            string fen = Referee.StartFen;
            string moveText = line;
            if (line.Contains('/'))
            {
                int at = line.IndexOf(" moves", StringComparison.Ordinal);
                fen = at < 0 ? line : line[..at];
                moveText = at < 0 ? "" : line[(at + " moves".Length)..];
            }
            else if (moveText.StartsWith("moves", StringComparison.Ordinal))
            {
                moveText = moveText["moves".Length..];
            }

            var referee = Referee.TryCreate(fen, out string error);
            if (referee == null)
            {
                errors.Add($"line {number}: {error}");
                continue;
            }
            string[] moves = moveText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string? bad = null;
            foreach (string move in moves)
            {
                if (referee.TryPlay(move, out error) == null) { bad = $"{move}: {error}"; break; }
            }
            if (bad == null && referee.End != null) bad = "the game is already over: " + referee.End.Reason;
            if (bad != null)
            {
                errors.Add($"line {number}: {bad}");
                continue;
            }
            openings.Add(new Opening(number, referee.StartingFen, moves));
        }
        return openings;
    }
}
