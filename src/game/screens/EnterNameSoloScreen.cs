/*
 * Lays out the setup of a solo game: one avatar, one name field and the START button. The avatar
 * and START use the same main script methods as the two-player setup, with this player always at
 * index 0. The empty-name marker is handled here, by a listener on the field.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The player of a solo game: name and avatar.</summary>
public sealed class EnterNameSoloScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.EnterNameSolo;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.EnterNameSolo);
        ScreenTitle(s, "Title", "SOLO PRACTICE");
        var bg = Fly(Node(s, "Bg"), 390f, 150f, 500f, 380f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        var avatar = Box(Node(group, "AvatarPlayer1"), 190f, 36f, 120f, 120f);
        Image(avatar, Color.White, 60f, true);
        var ab = avatar.AddComponent<UiButton>();
        // Index 0 is the first player, which matches the node name AvatarPlayer1.
        ab.Click += () => ctl.goToSelectAvatar(0);
        Label(group, "Hint", "Click the picture to change it", 40f, 164f, 420f, 28f, Small, Muted, TextAlign.MiddleCenter);
        var field = Box(Node(group, "NamePlayer1"), 70f, 210f, 360f, 52f);
        var soloField = NameField(field);
        var soloErr = Box(Node(field, "Error"), 16f, 0f, 328f, 52f);
        Text(soloErr, "Please enter a name", Small, Danger, TextAlign.MiddleRight);
        // The text is trimmed before the test, so a name of spaces alone still shows the marker,
        // while "Ann" hides it.
        soloField.ValueChanged += v => soloErr.SetActive(v.Trim().Length == 0);
        Label(group, "Info", "You play White; the computer answers.", 40f, 300f, 420f, 50f, Small, Muted, TextAlign.UpperCenter, false, true);

        var start = Fly(Node(s, "StartBtn"), W - 48f - 240f, H - 48f - 60f, 240f, 60f, FlyFrom.Right);
        Button(start, "START", Style.Primary, ctl.onClickStartIfNamed, Heading);
        BackButton(s, ctl);
    }

    public void back() => router.switchScreenWithTitle(SCREEN.MainMenu);
}
