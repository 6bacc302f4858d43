/*
 * Turns the text of an automation script into a list of commands that ScriptRunner plays in order.
 * ParseAll feeds each line to Parse, which drops blanks and comments and has ParseCommand split
 * the rest into words. Those words go first to the input commands and then to the control
 * commands, and each of the two returns null for a word it does not know. Bad arguments throw
 * ScriptException at once, so a list comes back only when the whole script parses. Text, Args and
 * Numbers hold what the runner reads for each operation, so their order here must match its use
 * there.
 */
using System.Globalization;

namespace Kestrin.Chess.Desktop.Automation;

/// <summary>
/// ScriptRunner.Execute has one arm per value; a value added here without an arm there would play
/// no frames and report nothing.
/// </summary>
internal enum ScriptOp
{
    Wait, Frames, Button, Click, Square, Key, Drag, Wheel, Type, PlayLegal, Call, Screenshot,
    ExpectScreen, ExpectFen, AwaitFen, State, Quit, Clipboard,
}

/// <summary>One parsed line of an automation script.</summary>
internal sealed record ScriptCommand(int Line, ScriptOp Op, string Text, string[] Args, float[] Numbers)
{
    /// <summary>Parses a script; blank lines and lines starting with '#' are skipped.</summary>
    public static List<ScriptCommand> ParseAll(IEnumerable<string> lines)
    {
        var list = new List<ScriptCommand>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counts skipped lines too, so the number in a message is the line's place in the
            // script, starting at 1.
            n++;
            var c = Parse(raw, n);
            if (c != null) list.Add(c);
        }
        return list;
    }

    /// <summary>The line as the script has it (trimmed), for messages.</summary>
    public string Source { get; init; } = "";

    /// <summary>Null for a blank or comment line; throws <see cref="ScriptException"/> for a bad one.</summary>
    public static ScriptCommand? Parse(string raw, int line)
    {
        string s = raw.Trim();
        if (s.Length == 0 || s[0] == '#') return null;
        // The trimmed line is added here for all commands alike; the runner quotes it when a line
        // fails during play.
        return ParseCommand(s, raw, line) with { Source = s };
    }

    /// <summary>What one line's words are: the command, the rest of the line and its parts.</summary>
    private readonly record struct Words(string Word, string Rest, string[] Parts, int Line, string Raw)
    {
        public ScriptException Bad(string why) => new(Line, Raw, why);

        public float Num(string v, string what)
        {
            // The invariant culture makes '.' the decimal point on any machine. TryParse accepts
            // words such as "NaN" and "Infinity", hence the separate test for a finite value.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                throw Bad($"{what} must be a number, got '{v}'");
            return f;
        }
    }

    private static ScriptCommand ParseCommand(string s, string raw, int line)
    {
        // Only a space ends the command word; a tab would stay part of it and make the command
        // unknown.
        int sp = s.IndexOf(' ');
        string word = (sp < 0 ? s : s[..sp]).ToLowerInvariant();
        string rest = sp < 0 ? "" : s[(sp + 1)..].Trim();
        // Parts loses repeated spaces while Rest keeps them: "type a  b" gives the parts "a" and
        // "b", but types both spaces.
        string[] parts = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var w = new Words(word, rest, parts, line, raw);
        return ParseInputCommand(w) ?? ParseControlCommand(w) ?? throw w.Bad($"unknown command '{word}'");
    }

    /// <summary>The commands that act as the player would: pointer, keys, text, a legal move.</summary>
    private static ScriptCommand? ParseInputCommand(Words w)
    {
        var (line, rest, parts) = (w.Line, w.Rest, w.Parts);
        switch (w.Word)
        {
            case "button":
                if (rest.Length == 0) throw w.Bad("button LABEL");
                return new(line, ScriptOp.Button, rest, parts, Array.Empty<float>());
            case "click":
                if (parts.Length != 1) throw w.Bad("click UI/PATH");
                return new(line, ScriptOp.Click, rest, parts, Array.Empty<float>());
            case "square":
                if (parts.Length != 1 || !IsSquare(parts[0])) throw w.Bad("square e2 (a1..h8)");
                // Lower case because the runner appends this text to "Place_" to find the square's
                // object, so "E2" must become "e2".
                return new(line, ScriptOp.Square, parts[0].ToLowerInvariant(), parts, Array.Empty<float>());
            case "key":
                if (parts.Length != 1 || !KeyNames.Contains(parts[0].ToLowerInvariant()))
                    throw w.Bad("key NAME (escape, enter, backspace, left, right, up, down, plus, minus, f11, home, end, ctrl+c, ctrl+v)");
                return new(line, ScriptOp.Key, parts[0].ToLowerInvariant(), parts, Array.Empty<float>());
            case "drag":
            {
                if (parts.Length != 5) throw w.Bad("drag X1 Y1 X2 Y2 SECONDS");
                var v = new float[5];
                // The runner reads 0 and 1 as the start, 2 and 3 as the end, and 4 as the
                // duration.
                for (int i = 0; i < 5; i++) v[i] = w.Num(parts[i], i < 4 ? "a coordinate" : "SECONDS");
                if (v[4] < 0) throw w.Bad("SECONDS must not be negative");
                return new(line, ScriptOp.Drag, rest, parts, v);
            }
            case "wheel":
                if (parts.Length != 1) throw w.Bad("wheel N");
                return new(line, ScriptOp.Wheel, rest, parts, new[] { w.Num(parts[0], "N") });
            case "type":
                return new(line, ScriptOp.Type, rest, parts, Array.Empty<float>());
            case "clipboard":
                return new(line, ScriptOp.Clipboard, rest, parts, Array.Empty<float>());
            case "play-legal":
                // The seed stays a long in its own property, as a float in Numbers holds whole
                // numbers exactly only up to 16777216 and nearby seeds would merge.
                if (parts.Length != 1 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long seed))
                    throw w.Bad("play-legal SEED (an integer)");
                return new(line, ScriptOp.PlayLegal, rest, parts, Array.Empty<float>()) { Seed = seed };
            default:
                return null;
        }
    }

    /// <summary>The commands that steer the run: waits, operations, pictures, checks, the end.</summary>
    private static ScriptCommand? ParseControlCommand(Words w)
    {
        var (line, rest, parts) = (w.Line, w.Rest, w.Parts);
        switch (w.Word)
        {
            case "wait":
                if (parts.Length != 1) throw w.Bad("wait SECONDS");
                float secs = w.Num(parts[0], "SECONDS");
                if (secs < 0) throw w.Bad("SECONDS must not be negative");
                return new(line, ScriptOp.Wait, rest, parts, new[] { secs });
            case "frames":
                // NumberStyles.None takes digits only, so "-1", "+5" and "1.5" are refused; 0
                // passes and plays no frame.
                if (parts.Length != 1 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int fr))
                    throw w.Bad("frames N");
                return new(line, ScriptOp.Frames, rest, parts, new float[] { fr });
            case "call":
                if (parts.Length < 1) throw w.Bad("call OPERATION [ARG ...]");
                // Args leaves out the operation's name here, since the runner hands it on as the
                // operation's own arguments.
                return new(line, ScriptOp.Call, parts[0], parts[1..], Array.Empty<float>());
            case "screenshot":
                if (rest.Length == 0) throw w.Bad("screenshot FILE");
                return new(line, ScriptOp.Screenshot, rest, parts, Array.Empty<float>());
            case "expect":
                if (parts.Length >= 2 && parts[0].Equals("screen", StringComparison.OrdinalIgnoreCase) && parts.Length == 2)
                    return new(line, ScriptOp.ExpectScreen, parts[1], parts, Array.Empty<float>());
                if (parts.Length >= 2 && parts[0].Equals("fen", StringComparison.OrdinalIgnoreCase))
                    return new(line, ScriptOp.ExpectFen, rest[(rest.IndexOf(' ') + 1)..].TrimStart(), parts, Array.Empty<float>());
                throw w.Bad("expect screen NAME | expect fen PREFIX");
            case "await":
                // What another program (an online opponent) brings about, in its own time.
                if (parts.Length >= 3 && parts[0].Equals("fen", StringComparison.OrdinalIgnoreCase))
                {
                    float seconds = w.Num(parts[1], "the seconds of await fen");
                    // The prefix is rebuilt from the third part on with single spaces: "fen 30 8/8
                    // w" waits up to 30 seconds for "8/8 w".
                    return new(line, ScriptOp.AwaitFen, string.Join(' ', parts.Skip(2)), parts, [seconds]);
                }
                throw w.Bad("await fen SECONDS PREFIX");
            case "state":
                if (rest.Length == 0) throw w.Bad("state FILE");
                return new(line, ScriptOp.State, rest, parts, Array.Empty<float>());
            case "quit":
                if (parts.Length != 0) throw w.Bad("quit takes no arguments");
                return new(line, ScriptOp.Quit, "", parts, Array.Empty<float>());
            default:
                return null;
        }
    }

    public long Seed { get; init; }

    /// <summary>
    /// Each name needs an arm in ScriptRunner.KeyOf, where an unknown one becomes DesktopKeys.None
    /// and presses nothing. Matching is by exact case, so Parse lowers the word first.
    /// </summary>
    internal static readonly HashSet<string> KeyNames = new(StringComparer.Ordinal)
    {
        "escape", "enter", "backspace", "left", "right", "up", "down", "plus", "minus", "f11", "home", "end", "ctrl+c", "ctrl+v",
    };

    private static bool IsSquare(string s) =>
        s.Length == 2 && char.ToLowerInvariant(s[0]) is >= 'a' and <= 'h' && s[1] is >= '1' and <= '8';
}

/// <summary>A script line that cannot be parsed or whose expectation failed; ends the run with code 3.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(int line, string text, string why)
        : base($"script line {line}: {why}: {text.Trim()}")
    {
        Line = line;
    }

    public int Line { get; }
}
