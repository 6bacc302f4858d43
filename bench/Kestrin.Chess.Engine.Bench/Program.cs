using System.Diagnostics;
using Kestrin.Chess.Engine;
using Kestrin.Chess.Engine.Bench;

// Hand-run measurements of the engine: move counting speed, search time per depth, and the cost of
// each step the search repeats. Run in Release:
//   dotnet run -c Release --project bench/Kestrin.Chess.Engine.Bench [perft|search|steps|expert|expert-depth [rounds]|all|worst]
string what = args.Length > 0 ? args[0] : "all";
if (Debugger.IsAttached || !IsOptimized()) Console.WriteLine("warning: not an optimised build; run with -c Release");

bool countsRight = what is not ("perft" or "all") || PerftBench.Run();
if (what is "search" or "all") SearchBench.Run();
if (what is "steps" or "all") StepBench.Run();
if (what is "expert" or "all") ExpertBench.Run();
if (what is "expert-depth") ExpertBench.RunFixedDepth(args.Length > 1 && int.TryParse(args[1], out int rounds) ? Math.Max(rounds, 1) : 1);
if (what is "worst") WorstBench.Run();
return countsRight ? 0 : 1;

static bool IsOptimized() =>
    typeof(ChessEngine).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
        .OfType<DebuggableAttribute>().All(a => !a.IsJITOptimizerDisabled);
