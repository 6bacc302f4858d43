/*
 * Lays out the About card under the scene root: a rocking medal, the game's name and description,
 * and buttons whose clicks go straight to methods of the main script. The log place and the
 * version are bound to delegates that read them from the main script, so build writes no fixed
 * text for either. back leaves for the main menu through the router given to the constructor.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>About the game, the log file's place and the door to the console.</summary>
public sealed class AboutScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.About;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.About);
        ScreenTitle(s, "Title", "ABOUT");
        var card = Fly(Node(s, "BG"), 290f, 140f, 700f, 440f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);
        var medal = Box(Node(card, "Medal"), 310f, 28f, 80f, 80f);
        // The radius of 40 is half the 80-unit side, which turns the square into a disc.
        Image(medal, Accent, 40f);
        Label(medal, "Knight", "\u265E", 0f, 2f, 80f, 76f, 54f, Ink, TextAlign.MiddleCenter);
        var rock = medal.AddComponent<uiBobAnim>();
        rock.animRotate = true;
        rock.rotateAmount = 6f;
        rock.rotateSpeed = 2f;
        Label(card, "Name", "KESTRIN CHESS", 0f, 118f, 700f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        Label(card, "Body",
            "A game of chess on a table in a quiet room. Play the computer at five strengths or an engine of your own, a friend on the same screen, or practise alone. Games are saved as you play and can be continued later.",
            60f, 172f, 580f, 100f, Body, Ivory, TextAlign.UpperCenter, false, true);
        // Where to look when something went wrong.
        var log = Label(card, "LogPlace", "", 30f, 284f, 640f, 26f, Small, Muted, TextAlign.MiddleCenter);
        Bind(log.Owner, () => ctl.logPlace);
        // The version line doubles as the door to the developer console (every tenth click).
        var ver = Box(Node(card, "VersionBtn"), 250f, 312f, 200f, 44f);
        Button(ver, "", Style.Quiet, ctl.onClickConsoleBtn, Small);
        // Button has to run first, because it makes the child named Text that Find looks up here;
        // its caption is left empty since this binding supplies it.
        Bind(ver.Find("Text")!, () => ctl.version);
        // The pair is centred on the card: 110 + 220 + 40 + 220 + 110 makes up the width of 700.
        Button(card, "RateUsBtn", "RATE US", 110f, 364f, 220f, 52f, Style.Primary, ctl.RateUs, Small);
        Button(card, "MoreGamesBtn", "MORE GAMES", 370f, 364f, 220f, 52f, Style.Secondary, ctl.MoreGames, Small);
        BackButton(s, ctl);
    }

    public void back() => router.switchScreen(SCREEN.MainMenu);
}
