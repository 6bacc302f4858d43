using System.Text;

namespace Kestrin.Chess.Rules.Notation;

/// <summary>The games read from a PGN text, or why the text could not be read.</summary>
/// <param name="Games">Every game of the text, in order; empty when <paramref name="Error"/> is set.</param>
/// <param name="Error">Empty when the text was read; otherwise the problem, naming its line and move.</param>
public sealed record PgnReading(IReadOnlyList<PgnGame> Games, string Error)
{
    /// <summary>True when the whole text was read.</summary>
    public bool Ok => Error.Length == 0;
}

/// <summary>
/// Reads PGN: tag pairs, move numbers, moves in SAN (or as players type them), comments in braces and
/// after semicolons, NAGs ($1, and ! ? !! ?? !? ?! after a move), variations in parentheses, results, and any
/// number of games. Comments and NAGs are kept at the move they follow; the first level of variations is kept
/// at the move it replaces, as far as its moves are legal (deeper ones are skipped). Every move of the game is
/// checked against the rules; the first problem stops the reading and is reported.
/// </summary>
public static class PgnReader
{
    /// <summary>Reads every game of the text. Nothing is returned but the error when any part is damaged.</summary>
    public static PgnReading Read(string? text)
    {
        var parser = new Parser(text ?? "");
        try
        {
            var games = parser.ReadAll();
            return games.Count == 0 ? new PgnReading([], "no game found in the text") : new PgnReading(games, "");
        }
        catch (PgnException e)
        {
            return new PgnReading([], e.Message);
        }
    }

    private sealed class PgnException(string message) : Exception(message);

    /// <summary>One pass over the text, game by game.</summary>
    private sealed class Parser(string text)
    {
        private int at = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        private readonly List<PgnGame> games = [];
        private PgnGame? game;
        private ChessManager? position;
        private int moveNumber;

        public List<PgnGame> ReadAll()
        {
            while (true)
            {
                SkipSpace();
                if (at >= text.Length) break;
                char c = text[at];
                if (c == '%' && (at == 0 || text[at - 1] is '\n' or '\uFEFF')) SkipLine();
                else if (c == '[') ReadTag();
                else if (c == '{') KeepComment(SkipComment());
                else if (c == ';') KeepComment(SkipLine());
                else if (c == '(') KeepVariation(SkipVariation());
                else if (c == ')') throw Problem(at, "a ')' closes no variation");
                else if (c == '}') throw Problem(at, "a '}' closes no comment");
                else if (c == ']') throw Problem(at, "a ']' closes no tag");
                else if (c == '$') KeepNag(SkipNag());
                else ReadSymbol();
            }
            if (game != null) Finish(null);
            return games;
        }

        private void SkipSpace()
        {
            while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        }

        /// <summary>Skips to the end of the line; answers what it skipped after the first character.</summary>
        private string SkipLine()
        {
            int start = at;
            while (at < text.Length && text[at] != '\n') at++;
            return start < at ? text[(start + 1)..at] : "";
        }

        /// <summary>Skips a comment in braces; answers its text.</summary>
        private string SkipComment()
        {
            int start = at;
            int end = text.IndexOf('}', at + 1);
            if (end < 0) throw Problem(start, "a comment opened with '{' is not closed");
            at = end + 1;
            return text[(start + 1)..end];
        }

        private int SkipNag()
        {
            int start = at++;
            while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
            if (at == start + 1) throw Problem(start, "'$' is not followed by a number");
            return int.TryParse(text.AsSpan(start + 1, at - start - 1), out int nag) ? nag : 0;
        }

        /// <summary>Skips a variation with the variations and comments inside it; answers its text inside the parentheses.</summary>
        private string SkipVariation()
        {
            int start = at;
            int depth = 0;
            while (at < text.Length)
            {
                char c = text[at];
                if (c == '{') { SkipComment(); continue; }
                if (c == ';') { SkipLine(); continue; }
                at++;
                if (c == '(') depth++;
                else if (c == ')' && --depth == 0) return text[(start + 1)..(at - 1)];
            }
            throw Problem(start, "a variation opened with '(' is not closed");
        }

