using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.GameEnd;
using GameClock = Kestrin.Chess.Game.Session.GameClock;

namespace Kestrin.Chess.Game.Records;

/// <summary>
/// The record of the game being played: its PGN file, kept up to date after every move and take-back, the
/// move list beside the board, the clipboard (the position as FEN, the game as PGN) and the position a new
/// game starts from when one was brought in or chosen in a replay.
/// </summary>
public sealed class GameRecords(Component host, BoardArrows arrows, GameClock clocks, MoveCompletion completion,
    ComputerTurn computer, Dialogs dialogs, OnlineMatch online, Persistence persistence,
    ScreenRouter screens) : GamePart(host)
{
    /// <summary>The preference key of the game file the saved game belongs to.</summary>
    public const string SavedGameFileKey = "sgSavedGameFile";

    private GamesScreen gamesScreen = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GamesScreen gamesScreen, GameSession session)
    {
        this.gamesScreen = gamesScreen;
        this.session = session;
    }

    private GameRecorder? _recorder;

    /// <summary>Shows the move list beside the board; a DISPLAY setting, preference "moveListEnabled".</summary>
    public bool moveListEnabled = true;

    /// <summary>The position the next new game starts from; "" for the standard start.</summary>
    public string pendingStartFen { get; private set; } = "";

    public MoveListView? moveList;
    private SceneObject? _fromPositionNote;
    private readonly BackgroundReading<ImportedGame> _import = new();

    /// <summary>A position or game brought in is still being read.</summary>
    public bool importing => _import.Busy;

    public GameRecorder recorder => _recorder ??= new GameRecorder(Scene.Services.Games);

    public const string NotSavedNote = "This game is not being saved: its file cannot be written.";
    public const string SavedAgainNote = "The game is being saved again.";

    /// <summary>The game's file could not be written the last time; the player is told when this changes.</summary>
    public bool savingFails { get; private set; }
    private string _savingNote = "";

    /// <summary>Shown on the mode screen while a new game would start from a position brought in.</summary>
    public string pendingStartNote => pendingStartFen.Length > 0 ? "The game starts from the position you chose." : "";

    public void findObjects()
    {
        var panel = Scene.Find(ScenePaths.Screen(SCREEN.InGame, RecordsInterface.MoveListName));
        moveList = panel == null ? null : RecordsInterface.ViewOf(panel);
        applyMoveListSetting();
        _fromPositionNote = Scene.Find(ScenePaths.Screen(SCREEN.ModeTypeSelect, RecordsInterface.FromPositionName));
        setPendingStartFen("");
    }

    public void onMoveListToggle(bool val)
    {
        moveListEnabled = val;
        applyMoveListSetting();
    }

    private void applyMoveListSetting() => moveList?.Panel.SetActive(moveListEnabled);

    /// <summary>The start position of a new game: the one brought in, once, or the standard start.</summary>
    public string takePendingStartFen()
    {
        string fen = pendingStartFen;
        setPendingStartFen("");
        return fen;
    }

    /// <summary>NEW GAME from the main menu: a game from the standard start.</summary>
    public void onClickNewGameBtn()
    {
        setPendingStartFen("");
        screens.switchScreen(SCREEN.ModeTypeSelect);
    }

    /// <summary>The position the next new game starts from, and the note on the mode screen that says so.</summary>
    private void setPendingStartFen(string fen)
    {
        pendingStartFen = fen;
        _fromPositionNote?.SetActive(fen.Length > 0);
    }

    // ---------------------------------------------------------------- the game's file

    /// <summary>A new game has been set up: its record begins, from the position it starts in.</summary>
    public void beginGame()
    {
        var rules = session.rules;
        // A game left unfinished for a new one will not be continued any more.
        recorder.Abandon(Scene.Services.Prefs.GetString(SavedGameFileKey, ""));
        recorder.Begin(players(), rules.startFEN ?? "", DateTime.Now, timeControl());
        Scene.Services.Prefs.SetString(SavedGameFileKey, recorder.FileName);
        savingFails = false;
        recordPosition();
    }

    /// <summary>The saved game goes on, in the file it was being kept in when that file still leads to it.</summary>
    public void continueGame()
    {
        string file = Scene.Services.Prefs.GetString(SavedGameFileKey, "");
        recorder.Continue(file, persistence.sgSavedFEN, players(), DateTime.Now, timeControl());
        Scene.Services.Prefs.SetString(SavedGameFileKey, recorder.FileName);
        savingFails = false;
        recordPosition();
    }

    /// <summary>After a move or a take-back: the file and the move list show the game as it stands.</summary>
    public void recordPosition()
    {
        noteSaving(recorder.Update(session.rules));
        refreshMoveList();
    }

    /// <summary>An online game: its record names the service as the site, and its time control.</summary>
    public void markOnline(string site, string timeControl)
    {
        var record = recorder.Game;
        if (record == null) return;
        record.SetTag("Event", "Online game");
        record.SetTag("Site", site);
        record.SetTag("TimeControl", timeControl);
        recordPosition();
    }

    /// <summary>The game has ended: the file gets its result.</summary>
    public void recordEnd()
    {
        bool whiteWon = (completion.gameWinner == TURN.PLAYER_1) == session.player1PlaysWhite;
        string result = completion.gameWasDraw ? "1/2-1/2" : whiteWon ? "1-0" : "0-1";
        noteSaving(recorder.Update(session.rules, result, Termination(completion.endReason)));
        refreshMoveList();
    }

    /// <summary>
    /// The game plays on when its file cannot be written (a full disk, a read-only folder), so the player is
    /// told once that it is not being saved, and once when it is again.
    /// </summary>
    private void noteSaving(bool written)
    {
        if (written != savingFails) return;
        savingFails = !written;
        _savingNote = savingFails ? NotSavedNote : SavedAgainNote;
        // After the opening announcement, which comes 2 s into a game.
        CancelInvoke(nameof(mainScript.showSavingNoteInvoke));
        Invoke(nameof(mainScript.showSavingNoteInvoke), SavingNoteDelay);
    }

    private const float SavingNoteDelay = 2.5f;

    /// <summary>Shows the note on saving once the banner is free: an announcement in it is not cut short.</summary>
    public void showSavingNoteInvoke()
    {
        if (_savingNote.Length == 0) return;
        if (dialogs.notificationObj?.ActiveSelf == true)
        {
            Invoke(nameof(mainScript.showSavingNoteInvoke), 0.5f);
            return;
        }
        dialogs.showNotification(_savingNote, 4f);
        _savingNote = "";
    }

    /// <summary>The PGN Termination of a finished game: a fallen flag is "time forfeit", every other end "normal".</summary>
    public static string Termination(GameEndReason reason) => GameEndVerdict.PgnTermination(reason);

    private string timeControl() => clocks.clock.Control.PgnTag;

    private GamePlayers players()
    {
        var s = session;
        var opponent = computer.opponentChoice.Setting;
        return GamePlayers.Of(s.playerNames[0], s.playerNames[1], s.player1PlaysWhite,
            s.modeType == MODE_TYPE.SINGLE_PLAYER && !online.active, s.strengthName, opponent.IsBuiltIn ? "" : opponent.EngineName);
    }

    private void refreshMoveList()
    {
        var record = recorder.Game;
        if (moveList == null || record == null) return;
        var (number, whiteFirst) = record.FirstMove();
        var san = record.SanMoves();
        moveList.Show(san, number, whiteFirst, san.Count);
        moveList.ShowOpening(Openings.Standard.OfGame(record, san.Count));
    }

    /// <summary>The record as scripted runs read it: the game's file and the move list as it stands.</summary>
    public void writeState(IDictionary<string, object?> state)
    {
        state["gameFile"] = recorder.FileName;
        state["moveList"] = moveList == null ? "" : string.Join(" | ", moveList.Rows.Select(r => $"{r.Number}. {r.White} {r.Black}".TrimEnd()));
        state["moveListShown"] = moveList != null && moveList.Panel.ActiveSelf;
        state["moveListMarkedPly"] = moveList?.MarkedPly ?? 0;
        state["opening"] = moveList?.Opening ?? "";
        state["arrows"] = arrows.Shown();
        var replay = gamesScreen.replay;
        state["replayPly"] = replay?.Ply ?? -1;
        state["storedGames"] = gamesScreen.entries.Select(e => e.Summary).ToArray();
    }

    // ---------------------------------------------------------------- the clipboard

    /// <summary>The position on the board as FEN, on the clipboard.</summary>
    public void copyFen()
    {
        Scene.Services.Clipboard.SetText(session.rules.getFEN().Trim());
        dialogs.showToast("Position copied as FEN.");
    }

    /// <summary>The game so far as PGN, on the clipboard.</summary>
    public void copyPgn()
    {
        Scene.Services.Clipboard.SetText(recorder.Text());
        dialogs.showToast("Game copied as PGN.");
    }

    /// <summary>Ctrl+C in a game copies the game; Ctrl+V on the main menu or the GAMES screen brings one in.</summary>
    public void handleClipboardKeys(InputState input)
    {
        bool ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (!ctrl) return;
        var screen = screens.curScreen;
        if (input.WasKeyPressed(Key.C) && (screen == SCREEN.InGame || screen == SCREEN.Pause)) copyPgn();
        if (input.WasKeyPressed(Key.V) && (screen == SCREEN.MainMenu || screen == SCREEN.Games) && screens.atRest)
            bringIn(Scene.Services.Clipboard.GetText());
    }

    /// <summary>
    /// A FEN or PGN brought in: a position starts a new game there (the players are chosen first), a game
    /// opens in the replay, several games are offered in a list to choose from. Text that is neither, or a
    /// position that cannot be played, is refused with a message and changes nothing. The text is read off the
    /// frame thread and used in a later frame.
    /// </summary>
    public void bringIn(string text) => _import.Start(() => PositionImport.Read(text), useImported);

    /// <summary>Once a frame: what was brought in is used once it has been read.</summary>
    public void update() => _import.Update();

    /// <summary>Blocks until what was brought in has been read (tests and scripted runs).</summary>
    public void waitForImport() => _import.WaitForEnd();

    private void useImported(ImportedGame imported)
    {
        if (!imported.Ok)
        {
            dialogs.messageBoxOk(imported.Error, null);
            return;
        }
        var record = imported.Game!;
        if (record.Moves.Count == 0 && record.Tags.All(t => t.Key is "SetUp" or "FEN" or "Result"))
        {
            startFrom(record.StartFen);
            return;
        }
        if (imported.Games.Count > 1) gamesScreen.chooseFrom(imported.Games);
        else gamesScreen.openReplay(record, "");
    }

    /// <summary>A game file named on the command line opens as one pasted does, once.</summary>
    public void openGivenGame()
    {
        string? text = Scene.Services.GameToOpen;
        Scene.Services.GameToOpen = null;
        if (text != null) bringIn(text);
    }

    /// <summary>A new game from the position: the players are chosen first, as for any new game.</summary>
    public void startFrom(string fen)
    {
        setPendingStartFen(fen);
        screens.switchScreen(SCREEN.ModeTypeSelect);
        screens.gameNameTargetPos = 1f;
    }
}
