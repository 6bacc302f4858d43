using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Uci;

/// <summary>
/// One UCI conversation. Every command is read and answered on the input thread at once ("isready"
/// while a search runs, a new position for the next search, options); a "go" takes a copy of the
/// position and options and is queued for the search thread, which answers the searches in order.
/// "stop" ends the running search and any queued one; "quit" and the end of the input do the same and
/// end the conversation once each search has answered. A malformed command is answered with
/// "info string" and changes nothing, except a bad "position", which leaves no position at all so that
/// the next "go" answers "bestmove 0000" rather than a move for another board.
/// </summary>
internal sealed class UciSession
{
    // Longest move count accepted; each ply needs a slot of the engine's per-ply arrays, and beyond
    // this the count would not finish in any useful time anyway.
    private const int MaxPerftDepth = 12;

    private readonly Writer writer;
    private readonly Searcher searcher;
    private readonly ChessEngine board = new(false);
    private readonly UciOptions options = new();
    private UciPosition? position = UciPosition.Start;
    private bool quitting;

    public UciSession(TextWriter output)
    {
        writer = new Writer(output);
        searcher = new Searcher(writer);
    }

    /// <summary>The FEN the next "go" searches; null when the last "position" was refused.</summary>
    public string? Fen => position?.Fen;

    /// <summary>Takes one input line; false once "quit" has been read.</summary>
    public bool Handle(string line)
    {
        if (quitting) return false;
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return true;
        try
        {
            return Execute(words);
        }
        catch (Exception e)
        {
            writer.Line("info string error: " + e.Message);
            return true;
        }
    }

    private bool Execute(string[] words)
    {
        switch (words[0])
        {
            case "uci":
                writer.Line("id name Kestrin Chess");
                writer.Line("id author Kestrin Chess team");
                foreach (string option in UciOptions.Declarations) writer.Line(option);
                writer.Line("uciok");
                break;
            case "isready":
                writer.Line("readyok");
                break;
            case "ucinewgame":
                position = UciPosition.Start;
                searcher.Enqueue(new NewGameJob());
                break;
            case "position":
                position = UciPosition.TryParse(words, board, out string error);
                if (position == null) writer.Line($"info string position refused, no position is set: {error}");
                break;
            case "go":
                Go(words);
                break;
            case "setoption":
                if (!options.TrySet(words, out string why)) writer.Line("info string " + why);
                break;
            case "stop":
                searcher.Stop();
                break;
            case "ponderhit":
                searcher.PonderHit();
                break;
            case "quit":
                quitting = true;
                searcher.Stop();
                return false;
            case "debug":
            case "register":
                break;
            default:
                writer.Line("info string unknown command: " + words[0]);
                break;
        }
        return true;
    }

    private void Go(string[] words)
    {
        var ignored = new List<string>();
        var go = GoRequest.TryParse(words, MaxPerftDepth, ignored, out string error);
        if (ignored.Count > 0) writer.Line("info string go ignores " + string.Join(' ', ignored));
        if (go == null)
        {
            writer.Line("info string " + error);
            return;
        }
        if (position == null)
        {
            writer.Line("info string no position is set");
            if (go.Perft == null) searcher.Answer("bestmove 0000");
            return;
        }
        if (go.Perft is int depth)
        {
            searcher.Enqueue(new PerftJob(position.Fen, depth));
            return;
        }
        searcher.Enqueue(new SearchJob(position, go, options.Snapshot()));
    }

    /// <summary>Stops what runs and waits until every search asked for has answered.</summary>
    public void Shutdown()
    {
        searcher.Stop();
        searcher.Finish();
    }

    /// <summary>Waits until every queued search has answered (for tests; a held answer waits for stop).</summary>
    public void WaitIdle() => searcher.WaitIdle();
}

/// <summary>Writes whole lines to the GUI from any thread.</summary>
internal sealed class Writer(TextWriter output)
{
    private readonly object gate = new();

    public void Line(string line)
    {
        lock (gate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
