using System.Globalization;
using System.Text;
using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// An engine that speaks the XBoard (CECP) protocol, as the game's opponent. The handshake is "xboard",
/// "protover 2" and the engine's "feature" lines, each answered "accepted" (or "rejected" for SAN moves,
/// which the game does not send). The engine keeps a board of its own: it is told the moves in force mode,
/// then "st" (and "sd" at the weaker strengths) and "go", and answers "move M"; "?" asks for the move at
/// once. A game from a set-up position is sent with "setboard" or, where the engine lacks it, "edit".
/// </summary>
public sealed class XBoardEngine : IEngineProgram
{
    const string StandardStart = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    // Depth limits of the weaker strengths: XBoard think times are whole seconds, which alone would make
    // "Easy" to "Hard" alike.
    static readonly int[] depthLimits = { 2, 3, 5, 0, 0 };

    readonly UciProcess process;
    readonly Dictionary<string, string> features = new(StringComparer.Ordinal);
    // The start and moves the engine's own board holds; null when it must be set up afresh.
    string? boardStart;
    readonly List<string> boardMoves = new();
    int pings;

    XBoardEngine(UciProcess process, string fallbackName)
    {
        this.process = process;
        Name = fallbackName;
    }

    public string Name { get; private set; }
    public string Protocol => EngineProtocols.XBoard;
    public bool Ended => process.Ended;
    public string EndDescription => process.EndDescription;

    /// <summary>Starts the program and runs the handshake; null with the reason when it does not answer as an XBoard engine.</summary>
    public static XBoardEngine? TryStart(EngineCommand command, TimeSpan timeout, out string error)
    {
        var process = UciProcess.TryStart(command, out error);
        if (process == null) return null;
        var engine = new XBoardEngine(process, Path.GetFileName(command.Path));
        if (engine.handshake(timeout, out error)) return engine;
        engine.Dispose();
        return null;
    }

    static readonly TimeSpan FirstFeatureWait = TimeSpan.FromSeconds(3);

    bool handshake(TimeSpan timeout, out string error)
    {
        error = "";
        process.Send("xboard");
        process.Send("protover 2");
        // An XBoard engine lists its features at once; one that says nothing within seconds speaks something
        // else. Once it has begun, it may take the whole time to say "done=1".
        var firstWait = timeout < FirstFeatureWait ? timeout : FirstFeatureWait;
        var deadline = DateTime.UtcNow + firstWait;
        bool anyFeature = false, done = false;
        string? line;
        while (!done && (line = process.ReadLine(deadline)) != null)
        {
            string text = line.Trim();
            if (!text.StartsWith("feature ", StringComparison.Ordinal)) continue;
            if (!anyFeature) deadline = DateTime.UtcNow + timeout;
            anyFeature = true;
            foreach (var (name, value) in ParseFeatures(text[8..]))
            {
                features[name] = value;
                // Moves go as coordinates (e2e4); an engine that would rather have SAN gets them that way too.
                process.Send((name == "san" && value == "1" ? "rejected " : "accepted ") + name);
                if (name == "done" && value == "1") done = true;
            }
        }
        if (!anyFeature)
        {
            error = process.Ended ? "it ended during the handshake (" + process.EndDescription + ")"
                                  : $"it did not answer \"protover 2\" with \"feature\" lines within {firstWait.TotalSeconds:0.#} s";
            return false;
        }
        if (features.TryGetValue("myname", out string? own) && own.Length > 0) Name = own;
        if (!Synchronise(timeout))
        {
            error = $"it did not answer \"ping\" with \"pong\" within {timeout.TotalSeconds:0.#} s";
            return false;
        }
        return true;
    }

    /// <summary>The NAME=VALUE pairs of a "feature" line; a value may be quoted and hold blanks.</summary>
    public static List<(string Name, string Value)> ParseFeatures(string text)
    {
        var result = new List<(string, string)>();
        int at = 0;
        while (at < text.Length)
        {
            while (at < text.Length && text[at] == ' ') at++;
            int equals = text.IndexOf('=', at);
            if (equals < 0) break;
            string name = text[at..equals].Trim();
            at = equals + 1;
            string value;
            if (at < text.Length && text[at] == '"')
            {
                int close = text.IndexOf('"', at + 1);
                if (close < 0) close = text.Length;
                value = text[(at + 1)..close];
                at = close + 1;
            }
            else
            {
                int space = text.IndexOf(' ', at);
                if (space < 0) space = text.Length;
                value = text[at..space];
                at = space;
            }
            if (name.Length > 0) result.Add((name, value));
        }
        return result;
    }

    bool Has(string feature) => features.TryGetValue(feature, out string? value) && value == "1";

    /// <summary>"ping N" answered by "pong N", where the engine offers it; otherwise there is nothing to wait for.</summary>
    bool Synchronise(TimeSpan timeout)
    {
        if (!Has("ping")) return !process.Ended;
        string n = (++pings).ToString(CultureInfo.InvariantCulture);
        if (!process.Send("ping " + n)) return false;
        var deadline = DateTime.UtcNow + timeout;
        string? line;
        while ((line = process.ReadLine(deadline)) != null)
        {
            if (line.Trim() == "pong " + n) return true;
        }
        return false;
    }

