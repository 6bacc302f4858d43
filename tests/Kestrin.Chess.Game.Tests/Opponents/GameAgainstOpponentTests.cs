using Kestrin.Chess.Game.Tests.Session;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Opponents;

/// <summary>Whole games in the headless scene against an engine program, a scripted opponent and the Expert level.</summary>
public class GameAgainstOpponentTests
{
    /// <summary>Plays the given moves in turn and keeps every request it was sent.</summary>
    sealed class ScriptedOpponent(params string[] moves) : IComputerOpponent
    {
        public readonly List<MoveRequest> Requests = new();
        public string Name => "scripted";
        public OpponentAnswer Answer(MoveRequest request)
        {
            lock (Requests)
            {
                Requests.Add(request);
                return new OpponentAnswer(moves[Requests.Count - 1]);
            }
        }
        public void Abort() { }
        public void NewGame() { }
        public void Dispose() { }
    }

    static void playFirstLegalMove(SessionHarness h)
    {
        h.WaitForPerson();
        var legal = h.Ctl.LegalMovesForAutomation();
        Assert.NotEmpty(legal);
        h.Play(legal[0]);
    }

    [Fact]
    public void AnEngineProgramThatDiesMidGameIsReportedAndTheBuiltInEngineFinishesTheGame()
    {
        var faulty = EnginePrograms.Faulty(2, "crash");
        using var h = new SessionHarness(p =>
        {
            p.SetString(OpponentSetting.PathKey, faulty.Path);
            p.SetString(OpponentSetting.ArgumentsKey, faulty.ArgumentText);
            p.SetString(OpponentSetting.NameKey, "Faulty Engine");
        });
        Assert.IsType<ExternalOpponent>(h.Ctl.computer.opponentSearch.Opponent);
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        // The announcement hidden while the computer is to move would ask for that move a second time.
        h.Until(() => h.Ctl.session.tossDone, 10f, "the announcement");

        for (int move = 1; move <= 2; move++) playFirstLegalMove(h);
        h.WaitForPerson();
        Assert.Equal("", h.Ctl.dialogs.notificationComp!.notifText);
        playFirstLegalMove(h);
        const string report = "Faulty Engine stopped (exit code 3: faulty engine: crashing as asked). The built-in engine plays on.";
        h.Until(() => h.Ctl.dialogs.notificationComp.notifText == report, 10f, "the take-over report");
        h.WaitForPerson();
        Assert.Equal(6, MoveRequest.CoordinateMoves(h.Rules.curMovesList).Count);

        // The game goes on against the built-in engine, and the program is not named again.
        for (int move = 4; move <= 6; move++) playFirstLegalMove(h);
        h.WaitForPerson();
        Assert.Equal(12, MoveRequest.CoordinateMoves(h.Rules.curMovesList).Count);
        Assert.Single(h.Services.Log.Lines, l => l.StartsWith("opponent: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEngineProgramIsNamedInTheRecordByTheNameItGaveInItsHandshake()
    {
        var program = EnginePrograms.Faulty(20, "crash");
        using var h = new SessionHarness();
        var choice = h.Ctl.computer.opponentChoice;
        choice.PathField!.Text = program.Path;
        choice.ArgumentsField!.Text = program.ArgumentText;
        choice.onClickUseEngineProgram();
        choice.WaitForCheck();
        h.Frames(2);
        Assert.False(choice.Setting.IsBuiltIn);

        h.Ctl.session.playerNames[0] = "Ada";
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        var game = PgnReader.Read(h.Services.Games.Read(h.Ctl.records.recorder.FileName)).Games[0];
        Assert.Equal(("Ada", "Faulty Engine"), (game.Tag("White"), game.Tag("Black")));
    }

    [Fact]
    public void TheMoveThatWouldRepeatAPlacementAThirdTimeIsNamedToTheEngine()
    {
        // The computer has White: its queen steps aside, then it leads the shuffle of the two kings, so its
        // fifth move would make the position after its first move stand for the third time.
        const string start = "7k/8/8/8/8/8/8/3Q2K1 w - - 0 40";
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, start, MODE_TYPE.SINGLE_PLAYER, player1White: false));
        var computer = new ScriptedOpponent("d1d2", "g1h1", "h1g1", "g1h1", "d2d1");
        h.Ctl.computer.opponentSearch.Use(computer);
        h.ContinueSaved();
        foreach (string reply in new[] { "h8g8", "g8h8", "h8g8", "g8h8" })
        {
            h.WaitForPerson();
            h.Play(reply);
        }
        h.WaitForPerson();

        Assert.Equal(5, computer.Requests.Count);
        Assert.Equal(new string?[] { null, null, null, null, "h1g1" }, computer.Requests.Select(r => r.RepetitionCandidate));
        Assert.False(h.Ctl.session.bGameOver);
        Assert.StartsWith("7k/8/8/8/8/8/8/3Q3K b", h.Rules.getFEN());
        // The engine also gets the game from its first position.
        Assert.Equal(start, computer.Requests[4].StartFen);
        Assert.Equal(8, computer.Requests[4].Moves.Count);
        // Eight quiet moves: the engine is told the half-move clock the rules core's FEN leaves at 0.
        Assert.Equal("8", computer.Requests[4].Fen.Split(' ')[4]);
    }

    [Fact]
    public void ExpertIsTheFifthStrengthStoredLikeTheOthersAndPlays()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-expert-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new SessionHarness(prefsFolder: folder, keepPrefs: true))
            {
                h.Ctl.onAILevelSliderValueChange(5f);
                Assert.Equal("Expert", h.Ctl.players.aiLevelNameText!.Text);
                h.Ctl.savePlayersData();
            }
            using (var h = new SessionHarness(prefsFolder: folder))
            {
                Assert.Equal(5, h.Ctl.session.chessDifficulty);
                Assert.Equal(5f, h.Ctl.players.aiLevelSlider!.Value);
                h.NewGame(MODE_TYPE.SINGLE_PLAYER);
                playFirstLegalMove(h);
                playFirstLegalMove(h);
                h.WaitForPerson();
                Assert.Equal(4, MoveRequest.CoordinateMoves(h.Rules.curMovesList).Count);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
