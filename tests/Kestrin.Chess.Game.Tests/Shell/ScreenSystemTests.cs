/*
 * Drives the interface frame by frame through ShellHarness and checks screen switching, the back
 * key, pausing, the message box, name entry and button layout. A switch request only becomes the
 * current screen after the old one has flown out, so tests call Settle or Go before reading
 * curScreen, and step single frames when the middle of a transition is what matters. The phase
 * btnAnimValue runs from 0, in place, to 1, flown out. No harness is shared between tests, and the
 * back-key table also serves ScreenTypesTests as the list of screens with a way back.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Shell;

public class ScreenSystemTests
{
    [Fact]
    public void Start_up_shows_only_the_main_menu_and_raises_no_errors()
    {
        using var h = new ShellHarness().Started();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        // Walks the whole enum, so each SCREEN value needs a panel of exactly that name; Find
        // throws when one is missing.
        foreach (var screen in Enum.GetValues<SCREEN>())
            Assert.Equal(screen == SCREEN.MainMenu, h.Find("Canvas/AllParent/" + screen).ActiveSelf);
        Assert.Empty(h.Errors());
    }

    [Fact]
    public void Nothing_moves_in_the_first_half_second_even_when_asked()
    {
        // Not Started here, because that would run past the half second under test.
        using var h = new ShellHarness();
        h.Frame();
        h.Ctl.switchScreen(SCREEN.Stats);
        // The request restarts the phase from the in-place end; it must then stand still.
        float requested = h.Ctl.screens.btnAnimValue;
        // Half a step of tolerance absorbs rounding in the summed clock. The last pass begins near
        // 29/60 s, below the limit of about 0.492, and its frame ends at 0.5 s.
        while (h.Scene.Clock.Time <= 0.5f - ShellHarness.Step / 2f)
        {
            h.Frame();
            Assert.Equal(requested, h.Ctl.screens.btnAnimValue);
            Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        }
        // The early request must be delayed, not dropped: once the half second is over it still
        // leads to Stats.
        h.Settle();
        Assert.Equal(SCREEN.Stats, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void Two_requests_before_the_fly_out_end_on_the_second_and_remember_the_screen_then_shown()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Stats);
        h.Ctl.switchScreen(SCREEN.Rules);
        // Three frames leave the fly-out under way: the phase is strictly between its ends and
        // Stats is still current, so the next request arrives while Rules is only pending.
        h.Frames(3);
        Assert.Equal(SCREEN.Stats, h.Ctl.screens.curScreen);
        Assert.True(h.Ctl.screens.btnAnimValue > 0f && h.Ctl.screens.btnAnimValue < 1f);
        h.Ctl.switchScreen(SCREEN.About);
        h.Settle();
        Assert.Equal(SCREEN.About, h.Ctl.screens.curScreen);
        // Rules was never shown, so the remembered screen is the one that was on display when the
        // requests came.
        Assert.Equal(SCREEN.Stats, h.Ctl.screens.prevScreen);
        Assert.False(h.Find("Canvas/AllParent/Rules").ActiveSelf);
        Assert.False(h.Find("Canvas/AllParent/Stats").ActiveSelf);
    }

    [Fact]
    public void A_fly_out_runs_the_pending_action_once_and_stays_out()
    {
        using var h = new ShellHarness().Started();
        // The action is passed by method name; nameof keeps the string in step with a renamed
        // method.
        h.Ctl.doThisAfterAnim(nameof(mainScript.gameNameOut));
        h.Settle();
        // Unlike a screen switch, this action brings nothing back in, so the phase rests at 1 and
        // the current screen does not change.
        Assert.Equal(1f, h.Ctl.screens.btnAnimValue);
        Assert.Equal(1f, h.Ctl.screens.gameNameTargetPos);
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        // A new request after resting out starts from the in-place phase again.
        h.Ctl.switchScreen(SCREEN.Stats);
        Assert.Equal(0f, h.Ctl.screens.btnAnimValue);
    }

    /// <summary>
    /// Each row gives the screen to open and the screen where one back key ends. PromoteAsk and
    /// LoadingAd lead to themselves, meaning the key must not leave them. The rows for Settings and
    /// Rules hold while no game is paused. MessageBox has its own test; ScreenTypesTests adds it
    /// and then requires each SCREEN value exactly once, so a new screen needs a row here.
    /// </summary>
    public static TheoryData<SCREEN, SCREEN> BackKeyCases() => new()
    {
        { SCREEN.MainMenu, SCREEN.MessageBox },
        { SCREEN.ModeTypeSelect, SCREEN.MainMenu },
        { SCREEN.EnterName, SCREEN.ModeTypeSelect },
        { SCREEN.EnterNameSolo, SCREEN.MainMenu },
        { SCREEN.SelectAvatar, SCREEN.EnterName },
        { SCREEN.About, SCREEN.MainMenu },
        { SCREEN.Settings, SCREEN.MainMenu },
        { SCREEN.Customize, SCREEN.MainMenu },
        { SCREEN.Stats, SCREEN.MainMenu },
        { SCREEN.InGame, SCREEN.Pause },
        { SCREEN.PromoteAsk, SCREEN.PromoteAsk },
        { SCREEN.Pause, SCREEN.InGame },
        { SCREEN.GameOver, SCREEN.MainMenu },
        { SCREEN.GameOverSolo, SCREEN.MainMenu },
        { SCREEN.Help, SCREEN.InGame },
        { SCREEN.Rules, SCREEN.MainMenu },
        { SCREEN.HighScores, SCREEN.MainMenu },
        { SCREEN.Console, SCREEN.About },
        { SCREEN.LoadingAd, SCREEN.LoadingAd },
        { SCREEN.Games, SCREEN.MainMenu },
        { SCREEN.Online, SCREEN.ModeTypeSelect },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_leads_from_every_screen_where_the_table_says(SCREEN from, SCREEN expected)
    {
        using var h = new ShellHarness().Started();
        h.Go(from);
        h.Back();
        h.Settle();
        Assert.Equal(expected, h.Ctl.screens.curScreen);
        // Exceptions in hooks and timers are logged rather than thrown, so they have to be looked
        // for even when the right screen is reached.
        Assert.Empty(h.Errors());
    }

    [Fact]
    public void The_back_key_on_the_message_box_cancels_and_returns()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Stats);
        h.Ctl.askResetStats();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        // Sets a count while the question is open, so a back key that confirmed the reset instead
        // of cancelling it would change the total checked below.
        h.Prefs.SetInt("totalDraws", 4);
        h.Ctl.statistics.totalDraws = 4;
        h.Back();
        h.Settle();
        Assert.Equal(SCREEN.Stats, h.Ctl.screens.curScreen);
        Assert.Equal(4, h.Ctl.statistics.totalDraws);
    }

    [Theory]
    [InlineData(true, SCREEN.Pause)]
    [InlineData(false, SCREEN.MainMenu)]
    public void Back_from_settings_and_rules_goes_to_pause_only_in_a_paused_game(bool paused, SCREEN expected)
    {
        foreach (var screen in new[] { SCREEN.Settings, SCREEN.Rules })
        {
            // A new harness for each screen keeps the first round's navigation and pause state out
            // of the second.
            using var h = new ShellHarness().Started();
            h.Ctl.session.bGamePaused = paused;
            h.Go(screen);
            h.Back();
            h.Settle();
            Assert.Equal(expected, h.Ctl.screens.curScreen);
        }
    }

    [Fact]
    public void Back_on_pause_resumes_only_once_the_pause_panel_has_flown_out()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.InGame);
        h.Back();
        // The game stops in the very frame of the key press, before the pause panel has arrived.
        Assert.True(h.Ctl.session.bGamePaused);
        Assert.Equal(0f, h.Scene.Clock.TimeScale);
        Assert.True(h.Camera.BlurBehindUi);
        // The time scale is 0 here, yet Settle has to come to rest, so the panel's flight must not
        // depend on scaled time.
        h.Settle();
        Assert.Equal(SCREEN.Pause, h.Ctl.screens.curScreen);
        Assert.Contains("Current Turn:  ", h.Ctl.navigation.pauseStatsText);

        h.Back();
        // Five frames are about 0.08 s, still within the fly-out; resuming in this span would let
        // the game run behind the leaving panel.
        for (int i = 0; i < 5; i++)
        {
            h.Frame();
            Assert.True(h.Ctl.session.bGamePaused);
            Assert.Equal(0f, h.Scene.Clock.TimeScale);
        }
        h.Settle();
        h.Frame();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
        Assert.False(h.Ctl.session.bGamePaused);
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        Assert.False(h.Camera.BlurBehindUi);
    }

    [Fact]
    public void Pause_text_names_the_player_to_move_and_the_strength_against_the_computer()
    {
        using var h = new ShellHarness().Started();
        h.Ctl.session.modeType = MODE_TYPE.SINGLE_PLAYER;
        h.Ctl.session.currentTurn = TURN.PLAYER_1;
        h.Ctl.session.playerNames[0] = "Ada";
        h.Ctl.session.chessDifficulty = 4;
        h.Ctl.pauseGameFunction();
        Assert.Equal("Current Turn:  Ada\nDifficulty:  Hard", h.Ctl.navigation.pauseStatsText);
        // Ends the first pause, so the next call pauses afresh. The text of that first pause is
        // still there and has to be replaced by an empty one in solo mode.
        h.Ctl.pauseUnpauseGame();
        h.Ctl.session.modeType = MODE_TYPE.SOLO;
        h.Ctl.pauseGameFunction();
        Assert.Equal("", h.Ctl.navigation.pauseStatsText);
    }

    [Fact]
    public void Yes_to_quit_from_the_pause_screen_ends_on_the_main_menu()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.InGame);
        h.Back();
        h.Settle();
        h.Ctl.askQuitGame();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        h.Ctl.messageBoxOnYes();
        h.Settle();
        // Settle runs one frame after coming to rest, and an operation scheduled by the fly-out
        // may start another transition in it; the second call waits for that one.
        h.Settle();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        // Quitting starts from a paused game, so it has to clear the flag and restore the time
        // scale, or the menu would be left with time standing still.
        Assert.False(h.Ctl.session.bGamePaused);
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
    }

    [Fact]
    public void An_ok_message_shows_one_button_whatever_the_last_question_was()
    {
        using var h = new ShellHarness().Started();
        var btn1 = h.Find("Canvas/AllParent/MessageBox/BG/Buttons/Btn1");
        var btn2 = h.Find("Canvas/AllParent/MessageBox/BG/Buttons/Btn2");
        var ok = h.Find("Canvas/AllParent/MessageBox/BG/Buttons/OkBtn");
        // The question comes first so that both answer buttons are known to be on; the later
        // message then has to switch them off itself, as both use the same box.
        h.Ctl.askCloseGame();
        h.Settle();
        Assert.True(btn1.ActiveSelf && btn2.ActiveSelf && !ok.ActiveSelf);
        Assert.Equal("NO", h.Find("Canvas/AllParent/MessageBox/BG/Buttons/Btn1/Text").GetComponent<UiText>()!.Text);
        h.Ctl.messageBoxOnCancel();
        h.Settle();
        h.Ctl.messageBoxOk("This Avatar is already chosen by your opponent. Please choose another one.", null);
        h.Settle();
        Assert.False(btn1.ActiveSelf);
        Assert.False(btn2.ActiveSelf);
        Assert.True(ok.ActiveSelf);
        var text = h.Find("Canvas/AllParent/MessageBox/BG/Text");
        Assert.StartsWith("This Avatar", text.GetComponent<UiText>()!.Text);
        // The box has grown with the two-line message.
        Assert.Equal(text.GetComponent<UiText>()!.PreferredHeight, text.GetComponent<UiLayoutElement>()!.PreferredHeight);
    }

    [Fact]
    public void Back_on_help_before_the_toss_restarts_the_toss_timer_at_one_second()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Help);
        // With the toss still to be done, leaving Help has to set the toss timer again.
        h.Ctl.session.tossDone = false;
        // Thirty seconds is far longer than the test runs, so the timer can only fire in time if
        // Back replaces it.
        h.Ctl.Invoke("doToss", 30f);
        h.Back();
        Assert.False(h.Ctl.session.showHelpScreen);
        Assert.True(h.Ctl.IsInvoking("doToss"));
        // Seventy frames are about 1.17 s: enough for a restarted one-second timer, but not for
        // the one set to 30 s.
        h.Frames(70);
        Assert.False(h.Ctl.IsInvoking("doToss"));
    }

    [Fact]
    public void A_pointer_release_on_help_leaves_it_like_the_back_key()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Help);
        // The release is set for a single frame, after the harness has begun that frame's input.
        h.Frame(i => i.PointerReleased = true);
        h.Settle();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void Rules_tabs_show_one_page_and_move_the_arrow_under_the_chosen_tab()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Rules);
        h.Ctl.switchRulesGroup(3);
        for (int i = 0; i < 5; i++) Assert.Equal(i == 3, h.Find("Canvas/AllParent/Rules/BG/Group" + i).ActiveSelf);
        var arrow = h.Ctl.navigation.rulesSelectedArrowObj!;
        // One arrow serves all the tabs: choosing a tab makes that tab its parent and puts it
        // first among the children.
        Assert.Equal("TabBtn3", arrow.Parent!.Name);
        Assert.Equal(0, arrow.GetSiblingIndex());
        Assert.True(arrow.ActiveSelf);

        // Every page, once chosen, fades in at full size: its text is readable.
        for (int i = 0; i < 5; i++)
        {
            h.Ctl.switchRulesGroup(i);
            // Sixty frames give each page a full second to finish its fade and scaling before it
            // is measured.
            h.Frames(60);
            var page = h.Find("Canvas/AllParent/Rules/BG/Group" + i);
            Assert.Equal(Vector3.One, page.LocalScale);
            Assert.InRange(UiGroupOpacity.EffectiveAlpha(page.Find("P0")!), 0.97f, 1f);
            Assert.Equal(1f, arrow.LocalScale.X, 2);
        }
    }

    /// <summary>
    /// Blanks alone count as an empty name, as the first row shows. A marker appears only at the
    /// field that is empty, and in solo mode the second marker stays off because there is no second
    /// name.
    /// </summary>
    [Theory]
    [InlineData(MODE_TYPE.SINGLE_PLAYER, SCREEN.EnterName, "   ", "Will", true, false)]
    [InlineData(MODE_TYPE.TWO_PLAYER, SCREEN.EnterName, "Ada", "", false, true)]
    [InlineData(MODE_TYPE.SOLO, SCREEN.EnterNameSolo, "", "", true, false)]
    public void Start_waits_for_every_name_and_marks_the_empty_ones(MODE_TYPE mode, SCREEN screen, string name1, string name2,
        bool marker1, bool marker2)
    {
        using var h = new ShellHarness().Started();
        h.Ctl.setModeType(mode);
        h.Go(screen);
        // Solo mode has its own screen with its own field and marker, so both are picked by mode;
        // the second player's field is filled only in the other modes.
        var field1 = mode == MODE_TYPE.SOLO ? h.Ctl.players.soloNameField! : h.Ctl.players.namePlayer1Field!;
        var error1 = mode == MODE_TYPE.SOLO ? h.Ctl.players.soloNameErrorObj! : h.Ctl.players.namePlayer1ErrorObj!;
        field1.Text = name1;
        if (mode != MODE_TYPE.SOLO) h.Ctl.players.namePlayer2Field!.Text = name2;

        h.Find("Canvas/AllParent/" + screen + "/StartBtn").GetComponent<UiButton>()!.PerformClick();
        h.Settle();
        Assert.Equal(screen, h.Ctl.screens.curScreen);
        Assert.Equal(marker1, error1.ActiveSelf);
        Assert.Equal(marker2, h.Ctl.players.namePlayer2ErrorObj!.ActiveSelf);
        // A refused start must store nothing, not even the valid "Ada" of the two-player row.
        Assert.False(h.Prefs.HasKey("playerNames0"));

        // Filled in, the same button stores the players and starts the game.
        field1.Text = "Ada";
        if (mode != MODE_TYPE.SOLO) h.Ctl.players.namePlayer2Field!.Text = "Bob";
        h.Find("Canvas/AllParent/" + screen + "/StartBtn").GetComponent<UiButton>()!.PerformClick();
        h.Settle();
        Assert.NotEqual(screen, h.Ctl.screens.curScreen);
        Assert.Equal("Ada", h.Prefs.GetString("playerNames0", ""));
    }

    [Fact]
    public void Unknown_screen_names_are_refused()
    {
        using var h = new ShellHarness().Started();
        // A cast can give an enum variable a number that no member has, so the switch has to
        // refuse it at run time and leave the menu on display.
        h.Ctl.switchScreen((SCREEN)99);
        h.Settle();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        Assert.True(h.Find("Canvas/AllParent/MainMenu").ActiveSelf);
    }
}

public class ScreenLayoutTests
{
    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. Taking half a unit off each far edge
    /// lets neighbours touch: with a at 0 and 100 wide, b at 99.6 does not count, while b at 99
    /// does.
    /// </summary>
    private static bool Overlap(UiRectangle a, UiRectangle b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>Buttons a player can see on a screen at rest never cover one another, at any window shape.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void No_two_visible_buttons_of_a_screen_overlap(int width, int height)
    {
        // A saved game makes the main menu's longest column (continue shown).
        using var h = new ShellHarness(p =>
        {
            // The seed runs before the scene is built, so the menu already finds the saved game
            // when it starts.
            p.SetInt("sgSavedGameExists", 1);
            p.SetString("sgSavedFEN", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 1 ");
        }, screenWidth: width, screenHeight: height).Started();
        var buttons = new List<UiButton>();
        foreach (var screen in Enum.GetValues<SCREEN>())
        {
            h.Go(screen);
            // The list is reused for each screen, so the previous screen's buttons have to be
            // removed first.
            buttons.Clear();
            h.Find("Canvas/AllParent/" + screen).GetComponentsInChildren(buttons);
            // Hidden buttons may share a place with visible ones, so only those active through all
            // their parents are compared.
            var rects = buttons.Where(b => b.Owner.ActiveInHierarchy).Select(b => (b.Owner.Name, b.Owner.GetComponent<UiRect>()!.CanvasRect)).ToList();
            // The inner loop starts after i, so each pair is compared once and no button with
            // itself: four buttons make six pairs.
            for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].CanvasRect, rects[j].CanvasRect), $"{screen}: {rects[i].Name} covers {rects[j].Name}");
        }
    }
}