    public bool Prepare(bool newGame, int strength, TimeSpan timeout)
    {
        if (newGame) boardStart = null;
        level = EngineStrength.Clamp(strength);
        return Synchronise(timeout);
    }

    int level = EngineStrength.Strongest;

    public UciSearchEnd Search(MoveRequest request, int thinkMs, TimeSpan margin, out string move)
    {
        move = "";
        string start = request.StartFen.Trim().Length == 0 ? StandardStart : request.StartFen.Trim();
        // "new" forgets the depth limit, so the limits go with every search. "sd 0" is no limit to some
        // engines and depth 0 to others: a large depth lifts the limit for both.
        int depth = depthLimits[level - 1];
        string seconds = WholeSeconds(thinkMs).ToString(CultureInfo.InvariantCulture);
        if (!bringBoardTo(start, request.Moves) || !process.Send("st " + seconds)
            || !process.Send("sd " + (depth > 0 ? depth : 99).ToString(CultureInfo.InvariantCulture)) || !process.Send("go"))
            return ended();
        var deadline = DateTime.UtcNow + AnswerWait(thinkMs, margin);
        string? line;
        while ((line = process.ReadLine(deadline)) != null)
        {
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "move" && words.Length > 1)
            {
                move = words[1];
                boardMoves.Add(move);
                return UciSearchEnd.Move;
            }
            // The engine gives up, or its board and the game's disagree: set it up afresh next time.
            if (words[0] == "resign" || words[0].StartsWith("Illegal", StringComparison.Ordinal) || words[0] is "1-0" or "0-1" or "1/2-1/2")
            {
                boardStart = null;
                process.Send("force");
                return UciSearchEnd.NoMove;
            }
        }
        boardStart = null;
        return ended();
    }

    // "st" takes whole seconds.
    static int WholeSeconds(int thinkMs) => Math.Max(1, (int)Math.Ceiling(thinkMs / 1000.0));

    public TimeSpan AnswerWait(int thinkMs, TimeSpan margin) => TimeSpan.FromSeconds(WholeSeconds(thinkMs)) + margin;

    UciSearchEnd ended() => process.Ended ? UciSearchEnd.Ended : UciSearchEnd.TimedOut;

    /// <summary>
    /// Tells the engine, in force mode, the moves it has not seen; or, when its board is not a start of this
    /// game (a new game, a take-back, a move played for it), sets the board up afresh.
    /// </summary>
    bool bringBoardTo(string start, IReadOnlyList<string> moves)
    {
        bool continues = boardStart == start && boardMoves.Count <= moves.Count;
        for (int i = 0; continues && i < boardMoves.Count; i++) continues = boardMoves[i] == moves[i];
        bool sent = process.Send("force");
        if (!continues)
        {
            boardMoves.Clear();
            sent &= process.Send("new") && process.Send("force");
            if (start != StandardStart) sent &= setUp(start);
            boardStart = start;
        }
        for (int i = boardMoves.Count; i < moves.Count && sent; i++)
        {
            sent = process.Send(Has("usermove") ? "usermove " + moves[i] : moves[i]);
            boardMoves.Add(moves[i]);
        }
        return sent;
    }

    bool setUp(string fen)
    {
        if (Has("setboard")) return process.Send("setboard " + fen);
        bool sent = true;
        foreach (string command in EditCommands(fen, Has("usermove"))) sent &= process.Send(command);
        return sent;
    }

    /// <summary>
    /// The protocol's "edit" mode for an engine without "setboard": a dummy move first when Black is to move
    /// (edit mode keeps the side to move; sent as a "usermove" to an engine that asked for those), the board
    /// cleared, White's pieces, "c", Black's, and ".".
    /// </summary>
    public static List<string> EditCommands(string fen, bool usermove)
    {
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var commands = new List<string>();
        if (fields.Length > 1 && fields[1] == "b") commands.Add(usermove ? "usermove a2a3" : "a2a3");
        commands.Add("edit");
        commands.Add("#");
        var black = new List<string>();
        int row = 8, file = 0;
        foreach (char c in fields[0])
        {
            if (c == '/') { row--; file = 0; continue; }
            if (char.IsDigit(c)) { file += c - '0'; continue; }
            string square = new StringBuilder().Append((char)('a' + file)).Append((char)('0' + row)).ToString();
            string placed = char.ToUpperInvariant(c) + square;
            if (char.IsUpper(c)) commands.Add(placed);
            else black.Add(placed);
            file++;
        }
        commands.Add("c");
        commands.AddRange(black);
        commands.Add(".");
        return commands;
    }

    public void Stop() => process.Send("?");

    public void Kill()
    {
        process.Kill();
        process.Dispose();
    }

    public void Dispose()
    {
        process.Stop(TimeSpan.FromMilliseconds(500));
        process.Dispose();
    }
}
