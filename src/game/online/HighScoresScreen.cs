/*
 * Lays out the online top ten as a tree of named nodes and leaves the names and scores in it to
 * ktHighScoresScript. build makes the panel, the headers and the masked scroll area, then
 * buildList adds the contents and buildStatus the two status nodes. Row shapes both the first list
 * row and the separate row under the panel. The YOU mark, that separate row, the error text and
 * the spinner all start inactive.
 */
using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Online;

/// <summary>
/// Builds the "HighScores" screen (the list panel with its scrolling rows, the extra row, the loading
/// indicator and the error message) and the high-score client on "HighScoresScriptObj". The client copies
/// "Row0" into the other nine rows when it starts.
/// </summary>
public sealed class HighScoresScreen(ScreenRouter router) : IGameScreen
{
    public const float PanelWidth = 760f;
    public const float PanelHeight = 540f;

    public SCREEN screen => SCREEN.HighScores;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, screen);
        ScreenTitle(s, "Title", "HIGH SCORES");

        var parent = Fly(Node(s, "HighScoresParent"), (W - PanelWidth) / 2f, 128f, PanelWidth, PanelHeight, FlyFrom.Bottom);
        var panel = Stretch(Node(parent, "Panel"));
        Image(panel, Panel, Radius, true);

        Label(panel, "RankHeader", "RANK", 20f, 10f, 80f, 34f, Small, Muted, TextAlign.MiddleCenter, true);
        Label(panel, "NameHeader", "PLAYER", 162f, 10f, 300f, 34f, Small, Muted, TextAlign.MiddleLeft, true);
        // Ends 36 from the panel's right edge: 12 for the scroll area's inset plus 24 for the
        // score's inset in its row, so the heading lines up with the numbers.
        Label(panel, "ScoreHeader", "GAMES WON", PanelWidth - 36f - 200f, 10f, 200f, 34f, Small, Muted, TextAlign.MiddleRight, true);

        var area = Node(panel, "ScrollArea");
        var ar = RectOf(area);
        ar.Stretch();
        ar.OffsetMin = new Vector2(12f, 12f);
        // The 52 at the top clears the headers, which reach down to 44; the area comes out 736 by
        // 476.
        ar.OffsetMax = new Vector2(-12f, -52f);
        Image(area, new Color(0f, 0f, 0f, 0.18f), 12f, true);
        area.AddComponent<UiMask>();
        // Looks up a child named "Contents" in its Start, so buildList may add it afterwards, but
        // under another name the list would not scroll.
        area.AddComponent<ListScroller>();

        buildList(area);
        buildStatus(panel);
        BackButton(s, ctl);

        // An existing holder and client are reused, so building again does not add a second
        // client.
        var holder = all.Scene.Find(ScenePaths.HighScoresClient) ?? all.Scene.CreateObject(ScenePaths.HighScoresClient);
        if (holder.GetComponent<ktHighScoresScript>() == null) holder.AddComponent<ktHighScoresScript>();
    }

    public void back() => router.switchScreenWithTitle(SCREEN.MainMenu);

    /// <summary>The first row (the others are copies of it), the "YOU" mark, and the player's own row under the list.</summary>
    private static void buildList(SceneObject area)
    {
        // The player's own row goes on the panel rather than in the area, because it lies outside
        // the masked rectangle.
        var panel = area.Parent!;
        var contents = Node(area, "Contents");
        TopRow(RectOf(contents), 0f); // the client sizes it for its rows
        var row0 = Row(contents, "Row0", "1", ktHighScoresScript.OTHER_ROW_COLOR);
        TopRow(RectOf(row0), ktHighScoresScript.ROW_HEIGHT);
        // Only this row gets a medal here; the row under the list is made by the same helper
        // without one.
        var medal = Box(Node(row0, "Medal"), 96f, 12f, 56f, 56f);
        Image(medal, Accent, 28f).PreserveAspect = true;

        var you = Node(contents, "YouLabel");
        var yr = RectOf(you);
        yr.AnchorMin = yr.AnchorMax = new Vector2(1f, 0.5f);
        yr.Pivot = new Vector2(1f, 0.5f);
        // Covers 150 to 226 from the right edge, between the score, which starts at 134, and the
        // name, which stops at 236.
        yr.AnchoredPosition = new Vector2(-150f, 0f);
        yr.SizeDelta = new Vector2(76f, 34f);
        Image(you, Ivory, 17f);
        Text(Stretch(Node(you, "Text")), "YOU", Small, Ink, TextAlign.MiddleCenter, true);
        you.SetActive(false);

        var outPlace = Node(panel, "OutPlace");
        var or = RectOf(outPlace);
        or.AnchorMin = Vector2.Zero;
        or.AnchorMax = new Vector2(1f, 0f);
        or.Pivot = new Vector2(0.5f, 1f);
        // Anchored to the panel's bottom edge with the pivot on top, so the negative offset hangs
        // the row below the panel.
        or.AnchoredPosition = new Vector2(0f, -(ktHighScoresScript.ROW_SPACING + 4f));
        or.SizeDelta = new Vector2(0f, ktHighScoresScript.ROW_HEIGHT - 4f);
        var outRow = Row(outPlace, "Row", "", new Color(0.065f, 0.075f, 0.10f, 0.95f));
        Stretch(outRow);
        // With no medal to clear, the name moves to the plain inset; its right limit from Row
        // stays.
        RectOf(outRow.Find("Name")!).OffsetMin = new Vector2(ktHighScoresScript.PLAIN_NAME_X, 0f);
        outPlace.SetActive(false);
    }

    /// <summary>The error text and the loading spinner over the list.</summary>
    private static void buildStatus(SceneObject panel)
    {
        var error = Node(panel, "ErrorText");
        var er = RectOf(error);
        er.Stretch();
        er.OffsetMin = new Vector2(60f, 60f);
        er.OffsetMax = new Vector2(-60f, -60f);
        Text(error, ktHighScoresScript.UnreachableMessage, Body, Ivory, TextAlign.MiddleCenter, true, true);
        error.SetActive(false);

        var loading = Node(panel, "LoadingRound");
        var lr = RectOf(loading);
        lr.SizeDelta = new Vector2(84f, 84f);
        for (int i = 0; i < 8; i++)
        {
            // Dots sit 45 degrees apart. Radius 34 plus half a dot, 8, gives 42, half the 84 box.
            // Dot 2 lands at about (0, 34), and opacity climbs from 0.25 at dot 0 to 1 at dot 7.
            float a = i * MathF.PI / 4f;
            var dot = Node(loading, "Dot" + i);
            var d = RectOf(dot);
            d.SizeDelta = new Vector2(16f, 16f);
            d.AnchoredPosition = new Vector2(34f * MathF.Cos(a), 34f * MathF.Sin(a));
            Image(dot, Accent.WithAlpha(0.25f + 0.75f * i / 7f), 8f);
        }
        loading.AddComponent<LoadingSpinner>();
        loading.SetActive(false);
    }

    /// <summary>A list row: its background, the rank in a disc, the name and the score.</summary>
    private static SceneObject Row(SceneObject parent, string name, string rank, Color background)
    {
        // Position and size are left to the caller: TopRow for the list row, Stretch for the one
        // under the list. The child called "Name" is looked up again in buildList.
        var row = Node(parent, name);
        Image(row, background, 12f);
        var disc = Box(Node(row, "Rank"), 20f, 14f, 52f, 52f);
        Image(disc, Inset, 26f);
        Text(Stretch(Node(disc, "Text")), rank, Body, Ivory, TextAlign.MiddleCenter, true);
        var nameObj = Node(row, "Name");
        var nr = RectOf(nameObj);
        nr.Stretch();
        nr.OffsetMin = new Vector2(ktHighScoresScript.MEDAL_NAME_X, 0f);
        nr.OffsetMax = new Vector2(-236f, 0f);
        var nameText = Text(nameObj, "", Body, Ivory, TextAlign.MiddleLeft);
        nameText.AutoSize = true; // a long name shrinks instead of running into the score
        var score = Node(row, "Score");
        var sr = RectOf(score);
        sr.AnchorMin = new Vector2(1f, 0f);
        sr.AnchorMax = Vector2.One;
        sr.Pivot = new Vector2(1f, 0.5f);
        sr.AnchoredPosition = new Vector2(-24f, 0f);
        sr.SizeDelta = new Vector2(110f, 0f);
        Text(score, "", Heading, Accent, TextAlign.MiddleRight, true);
        return row;
    }

    /// <summary>Spans the parent's width, hangs from its top edge.</summary>
    private static void TopRow(UiRect r, float height)
    {
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = Vector2.One;
        // With the pivot on the top edge a new height grows downwards, so the contents keep their
        // first row at the top when they are resized, and a scroll position of 0 means the start
        // of the list.
        r.Pivot = new Vector2(0.5f, 1f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(0f, height);
    }
}