        /// <summary>The comment goes with the last move read, its spacing made single; before any move it is dropped.</summary>
        private void KeepComment(string comment)
        {
            // Line breaks inside a comment are the writer's wrapping, not the author's.
            comment = string.Join(' ', comment.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            if (game == null || game.Moves.Count == 0 || comment.Length == 0) return;
            int index = game.Moves.Count - 1;
            string earlier = game.CommentAt(index);
            game.SetComment(index, earlier.Length == 0 ? comment : earlier + " " + comment);
        }

        private void KeepNag(int nag)
        {
            if (game != null && game.Moves.Count > 0 && nag > 0) game.AddNag(game.Moves.Count - 1, nag);
        }

        /// <summary>A variation replaces the last move read: its moves in SAN, as far as they are legal.</summary>
        private void KeepVariation(string variation)
        {
            if (game == null || game.Moves.Count == 0) return;
            int index = game.Moves.Count - 1;
            var line = VariationMoves(game.PositionAfter(index), variation);
            if (line.Count == 0) return;
            while (game.Variations.Count <= index) game.Variations.Add([]);
            game.Variations[index].Add(string.Join(' ', line));
        }

        private static List<string> VariationMoves(ChessManager position, string variation)
        {
            var san = new List<string>();
            int depth = 0;
            bool inComment = false;
            var word = new StringBuilder();
            foreach (char c in variation + " ")
            {
                if (inComment) { inComment = c != '}'; continue; }
                if (c == '{') { inComment = true; continue; }
                if (c == '(') { depth++; continue; }
                if (c == ')') { depth--; continue; }
                if (depth > 0) continue;
                if (!char.IsWhiteSpace(c)) { word.Append(c); continue; }
                string w = WithoutMoveNumber(word.ToString());
                word.Clear();
                if (w.Length == 0 || w[0] == '$' || PgnGame.Results.Contains(w) || w.Trim('!', '?').Length == 0) continue;
                var reading = MoveReader.Read(position, w);
                if (!reading.IsMove) break;
                san.Add(SanWriter.Write(position, reading.Move));
                Positions.Play(position, reading.Move);
            }
            return san;
        }

        /// <summary>[Name "value"]; a tag after moves starts the next game.</summary>
        private void ReadTag()
        {
            int start = at++;
            if (game != null && (game.Moves.Count > 0 || position != null)) Finish(null);
            SkipInlineSpace();
            int nameStart = at;
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] == '_')) at++;
            string name = text[nameStart..at];
            if (!PgnWriter.IsTagName(name)) throw Problem(start, "a tag has no name");
            SkipInlineSpace();
            if (at >= text.Length || text[at] != '"') throw Problem(start, $"the tag {name} has no value in quotes");
            at++;
            var value = new StringBuilder();
            while (true)
            {
                if (at >= text.Length || text[at] == '\n') throw Problem(start, $"the value of the tag {name} is not closed");
                char c = text[at++];
                if (c == '"') break;
                if (c == '\\' && at < text.Length && text[at] is '\\' or '"') c = text[at++];
                else if (char.IsControl(c))
                {
                    // A FEN with a control character is no position; elsewhere it reads as the space it is written as.
                    if (name == "FEN") throw Problem(start, "the FEN tag holds a control character");
                    c = ' ';
                }
                value.Append(c);
            }
            SkipInlineSpace();
            if (at >= text.Length || text[at] != ']') throw Problem(start, $"the tag {name} is not closed with ']'");
            at++;
            game ??= new PgnGame();
            game.SetTag(name, value.ToString());
        }

        private void SkipInlineSpace()
        {
            while (at < text.Length && text[at] is ' ' or '\t') at++;
        }

        /// <summary>A move number, a result, an annotation or a move.</summary>
        private void ReadSymbol()
        {
            int start = at;
            while (at < text.Length && !char.IsWhiteSpace(text[at]) && "{}()[];$".IndexOf(text[at]) < 0) at++;
            string word = text[start..at];
            // Every character that ends a word has its own reader; reaching one here would read nothing, forever.
            if (word.Length == 0) throw Problem(start, $"'{text[start]}' stands where no move can");

            if (PgnGame.Results.Contains(word))
            {
                game ??= new PgnGame();
                Finish(word);
                return;
            }

            // A move number: "12." or "12..." alone, or glued to its move ("12.e4").
            int digits = 0;
            while (digits < word.Length && char.IsAsciiDigit(word[digits])) digits++;
            int dots = digits;
            while (dots < word.Length && word[dots] == '.') dots++;
            if (digits > 0 && (dots > digits || dots == word.Length))
            {
                word = word[dots..];
                start += dots;
                if (word.Length == 0) return;
            }
            // Annotations standing alone: "!?", the dots of "12. ... Nf6", "e.p." after a capture.
            if (word.Trim('!', '?', '.').Length == 0 || word == "e.p.") return;

            PlayMove(start, word);
        }

        private void PlayMove(int start, string word)
        {
            game ??= new PgnGame();
            if (position == null)
            {
                RefuseOtherVariants(start);
                string fen = game.StartFen;
                if (fen.Length > 0 && !Positions.CoreAccepts(fen))
                    throw Problem(start, $"the FEN tag \"{fen}\" is not a position");
                position = Positions.Start(fen);
                moveNumber = game.FirstMove().Number;
            }
            bool white = position.curMovingSide == TURN.PLAYER_1;
            var reading = MoveReader.Read(position, word);
            if (!reading.IsMove)
                throw Problem(start, $"move {moveNumber}{(white ? "." : "...")} {word}: {reading.Message}");
            Positions.Play(position, reading.Move);
            game.Moves.Add(reading.Move);
            if (SuffixNag(word) is int nag and > 0) game.AddNag(game.Moves.Count - 1, nag);
            if (!white) moveNumber++;
        }

        /// <summary>"12.", "12..." and "12.e4" lose their number; "0-0" and other words stay as they are.</summary>
        private static string WithoutMoveNumber(string word)
        {
            int digits = 0;
            while (digits < word.Length && char.IsAsciiDigit(word[digits])) digits++;
            if (digits == 0 || digits == word.Length || word[digits] != '.') return word;
            return word[digits..].TrimStart('.');
        }

        /// <summary>The glyph of a move's ! or ? suffix ($1 to $6); 0 for none.</summary>
        private static int SuffixNag(string word)
        {
            int end = word.Length;
            while (end > 0 && word[end - 1] is '!' or '?') end--;
            return word[end..] switch { "!" => 1, "?" => 2, "!!" => 3, "??" => 4, "!?" => 5, "?!" => 6, _ => 0 };
        }

        /// <summary>Ends the game; the result in the moves, when there is one, is the game's result.</summary>
        private void Finish(string? result)
        {
            if (game == null) return;
            if (position == null) RefuseOtherVariants(at);
            if (game.StartFen.Length > 0 && position == null && !Positions.CoreAccepts(game.StartFen))
                throw Problem(at, $"the FEN tag \"{game.StartFen}\" is not a position");
            if (result != null) game.Result = result;
            else if (game.Tag("Result").Length == 0) game.Result = "*";
            games.Add(game);
            game = null;
            position = null;
        }

        /// <summary>A game of another variant is not read as standard chess, which would play it by the wrong rules.</summary>
        private void RefuseOtherVariants(int index)
        {
            if (game != null && Variants.Of(game) is { } variant)
                throw Problem(index, $"a game of {variant}, and only standard chess can be played here");
        }

        private PgnException Problem(int index, string what)
        {
            int line = 1;
            for (int i = 0; i < index && i < text.Length; i++)
                if (text[i] == '\n') line++;
            return new PgnException($"line {line}: {what}");
        }
    }
}
