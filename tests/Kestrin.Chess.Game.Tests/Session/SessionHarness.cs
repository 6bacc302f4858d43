using Kestrin.Chess.Game.Tests.Content;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>
/// The generated game scene, headless, with its board, pieces, markers, camera rig, interface and controller,
/// driven frame by frame at fixed 1/60 s steps as the host drives it.
/// </summary>
internal sealed class SessionHarness : IDisposable
{
    public const float Step = 1f / 60f;

    readonly string prefsFolder;
    readonly bool keepPrefs;

    /// <summary>Seeds the store before the scene starts; by default the help screen is not due any more.</summary>
    /// <param name="keepPrefs">Leaves the store's folder behind, so a second harness can start from it as a restarted game would.</param>
    public SessionHarness(Action<PreferenceStore>? seed = null, string? prefsFolder = null, bool helpDue = false, bool keepPrefs = false)
    {
        this.keepPrefs = keepPrefs;
        this.prefsFolder = prefsFolder ?? Path.Combine(Path.GetTempPath(), "kestrin-session-" + Guid.NewGuid().ToString("N"));
        Services = PlatformServices.CreateHeadless(this.prefsFolder);
        if (!helpDue) Services.Prefs.SetInt("startupCounter", 10);
        seed?.Invoke(Services.Prefs);
        Scene = SharedFurnishings.NewGameScene(Services);
        Ctl = Scene.FindComponent<mainScript>() ?? throw new InvalidOperationException("the game scene has no controller");
        Frames(40);
    }

    public string PrefsFolder => prefsFolder;
    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public mainScript Ctl { get; }
    public ChessManager Rules => Ctl.session.cgManager!;
    public PreferenceStore Prefs => Services.Prefs;

    /// <summary>Where the centre of a square lies on the generated board.</summary>
    public Vector3 SquarePoint(string square) => Scene.Find(ScenePaths.BoardPlaces + "/" + ScenePaths.PlacePrefix + square)!.Position;

    /// <summary>
    /// Waits for a running engine search before each frame, so every run plays the same game; off for tests
    /// whose opponent holds its answer back on purpose.
    /// </summary>
    public bool WaitForSearches { get; set; } = true;

    /// <summary>
    /// One frame; a running engine search (see <see cref="WaitForSearches"/>) and a reading in the background
    /// are waited for first, so every run plays the same game.
    /// </summary>
    public void Frame(Action<InputState>? fill = null)
    {
        if (WaitForSearches) Ctl.waitForComputerSearch();
        Ctl.waitForBackgroundReadings();
        FrameWithoutWaiting(fill);
    }

    /// <summary>One frame as the game runs it, whatever is still being worked on in the background.</summary>
    public void FrameWithoutWaiting(Action<InputState>? fill = null)
    {
        Services.Input.BeginFrame();
        fill?.Invoke(Services.Input);
        Services.AdvanceFrame(Step);
        Scene.Tick();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Frames until the condition holds; fails after the given game seconds.</summary>
    public void Until(Func<bool> condition, float seconds = 20f, string what = "condition")
    {
        int limit = (int)(seconds / Step);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException("timed out waiting for " + what + "; screen " + Ctl.screens.curScreen);
    }

    /// <summary>Frames until no screen transition is moving or pending and nothing is being read in the background.</summary>
    public void Settle()
    {
        Until(() => Scene.Clock.Time > 0.5f && Ctl.screens.atRest && !Ctl.records.importing && !Ctl.gamesScreen.readingEntries,
            10f, "the interface to settle");
    }

    /// <summary>Starts a game of the given kind the way the set-up screen does, and waits for the board.</summary>
    public void NewGame(MODE_TYPE mode, bool player1White = true)
    {
        Ctl.setModeType(mode);
        Ctl.session.player1isWhite = player1White;
        Ctl.startNewGame(false);
        Settle();
        Assert.Equal(SCREEN.InGame, Ctl.screens.curScreen);
    }

    /// <summary>Continues the stored game from the main menu.</summary>
    public void ContinueSaved()
    {
        Ctl.onClickContinueBtn();
        Settle();
        Assert.Equal(SCREEN.InGame, Ctl.screens.curScreen);
    }

    /// <summary>Taps the two squares of a move (from, to: "e2e4") and waits until the move is complete.</summary>
    public void Play(string move)
    {
        Assert.True(Ctl.session.waitingForMove, "no person to move before " + move + " (" + Rules.getFEN() + ")");
        int before = Rules.curMovesList.Length;
        Ctl.tapBoardSquare(move.Substring(0, 2));
        Ctl.tapBoardSquare(move.Substring(2, 2));
        Assert.True(Rules.curMovesList.Length > before, "move " + move + " was not accepted in " + Rules.getFEN());
        WaitForMoveEnd();
    }

    /// <summary>Frames until the pieces stand still and the move has been completed.</summary>
    public void WaitForMoveEnd()
    {
        Until(() => !Ctl.pieces.bCurrentlyAnimMoving && !Rules.isMoving && Rules.movesToDo.Length == 0, 10f, "the move to end");
    }

    /// <summary>Frames until a person may move again (the computer's answer included).</summary>
    public void WaitForPerson(float seconds = 30f)
    {
        Until(() => Ctl.session.bGameOver || (Ctl.session.waitingForMove && !Ctl.pieces.bCurrentlyAnimMoving && !Rules.isMoving && Rules.movesToDo.Length == 0),
            seconds, "the person's turn");
    }

    /// <summary>Piece objects on the board; the game hides what it destroys, so hidden ones are on their way out.</summary>
    public int PieceObjects => liveChildren("PiecesParent");
    /// <summary>Captured piece objects beside the board, not counting those destroyed this frame.</summary>
    public int OutPieceObjects => liveChildren("PiecesOutParent");

    int liveChildren(string path)
    {
        var parent = Scene.Find(path)!;
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).ActiveSelf) n++;
        return n;
    }

    public SceneObject? Piece(string square) => Scene.Find("PiecesParent/Piece_" + square);
    public SceneObject? OutPiece(string name) => Scene.Find("PiecesOutParent/" + name);
    public int Markers => Scene.Find("MoveIndicatorsParent")!.ChildCount;

    public static void SeedSavedGame(PreferenceStore prefs, string fen, MODE_TYPE mode, bool player1White = true)
    {
        prefs.SetInt("sgSavedGameExists", 1);
        prefs.SetString("sgSavedFEN", fen);
        prefs.SetInt("sgModeSavedType", (int)mode);
        prefs.SetInt("sgPlayerSaved1isWhite", player1White ? 1 : 0);
    }

    public void Dispose()
    {
        Services.Dispose();
        if (keepPrefs) return;
        try { Directory.Delete(prefsFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
