using System.Numerics;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Logo;

/// <summary>
/// The program's first scene: the maker's logo over black, a spinner and a progress bar while the game
/// scene is built in the background. Registers both scenes with the loader (the logo first, the game
/// scene "1" second) and returns the logo scene.
/// </summary>
public static class LogoScene
{
    public const string Name = "Logo";

    public static Scene Create(PlatformServices services, SceneLoader.SceneBuilder gameScene)
    {
        services.Loader.Register(Name, (s, _) => Build(s));
        services.Loader.Register(logo.GameSceneName, gameScene);
        return Build(services);
    }

    /// <summary>A ring of eight dots fading round the circle; turning it makes the spinner.</summary>
    public static SceneObject Spinner(SceneObject parent, string name, float size)
    {
        var o = Node(parent, name);
        RectOf(o).SizeDelta = new Vector2(size, size);
        float dot = size * 0.22f, r = (size - dot) / 2f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = Node(o, "Dot" + i);
            var dr = RectOf(d);
            dr.SizeDelta = new Vector2(dot, dot);
            dr.AnchoredPosition = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            Image(d, Accent.WithAlpha(0.15f + 0.85f * i / 7f), dot / 2f);
        }
        return o;
    }

    private static readonly Color Backdrop = new(0.035f, 0.04f, 0.055f);

    public static Scene Build(PlatformServices services)
    {
        var scene = new Scene(Name, services);
        var camObj = scene.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = Backdrop;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var parent = Stretch(Node(canvas, "Parent"));

        Image(Stretch(Node(parent, "Backdrop")), Backdrop);

        // The logo: a brass medallion with a knight, the name under it. Scaled about its centre.
        var logoObj = Node(parent, "Logo");
        var lr = RectOf(logoObj);
        lr.SizeDelta = new Vector2(520f, 380f);
        lr.AnchoredPosition = new Vector2(0f, 40f);
        var medal = Box(Node(logoObj, "Medal"), 170f, 0f, 180f, 180f);
        Image(medal, Accent, 90f);
        Image(Box(Node(medal, "Inner"), 8f, 8f, 164f, 164f), AccentDark, 82f);
        Label(medal, "Knight", "\u265E", 0f, 6f, 180f, 170f, 120f, Ivory, TextAlign.MiddleCenter);
        Label(logoObj, "Name", "KESTRIN", 0f, 196f, 520f, 90f, Display, Ivory, TextAlign.MiddleCenter, true);
        Label(logoObj, "Sub", "C H E S S", 0f, 286f, 520f, 40f, Heading, Accent, TextAlign.MiddleCenter, true);

        var group = Node(parent, "LoadingGroup");
        var gr = RectOf(group);
        gr.AnchorMin = gr.AnchorMax = new Vector2(0.5f, 0f);
        gr.SizeDelta = new Vector2(420f, 90f);
        gr.AnchoredPosition = new Vector2(0f, 110f);
        var round = Spinner(group, "LoadingRound", 44f);
        var rr = RectOf(round);
        rr.AnchorMin = rr.AnchorMax = new Vector2(0.5f, 1f);
        rr.AnchoredPosition = new Vector2(0f, -22f);
        var back = Box(Node(group, "LoadingBack"), 0f, 66f, 420f, 10f);
        Image(back, new Color(1f, 1f, 1f, 0.12f), 5f);
        var bar = Stretch(Node(back, "LoadingProgress"));
        var fill = Image(bar, Accent, 5f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var error = Label(group, "Error", "The game could not be loaded.", 0f, 0f, 420f, 40f, Body, Danger, TextAlign.MiddleCenter);
        error.Owner.SetActive(false);

        // Black cover over everything, lifted as the logo fades in.
        var fade = Stretch(Node(parent, "BlackFade"));
        Image(fade, Color.Black);
        var fg = fade.AddComponent<UiGroupOpacity>();
        fg.Alpha = 1f;
        fg.BlocksRaycasts = false;

        scene.CreateObject("LogoScript").AddComponent<logo>();
        return scene;
    }
}
