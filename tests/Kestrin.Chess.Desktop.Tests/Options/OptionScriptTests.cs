/*
 * Runs the program with scripts that change options and then compares the state dumps, or in one
 * test the pictures, with what each choice should bring about. A test seeds the preferences it
 * depends on, collects script lines in a list, plays them and only then reads the dumps by the
 * names it gave them. Preferences live in the work folder of a ScriptedGame, so runs on the same
 * instance build on each other, which the test of the start count relies on. Only the
 * customisation test needs a window, because it compares drawn pictures.
 */
using System.Text.Json;
using Kestrin.Chess.Desktop.Tests.Games;

namespace Kestrin.Chess.Desktop.Tests.OptionsScreens;

/// <summary>
/// The options screens driven as a player would: the start count behind the help screen, the music volume, the hidden
/// console, the legal-move markers and the customisation choices seen in the window.
/// </summary>
public class OptionScriptTests
{
    /// <summary>
    /// Begins at the main menu and leaves the last screen unchecked, because START may lead to Help
    /// or to InGame depending on the start count.
    /// </summary>
    static readonly string[] ToTwoPlayerGame =
    {
        "wait 0.6", "button NEW GAME", "wait 1.2", "button TWO PLAYERS", "wait 1.2",
        "click Canvas/AllParent/EnterName/NamePlayer1", "type Ada", "button START", "wait 1.2",
    };

    [Fact]
    public void TheHelpScreenIsOfferedForTheFirstFourStartsOnly()
    {
        // One instance serves all five runs, since the start count has to carry over in its
        // preferences. Nothing is seeded, so the first run must count as start 1.
        using var g = new ScriptedGame();
        for (int start = 1; start <= 5; start++)
        {
            string dump = $"start-{start}.json";
            // The dump comes before any button is pressed, so it shows the count and the help flag
            // as the start itself left them.
            var lines = new List<string> { "wait 0.3", "state " + g.File(dump) };
            // A game begun on the second start still opens on the help screen; on the fifth it goes straight to the board.
            if (start == 2) lines.AddRange(ToTwoPlayerGame.Append("expect screen Help"));
            if (start == 5) lines.AddRange(ToTwoPlayerGame.Append("expect screen InGame"));
            lines.Add("quit");
            g.PlayWithoutWindow(lines.ToArray());

            var s = g.State(dump);
            Assert.Equal(start, s.GetProperty("startupCounter").GetInt32());
            Assert.Equal(start <= 4, s.GetProperty("showHelpScreen").GetBoolean());
        }
    }

    /// <summary>
    /// The volume is read at three points: in the settings opened from the menu, in the settings
    /// opened from the pause screen, and back in the menu after quitting.
    /// </summary>
    [Fact]
    public void TheMusicPlaysAtTheChosenVolumeInTheMenuAndQuieterWhilePaused()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var lines = new List<string>
        {
            "wait 0.6", "button SETTINGS", "wait 1", "call onMusicSliderValueChange 0.8", "state " + g.File("menu.json"),
            "key escape", "wait 1",
        };
        lines.AddRange(ToTwoPlayerGame);
        lines.AddRange(new[]
        {
            "expect screen InGame", "click Canvas/AllParent/InGame/PauseBtn", "wait 1.2", "button SETTINGS", "wait 1",
            "call onMusicSliderValueChange 0.5", "state " + g.File("pause.json"),
            "key escape", "wait 1", "expect screen Pause", "button QUIT TO MENU", "wait 1", "button YES", "wait 1.5",
            "expect screen MainMenu", "state " + g.File("back.json"),
        });
        g.PlayWithoutWindow(lines.ToArray());

