using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Builds the interface under "Canvas/AllParent": every screen's panel (each screen type builds its own, in
/// the order of the screen table), the overlay panels, the toast and the focus ring, and the controller on
/// "mainScriptObj". Runs once while the game scene is built. Also the helpers the screens build with.
/// </summary>
public static class GameInterface
{
    public static mainScript Build(Scene scene)
    {
        var canvas = scene.Find(ScenePaths.Canvas);
        if (canvas == null)
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>();
        }
        if (canvas.GetComponent<UiCanvas>() != null && canvas.GetComponent<CanvasFit>() == null) canvas.AddComponent<CanvasFit>();
        var all = canvas.Find("AllParent");
        if (all == null)
        {
            all = scene.CreateObject("AllParent", canvas);
            all.AddComponent<UiRect>().Stretch();
        }

        var holder = scene.Find(ScenePaths.Controller) ?? scene.CreateObject(ScenePaths.Controller);
        var ctl = holder.GetComponent<mainScript>() ?? holder.AddComponent<mainScript>();
        if (holder.GetComponent<AudioSource>() == null) holder.AddComponent<AudioSource>();

        ctl.screens.useScreens(ScreenTypes.Create(ctl));
        foreach (var screen in ctl.screens.allScreens) screen.build(all, ctl);
        PromoPanels.Build(all, ctl);
        BuildToast(all);
        BuildFocusRing(all);
        return ctl;
    }

    internal const string FocusRingName = "FocusRing";

    /// <summary>The ring around the control in keyboard focus: four bars over everything, placed by KeyboardFocus.</summary>
    private static void BuildFocusRing(SceneObject all)
    {
        var ring = Node(all, FocusRingName);
        var r = RectOf(ring);
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        const float thick = 4f;
        (string Name, Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size)[] bars =
        [
            ("Top", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, thick)),
            ("Bottom", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, thick)),
            ("Left", new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(thick, 0f)),
            ("Right", new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(thick, 0f)),
        ];
        foreach (var bar in bars)
        {
            var b = Node(ring, bar.Name);
            var br = RectOf(b);
            br.AnchorMin = bar.Min;
            br.AnchorMax = bar.Max;
            br.Pivot = bar.Pivot;
            br.SizeDelta = bar.Size;
            br.AnchoredPosition = Vector2.Zero;
            Image(b, Accent, 2f);
        }
    }

    /// <summary>The confirmation of an action that shows nothing by itself, over every screen, in the top band.</summary>
    private static void BuildToast(SceneObject all)
    {
        var toast = Node(all, "Toast");
        var r = RectOf(toast);
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.Pivot = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(520f, 48f);
        r.AnchoredPosition = new Vector2(0f, -(BannerBand - 48f) / 2f);
        Image(toast, Accent, 24f);
        Text(Stretch(Node(toast, "Text")), "", Body, Ink, TextAlign.MiddleCenter, true).RaycastTarget = false;
        toast.AddComponent<UiGroupOpacity>().BlocksRaycasts = false;
        toast.AddComponent<toastScript>();
    }

    /// <summary>
    /// The root takes the name of the enum member, so SCREEN.Pause becomes an object called
    /// "Pause". Renaming a member therefore renames its object, and every path written out by hand
    /// has to follow.
    /// </summary>
    internal static SceneObject Screen(SceneObject all, SCREEN screen)
    {
        var o = Stretch(Node(all, screen.ToString()));
        return o;
    }

    /// <summary>A text that shows a value of the game, refreshed whenever its screen opens.</summary>
    internal static setTextFromVariable Bind(SceneObject textObj, Func<object?> source)
    {
        // The function is stored, not called, so a builder can bind a value that is not ready
        // while the scene is being built.
        var b = textObj.AddComponent<setTextFromVariable>();
        b.source = source;
        return b;
    }

    /// <summary>A toggle that shows a setting whenever its screen opens and reports changes to <paramref name="changed"/>.</summary>
    internal static UiToggle BoundToggle(SceneObject parent, string name, string caption, float x, float y, Func<bool> source,
        Action<bool> changed)
    {
        // Creates and places the row, 520 by 44, and leaves the wiring to BindToggle, which
        // callers with an object of their own size use directly.
        var o = Box(Node(parent, name), x, y, 520f, 44f);
        return BindToggle(o, caption, source, changed);
    }

    internal static UiToggle BindToggle(SceneObject o, string caption, Func<bool> source, Action<bool> changed)
    {
        // The false is only a starting state. What the player sees comes from source through
        // toggleOnEnabled, so source has to read the same setting that changed writes, or the
        // toggle would show an old value when its screen opens again.
        var t = Toggle(o, caption, false, changed);
        o.AddComponent<toggleOnEnabled>().source = source;
        return t;
    }

    /// <summary>A name field: a long name stays on its line, in a smaller size, instead of wrapping out of it.</summary>
    internal static UiInputField NameField(SceneObject field)
    {
        var f = InputField(field, "Enter a name", PlayerSetup.NameLength);
        var text = f.TextComponent!;
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 12f;
        return f;
    }

    // The interface over a game keeps to two columns along the window's sides and a thin band at the top for
    // the announcements, so the board is framed in the middle (BoardFraming) with nothing over it.
    internal const float EdgeMargin = 16f;
    internal const float ColumnWidth = 210f;
    internal const float statusTop = EdgeMargin + 2 * 64f + 10f + 16f;
    /// <summary>Where the left column's status line and typed-move field end; more of the column goes below.</summary>
    internal const float LeftColumnBottom = statusTop + 48f + 12f + 52f;
    internal const float BannerBand = 72f;
    internal const float SmallButtonHeight = 56f;
}
