using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// An engine program the game plays against, whatever protocol it speaks: a new game and a strength are
/// settled before a search, and each search answers one move for the game's position.
/// </summary>
public interface IEngineProgram : IDisposable
{
    /// <summary>The engine's own name, or the program's file name when it gives none.</summary>
    string Name { get; }

    /// <summary>"UCI" or "XBoard".</summary>
    string Protocol { get; }

    /// <summary>The program has ended; nothing more can be asked of it.</summary>
    bool Ended { get; }

    /// <summary>Exit code and last error line of an ended program, for the player's report.</summary>
    string EndDescription { get; }

    /// <summary>Settles a new game (when <paramref name="newGame"/>) and the strength; false when the program does not confirm in time.</summary>
    bool Prepare(bool newGame, int strength, TimeSpan timeout);

    /// <summary>Searches the request's position for about <paramref name="thinkMs"/>, waiting up to <see cref="AnswerWait"/>.</summary>
    UciSearchEnd Search(MoveRequest request, int thinkMs, TimeSpan margin, out string move);

    /// <summary>How long a search of <paramref name="thinkMs"/> is waited for before the program counts as hanging.</summary>
    TimeSpan AnswerWait(int thinkMs, TimeSpan margin);

    /// <summary>Asks for the running search's answer now; safe from any thread.</summary>
    void Stop();

    /// <summary>Kills the program at once (it hangs), then releases it.</summary>
    void Kill();
}

/// <summary>Starts an engine program in the protocol it speaks: UCI is tried first, then XBoard.</summary>
public static class EngineProtocols
{
    public const string Uci = "UCI";
    public const string XBoard = "XBoard";

    /// <summary>
    /// Starts the program and finds its protocol (only <paramref name="protocol"/> when one is named). Null with
    /// the reason otherwise, naming what each protocol answered; the program is then ended.
    /// </summary>
    public static IEngineProgram? TryStart(EngineCommand command, TimeSpan timeout, out string error, string? protocol = null)
    {
        error = "";
        string uciError = "", xboardError = "";
        if (protocol != XBoard)
        {
            // A program that cannot be started at all speaks no protocol either.
            var process = UciProcess.TryStart(command, out error);
            if (process == null) return null;
            var uci = UciEngine.TryHandshake(process, Path.GetFileName(command.Path), timeout, out uciError);
            if (uci != null) return new UciProgram(uci);
        }
        if (protocol != Uci)
        {
            var xboard = XBoardEngine.TryStart(command, timeout, out xboardError);
            if (xboard != null) return xboard;
        }
        error = protocol switch
        {
            Uci => "UCI: " + uciError,
            XBoard => "XBoard: " + xboardError,
            _ => $"it speaks neither UCI ({uciError}) nor the XBoard protocol ({xboardError})",
        };
        return null;
    }
}
