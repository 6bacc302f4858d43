using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Online;

/// <summary>The parts of the online screen, one shown at a time.</summary>
public enum OnlinePanel { Choose, Host, Hosting, Join, NoService }

/// <summary>
/// PLAY ONLINE: the online screen (HOST with the time control, the colour and then the code big with COPY;
/// JOIN with a field for the code; or, with no service set, how to run one), and the builders of its button on
/// the screen where a game is chosen and of the connection light beside the board.
/// </summary>
public sealed class OnlineScreen(OnlineMatch online) : IGameScreen
{
    public const string LightName = "OnlineLight";
    public const string CodeFieldName = "Join/CodeField";

    /// <summary>How a player who has no service starts one and points the game at it.</summary>
    public const string NoServiceText =
        "Online play goes through a Kestrin Chess service, which you or a friend can run:\n\n" +
        "HIGHSCORES_SECRET_KEY=any-key dotnet run --project src/highscores -- --urls http://0.0.0.0:5080\n\n" +
        "Then tell the game where it is: put  \"playUrl\": \"http://HOST:5080/\"  in highscores.json beside " +
        "prefs.json, or set KESTRIN_PLAY_URL, and start the game again. Both players use the same address.";

    public SCREEN screen => SCREEN.Online;

    /// <summary>PLAY ONLINE on the screen where a game is chosen.</summary>
    public static void BuildEntry(SceneObject modes, mainScript ctl)
    {
        var entry = Fly(Node(modes, "PlayOnlineBtn"), W / 2f - 200f, 490f, 400f, 60f, FlyFrom.Bottom);
        Button(entry, "PLAY ONLINE", Style.Primary, ctl.online.open, Heading);
        Label(modes, "PlayOnlineNote", "A friend on another computer, by a six-letter code.", W / 2f - 300f, 552f, 600f, 32f, Small, Muted, TextAlign.MiddleCenter);
    }

    public void build(SceneObject all, mainScript ctl)
    {
        var s = GameInterface.Screen(all, screen);
        ScreenTitle(s, "Title", "PLAY ONLINE", 36f);
        var card = Fly(Node(s, "Card"), 240f, 120f, 800f, 440f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);

        var choose = Stretch(Node(card, OnlinePanel.Choose.ToString()));
        Button(choose, "HostBtn", "HOST", 60f, 60f, 320f, 140f, Style.Primary, () => ctl.onlineScreen.showPanel(OnlinePanel.Host), Title);
        Label(choose, "HostNote", "Start a game and give your friend its code.", 60f, 210f, 320f, 60f, Small, Muted, TextAlign.UpperCenter, false, true);
        Button(choose, "JoinBtn", "JOIN", 420f, 60f, 320f, 140f, Style.Secondary, () => ctl.onlineScreen.showPanel(OnlinePanel.Join), Title);
        Label(choose, "JoinNote", "Type the code your friend gives you.", 420f, 210f, 320f, 60f, Small, Muted, TextAlign.UpperCenter, false, true);
        Live(Label(choose, "Service", "", 40f, 380f, 720f, 32f, Small, Muted, TextAlign.MiddleCenter), () => ctl.online.serviceLine);

        var host = Stretch(Node(card, OnlinePanel.Host.ToString()));
        Label(host, "Heading", "YOUR GAME", 40f, 30f, 720f, 36f, Heading, Ivory, TextAlign.MiddleCenter, true);
        Live(Button(host, "TimeBtn", "", 200f, 100f, 400f, 56f, Style.Secondary, ctl.online.nextControl, Body).Owner.Find("Text")!.GetComponent<UiText>()!,
            () => ctl.online.controlCaption);
        Live(Button(host, "ColourBtn", "", 200f, 170f, 400f, 56f, Style.Secondary, ctl.online.nextColour, Body).Owner.Find("Text")!.GetComponent<UiText>()!,
            () => ctl.online.colourCaption);
        Button(host, "CreateBtn", "CREATE GAME", 200f, 260f, 400f, 64f, Style.Primary, ctl.online.host, Heading);

        var hosting = Stretch(Node(card, OnlinePanel.Hosting.ToString()));
        Label(hosting, "Heading", "YOUR CODE", 40f, 30f, 720f, 36f, Small, Muted, TextAlign.MiddleCenter, true);
        Live(Label(hosting, "Code", "", 40f, 80f, 720f, 120f, 110f, Accent, TextAlign.MiddleCenter, true), () => ctl.online.hostCode);
        Button(hosting, "CopyBtn", "COPY", 300f, 220f, 200f, 56f, Style.Secondary, ctl.online.copyCode, Body);

        var join = Stretch(Node(card, OnlinePanel.Join.ToString()));
        Label(join, "Heading", "YOUR FRIEND'S CODE", 40f, 30f, 720f, 36f, Heading, Ivory, TextAlign.MiddleCenter, true);
        var field = InputField(Box(Node(join, "CodeField"), 200f, 100f, 400f, 72f), "ABC123", 8);
        Button(join, "JoinGameBtn", "JOIN GAME", 200f, 200f, 400f, 64f, Style.Primary, () => ctl.online.join(field.Text), Heading);

        var none = Stretch(Node(card, OnlinePanel.NoService.ToString()));
        Label(none, "Heading", "NO SERVICE IS SET", 40f, 30f, 720f, 36f, Heading, Ivory, TextAlign.MiddleCenter, true);
        Label(none, "Text", NoServiceText, 40f, 84f, 720f, 320f, Small, Muted, TextAlign.UpperLeft, false, true);

        // One panel at a time; the screen opens on the choice.
        foreach (var panel in new[] { host, hosting, join, none }) panel.SetActive(false);
        Live(Label(card, "Status", "", 40f, 330f, 720f, 56f, Small, Ivory, TextAlign.MiddleCenter, false, true), () => ctl.online.statusText);
        BackButton(s, ctl);
    }

