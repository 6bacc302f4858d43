using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>Moves typed on the keyboard and the one-key shortcuts, through the frame's input as the window gives it.</summary>
public class KeyboardMoveTests
{
    static void type(SessionHarness h, string text, bool enter = true)
    {
        foreach (char c in text) h.Frame(i => i.TypedText = c.ToString());
        if (enter) h.Frame(i => i.Enter = true);
    }

    [Fact]
    public void AGameTypedMoveByMoveEndsInMate()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        // f3 starts with a shortcut letter, so Enter opens the field first; the others are typed straight.
        foreach (string move in new[] { "\nf3", "e5", "g4", "Qh4#" })
        {
            if (move[0] == '\n') { h.Frame(i => i.Enter = true); type(h, move[1..]); }
            else type(h, move);
            h.WaitForPerson();
        }
        Assert.Equal("f2f3e7e5g2g4d8h4", h.Rules.curMovesList);
        Assert.True(h.Ctl.session.bGameOver);
        Assert.False(h.Ctl.keyboard.fieldOpen);
    }

    [Theory]
    [InlineData("Nf4", "Nf4 is not a legal move here")]
    [InlineData("zz", "\"zz\" is not a move")]
    [InlineData("e8", "e8 is not a legal move here")]
    public void ARefusedMoveIsNamedAndNothingIsPlayed(string typed, string message)
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        type(h, typed);
        Assert.Equal("", h.Rules.curMovesList);
        Assert.Equal(message, h.Ctl.dialogs.notificationComp!.notifText);
        // The field stays open for another try.
        Assert.True(h.Ctl.keyboard.fieldOpen);
        type(h, "Nc3");
        h.WaitForPerson();
        Assert.Equal("b1c3", h.Rules.curMovesList);
    }

    [Fact]
    public void ATypedPromotionBecomesThePieceNamed()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "8/1P4k1/8/8/8/8/6K1/8 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        h.WaitForPerson();
        type(h, "b8=N");
        h.WaitForPerson();
        Assert.Equal("wN", h.Rules.whatAt("b8"));
    }

    [Fact]
    public void AMoveTypedWhileTheComputerThinksIsRefused()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", MODE_TYPE.SINGLE_PLAYER, player1White: false));
        h.ContinueSaved();
        // White's e3 would be legal in the position, but White is the computer's.
        type(h, "e3");
        Assert.Equal("", h.Rules.curMovesList);
        Assert.Equal("Wait for your turn.", h.Ctl.dialogs.notificationComp!.notifText);
    }

    [Fact]
    public void ShortcutsActOnlyWhileTheFieldIsEmptyAndEscapeClosesTheField()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        h.Play("e2e4");
        h.WaitForPerson();
        h.Play("e7e5");
        h.WaitForPerson();

        type(h, "u", enter: false);
        h.WaitForPerson();
        Assert.Equal("e2e4", h.Rules.curMovesList);

        var before = h.Ctl.cameraRig.cameraMode;
        type(h, "v", enter: false);
        Assert.NotEqual(before, h.Ctl.cameraRig.cameraMode);

        // In the open field the same letters are text, and Escape closes it without pausing.
        type(h, "Nf", enter: false);
        type(h, "u", enter: false);
        Assert.Equal("Nfu", h.Ctl.keyboard.typedMove);
        h.Frame(i => i.BackReleased = true);
        Assert.False(h.Ctl.keyboard.fieldOpen);
        Assert.False(h.Ctl.session.bGamePaused);
        Assert.Equal("e2e4", h.Rules.curMovesList);
    }
}