        assertVolume(g.State("menu.json"), 0.8f, 0.8f);
        // While paused, 0.6 of the chosen volume is applied, so 0.5 gives 0.3. The chosen value
        // itself must stay 0.5, and the menu then plays at the full 0.5 again.
        assertVolume(g.State("pause.json"), 0.5f, 0.5f * 0.6f);
        assertVolume(g.State("back.json"), 0.5f, 0.5f);
    }

    /// <summary>
    /// Compares the stored choice and the volume in effect separately, each to three decimal
    /// places, so that float rounding in a product such as 0.5 * 0.6 does not matter.
    /// </summary>
    static void assertVolume(JsonElement s, float chosen, float applied)
    {
        Assert.Equal(chosen, s.GetProperty("musicVol").GetSingle(), 3);
        Assert.Equal(applied, s.GetProperty("appliedMusicVol").GetSingle(), 3);
    }

    [Fact]
    public void TheTenthTapOnTheVersionOpensTheConsoleWhichAnswersEachCommand()
    {
        const string savedFen = "4k3/8/8/8/8/8/8/4K2R w K - 0 1 ";
        using var g = new ScriptedGame();
        // The saved position doubles as a known text: the console shows it as its reply on opening
        // and again after the debug command.
        g.Seed(p =>
        {
            p.SetInt("startupCounter", 10);
            p.SetInt("sgSavedGameExists", 1);
            p.SetString("sgSavedFEN", savedFen);
        });
        var lines = new List<string> { "wait 0.6", "button ABOUT", "wait 1" };
        for (int tap = 1; tap <= 9; tap++) lines.Add("click Canvas/AllParent/About/BG/VersionBtn");
        // Dumped between the ninth and tenth tap, to show that nine taps still leave the About
        // screen open.
        lines.Add("state " + g.File("nine-taps.json"));
        lines.AddRange(new[] { "click Canvas/AllParent/About/BG/VersionBtn", "wait 1", "expect screen Console", "state " + g.File("opened.json") });

        // Each command replaces the one before in the input field, as a player would erase it.
        var commands = new[] { "FPS", "fps  false", "cheat", "debug", "fps false" };
        string typed = "";
        for (int i = 0; i < commands.Length; i++)
        {
            lines.Add("click Canvas/AllParent/Console/BG/Group/InputCmdField");
            // The field still holds the last command after RUN, so one backspace is sent for each
            // of its characters: none before the first command, three after "FPS", ten after "fps
            // false".
            lines.AddRange(Enumerable.Repeat("key backspace", typed.Length));
            lines.AddRange(new[] { "type " + commands[i], "button RUN", "wait 0.3", "state " + g.File($"command-{i}.json") });
            typed = commands[i];
        }
        g.PlayWithoutWindow(lines.ToArray());

        var nine = g.State("nine-taps.json");
        Assert.Equal("About", nine.GetProperty("curScreen").GetString());
        Assert.Equal(savedFen, g.State("opened.json").GetProperty("consoleReply").GetString());

        // Reply, then whether the frame counter shows and whether cheats are on after the command.
        var expected = new (string Reply, bool Fps, bool Cheat)[]
        {
            ("FPS Enabled", true, false),
            ("Unknown Command!", true, false),
            ("Cheats Enabled", true, true),
            (savedFen, true, true),
            ("FPS Disabled", false, true),
        };
        for (int i = 0; i < commands.Length; i++)
        {
            var s = g.State($"command-{i}.json");
            string what = $"after \"{commands[i]}\"";
            // The message names the command, since a bare comparison inside the loop would not
            // tell which of the five failed.
            Assert.True(expected[i].Reply == s.GetProperty("consoleReply").GetString(), what + ": reply " + s.GetProperty("consoleReply"));
            Assert.True(expected[i].Fps == s.GetProperty("fpsShown").GetBoolean(), what + ": frame counter");
            Assert.True(expected[i].Cheat == s.GetProperty("CHEAT_ENABLED").GetBoolean(), what + ": cheats");
        }
    }

    // The selected piece keeps its own marker either way; the pawn on e2 adds one for each of its two moves.
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void ASelectedPieceShowsItsLegalMovesOnlyWhileTheMarkersAreOn(bool markersOn, int markers)
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var lines = new List<string> { "wait 0.6", "button SETTINGS", "wait 1", "button GAME", "wait 0.6" };
        // The markers are on in a new store, so only the case without them clicks the switch; a
        // click in both cases would swap the results.
        if (!markersOn) lines.Add("click Canvas/AllParent/Settings/BG/Group2/SwitchGroup/Group1/LegalMovesToggle");
        lines.AddRange(new[] { "wait 0.3", "key escape", "wait 1" });
        lines.AddRange(ToTwoPlayerGame);
        lines.AddRange(new[] { "expect screen InGame", "square e2", "wait 0.5", "state " + g.File("selected.json") });
        g.PlayWithoutWindow(lines.ToArray());

        var s = g.State("selected.json");
        Assert.Equal(markersOn, s.GetProperty("showLegalMovesEnabled").GetBoolean());
        Assert.Equal(markers, s.GetProperty("moveIndicatorsShown").GetInt32());
    }

    [WindowFact]
    public void EachCustomisationChoiceChangesThePictureAndAFullCycleRestoresIt()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var lines = new List<string> { "wait 0.6", "button CUSTOMIZE", "wait 2" };
        var shots = new List<(string Button, int Press)>();
        // The first press of each button turns the camera; later presses of the same group only swap what is shown.
        void press(string button, int times, float firstWait)
        {
            for (int i = 1; i <= times; i++)
            {
                lines.Add("button " + button);
                lines.Add("wait " + (i == 1 ? firstWait : 0.3f).ToString(System.Globalization.CultureInfo.InvariantCulture));
                lines.Add($"screenshot {g.File($"{button}-{i}.png")}");
                shots.Add((button, i));
            }
        }
        // One press more than there are choices: the last picture shows the first choice again.
        press("TABLE", 3, 2f);
        press("BOARD", 5, 2f);
        // SQUARES and PIECES get the short wait even on their first press, so they have to come
        // after BOARD, when the camera is at rest. A camera still turning in the first picture
        // would make it differ from the last.
        press("SQUARES", 4, 0.3f);
        press("PIECES", 4, 0.3f);
        lines.Add("state " + g.File("chosen.json"));
        g.Play(lines.ToArray());

        // Grouping keeps the order of the presses. Each picture must differ from the one before in
        // more than 1% of its pixels, and the last from the first in less than 0.2%; for TABLE,
        // pictures 1 and 2 differ, 2 and 3 differ, and 1 and 3 match.
        foreach (var group in shots.GroupBy(s => s.Button))
        {
            var pictures = group.Select(s => Picture.Load(g.File($"{s.Button}-{s.Press}.png"))).ToArray();
            for (int i = 1; i < pictures.Length; i++)
            {
                double changed = changedShare(pictures[i - 1], pictures[i]);
                Assert.True(changed > 0.01, $"{group.Key} press {i + 1} changed only {changed:P2} of the picture");
            }
            double back = changedShare(pictures[0], pictures[^1]);
            Assert.True(back < 0.002, $"{group.Key} after a full cycle differs from its first choice in {back:P2} of the picture");
        }

        // After its full cycle each group is back at the choice its first press showed, so these
        // numbers depend on the press counts above.
        var s = g.State("chosen.json");
        Assert.Equal(0, s.GetProperty("selectedTable").GetInt32());
        Assert.Equal(0, s.GetProperty("selectedBoardBorder").GetInt32());
        Assert.Equal(2, s.GetProperty("selectedCheckers").GetInt32());
        Assert.Equal(1, s.GetProperty("selectedPieceType").GetInt32());
    }

    /// <summary>The share of pixels that differ clearly in some channel, so that rounding noise does not count.</summary>
    static double changedShare(Picture a, Picture b)
    {
        // The loop uses one index for both pictures, so they must have the same size.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i];
            var q = b.Pixels[i];
            // Takes the largest difference among red, green and blue. A pixel counts from a
            // difference of 25 on, so a change in a single channel is enough and 24 is still
            // ignored.
            int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
            if (d > 24) changed++;
        }
        // The cast keeps this from being an integer division, which would give 0 for anything
        // short of a complete change.
        return changed / (double)a.Pixels.Length;
    }
}
