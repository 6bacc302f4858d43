using System.Numerics;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.GameInterface;
using static Kestrin.Chess.Game.UiKit;

namespace Kestrin.Chess.Game;

/// <summary>Builds the option screens: settings, customisation, avatar choice, console, about and the loading panel.</summary>
public static class OptionScreens
{
    public static void BuildSelectAvatar(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "SelectAvatar");
        var title = Fly(Node(s, "Title"), 0f, 48f, W, 60f, FlyFrom.Top);
        Text(title, "Choose Avatar", Title, Ivory, TextAlign.MiddleCenter, true);
        var grid = Fly(Node(s, "Avatars"), 240f, 150f, 800f, 360f, FlyFrom.Bottom);
        for (int i = 0; i < 10; i++)
        {
            int avatar = i;
            float x = (i % 5) * 160f + 20f, y = (i / 5) * 180f + 10f;
            var o = Box(Node(grid, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), x, y, 120f, 120f);
            Image(o, Color.White, 60f, true);
            var b = o.AddComponent<UiButton>();
            b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
            b.Click += () => ctl.onAvatarSelected(avatar);
            Label(grid, "Name" + i, ctl.avatarNames[i], x - 20f, y + 126f, 160f, 30f, Small, Muted, TextAlign.MiddleCenter);
        }
        var generic = Fly(Node(s, "GenericBtn"), W / 2f - 130f, 540f, 260f, 52f, FlyFrom.Bottom);
        Button(generic, "NO PICTURE", Style.Secondary, () => ctl.onAvatarSelected(notificationScript.GENERIC_AVATAR), Small);
        BackButton(s, ctl);
    }

    public static void BuildAbout(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "About");
        ScreenTitle(s, "Title", "ABOUT");
        var card = Fly(Node(s, "BG"), 290f, 150f, 700f, 400f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);
        Label(card, "Name", "KESTRIN CHESS", 0f, 40f, 700f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        Label(card, "Body",
            "A game of chess on a table in a quiet room. Play the computer at four strengths, a friend on the same screen, or practise alone. Games are saved as you play and can be continued later.",
            60f, 110f, 580f, 160f, Body, Ivory, TextAlign.UpperCenter, false, true);
        var ver = Box(Node(card, "VersionBtn"), 250f, 300f, 200f, 48f);
        Button(ver, "", Style.Quiet, ctl.onClickConsoleBtn, Small);
        Bind(ver.Find("Text")!, ctl, nameof(mainScript.version));
        BackButton(s, ctl);
    }

    public static void BuildSettings(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "Settings");
        ScreenTitle(s, "Title", "SETTINGS");
        var bg = Fly(Node(s, "BG"), 290f, 140f, 700f, 470f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        float y = 36f;
        BoundToggle(bg, "SoundToggle", "Sound effects", 60f, y, ctl, nameof(mainScript.soundEnabled), ctl.onSoundEnabledToggle);
        y += 60f;
        Label(bg, "MusicLabel", "Music volume", 60f, y, 300f, 32f, Body, Ivory);
        var music = Box(Node(bg, "MusicSlider"), 300f, y + 4f, 320f, 26f);
        Slider(music, 0f, 1f, mainScript.musicVol, false).ValueChanged += ctl.onMusicSliderValueChange;
        y += 60f;
        BoundToggle(bg, "LegalMovesToggle", "Show legal moves", 60f, y, ctl, nameof(mainScript.showLegalMovesEnabled), ctl.onShowLegalMovesToggle);
        y += 60f;
        BoundToggle(bg, "LastMoveToggle", "Show the last move", 60f, y, ctl, nameof(mainScript.showLastMoveEnabled), ctl.onShowLastMoveToggle);
        y += 60f;
        BoundToggle(bg, "CameraLockToggle", "Lock the camera", 60f, y, ctl, nameof(mainScript.cameraLockEnabled), ctl.onCameraLockToggle);
        y += 60f;
        BoundToggle(bg, "TurnOrientationToggle", "Turn the screen to the player", 60f, y, ctl, nameof(mainScript.turnOrientationEnabled),
            ctl.onTurnOrientationToggle);
        var full = Box(Node(bg, "FullscreenToggle"), 60f, y + 60f, 520f, 44f);
        Toggle(full, "Full screen", true, ctl.onFullscreenToggle);
        Label(bg, "Note", "Settings are kept when you leave this screen.", 60f, 410f, 580f, 30f, Small, Muted);
        BackButton(s, ctl);
    }

    public static void BuildCustomize(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "Customize");
        ScreenTitle(s, "Title", "CUSTOMIZE");
        var note = Fly(Node(s, "Note"), 340f, H - 150f, 600f, 60f, FlyFrom.Bottom);
        Image(note, Panel, Radius, true);
        Label(note, "Text", "Tables, boards and piece sets are on their way.", 0f, 0f, 600f, 60f, Body, Muted, TextAlign.MiddleCenter);
        BackButton(s, ctl);
    }

    public static void BuildConsole(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "Console");
        ScreenTitle(s, "Title", "CONSOLE");
        var bg = Fly(Node(s, "BG"), 240f, 150f, 800f, 380f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        InputField(Box(Node(group, "DebugDataField"), 40f, 40f, 720f, 120f), "", 1000);
        InputField(Box(Node(group, "InputCmdField"), 40f, 190f, 520f, 56f), "Command", 64);
        Button(group, "EnterBtn", "RUN", 580f, 190f, 180f, 56f, Style.Primary, ctl.onClickConsoleEnter);
        BackButton(s, ctl);
    }

    public static void BuildLoadingAd(SceneObject all)
    {
        var s = Screen(all, "LoadingAd");
        Image(s, new Color(0.03f, 0.035f, 0.05f, 1f));
        Label(s, "Title", "LOADING", 0f, 320f, W, 60f, Title, Ivory, TextAlign.MiddleCenter, true);
    }
}
