using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>An opening's name: its ECO code, the opening and the variation ("" when none applies).</summary>
public sealed record OpeningName(string Eco, string Name, string Variation)
{
    /// <summary>As shown to a player: "B90 Sicilian Defence: Najdorf Variation".</summary>
    public string Display => Eco + " " + Name + (Variation.Length > 0 ? ": " + Variation : "");
}

/// <summary>
/// The named opening positions, matched by position (placement, side to move, castling rights) so that a game
/// reaching a named position by another move order is still named. Read from the table of lines shipped with
/// the game (ECO | opening | variation | moves in SAN).
/// </summary>
public sealed class Openings
{
    private readonly Dictionary<string, OpeningName> _byPosition = new(StringComparer.Ordinal);
    private readonly List<string> _problems = [];

    private static readonly Lazy<Openings> Shipped = new(() =>
    {
        using var stream = typeof(Openings).Assembly.GetManifestResourceStream("Kestrin.Chess.Game.openings.txt")
            ?? throw new InvalidOperationException("the openings table is missing from the assembly");
        using var reader = new StreamReader(stream);
        return new Openings(reader);
    });

    /// <summary>The table shipped with the game.</summary>
    public static Openings Standard => Shipped.Value;

    public Openings(TextReader lines)
    {
        int number = 0;
        while (lines.ReadLine() is { } line)
        {
            number++;
            line = line.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            Add(number, line);
        }
    }

    /// <summary>Named positions in the table.</summary>
    public int Count => _byPosition.Count;

    /// <summary>Lines that could not be read or that name a position another line names differently; none in a good table.</summary>
    public IReadOnlyList<string> Problems => _problems;

    private void Add(int number, string line)
    {
        var fields = line.Split('|');
        string eco = fields[0].Trim();
        if (fields.Length != 4 || eco.Length != 3 || eco[0] is < 'A' or > 'E' || !char.IsAsciiDigit(eco[1]) || !char.IsAsciiDigit(eco[2])
            || fields[1].Trim().Length == 0)
        {
            _problems.Add($"line {number}: not ECO | opening | variation | moves");
            return;
        }
        var name = new OpeningName(eco, fields[1].Trim(), fields[2].Trim());
        var position = Positions.Start();
        foreach (string word in fields[3].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (char.IsAsciiDigit(word[0])) continue; // a move number
            var reading = MoveReader.Read(position, word);
            if (!reading.IsMove)
            {
                _problems.Add($"line {number}: {word}: {reading.Message}");
                return;
            }
            Positions.Play(position, reading.Move);
        }
        string key = Key(position);
        if (_byPosition.TryGetValue(key, out var earlier) && earlier != name)
            _problems.Add($"line {number}: the position is already named {earlier.Display}, here {name.Display}");
        else
            _byPosition[key] = name;
    }

    /// <summary>The position's name, or null when the table does not name it.</summary>
    public OpeningName? Of(ChessManager position) => _byPosition.GetValueOrDefault(Key(position));

    /// <summary>
    /// The opening of a game up to <paramref name="plies"/> moves: the name of the last named position it
    /// passed through, or null when it passed through none (also for a game from a set-up position).
    /// </summary>
    public OpeningName? OfGame(PgnGame game, int plies)
    {
        if (game.StartFen.Length > 0) return null;
        var position = Positions.Start();
        OpeningName? found = null;
        for (int i = 0; i < Math.Min(plies, game.Moves.Count); i++)
        {
            Positions.Play(position, game.Moves[i]);
            if (Of(position) is { } name) found = name;
        }
        return found;
    }

    /// <summary>Writes the game's opening into its ECO, Opening and Variation tags (removing them when it has none).</summary>
    public void Tag(PgnGame game)
    {
        var name = OfGame(game, game.Moves.Count);
        game.SetTag("ECO", name?.Eco ?? "");
        game.SetTag("Opening", name?.Name ?? "");
        game.SetTag("Variation", name?.Variation ?? "");
    }

    private static string Key(ChessManager position) =>
        string.Join(' ', position.getFEN().Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3));
}
