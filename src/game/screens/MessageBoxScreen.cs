using System.Numerics;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The question box over the screen it was asked from; back answers cancel.</summary>
public sealed class MessageBoxScreen(Dialogs dialogs) : IGameScreen
{
    public SCREEN screen => SCREEN.MessageBox;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.MessageBox);
        ScrimLayer(s);
        var bg = Node(s, "BG");
        Fly(bg, 340f, 200f, 600f, 300f, FlyFrom.Bottom);
        var br = RectOf(bg);
        // The box grows downwards from its top edge as the message gets longer.
        br.Pivot = new Vector2(0.5f, 1f);
        br.AnchoredPosition = new Vector2(0f, H - 240f);
        Image(bg, Panel, Radius, true);
        var stack = bg.AddComponent<UiVerticalLayout>();
        stack.FitHeight = true;
        stack.PaddingTop = 40f;
        stack.PaddingBottom = 32f;
        stack.PaddingLeft = 48f;
        stack.PaddingRight = 48f;
        stack.Spacing = 32f;
        var text = Node(bg, "Text");
        Text(text, "", Body, Ivory, TextAlign.MiddleCenter, true, true);
        text.AddComponent<UiLayoutElement>().PreferredHeight = 60f;
        var buttons = Node(bg, "Buttons");
        buttons.AddComponent<UiLayoutElement>().PreferredHeight = 60f;
        Button(buttons, "Btn1", "NO", 0f, 0f, 240f, 60f, Style.Secondary, ctl.messageBoxOnCancel);
        Button(buttons, "Btn2", "YES", 264f, 0f, 240f, 60f, Style.Primary, ctl.messageBoxOnYes);
        Button(buttons, "OkBtn", "OK", 132f, 0f, 240f, 60f, Style.Primary, ctl.messageBoxOnCancel);
        // Added last: it looks up the buttons when it wakes.
        text.AddComponent<messageBoxScript>();
    }

    public void back() => dialogs.messageBoxOnCancel();
}
