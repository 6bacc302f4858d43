using System.Text;

namespace Kestrin.Chess.Rules.Notation;

/// <summary>
/// Writes games as PGN: the seven tags first (a missing one as "?"), SetUp and FEN for a game that did not
/// start from the standard position, the other tags in their order, then the moves in SAN with their
/// numbers, their annotation glyphs, their comments and the result, in lines shorter than 80 columns.
/// </summary>
public static class PgnWriter
{
    /// <summary>Longest line written; PGN asks for fewer than 80 columns.</summary>
    public const int LineWidth = 79;

    /// <summary>The game as PGN text, ending with an empty line so that games can follow one another.</summary>
    public static string Write(PgnGame game)
    {
        var pgn = new StringBuilder();
        foreach (string name in PgnGame.SevenTags)
            AppendTag(pgn, name, name == "Result" ? game.Result : Default(name, game.Tag(name)));
        if (game.StartFen.Length > 0)
        {
            AppendTag(pgn, "SetUp", "1");
            AppendTag(pgn, "FEN", game.StartFen);
        }
        foreach (var tag in game.Tags)
            if (!PgnGame.SevenTags.Contains(tag.Key) && tag.Key is not ("SetUp" or "FEN") && IsTagName(tag.Key))
                AppendTag(pgn, tag.Key, tag.Value);
        pgn.Append('\n');
        AppendWrapped(pgn, MoveText(game));
        pgn.Append("\n\n");
        return pgn.ToString();
    }

    /// <summary>Several games, one after another.</summary>
    public static string Write(IEnumerable<PgnGame> games) => string.Concat(games.Select(Write));

    private static string Default(string name, string value) =>
        value.Length > 0 ? value : name == "Date" ? "????.??.??" : "?";

    /// <summary>A tag name is letters, digits and underscores, starting with a letter.</summary>
    internal static bool IsTagName(string name) =>
        name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>[Name "value"], with \ and " escaped and every control character (tab, line break, ESC, ...) made a space, as the reader reads it.</summary>
    private static void AppendTag(StringBuilder pgn, string name, string value)
    {
        pgn.Append('[').Append(name).Append(" \"");
        foreach (char c in value)
        {
            if (c is '\\' or '"') pgn.Append('\\').Append(c);
            else pgn.Append(char.IsControl(c) ? ' ' : c);
        }
        pgn.Append("\"]\n");
    }

    /// <summary>Numbered moves and the result as words separated by single spaces.</summary>
    private static List<string> MoveText(PgnGame game)
    {
        var words = new List<string>(game.Moves.Count * 3 / 2 + 1);
        var (number, white) = game.FirstMove();
        var sans = game.SanMoves();
        for (int i = 0; i < sans.Count; i++)
        {
            if (white) words.Add($"{number}.");
            else if (i == 0) words.Add($"{number}...");
            words.Add(sans[i]);
            foreach (int nag in game.NagsAt(i))
                if (nag is > 0 and < 256) words.Add("$" + nag.ToString(System.Globalization.CultureInfo.InvariantCulture));
            AddComment(words, game, i);
            if (!white) number++;
            white = !white;
        }
        AddComment(words, game, sans.Count);
        words.Add(game.Result);
        return words;
    }

    /// <summary>The comment at <paramref name="index"/> as words in braces; a brace inside would end it early.</summary>
    private static void AddComment(List<string> words, PgnGame game, int index)
    {
        if (index >= game.Comments.Count) return;
        var text = KeepCommandsWhole(game.Comments[index].Replace('}', ')').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        if (text.Count == 0) return;
        text[0] = "{" + text[0];
        text[^1] += "}";
        words.AddRange(text);
    }

    /// <summary>An embedded command such as [%eval 0.35] stays one word, so a line break never splits it.</summary>
    private static List<string> KeepCommandsWhole(string[] words)
    {
        var kept = new List<string>(words.Length);
        for (int i = 0; i < words.Length; i++)
        {
            string word = words[i];
            if (word.StartsWith("[%", StringComparison.Ordinal))
                while (!word.Contains(']') && i + 1 < words.Length) word += " " + words[++i];
            kept.Add(word);
        }
        return kept;
    }

    /// <summary>The words in lines of at most <see cref="LineWidth"/> columns, a move number kept with its move.</summary>
    private static void AppendWrapped(StringBuilder pgn, List<string> words)
    {
        int column = 0;
        for (int i = 0; i < words.Count; i++)
        {
            string word = words[i];
            // A number and the move after it go on one line.
            int needed = word.EndsWith('.') && i + 1 < words.Count ? word.Length + 1 + words[i + 1].Length : word.Length;
            if (column > 0 && column + 1 + needed > LineWidth)
            {
                pgn.Append('\n');
                column = 0;
            }
            else if (column > 0)
            {
                pgn.Append(' ');
                column++;
            }
            pgn.Append(word);
            column += word.Length;
        }
    }
}
