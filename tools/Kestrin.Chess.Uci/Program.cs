using Kestrin.Chess.Uci;

// UCI front end of the Kestrin Chess engine: commands on standard input, answers on standard output.
// "quit" and the end of the input both stop any search; every search asked for still answers.
var session = new UciSession(Console.Out);
string? line;
while ((line = Console.In.ReadLine()) != null)
{
    if (!session.Handle(line)) break;
}
session.Shutdown();
