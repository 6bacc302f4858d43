using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules;

// A small UCI engine that plays legal moves (the built-in engine at its quickest) and then misbehaves:
//   --after N        answer N searches normally first (default 0)
//   --then FAULT     crash: exit with code 3 without answering; hang: read on but never answer;
//                    illegal: answer a move no piece can make; nomove: answer "bestmove 0000";
//                    junk: answer control characters and a long run of letters as the move;
//                    waitstop: answer only when told "stop"
//   --handshake FAULT  silent: never send "uciok"; exit: end before answering "uci"
//   --protocol P     uci (default); xboard: the same over the XBoard protocol (waitstop answers "?");
//                    neither: answers every command with "Error (unknown command)"
int after = 0;
string fault = "", handshakeFault = "", protocol = "uci";
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--after": after = int.Parse(args[i + 1]); break;
        case "--then": fault = args[i + 1]; break;
        case "--handshake": handshakeFault = args[i + 1]; break;
        case "--protocol": protocol = args[i + 1]; break;
    }
}

var engine = new ChessEngine(false);
if (protocol == "xboard") return XBoard.Run(engine, after, fault);
if (protocol == "neither")
{
    string? command;
    while ((command = Console.ReadLine()) != null)
    {
        if (command.Trim() == "quit") return 0;
        Console.WriteLine("Error (unknown command): " + command.Trim());
    }
    return 0;
}
string fen = "";
int answered = 0;
bool stopPending = false;
string? line;
while ((line = Console.ReadLine()) != null)
{
    string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    if (words.Length == 0) continue;
    switch (words[0])
    {
        case "uci":
            if (handshakeFault == "exit") return 2;
            Console.WriteLine("id name Faulty Engine");
            Console.WriteLine("option name Skill Level type spin default 20 min 0 max 20");
            if (handshakeFault != "silent") Console.WriteLine("uciok");
            break;
        case "isready":
            Console.WriteLine("readyok");
            break;
        case "position":
            fen = PositionAfter(words);
            break;
        case "go":
            if (answered++ < after)
            {
                Console.WriteLine("bestmove " + (engine.GetNextMove(fen, null, 1) ?? "0000"));
                break;
            }
            switch (fault)
            {
                case "crash":
                    Console.Error.WriteLine("faulty engine: crashing as asked");
                    return 3;
                case "hang":
                    break;
                case "illegal":
                    Console.WriteLine("bestmove a1h7");
                    break;
                case "nomove":
                    Console.WriteLine("bestmove 0000");
                    break;
                case "junk":
                    Console.WriteLine("bestmove \u0000\u001b[2J\u0001\u202e" + new string('x', 200));
                    break;
                case "waitstop":
                    stopPending = true;
                    break;
                default:
                    Console.WriteLine("bestmove " + (engine.GetNextMove(fen, null, 1) ?? "0000"));
                    break;
            }
            break;
        case "stop":
            if (stopPending) Console.WriteLine("bestmove " + (engine.GetNextMove(fen, null, 1) ?? "0000"));
            stopPending = false;
            break;
        case "quit":
            return 0;
    }
}
return 0;

// "position startpos|fen F... [moves M...]" replayed on the rules core.
static string PositionAfter(string[] words)
{
    int movesAt = Array.IndexOf(words, "moves");
    int end = movesAt < 0 ? words.Length : movesAt;
    var rules = new ChessManager { startFEN = words.Length > 1 && words[1] == "fen" ? string.Join(" ", words[2..end]) : "" };
    rules.setStartPosition("");
    for (int i = movesAt < 0 ? words.Length : movesAt + 1; i < words.Length; i++)
    {
        string move = words[i];
        rules.c0_from_engine_become = move.Length > 4 ? move[4].ToString().ToUpperInvariant() : "";
        rules.doMoveTo(move[..2], move[2..4]);
        rules.curMovingSide = rules.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
    }
    return rules.getFEN();
}
