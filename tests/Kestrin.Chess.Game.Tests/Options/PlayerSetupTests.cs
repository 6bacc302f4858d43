/*
 * Checks how avatars, player names, the promotion choice and the computer's strength are set up
 * before a game, and how player one gets a first name. SetUp starts a shell in one mode on its
 * name screen, and Choose walks through the avatar screen for one player. Results are read from
 * the controller's players, session and board state and from the fields and labels on screen,
 * which have to agree. Players are numbered from 0 in calls and arrays, though the name fields are
 * numbered from 1.
 */
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class PlayerSetupTests
{
    private const string Refusal = "This Avatar is already chosen by your opponent. Please choose another one.";

    /// <summary>
    /// The mode is set before the name screen opens, since solo play has a screen of its own and
    /// the other modes share EnterName. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static ShellHarness SetUp(MODE_TYPE mode)
    {
        var h = new ShellHarness().Started();
        h.Ctl.setModeType(mode);
        h.Go(mode == MODE_TYPE.SOLO ? SCREEN.EnterNameSolo : SCREEN.EnterName);
        return h;
    }

    /// <summary>
    /// Settling between the steps lets the avatar screen open before the choice is made. No screen
    /// is asserted here, because a refused choice ends on the message box and an accepted one back
    /// on the name screen.
    /// </summary>
    private static void Choose(ShellHarness h, int player, int avatar)
    {
        h.Ctl.goToSelectAvatar(player);
        h.Settle();
        h.Ctl.onAvatarSelected(avatar);
        h.Settle();
    }

    [Theory]
    [InlineData(MODE_TYPE.TWO_PLAYER)]
    [InlineData(MODE_TYPE.SINGLE_PLAYER)]
    public void The_opponents_avatar_is_refused_and_the_choice_stays_open(MODE_TYPE mode)
    {
        using var h = SetUp(mode);
        // Both modes begin with avatars 0 and 7, so player two asking for 0 below is a clash.
        Assert.Equal(new[] { 0, 7 }, h.Ctl.players.chosenAvatar);
        Choose(h, 1, 0);
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        Assert.Equal(Refusal, h.Ctl.dialogs.messageBox!.msgText);
        Assert.Equal(7, h.Ctl.players.chosenAvatar[1]);
        h.Ctl.messageBoxOnCancel();
        h.Settle();
        Assert.Equal(SCREEN.SelectAvatar, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void Both_players_may_take_the_generic_avatar()
    {
        // Avatar 10 is exempt from the clash rule: the second choice goes through although player
        // one already holds it, and gives the name "Player".
        using var h = SetUp(MODE_TYPE.TWO_PLAYER);
        Choose(h, 0, 10);
        Choose(h, 1, 10);
        Assert.Equal(new[] { 10, 10 }, h.Ctl.players.chosenAvatar);
        Assert.Equal(SCREEN.EnterName, h.Ctl.screens.curScreen);
        Assert.Equal("Player", h.Ctl.session.playerNames[1]);
    }

    [Fact]
    public void Player_twos_name_follows_the_avatar_until_another_name_is_typed()
    {
        using var h = SetUp(MODE_TYPE.TWO_PLAYER);
        var field2 = h.Ctl.players.namePlayer2Field!;
        Assert.Equal("Will", field2.Text);
        Choose(h, 1, 3);
        Assert.Equal("David", field2.Text);
        Assert.Equal("David", h.Ctl.session.playerNames[1]);
        // "David" was the default of avatar 3 and would be replaced by the next choice; "Margot"
        // belongs to no avatar chosen here, so it survives the change to avatar 5.
        field2.Text = "Margot";
        Choose(h, 1, 5);
        Assert.Equal("Margot", h.Ctl.session.playerNames[1]);
        Assert.Equal(5, h.Ctl.players.chosenAvatar[1]);
    }

    [Fact]
    public void Player_ones_typed_name_stays_in_a_two_player_game()
    {
        using var h = SetUp(MODE_TYPE.TWO_PLAYER);
        // "Alice" is also the default name of player one's first avatar, yet here it is kept as
        // typed, whereas in solo play the same text gives way to the new avatar's name.
        h.Ctl.players.namePlayer1Field!.Text = "Alice";
        Choose(h, 0, 4);
        Assert.Equal("Alice", h.Ctl.session.playerNames[0]);
        Assert.Equal(4, h.Ctl.players.chosenAvatar[0]);
        Assert.Same(h.Ctl.players.avatarTexArray[4], h.Ctl.players.soloAvatarImage!.Picture);
    }

    [Theory]
    [InlineData("", "Will")]            // empty: takes the avatar's name
    [InlineData("Alice", "Will")]       // the default name of the current avatar: follows
    [InlineData("Margot", "Margot")]    // a name of one's own: kept
    public void Solo_naming_follows_the_avatar_unless_the_name_is_ones_own(string typed, string expected)
    {
        using var h = SetUp(MODE_TYPE.SOLO);
        h.Ctl.players.soloNameField!.Text = typed;
        // Avatar 7 is player two's in the other modes; solo play may take it.
        Choose(h, 0, 7);
        Assert.Equal(SCREEN.EnterNameSolo, h.Ctl.screens.curScreen);
        Assert.Equal(7, h.Ctl.players.chosenAvatar[0]);
        Assert.Equal(expected, h.Ctl.session.playerNames[0]);
        Assert.Equal(expected, h.Ctl.players.soloNameField.Text);
        // The solo name is also copied to player one's field on the other name screen, so the two
        // screens do not disagree.
        Assert.Equal(expected, h.Ctl.players.namePlayer1Field!.Text);
    }

    [Theory]
    [InlineData("   ", true, "")]
    [InlineData("", true, "")]
    [InlineData("  Ann ", false, "Ann")]
    public void A_blank_name_shows_its_error_marker_and_is_taken_as_empty(string typed, bool marker, string stored)
    {
        using var h = SetUp(MODE_TYPE.TWO_PLAYER);
        var field = h.Ctl.players.namePlayer1Field!;
        // Putting "x" in first makes the next assignment a real change of text, even if the field
        // already held the value under test.
        field.Text = "x";
        field.Text = typed;
        Assert.Equal(marker, h.Find("Canvas/AllParent/EnterName/NamePlayer1/Error").ActiveSelf);
        Assert.False(h.Find("Canvas/AllParent/EnterName/NamePlayer2/Error").ActiveSelf);
        h.Ctl.applyPlayerNamesInputData();
        Assert.Equal(stored, h.Ctl.session.playerNames[0]);
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 3.999 gives 3. The whole number is also written
    /// back to the slider, which then shows the choice in force.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(2.7f, 2)]
    [InlineData(3.999f, 3)]
    [InlineData(4.0f, 4)]
    public void The_promotion_slider_is_truncated_to_a_whole_choice(float value, int expected)
    {
        using var h = SetUp(MODE_TYPE.SINGLE_PLAYER);
        h.Ctl.onToPromoteSliderValueChange(value);
        Assert.Equal(expected, h.Ctl.board.toPromoteVal);
        Assert.Equal(expected, h.Ctl.players.toPromoteSlider!.Value);
    }

    /// <summary>
    /// Values are cut to a whole level, so 2.99 is still Normal, and anything above the top level
    /// is held at 5.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1, "Easy")]
    [InlineData(2.99f, 2, "Normal")]
    [InlineData(3.5f, 3, "Medium")]
    [InlineData(4.0f, 4, "Hard")]
    [InlineData(5.0f, 5, "Expert")]
    [InlineData(9.0f, 5, "Expert")]
    public void The_strength_slider_is_truncated_and_named(float value, int expected, string name)
    {
        using var h = SetUp(MODE_TYPE.SINGLE_PLAYER);
        h.Ctl.onAILevelSliderValueChange(value);
        Assert.Equal(expected, h.Ctl.session.chessDifficulty);
        Assert.Equal(expected, h.Ctl.players.aiLevelSlider!.Value);
        Assert.Equal(name, h.Ctl.players.aiLevelNameText!.Text);
    }

    [Fact]
    public void Finer_steps_climb_the_ladder_round_the_named_levels_and_the_slider_takes_back_over()
    {
        using var h = SetUp(MODE_TYPE.SINGLE_PLAYER);
        h.Ctl.onAILevelSliderValueChange(4f);
        var seen = new List<string>();
        // As many clicks as there are steps make one full round, so a start on Hard must end on
        // Hard. Each entry holds the step's name, its search level and the slider's value.
        for (int i = 0; i < Kestrin.Chess.Engine.StrengthLadder.Steps.Count; i++)
        {
            h.Ctl.players.onClickLadderStep();
            seen.Add(h.Ctl.session.strengthName + " " + h.Ctl.session.chessDifficulty + " " + h.Ctl.players.aiLevelSlider!.Value);
            // The lowest step's rating is only a bound below the scale: it is shown without one.
            if (h.Ctl.session.strengthName == "Beginner") Assert.Equal("Beginner", h.Ctl.players.aiLevelNameText!.Text);
        }
        // From Hard upward, then round from the beginner's step back to Hard; the slider follows the step's search.
        Assert.Equal("Strong 5 5", seen[0]);
        Assert.Contains("Expert 5 5", seen);
        // The entry after Expert has to be Beginner, which shows the wrap from the top of the
        // ladder to the bottom. Strong and Expert share level 5, so only the name tells them
        // apart.
        Assert.Equal("Beginner 1 1", seen[seen.IndexOf("Expert 5 5") + 1]);
        Assert.Equal("Hard 4 4", seen[^1]);
        // One more click repeats the first step of the round, this time to check that the label
        // carries the rating after the name.
        h.Ctl.players.onClickLadderStep();
        Assert.Equal("Strong  \u00b7  1640", h.Ctl.players.aiLevelNameText!.Text);

        // Moving the slider clears the ladder step, so the label returns to the plain level name
        // without a rating.
        h.Ctl.onAILevelSliderValueChange(2f);
        Assert.Equal("", h.Ctl.session.ladderStep);
        Assert.Equal("Normal", h.Ctl.players.aiLevelNameText!.Text);
    }
}

public class FirstPlayerNameTests
{
    /// <summary>
    /// The account name is trimmed and then used unless it is blank, missing or does not look like
    /// a person's, as with "root", "1000" or "DESKTOP-7$". The match is on the whole name, so
    /// "rootbeer" passes. The long case is cut to 26 + 1 + 13 = 40 characters.
    /// </summary>
    [Theory]
    [InlineData("ann", "ann")]
    [InlineData("  bob ", "bob")]
    [InlineData("", "Player 1")]
    [InlineData("   ", "Player 1")]
    [InlineData(null, "Player 1")]
    [InlineData("abcdefghijklmnopqrstuvwxyz-abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwxyz-abcdefghijklm")]   // cut at the 40 a name field takes
    [InlineData("root", "Player 1")]
    [InlineData("Administrator", "Player 1")]
    [InlineData("www-data", "Player 1")]
    [InlineData("DESKTOP-7$", "Player 1")]
    [InlineData("1000", "Player 1")]
    [InlineData("rootbeer", "rootbeer")]
    public void PlayerOneIsNamedAfterTheAccountOrPlayerOne(string? account, string name)
    {
        Assert.Equal(name, PlayerSetup.firstPlayerName(account));
    }
}
