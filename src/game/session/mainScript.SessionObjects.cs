/*
 * Fills the session's references to the board, the indicators, the capture slots, the piece
 * templates and the undo button, then brings the capture lists to fixed sizes. A flag lets the
 * body of findSessionObjects run once, so later calls keep the first results. A reference that is
 * not found stays null, which createOutPiece and undoMove test for. The slots and templates must
 * be filled before positionToOutBoard places captured pieces.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

// Scene objects the session works with, looked up once by their names.
public sealed partial class mainScript
{
    bool sessionObjectsFound;

    void findSessionObjects()
    {
        // The flag is set before the lookups, so an object missing on the first call is not
        // searched for again.
        if (sessionObjectsFound) return;
        sessionObjectsFound = true;
        var scene = Scene;

        piecesParentTrans = scene.Find("PiecesParent");
        piecesOutParentTrans = scene.Find("PiecesOutParent");
        boardPlacesParent = scene.Find("BoardPlaces");
        var a1 = boardPlacesParent?.Find("Place_a1");
        // A layer index becomes a one-bit mask: layer 8 would give 256. Without the square the
        // mask keeps its earlier value.
        if (a1 != null) placesLayerMask = 1 << a1.Layer;

        moveIndicatorsParentTrans = scene.Find("MoveIndicatorsParent");
        indicatorBlueObj = findHidden("IndicatorBlueObj");
        indicatorGreenObj = findHidden("IndicatorGreenObj");
        indicatorRedObj = findHidden("IndicatorRedObj");
        IndicatorCheckParentObj = scene.Find("IndicatorCheckParent");
        indicatorCheckLineRend = scene.Find("IndicatorCheckParent/IndicatorCheck")?.GetComponent<LineRenderer>();
        IndicatorCheckRound1 = scene.Find("IndicatorCheckParent/Round1");
        IndicatorCheckRound2 = scene.Find("IndicatorCheckParent/Round2");
        IndicatorCheckParentObj?.SetActive(false);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int n = 0; n < 16; n++)
        {
            var w = scene.Find("moveOutPlacesWhite/" + n.ToString(inv));
            if (w != null) moveOutPlacesWhiteArray[n] = w.Position;
            var b = scene.Find("moveOutPlacesBlack/" + n.ToString(inv));
            if (b != null) moveOutPlacesBlackArray[n] = b.Position;
        }
        // Sets count from 0 here but from 1 in the scene, so s = 0 reads below PiecePrefabs1.
        for (int s = 0; s < 3; s++)
            for (int t = 0; t < 12; t++)
                piecePrefabsArray[s][t] = findHidden("PiecePrefabs" + (s + 1).ToString(inv) + "/" + piecePrefabsNames[t]);

        promotionParticleObj = findHidden("ParticlePromotion");
        undoMoveBtnObj = scene.Find("Canvas/AllParent/InGame/LeftSideBtnsParent/UndoMoveBtn/Btn");
        turnSwitchFadeObj = scene.Find("Canvas/AllParent/InGame/TurnSwitchFade");
        turnSwitchFadeCanvasGrp = turnSwitchFadeObj?.GetComponent<UiGroupOpacity>();

        normaliseCapturedLists();
    }

    /// <summary>
    /// Switches the object off as it is found; copies of a template therefore need SetActive(true),
    /// as createOutPiece does.
    /// </summary>
    SceneObject? findHidden(string path)
    {
        var o = Scene.Find(path);
        o?.SetActive(false);
        return o;
    }

    // Stored lists may come back shorter or longer than the game's sixteen entries.
    void normaliseCapturedLists()
    {
        capturedCountArray = resize(capturedCountArray, 2, 0);
        capturedPiecesWhiteArray = resize(capturedPiecesWhiteArray, 16, "");
        capturedPiecesBlackArray = resize(capturedPiecesBlackArray, 16, "");
    }

    /// <summary>
    /// Returns the same array when its length already fits. Otherwise a source of 3 entries grown
    /// to 16 keeps its 3 and gets 13 fills, and one of 20 loses its last 4.
    /// </summary>
    static T[] resize<T>(T[]? source, int size, T fill)
    {
        if (source != null && source.Length == size) return source;
        var list = new T[size];
        for (int i = 0; i < size; i++)
            list[i] = source != null && i < source.Length && source[i] is not null ? source[i] : fill;
        return list;
    }

    /// <summary>
    /// Pending timed calls are cancelled before the banner is switched off, so none acts on it
    /// afterwards.
    /// </summary>
    void hideNotificationBanner()
    {
        var banner = Scene.Find("Canvas/AllParent/InGame/NotificationParent/Notification");
        if (banner == null) return;
        var note = banner.GetComponent<notificationScript>();
        note?.CancelInvoke();
        banner.SetActive(false);
    }
}
