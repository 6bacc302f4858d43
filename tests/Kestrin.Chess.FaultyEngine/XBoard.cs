/*
 * Reads commands line by line and keeps one board in step with the moves of both sides, since a
 * search gets its position from that board alone. Requests to move go through Answer, which counts
 * them and either plays a real move or acts out the fault; a null reply prints nothing. Run's
 * return value is the exit code: 3 for a crash, 0 on "quit" or end of input.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules;

// The faulty engine over the XBoard protocol: its own board, told moves in force mode, "go" to answer.
static class XBoard
{
    public static int Run(ChessEngine engine, int after, string fault)
    {
        var board = NewBoard("");
        bool force = false, waiting = false;
        int answered = 0;
        string? line;
        while ((line = Console.ReadLine()) != null)
        {
            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "protover":
                    Console.WriteLine("feature myname=\"Faulty XBoard\" usermove=1 setboard=1 ping=1 sigint=0 done=1");
                    break;
                case "ping":
                    Console.WriteLine("pong " + (words.Length > 1 ? words[1] : ""));
                    break;
                case "new":
                    board = NewBoard("");
                    force = false;
                    break;
                // Unlike "new", this leaves force mode as it was; neither command resets the
                // answer count.
                case "setboard":
                    board = NewBoard(string.Join(' ', words[1..]));
                    break;
                case "force":
                    force = true;
                    break;
                case "usermove":
                    // The move goes on the board first, so a reply is searched from the position
                    // after it; in force mode it is only recorded.
                    Play(board, words[1]);
                    if (!force && Answer(engine, board, ref answered, after, fault, ref waiting) is { } reply) Console.WriteLine(reply);
                    break;
                case "go":
                    force = false;
                    if (Answer(engine, board, ref answered, after, fault, ref waiting) is { } move) Console.WriteLine(move);
                    break;
                case "?":
                    // The search runs only now, and clearing the flag keeps a second "?" silent.
                    if (waiting) Console.WriteLine(Move(engine, board));
                    waiting = false;
                    break;
                case "quit":
                    return 0;
                case "xboard" or "accepted" or "rejected" or "st" or "sd" or "level" or "post" or "nopost" or "easy" or "hard":
                    break;
                default:
                    // As XBoard engines do, which is how a UCI probe ("uci") learns at once that this is none.
                    Console.WriteLine("Error (unknown command): " + line.Trim());
                    break;
            }
            // Answer can only return null for a crash, so the exit happens here, once the count
            // has passed the limit.
            if (fault == "crash" && answered > after) return 3;
        }
        return 0;
    }

    /// <summary>
    /// Counts each call, faulty ones too. With after = 1, the first call sees 0 &lt; 1 and plays;
    /// the second sees 1 &lt; 1 fail and reaches the fault.
    /// </summary>
    static string? Answer(ChessEngine engine, ChessManager board, ref int answered, int after, string fault, ref bool waiting)
    {
        if (answered++ < after) return Move(engine, board);
        switch (fault)
        {
            case "crash":
                Console.Error.WriteLine("faulty engine: crashing as asked");
                return null;
            case "hang":
                return null;
            case "illegal":
                // Not played on the board, which keeps its position and side to move.
                return "move a1h7";
            case "nomove":
                return "resign";
            case "waitstop":
                waiting = true;
                return null;
            default:
                return Move(engine, board);
        }
    }

    static string Move(ChessEngine engine, ChessManager board)
    {
        string move = engine.GetNextMove(board.getFEN(), null, 1) ?? "0000";
        // The engine's own move must be recorded too, or the next search would start from a stale
        // position.
        Play(board, move);
        return "move " + move;
    }

    static ChessManager NewBoard(string fen)
    {
        var board = new ChessManager { startFEN = fen };
        board.setStartPosition("");
        return board;
    }

    static void Play(ChessManager board, string move)
    {
        // "e7e8q" gives "Q", "e7" and "e8"; a four-character move clears the piece left by an
        // earlier promotion. Shorter text throws at the slices.
        board.c0_from_engine_become = move.Length > 4 ? move[4].ToString().ToUpperInvariant() : "";
        board.doMoveTo(move[..2], move[2..4]);
        board.curMovingSide = board.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
    }
}
