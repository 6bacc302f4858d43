namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// Tells games of another variant from standard chess, so they are refused instead of being played by the
/// wrong rules: a Variant tag that names one, or a start position whose castling only Chess960 allows.
/// </summary>
public static class Variants
{
    public const string Chess960 = "Chess960";

    private static readonly string[] StandardNames = ["", "standard", "chess", "normal", "orthodox"];

    /// <summary>The variant the game is of, or null for standard chess.</summary>
    public static string? Of(PgnGame game)
    {
        string named = game.Tag("Variant").Trim();
        if (!StandardNames.Contains(named, StringComparer.OrdinalIgnoreCase)) return named;
        return game.StartFen.Length > 0 && NeedsChess960(game.StartFen) ? Chess960 : null;
    }

    /// <summary>
    /// The FEN's castling field names a rook by its file (HAha, as Chess960 writes it), or gives a right to a
    /// king off the e-file, or to a king on e whose rook on that side stands off the corner.
    /// </summary>
    public static bool NeedsChess960(string fen)
    {
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 3 || fields[2] == "-") return false;
        string[] ranks = fields[0].Split('/');
        if (ranks.Length != 8) return false;
        foreach (char letter in fields[2])
        {
            if (letter is (>= 'A' and <= 'H') or (>= 'a' and <= 'h')) return true;
            if (letter is not ('K' or 'Q' or 'k' or 'q')) continue;
            bool white = char.IsUpper(letter);
            string home = Expand(ranks[white ? 7 : 0]);
            int king = home.IndexOf(white ? 'K' : 'k');
            if (king < 0) continue;
            if (king != 4) return true;
            char rook = white ? 'R' : 'r';
            bool kingSide = letter is 'K' or 'k';
            int corner = kingSide ? 7 : 0;
            bool rookBeside = kingSide ? home.IndexOf(rook, king) > 0 : home.LastIndexOf(rook, king) >= 0;
            if (home[corner] != rook && rookBeside) return true;
        }
        return false;
    }

    /// <summary>One rank of a placement as eight characters, '.' for an empty square.</summary>
    private static string Expand(string rank)
    {
        var squares = new System.Text.StringBuilder(8);
        foreach (char c in rank)
            if (c is >= '1' and <= '8') squares.Append('.', c - '0');
            else squares.Append(c);
        return squares.Length == 8 ? squares.ToString() : "........";
    }
}
