using System.Numerics;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The choice of table, board, squares and pieces, seen from the customising cameras; back saves the choice.</summary>
public sealed class CustomizeScreen(ScreenRouter router, Persistence persistence, CameraRig cameraRig) : IGameScreen
{
    public SCREEN screen => SCREEN.Customize;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Customize);
        ScreenTitle(s, "Title", "CUSTOMIZE", 36f);
        // A narrow column on the left: the board views keep the board to the right of it.
        var bg = Fly(Node(s, "BG"), 32f, 130f, 320f, 468f, FlyFrom.Left);
        Image(bg, Panel, Radius, true);
        ctl.customization.tableChoiceText = ChoiceRow(bg, "TableBtn", "TABLE", 0, ctl.onClickTableSelection);
        ctl.customization.boardBorderChoiceText = ChoiceRow(bg, "BoardBorderBtn", "BOARD", 1, ctl.onClickBoardBorderSelection);
        ctl.customization.checkersChoiceText = ChoiceRow(bg, "CheckersBtn", "SQUARES", 2, ctl.onClickCheckersSelection);
        ctl.customization.pieceTypeChoiceText = ChoiceRow(bg, "PiecesBtn", "PIECES", 3, ctl.onClickChangePiecesTexture);
        SettingsRows.Build(bg, SettingsPlace.Customize, ctl.persistence.preferences);
        // Inside the column: over the room and the board it would be hard to read.
        Label(bg, "Hint", "Click a row for the next choice", 20f, 432f, 280f, 24f, Small, Muted, TextAlign.MiddleCenter);
        BackButton(s, ctl);
    }

    /// <summary>A wide button: its caption on the left, the current choice and a chevron on the right.</summary>
    private static UiText ChoiceRow(SceneObject bg, string name, string caption, int index, Action next)
    {
        var row = Box(Node(bg, name), 20f, 24f + index * 74f, 280f, 62f);
        Button(row, caption, Style.Secondary, next, Small);
        var text = row.Find("Text")!;
        text.GetComponent<UiText>()!.Alignment = TextAlign.MiddleLeft;
        RectOf(text).OffsetMin = new Vector2(20f, 0f);
        var value = Label(row, "Value", "", 96f, 0f, 148f, 62f, Body, Accent, TextAlign.MiddleRight, true);
        Label(row, "Chevron", "\u25B6", 250f, 0f, 20f, 62f, 12f, Ivory, TextAlign.MiddleCenter);
        return value;
    }

    public void back()
    {
        persistence.saveCustomize();
        router.switchScreenWithTitle(SCREEN.MainMenu);
        cameraRig.cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
    }
}
