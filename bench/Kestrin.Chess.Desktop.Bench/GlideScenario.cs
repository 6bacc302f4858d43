using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// A two-player game in which the next move is tapped as soon as the person to move may move; only the
/// frames in which a piece is gliding are counted.
/// </summary>
internal sealed class GlideScenario : BenchScenario
{
    private mainScript? _game;
    private long _seed = 1;

    public override string Name => "glide";
    public override string Description => "two-player game, frames with a piece gliding";

    public override void Prepare(BenchContext context)
    {
        // A returning player: no help screen before the game.
        context.Services.Prefs.SetInt("startupCounter", 10);
        if (!context.RunUntil(() => context.Scene.FindComponent<mainScript>() != null, 1200))
            throw new InvalidOperationException("the game scene did not open");
        context.RunFrames(120);
        _game = context.Scene.FindComponent<mainScript>()!;
        _game.setModeType(MODE_TYPE.TWO_PLAYER);
        _game.startNewGame(false);
        if (!context.RunUntil(() => _game.LegalMovesForAutomation().Count > 0, 1200))
            throw new InvalidOperationException("the first move was never open");
    }

    public override void BeforeFrame(BenchContext context, int frame)
    {
        var game = _game!;
        if (game.pieces.bCurrentlyAnimMoving) return;
        var moves = game.LegalMovesForAutomation();
        if (moves.Count == 0) return;
        // Quiet, varied moves: a fixed walk through the list keeps runs comparable.
        string move = moves[(int)(_seed++ * 7919 % moves.Count)];
        game.tapBoardSquare(move[..2]);
        game.tapBoardSquare(move.Substring(2, 2));
    }

    public override bool StillMeasuring(BenchContext context) => _game!.pieces.bCurrentlyAnimMoving;
}
