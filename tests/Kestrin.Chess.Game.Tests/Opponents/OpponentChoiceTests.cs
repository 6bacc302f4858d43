/*
 * Drives the choice of opponent as a screen would: fields are filled in, a click handler is
 * called, and Update is repeated until the check of the program ends. Page wires one
 * OpponentChoice, its OpponentSearch and the built-in opponent together and loads them from one
 * preference store, so a test can compare what is shown, what plays and what is stored. A test
 * that starts a check must call AwaitCheck before it looks at the outcome.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Opponents;

public class OpponentChoiceTests
{
    sealed class Page
    {
        public readonly PreferenceStore Prefs = new();
        public readonly BuiltInOpponent BuiltIn = new(new ChessEngine(false));
        public readonly OpponentSearch Search;
        public readonly OpponentChoice Choice;

        public Page()
        {
            Search = new OpponentSearch(BuiltIn);
            Choice = new OpponentChoice(Search, BuiltIn, new EngineCheck(TimeSpan.FromSeconds(20)))
            {
                PathField = new UiInputField(),
                ArgumentsField = new UiInputField(),
                CurrentText = new UiText(),
                StatusText = new UiText(),
            };
            Choice.Load(Prefs);
        }

        public string Status => Choice.StatusText!.Text;

        public void Name(EngineCommand command)
        {
            Choice.PathField!.Text = command.Path;
            Choice.ArgumentsField!.Text = command.ArgumentText;
            Choice.onClickUseEngineProgram();
        }

        /// <summary>
        /// Polls Checking between calls to Update with a 10 ms pause. The 60 s deadline is three
        /// times the 20 s handed to EngineCheck, so a check that hangs fails the test instead of
        /// blocking the run.
        /// </summary>
        public void AwaitCheck()
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            Choice.Update();
            while (Choice.Checking)
            {
                Assert.True(DateTime.UtcNow < deadline, "the check did not end");
                Thread.Sleep(10);
                Choice.Update();
            }
        }
    }

    [Fact]
    public void AProgramThatPassesTheCheckBecomesTheOpponentAndIsStored()
    {
        var page = new Page();
        Assert.Equal("The built-in engine", page.Choice.CurrentText!.Text);
        page.Name(EnginePrograms.FrontEnd);
        Assert.StartsWith("Checking ", page.Status);
        // While the check runs the former opponent must stay in place, so a game is not handed to
        // a program that has yet to pass.
        Assert.Same(page.BuiltIn, page.Search.Opponent);

        page.AwaitCheck();
        Assert.Equal("Kestrin Chess speaks UCI, passed the check and plays from the next move.", page.Status);
        Assert.IsType<ExternalOpponent>(page.Search.Opponent);
        Assert.Equal(EnginePrograms.FrontEnd.Path, page.Prefs.GetString(OpponentSetting.PathKey));
        Assert.Equal("Kestrin Chess", page.Prefs.GetString(OpponentSetting.NameKey));
        Assert.StartsWith("Kestrin Chess (", page.Choice.CurrentText.Text);

        // The next start plays against the stored program at once, and shows it.
        var restarted = new OpponentChoice(new OpponentSearch(page.BuiltIn), page.BuiltIn) { PathField = new UiInputField() };
        // This instance shares only the preferences and the built-in opponent with the page and is
        // never updated, so the path and the setting can come from nothing but the stored values.
        restarted.Load(page.Prefs);
        Assert.Equal(EnginePrograms.FrontEnd.Path, restarted.PathField.Text);
        Assert.False(restarted.Setting.IsBuiltIn);

        page.Choice.onClickUseBuiltInEngine();
        Assert.Same(page.BuiltIn, page.Search.Opponent);
        // The default passed here differs from the expected value, so a missing key would fail:
        // going back to the built-in engine has to leave a stored value.
        Assert.Equal("", page.Prefs.GetString(OpponentSetting.PathKey, "unset"));
        Assert.Equal("The built-in engine", page.Choice.CurrentText.Text);
    }

    [Fact]
    public void AProgramThatFailsTheCheckIsNotTakenAndTheFormerChoiceStays()
    {
        var page = new Page();
        page.Name(EnginePrograms.FaultyHandshake("exit"));
        page.AwaitCheck();
        Assert.StartsWith("Not taken: it speaks neither UCI (it ended during the handshake", page.Status);
        Assert.Same(page.BuiltIn, page.Search.Opponent);
        Assert.False(page.Prefs.HasKey(OpponentSetting.PathKey));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("/usr/games/stockfish", "\"unclosed")]
    public void NothingIsCheckedWithoutAUsableCommand(string path, string arguments)
    {
        var page = new Page();
        page.Choice.PathField!.Text = path;
        page.Choice.ArgumentsField!.Text = arguments;
        page.Choice.onClickUseEngineProgram();
        // The click itself turns the command down, whether the path is blank or a quote in the
        // arguments is left open, so the message is there without any waiting.
        Assert.False(page.Choice.Checking);
        Assert.StartsWith("Name the engine program first", page.Status);
    }
}
