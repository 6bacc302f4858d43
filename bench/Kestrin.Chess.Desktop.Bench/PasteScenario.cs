using System.Diagnostics;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// About 10 MB of PGN pasted on the main menu (what Ctrl+V does): the frames while it is read, and how long
/// one frame would stand still if it were read on the frame thread.
/// </summary>
internal sealed class PasteScenario : BenchScenario
{
    public const int TextBytes = 10 * 1024 * 1024;

    private string _text = "";
    private int _framesWhileReading;
    private bool _reported;

    public override string Name => "paste-pgn";
    public override string Description => "10 MB of PGN brought in on the main menu in the first measured frame";

    public override void Prepare(BenchContext context)
    {
        _text = TenMegabytes();
        long start = Stopwatch.GetTimestamp();
        var read = PositionImport.Read(_text);
        Console.WriteLine($"paste-pgn: {_text.Length / (1024.0 * 1024):0.0} MB of PGN, read on one thread in " +
                          $"{Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms ({(read.Ok ? "a game" : read.Error)})");
        context.RunFrames(600);
    }

    public override void BeforeFrame(BenchContext context, int frame)
    {
        if (frame == 0) Game(context).records.bringIn(_text);
    }

    public override bool StillMeasuring(BenchContext context)
    {
        var game = Game(context);
        if (game.records.importing) _framesWhileReading++;
        else if (!_reported)
        {
            _reported = true;
            Console.WriteLine($"paste-pgn: {_framesWhileReading} frames drawn while the text was read; screen {game.screens.curScreen}");
        }
        return true;
    }

    private static mainScript Game(BenchContext c) => c.Scene.FindComponent<mainScript>()!;

    /// <summary>Seeded random games of up to 200 plies, one after another, to about 10 MB.</summary>
    private static string TenMegabytes()
    {
        var random = new Random(10);
        var games = new System.Text.StringBuilder(TextBytes + 8192);
        while (games.Length < TextBytes)
        {
            var game = new PgnGame();
            var position = Positions.Start();
            for (int ply = 0; ply < 200; ply++)
            {
                var legal = Positions.LegalMoves(position);
                if (legal.Count == 0) break;
                var move = legal[random.Next(legal.Count)];
                Positions.Play(position, move);
                game.Moves.Add(move);
            }
            games.Append(PgnWriter.Write(game));
        }
        return games.ToString();
    }
}
