/*
 * Checks the declared preferences at two levels: a lone ChoicePreference loading from a small
 * store, and the full list that the controller holds once ShellHarness has built the interface.
 * The restart tests run one harness on a temporary folder, dispose it, then open a second on the
 * same folder, so the values have to travel through the stored file. Tests that touch the screens
 * find each control from its preference's Row, using the Pages and Tabs maps. A new settings page
 * therefore needs an entry there before its rows can be tested.
 */
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

/// <summary>
/// The declared preferences: a file written by the version that stored choices by index loads into the same
/// choices, a choice is stored by its name, and every toggle of the options screens keeps its own value.
/// </summary>
public class PreferenceTableTests
{
    /// <summary>
    /// Resolves below the test output folder, so the build has to copy a fixture there; a missing
    /// one fails in File.Copy.
    /// </summary>
    private static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Shell", "Fixtures", name);

    /// <summary>
    /// Copies the fixture into a new folder under the store's own file name, so saves made by the
    /// test leave the fixture unchanged. The caller deletes the folder.
    /// </summary>
    private static string FolderWith(string fixture)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-prefs-").FullName;
        File.Copy(FixturePath(fixture), Path.Combine(folder, PreferenceStore.FileName));
        return folder;
    }

    [Fact]
    public void A_file_that_stored_choices_by_index_loads_into_the_same_choices_and_is_then_stored_by_name()
    {
        // Written by the game before choices were stored by name, after the player changed every choice.
        var folder = FolderWith("prefs-stored-by-index.json");
        try
        {
            // Declared inside the try block, so the harness is disposed before the finally clause
            // deletes the folder it uses.
            using var h = new ShellHarness(prefsFolder: folder).Started();
            var c = h.Ctl;
            Assert.Equal(new TimeControl(10, 5), c.clocks.chosenControl);
            Assert.Equal(("Farmhouse", "Fluted", "Marble", "Modern"), (TableBuilder.Names[c.customization.selectedTable],
                BorderStyles.Names[c.customization.selectedBoardBorder], SquarePatterns.Names[c.customization.selectedCheckers],
                PieceSets.Names[c.customization.selectedPieceType]));
            Assert.Equal(AnimationSpeed.Fast, c.settings.animationSpeed);
            Assert.Equal(GraphicsQuality.High, c.settings.graphicsQuality);
            Assert.Equal(2, c.settings.uiScale);
            Assert.Equal(0.3f, c.settings.musicVol);
            Assert.Equal((false, true, false, false, true, false), (c.settings.soundEnabled, c.settings.turnOrientationEnabled,
                c.records.moveListEnabled, c.settings.showLastMoveEnabled, c.settings.cameraLockEnabled, c.customization.tableExtrasEnabled));
            Assert.Equal(2, c.persistence.startupCounter);

            // Loading alone need not rewrite the file, so both ways of storing are triggered here:
            // saving the customize screen, and one click that steps the time control from 10+5 to
            // 15+10.
            c.saveCustomize();
            c.clocks.onClickTimeControl();
            Assert.Equal("Modern", h.Prefs.GetString("selectedPieceTypeName"));
            // The index is still written beside the name. The default of -1 keeps a missing key
            // from passing as a real index, which matters for the table, whose index is 0.
            Assert.Equal(2, h.Prefs.GetInt("selectedPieceType", -1));
            Assert.Equal("Farmhouse", h.Prefs.GetString("selectedTableName"));
            Assert.Equal(0, h.Prefs.GetInt("selectedTable", -1));
            Assert.Equal("15+10", h.Prefs.GetString("timeControl"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The order the indices were stored in. Against After, "5+0" moves from 1 to 2 and "10+5" from
    /// 2 to 3, so an index used directly on the new list would pick the wrong row.
    /// </summary>
    private static readonly string[] Before = ["none", "5+0", "10+5"];
    // A row added in the middle, as a newer version might.
    private static readonly string[] After = ["none", "3+2", "5+0", "10+5"];

    /// <summary>
    /// Each row gives the stored name, the stored index and the expected position in After; null
    /// means the key is not written. For example, index 1 without a name is "5+0" in Before, which
    /// stands at 2 in After. Indices 7 and -1 lie outside the three entries of Before and end on 0.
    /// </summary>
    public static TheoryData<string?, int?, int> StoredChoices() => new()
    {
        // The name wins over the index.
        { "10+5", 1, 3 },
        // Without a name the index is read in the order it was stored in.
        { null, 1, 2 },
        { null, 2, 3 },
        // A name this version does not know falls back to the index, then to the first choice.
        { "90+30", 2, 3 },
        { "90+30", null, 0 },
        { null, 7, 0 },
        { null, -1, 0 },
        // Nothing stored keeps the field's default.
        { null, null, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredChoices))]
    public void A_choice_is_read_by_its_name_and_an_old_index_through_the_order_it_was_stored_in(string? name, int? index, int expected)
    {
        var prefs = new PreferenceStore(new DebugLog());
        if (name != null) prefs.SetString("choice", name);
        if (index is { } i) prefs.SetInt("choiceIndex", i);
        // Starts at 2 rather than 0, so keeping the default when nothing is stored can be told
        // from falling back to the first choice.
        int chosen = 2;
        // The getter and setter close over the local variable, so whatever Load decides can be
        // read from it afterwards.
        var choice = new ChoicePreference("choice", PreferenceGroup.AtOnce, After, () => chosen, v => chosen = v)
            { IndexKey = "choiceIndex", IndexedNames = Before };

        choice.Load(prefs);

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Every_name_a_stored_index_stood_for_is_still_a_choice()
    {
        // Renaming or removing a choice would turn the old stored indices into the first choice.
        var tables = new Dictionary<string, string[]>
        {
            ["selectedTableName"] = TableBuilder.Names,
            ["selectedBoardBorderName"] = BorderStyles.Names,
            ["selectedCheckersName"] = SquarePatterns.Names,
            ["selectedPieceTypeName"] = PieceSets.Names,
            [PreferenceKeys.TimeControl] = TimeControl.StoredNames,
        };
        using var h = new ShellHarness();
        var choices = h.Ctl.persistence.preferences.OfType<ChoicePreference>().ToList();
        // Comparing the sorted keys first makes a new choice preference without an entry in the
        // table above fail here, and guarantees that the lookups by key in the loop succeed.
        Assert.Equal(tables.Keys.Order(), choices.Select(c => c.Key).Order());
        foreach (var choice in choices)
        {
            // Assert.All passes on an empty list, so a choice that lost its indexed names would
            // otherwise go unnoticed.
            Assert.NotEmpty(choice.IndexedNames);
            Assert.All(choice.IndexedNames, n => Assert.Contains(n, tables[choice.Key]));
            // A stored name has to point to one choice only; two equal names would make reading by
            // name ambiguous.
            Assert.Equal(tables[choice.Key].Length, tables[choice.Key].Distinct().Count());
        }
    }

    [Fact]
    public void Every_key_is_declared_once_and_no_two_preferences_show_under_one_name()
    {
        using var h = new ShellHarness();
        var declared = h.Ctl.persistence.preferences;
        // Preferences, their index keys and the statistics share one store, so a clash between any
        // two of these sources would let one value overwrite another.
        var keys = declared.Select(p => p.Key)
            .Concat(declared.OfType<ChoicePreference>().Select(c => c.IndexKey!))
            .Concat(Statistics.statisticsKeys)
            .ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Dump names are checked separately because DumpKey can differ from Key, and only for the
        // preferences that are dumped.
        var shown = declared.Where(p => p.Dumped).Select(p => p.DumpKey).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Fact]
    public void Every_preference_of_a_screen_is_in_the_store_once_that_screen_is_left()
    {
        using var h = new ShellHarness().Started();
        // Clears what start-up loaded or wrote, so a key found below must come from one of the
        // three saves.
        h.Prefs.DeleteAll();
        h.Ctl.savePlayersData();
        h.Ctl.saveSettings();
        h.Ctl.saveCustomize();
        // Preferences of the AtOnce group are left out because they are stored when they change,
        // not when a screen is left.
        foreach (var p in h.Ctl.persistence.preferences.Where(p => p.Group != PreferenceGroup.AtOnce))
        {
            Assert.True(h.Prefs.HasKey(p.Key), p.Key + " is not written with its group");
            if (p is ChoicePreference { WritesIndex: true } choice) Assert.True(h.Prefs.HasKey(choice.IndexKey!), choice.IndexKey);
        }
    }

    [Fact]
    public void Every_time_control_is_offered_in_turn_and_is_the_choice_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-prefs-").FullName;
        try
        {
            // Runs from 1 to the length and wraps by the remainder, so with four choices the
            // expected positions are 1, 2, 3, 0. The empty folder has to start on choice 0, and
            // each later round goes on from the choice the previous restart loaded.
            for (int i = 1; i <= TimeControl.Choices.Length; i++)
            {
                var control = TimeControl.Choices[i % TimeControl.Choices.Length];
                using (var h = new ShellHarness(prefsFolder: folder).Started())
                {
                    h.Ctl.clocks.onClickTimeControl();
                    Assert.Equal(control, h.Ctl.clocks.chosenControl);
                    Assert.Equal("TIME  " + control.Label, h.Ctl.clocks.timeControlCaption);
                    Assert.Equal(control.StoredName, h.Prefs.GetString(PreferenceKeys.TimeControl));
                }
                // No save method is called between the click and this restart, so the click itself
                // has to get the choice stored.
                using (var h = new ShellHarness(prefsFolder: folder).Started())
                    Assert.Equal(control, h.Ctl.clocks.chosenControl);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Maps a row's place to the object that holds its controls; adding "/" and the row's name
    /// gives the full path. The two game pages are separate groups within the same tab page.
    /// </summary>
    private static readonly Dictionary<SettingsPlace, string> Pages = new()
    {
        [SettingsPlace.Sound] = "Canvas/AllParent/Settings/BG/Group0",
        [SettingsPlace.Display] = "Canvas/AllParent/Settings/BG/Group1",
        [SettingsPlace.GameMarkers] = "Canvas/AllParent/Settings/BG/Group2/SwitchGroup/Group1",
        [SettingsPlace.GameUndo] = "Canvas/AllParent/Settings/BG/Group2/SwitchGroup/Group2",
        [SettingsPlace.Camera] = "Canvas/AllParent/Settings/BG/Group3",
        [SettingsPlace.Customize] = "Canvas/AllParent/Customize/BG",
    };

    [Fact]
    public void Every_toggle_of_a_setting_changes_its_own_value_shows_it_in_the_dump_and_keeps_it_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-prefs-").FullName;
        try
        {
            var expected = new Dictionary<string, object?>();
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                var declared = h.Ctl.persistence.preferences;
                var toggles = declared.OfType<BoolPreference>().Where(p => p.Row is ToggleRow).ToList();
                Assert.NotEmpty(toggles);
                // Records all declared preferences, not just the toggles, so a toggle that
                // disturbs an unrelated value is caught too.
                foreach (var p in declared) expected[p.Key] = p.Value;
                foreach (var p in toggles)
                {
                    var row = (ToggleRow)p.Row!;
                    var toggle = h.Find(Pages[row.Place] + "/" + row.Name).GetComponent<UiToggle>()
                        ?? throw new InvalidOperationException("no toggle " + row.Name);
                    // Brings the control in line with the preference without raising its change
                    // handler, so the next assignment is a real flip that does raise it.
                    toggle.SetIsOnWithoutNotify(p.Current);
                    toggle.IsOn = !p.Current;
                    // Flips only this entry. The changes add up over the loop, so after the second
                    // toggle the first is still expected to hold its flipped value.
                    expected[p.Key] = !(bool)expected[p.Key]!;
                    // The toggle changed its own value and no other.
                    foreach (var q in declared) Assert.True(Equals(expected[q.Key], q.Value), $"{q.Key} after the toggle {row.Name}");
                }
                var state = new Dictionary<string, object?>();
                h.Ctl.dump.WriteState(state, h.Ctl.version);
                // Looks the state up by the stored key, so a toggle has to be dumped under that
                // same key.
                foreach (var p in toggles) Assert.Equal(expected[p.Key], state[p.Key]);

                h.Ctl.saveSettings();
                h.Ctl.saveCustomize();
                h.Ctl.savePlayersData();
            }
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                foreach (var p in h.Ctl.persistence.preferences.OfType<BoolPreference>().Where(p => p.Row is ToggleRow))
                    Assert.True(Equals(expected[p.Key], p.Value), p.Key + " after the restart");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The tab to select before a row can be clicked; both game pages lie under tab 2. Customize is
    /// a screen of its own and has no tab, so a button row placed there would fail in this lookup.
    /// </summary>
    private static readonly Dictionary<SettingsPlace, int> Tabs = new()
    {
        [SettingsPlace.Sound] = 0, [SettingsPlace.Display] = 1, [SettingsPlace.GameMarkers] = 2, [SettingsPlace.GameUndo] = 2, [SettingsPlace.Camera] = 3,
    };

    [Fact]
    public void Every_button_of_a_setting_steps_its_own_value_stores_it_and_shows_the_new_choice()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Settings);
        var declared = h.Ctl.persistence.preferences;
        var buttons = declared.Where(p => p.Row is ButtonRow).ToList();
        Assert.NotEmpty(buttons);
        foreach (var p in buttons)
        {
            var row = (ButtonRow)p.Row!;
            h.Ctl.switchSettingsGroup(Tabs[row.Place]);
            // Thirty steps of 1/60 s give the chosen page half a second to come in before its
            // button is clicked.
            h.Frames(30);
            var button = h.Find(Pages[row.Place] + "/" + row.Name);
            // Taken anew for each button, since earlier clicks have already changed other
            // preferences.
            var others = declared.Where(q => q != p).ToDictionary(q => q.Key, q => q.Value);
            object? before = p.Value;
            Assert.True(button.GetComponent<UiButton>()!.PerformClick());
            Assert.NotEqual(before, p.Value);
            Assert.Equal(row.Caption(), button.GetComponentInChildren<UiText>(true)!.Text);
            foreach (var q in declared.Where(q => q != p)) Assert.True(Equals(others[q.Key], q.Value), $"{q.Key} after the button {row.Name}");
            // Written at once, or with the rest of its screen when that is left: reading the store again keeps the new choice.
            if (p.Group == PreferenceGroup.Settings) h.Ctl.saveSettings();
            // Read before Load, which overwrites the live value that p.Value returns.
            object? chosen = p.Value;
            p.Load(h.Prefs);
            Assert.Equal(chosen, p.Value);
        }
    }
}
