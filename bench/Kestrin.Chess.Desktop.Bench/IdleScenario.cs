namespace Kestrin.Chess.Desktop.Bench;

/// <summary>The scene as a new player first sees it, after the opening animation has settled.</summary>
internal sealed class IdleScenario : BenchScenario
{
    public override string Name => "idle";
    public override string Description => "main menu over the board, nothing touched";

    public override void Prepare(BenchContext context) => context.RunFrames(600);
}