    public void back() => online.back();

    /// <summary>The connection light over a game, in the left column under the clocks and the status line, so it covers neither.</summary>
    public static void BuildLight(SceneObject inGame, mainScript ctl)
    {
        var light = Fly(Node(inGame, LightName), GameInterface.EdgeMargin, GameInterface.LeftColumnBottom + 12f, GameInterface.ColumnWidth, 36f, FlyFrom.Left);
        Image(light, Panel with { A = 0.85f }, 18f);
        var dot = Box(Node(light, "Dot"), 14f, 11f, 14f, 14f);
        Image(dot, Muted, 7f);
        var text = Label(light, "Text", "", 36f, 0f, GameInterface.ColumnWidth - 40f, 36f, Small, Ivory, TextAlign.MiddleLeft, true);
        light.AddComponent<OnlineLight>().Set(ctl.online, dot.GetComponent<UiImage>()!, text);
    }

    private static void Live(UiText text, Func<string> source) => text.Owner.AddComponent<LiveText>().source = source;
}

/// <summary>The online screen's panels, one at a time.</summary>
public sealed class OnlineScreenPanels(Component host) : GamePart(host)
{
    public OnlinePanel shown { get; private set; }

    public void showPanel(OnlinePanel panel)
    {
        shown = panel;
        foreach (var p in Enum.GetValues<OnlinePanel>())
            Scene.Find(ScenePaths.Screen(SCREEN.Online, "Card/" + p))?.SetActive(p == panel);
    }
}

/// <summary>A text that follows a value of the game while it is shown; rewritten only when the value changes.</summary>
public sealed class LiveText : Component
{
    public Func<string>? source;
    private UiText? _text;

    protected override void Awake() => _text = Owner.GetComponent<UiText>();

    protected override void Update()
    {
        if (_text == null || source == null) return;
        string value = source();
        if (!ReferenceEquals(value, _text.Text) && value != _text.Text) _text.Text = value;
    }
}

/// <summary>The small light beside the board in an online game: green while linked, amber while reconnecting.</summary>
public sealed class OnlineLight : Component
{
    private static readonly Color Linked = new(0.35f, 0.80f, 0.45f);
    private static readonly Color Broken = new(0.95f, 0.65f, 0.20f);

    private OnlineMatch? _match;
    private UiImage? _dot;
    private UiText? _text;
    private OnlineLink _shown = (OnlineLink)(-1);

    public void Set(OnlineMatch match, UiImage dot, UiText text) => (_match, _dot, _text) = (match, dot, text);

    protected override void Update()
    {
        if (_match == null) return;
        var link = _match.link;
        if (link == _shown) return;
        _shown = link;
        bool on = link != OnlineLink.Idle;
        foreach (var child in Owner.Children) child.SetActive(on);
        Owner.GetComponent<UiImage>()!.Enabled = on;
        if (!on) return;
        _dot!.Color = link == OnlineLink.Connected ? Linked : Broken;
        _text!.Text = link == OnlineLink.Connected ? "ONLINE" : "RECONNECTING...";
    }
}
