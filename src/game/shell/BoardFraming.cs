using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Keeps the board clear of the interface: the panels, plates and buttons drawn over a game lie along the
/// window's edges, and the camera's picture is shifted and, where it must be, shrunk so the board with its
/// border, its tallest pieces and the places of the captured pieces falls in the rectangle they leave free.
/// Works after the projection, so orbit, zoom and the top view keep their own feel; zooming in ends where
/// the board fills the free rectangle.
/// </summary>
public sealed class BoardFraming(Component host, ScreenRouter screens) : GamePart(host)
{
    private Customization customization = null!;
    private GamesScreen gamesScreen = null!;
    private PiecePresentation pieces = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Customization customization, GamesScreen gamesScreen, PiecePresentation pieces)
    {
        this.customization = customization;
        this.gamesScreen = gamesScreen;
        this.pieces = pieces;
    }

    /// <summary>Window pixels kept between a panel and the board.</summary>
    public const float PanelGap = 8f;
    /// <summary>Room above the board's surface for the tallest piece (a king and its cross), in squares.</summary>
    const float PieceHeight = 2.1f;

    /// <summary>The panels that lie over a game, by screen; each reserves its edge of the window while shown.</summary>
    static readonly (SCREEN Screen, string Path)[] panelPaths =
    {
        (SCREEN.InGame, "PauseBtn"), (SCREEN.InGame, "CameraBtn"), (SCREEN.InGame, "LeftSideBtnsParent"),
        (SCREEN.InGame, "HintBtn"), (SCREEN.InGame, "BlinkingText"), (SCREEN.InGame, "Clocks/Player1"),
        (SCREEN.InGame, "Clocks/Player2"), (SCREEN.InGame, RecordsInterface.MoveListName), (SCREEN.InGame, "MoveEntry"), (SCREEN.InGame, "ResultBtn"),
        (SCREEN.InGame, "NotificationParent/Notification"),
        (SCREEN.Games, RecordsInterface.ReplayName + "/" + RecordsInterface.MoveListName),
        (SCREEN.Games, RecordsInterface.ReplayName + "/Controls"), (SCREEN.Games, RecordsInterface.ReplayName + "/" + ReviewInterface.PanelName),
        (SCREEN.Games, "BackBtn"),
    };

    /// <summary>Panels that come and go during play; their place stays reserved so the board does not jump.</summary>
    static readonly string[] reservedWhileHidden = { "BlinkingText", "MoveEntry", "NotificationParent/Notification", "LeftSideBtnsParent" };

    readonly List<(SCREEN Screen, SceneObject Panel, bool Reserved)> panels = new();
    Vector3 boxMin, boxMax;
    bool boxKnown;
    // Scale and the two offsets of the framing, in clip space, and their glide.
    Vector3 framing = new(1f, 0f, 0f);
    Vector3 framingVelocity;

    /// <summary>The framing as a matrix applied after the camera's projection.</summary>
    public Matrix4x4 Matrix => MatrixMath.Translate(framing.Y, framing.Z, 0f) * MatrixMath.Scale(new Vector3(framing.X, framing.X, 1f));

    public void findObjects()
    {
        panels.Clear();
        foreach (var (screen, path) in panelPaths)
            if (Scene.Find(ScenePaths.Screen(screen, path)) is { } panel)
                panels.Add((screen, panel, Array.IndexOf(reservedWhileHidden, path) >= 0));
    }

    /// <summary>
    /// The box that must stay clear: the board with its border up to the tallest piece, and the places beside
    /// it where captured pieces are set down.
    /// </summary>
    void measureBoard()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var border = Scene.Find(ScenePaths.Border(customization.selectedBoardBorder));
        if (border?.GetComponentInChildren<MeshRenderer>(true) is { } r)
        {
            lo = Vector3.Min(lo, r.WorldBounds.Min);
            hi = Vector3.Max(hi, r.WorldBounds.Max);
        }
        foreach (var p in pieces.moveOutPlacesWhiteArray) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        foreach (var p in pieces.moveOutPlacesBlackArray) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        if (lo.X > hi.X) return;
        // A captured piece's foot is under half a square across.
        boxMin = lo - new Vector3(0.4f, 0f, 0.4f);
        boxMax = new Vector3(hi.X + 0.4f, hi.Y + PieceHeight, hi.Z + 0.4f);
        boxKnown = true;
    }

    /// <summary>The screen whose panels frame the board now: a game, its replay, or the final position.</summary>
    SCREEN? framedScreen()
    {
        var screen = screens.curScreen;
        if (screen == SCREEN.InGame) return screen;
        if (screen == SCREEN.Games && gamesScreen.replay != null) return screen;
        return null;
    }

    /// <summary>
    /// Once a frame, before the camera's projection is set: the framing for the camera's pose and its own
    /// projection. Over a screen that does not show the board's panels (pause, a question) the framing stays;
    /// away from the board (menus, customising) it glides back to none.
    /// </summary>
    public void update(Camera camera, Matrix4x4 projection, bool onBoard)
    {
        Vector3 target = framing;
        if (!onBoard) target = new Vector3(1f, 0f, 0f);
        else if (framedScreen() is { } screen)
        {
            if (!boxKnown) measureBoard();
            if (boxKnown && fit(camera, projection, freeRectangle(screen)) is { } fitted) target = fitted;
        }
        framing = SmoothDamp.Step(framing, target, ref framingVelocity, 0.12f, Scene.Clock.RealDeltaTime);
    }

    /// <summary>The board was changed (another border): measured again next frame.</summary>
    public void boardChanged() => boxKnown = false;

    /// <summary>The window rectangle (pixels, origin bottom-left) the panels of the screen leave free.</summary>
    UiRectangle freeRectangle(SCREEN screen)
    {
        var app = Scene.Services.App;
        float x0 = 0f, y0 = 0f, x1 = Math.Max(1, app.ScreenWidth), y1 = Math.Max(1, app.ScreenHeight);
        foreach (var (owner, panel, reserved) in panels)
        {
            if (owner != screen || !(panel.ActiveInHierarchy || (reserved && panel.Parent is { ActiveInHierarchy: true }))) continue;
            var r = restRect(panel);
            if (r.Width <= 0f || r.XMax + PanelGap <= x0 || r.XMin - PanelGap >= x1 || r.YMax + PanelGap <= y0 || r.YMin - PanelGap >= y1) continue;
            // Cut the free rectangle on the side that keeps the most of it.
            float left = (x1 - (r.XMax + PanelGap)) * (y1 - y0);
            float right = ((r.XMin - PanelGap) - x0) * (y1 - y0);
            float below = (x1 - x0) * (y1 - (r.YMax + PanelGap));
            float above = (x1 - x0) * ((r.YMin - PanelGap) - y0);
            float best = Math.Max(Math.Max(left, right), Math.Max(below, above));
            if (best == left) x0 = r.XMax + PanelGap;
            else if (best == right) x1 = r.XMin - PanelGap;
            else if (best == below) y0 = r.YMax + PanelGap;
            else y1 = r.YMin - PanelGap;
        }
        return new UiRectangle(x0, y0, Math.Max(1f, x1 - x0), Math.Max(1f, y1 - y0));
    }

    /// <summary>Where a panel rests on screen: a panel flying in with its screen (or inside one that does) is taken at the end of its flight.</summary>
    static UiRectangle restRect(SceneObject panel)
    {
        var here = panel.GetComponent<UiRect>()?.ScreenRect ?? default;
        for (var p = panel; p != null; p = p.Parent)
        {
            if (p.GetComponent<uiAnimator>() is not { } flying || p.GetComponent<UiRect>() is not { } flyingRect) continue;
            var rest = flying.RestScreenRect();
            var now = flyingRect.ScreenRect;
            return here with { X = here.X + rest.X - now.X, Y = here.Y + rest.Y - now.Y };
        }
        return here;
    }

    /// <summary>Scale and offsets that put the board's box inside the free rectangle; null while a corner is behind the camera.</summary>
    Vector3? fit(Camera camera, Matrix4x4 projection, UiRectangle free)
    {
        var app = Scene.Services.App;
        float w = Math.Max(1, app.ScreenWidth), h = Math.Max(1, app.ScreenHeight);
        var clipOf = projection * camera.WorldToCameraMatrix;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = MatrixMath.BoxCorner(boxMin, boxMax, i);
            var clip = clipOf.Multiply(new Vector4(corner, 1f));
            if (clip.W <= 1e-4f) return null;
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }
        var freeLo = new Vector2(free.XMin / w * 2f - 1f, free.YMin / h * 2f - 1f);
        var freeHi = new Vector2(free.XMax / w * 2f - 1f, free.YMax / h * 2f - 1f);
        var size = hi - lo;
        if (size.X <= 1e-5f || size.Y <= 1e-5f) return null;
        float scale = MathF.Min(1f, MathF.Min((freeHi.X - freeLo.X) / size.X, (freeHi.Y - freeLo.Y) / size.Y));
        var centre = (lo + hi) * 0.5f;
        var freeCentre = (freeLo + freeHi) * 0.5f;
        return new Vector3(scale, freeCentre.X - scale * centre.X, freeCentre.Y - scale * centre.Y);
    }

    /// <summary>The panels over the board now shown, for scripted runs that check nothing covers it.</summary>
    public void visiblePanels(List<SceneObject> into)
    {
        into.Clear();
        foreach (var (_, panel, _) in panels)
            if (panel.ActiveInHierarchy && shown(panel)) into.Add(panel);
    }

    static bool shown(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<UiGroupOpacity>() is { Enabled: true } g && g.Alpha <= 0.01f) return false;
        return true;
    }
}
