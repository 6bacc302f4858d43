/*
 * Checks that a requested hint is shown, counted and cleared by the next move, and that one
 * overtaken by a move never appears. Both tests continue a seeded two-player position, so a person
 * is to move on either side and no computer reply interferes.
 */
namespace Kestrin.Chess.Game.Tests.Session;

public class HintTests
{
    const string MateInOne = "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1";   // Ra1-a8 mates

    [Fact]
    public void TheHintIsTheStrongestMoveMarkedUntilTheNextMoveAndIsCounted()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, MateInOne, MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        h.WaitForPerson();
        // The H key, as the window types it.
        h.Frame(i => i.TypedText = "h");
        h.Until(() => h.Ctl.hint.shownHint.Length > 0, 30f, "the hint");
        Assert.Equal("a1a8", h.Ctl.hint.shownHint);
        // An arrow and words, not the selection's square markers.
        Assert.Equal(["a1a8:Hint"], h.Ctl.arrows.Shown());
        Assert.DoesNotContain(h.Scene.Find(ScenePaths.MoveIndicators)!.Children, c => c.ActiveSelf);
        Assert.Equal("Hint: Ra8#", h.Ctl.dialogs.blinkingText);
        Assert.Equal(1, h.Prefs.GetInt("totalHints", 0));

        h.Play("a1a2");
        Assert.Equal("", h.Ctl.hint.shownHint);
        Assert.Empty(h.Ctl.arrows.Shown());
    }

    [Fact]
    public void AHintThatArrivesAfterTheMoveIsDropped()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, MateInOne, MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        h.WaitForPerson();
        // The request and both taps happen with no frame between them, so the answer belongs to a
        // position that is already gone. The extra frames below give a late answer time to show
        // itself.
        h.Ctl.onClickHint();
        h.Ctl.tapBoardSquare("g1");
        h.Ctl.tapBoardSquare("h1");
        h.WaitForPerson();
        h.Frames(3);
        Assert.Equal("", h.Ctl.hint.shownHint);
    }
}
