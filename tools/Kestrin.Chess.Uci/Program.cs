using Kestrin.Chess.Uci;

// UCI front end of the Kestrin Chess engine: commands on standard input, answers on standard output.
var session = new UciSession(Console.Out);
string? line;
while ((line = Console.In.ReadLine()) != null)
{
    if (!session.Handle(line)) break;
}
session.Shutdown();
