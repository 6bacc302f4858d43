/*
 * Builds a grid of round avatar buttons with names beneath them, in two centred rows. A click
 * passes the avatar's index to ctl.onAvatarSelected, which does the rest; this class stores no
 * choice. back reads the session's mode to return to the name screen that fits it.
 */
using System.Globalization;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The choice of an avatar for one player; back returns to the names.</summary>
public sealed class SelectAvatarScreen(ScreenRouter router, GameSession session) : IGameScreen
{
    public SCREEN screen => SCREEN.SelectAvatar;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.SelectAvatar);
        var title = Fly(Node(s, "Title"), 0f, 48f, W, 60f, FlyFrom.Top);
        Text(title, "Choose Avatar", Title, Ivory, TextAlign.MiddleCenter, true);
        var grid = Fly(Node(s, "Avatars"), 190f, 140f, 900f, 420f, FlyFrom.Bottom);
        Image(grid, Panel, Radius, true);
        // Six on the first row, five on the second; the last one is the generic player without a face.
        for (int i = 0; i < PlayerSetup.TOTAL_AVATARS; i++)
        {
            // The click needs its own copy: a for loop has one shared i, so every button would
            // otherwise report TOTAL_AVATARS.
            int avatar = i;
            int row = i < 6 ? 0 : 1, col = i < 6 ? i : i - 6;
            // Avatar 5 lands at x = 45 + 5 * 140 = 745 and ends at 855, 45 short of the grid's
            // 900. Avatar 6 opens the second row at x = 115, y = 225; avatar 10 ends at 785,
            // leaving 115 on both sides.
            float x = row == 0 ? 45f + col * 140f : 115f + col * 140f, y = 30f + row * 195f;
            var o = Box(Node(grid, i.ToString(CultureInfo.InvariantCulture)), x, y, 110f, 110f);
            Image(o, Color.White, 55f, true);
            var b = o.AddComponent<UiButton>();
            b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
            b.Click += () => ctl.onAvatarSelected(avatar);
            // The caption is 50 wider than the picture, so starting 25 to the left centres it.
            // avatarNames needs an entry for each index.
            Label(grid, "Name" + i, ctl.players.avatarNames[i], x - 25f, y + 116f, 160f, 30f, Small, Ivory, TextAlign.MiddleCenter, true);
        }
        var hint = Fly(Node(s, "Hint"), 0f, 580f, W, 30f, FlyFrom.Bottom);
        Text(hint, "Two players cannot share a face; \"Player\" is free for everyone.", Small, Muted, TextAlign.MiddleCenter);
        BackButton(s, ctl);
    }

    public void back() => router.switchScreen(session.modeType == MODE_TYPE.SOLO ? SCREEN.EnterNameSolo : SCREEN.EnterName);
}
