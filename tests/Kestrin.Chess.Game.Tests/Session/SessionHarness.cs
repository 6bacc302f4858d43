using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

/// <summary>
/// A headless game scene with a plain board (the 64 square objects with colliders, piece templates with
/// their three parts, out places, markers, check marker, promotion effect), the camera rig, the real
/// interface and the controller, driven frame by frame at fixed 1/60 s steps as the host drives it.
/// </summary>
internal sealed class SessionHarness : IDisposable
{
    public const float Step = 1f / 60f;
    public const int PlacesLayer = 8;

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
        Scene = new Scene("1", Services);
        BuildBoard(Scene);
        Ctl = GameInterface.Build(Scene);
        Frames(40);
    }

    public string PrefsFolder => prefsFolder;
    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public mainScript Ctl { get; }
    public ChessManager Rules => Ctl.session.cgManager!;
    public PreferenceStore Prefs => Services.Prefs;

    static void BuildBoard(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        anchor(scene, "cameraParentMainMenu", new Vector3(0f, 9f, -12f), new Vector3(30f, 0f, 0f));
        anchor(scene, "cameraParentInGame", Vector3.Zero, Vector3.Zero);
        anchor(scene, "cameraParentTop", new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f));
        anchor(scene, "cameraParentCustomize", new Vector3(6f, 6f, -6f), new Vector3(35f, -40f, 0f));
        anchor(scene, "cameraParentBoardCustomize", new Vector3(0f, 8f, -6f), new Vector3(50f, 0f, 0f));

        var places = scene.CreateObject("BoardPlaces");
        for (int rank = 0; rank < 8; rank++)
            for (int file = 0; file < 8; file++)
            {
                var p = scene.CreateObject("Place_" + (char)('a' + file) + (char)('1' + rank), places);
                p.Layer = PlacesLayer;
                p.Position = SquarePoint(file, rank);
                p.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
            }

        scene.CreateObject("PiecesParent");
        scene.CreateObject("PiecesOutParent");
        var outW = scene.CreateObject("moveOutPlacesWhite");
        var outB = scene.CreateObject("moveOutPlacesBlack");
        for (int n = 0; n < 16; n++)
        {
            scene.CreateObject(n.ToString(), outW).Position = new Vector3(-5.5f - n / 8, 0.4f, -3.5f + n % 8);
            scene.CreateObject(n.ToString(), outB).Position = new Vector3(5.5f + n / 8, 0.4f, 3.5f - n % 8);
        }

        string[] names =
        {
            "PrefabRook", "PrefabKnight", "PrefabBishop", "PrefabQueen", "PrefabKing", "PrefabPawn",
            "PrefabRookBlack", "PrefabKnightBlack", "PrefabBishopBlack", "PrefabQueenBlack", "PrefabKingBlack", "PrefabPawnBlack",
        };
        for (int s = 1; s <= 3; s++)
        {
            var set = scene.CreateObject("PiecePrefabs" + s);
            foreach (var n in names)
            {
                var t = scene.CreateObject(n, set);
                scene.CreateObject("innerMesh", t);
                scene.CreateObject("piecesShadow", t);
                scene.CreateObject("2dPiece", t).SetActive(false);
            }
        }

        scene.CreateObject("MoveIndicatorsParent");
        scene.CreateObject("IndicatorBlueObj");
        scene.CreateObject("IndicatorGreenObj");
        scene.CreateObject("IndicatorRedObj");
        var check = scene.CreateObject("IndicatorCheckParent");
        scene.CreateObject("IndicatorCheck", check).AddComponent<LineRenderer>();
        scene.CreateObject("Round1", check);
        scene.CreateObject("Round2", check);
        scene.CreateObject("ParticlePromotion");
        scene.CreateObject("mainScriptObj");
    }

    /// <summary>Square centres: a1 at (-3.5, 0, -3.5), files along +x, ranks along +z.</summary>
    public static Vector3 SquarePoint(int file, int rank) => new(file - 3.5f, 0f, rank - 3.5f);

    public static Vector3 SquarePoint(string square) => SquarePoint(square[0] - 'a', square[1] - '1');

    static void anchor(Scene scene, string name, Vector3 pos, Vector3 euler)
    {
        var o = scene.CreateObject(name);
        o.Position = pos;
        o.EulerAngles = euler;
    }

    /// <summary>One frame; a running engine search is waited for first, so every run plays the same game.</summary>
    public void Frame(Action<InputState>? fill = null)
    {
        Ctl.waitForComputerSearch();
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

    /// <summary>Frames until no screen transition is moving or pending.</summary>
    public void Settle()
    {
        Until(() => Scene.Clock.Time > 0.5f && Ctl.screens.atRest, 10f, "the interface to settle");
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
