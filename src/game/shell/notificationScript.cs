/*
 * Runs a banner's slide as one damped number, notifAnimValue, where 1 is hidden and 0 is fully
 * shown. showNotification resets it to 1 and aims it at 0, Update moves it and the banner every
 * frame, and hideNotif only turns the target back to 1. Update then ends the cycle by clearing the
 * text, calling the controller and deactivating the object. notifText and timeout must be set
 * before showNotification is called.
 */
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The in-game banner: slides down from above the top edge, stays for its timeout (game clock), slides
/// back and tells the controller. A tap dismisses it once it is almost fully shown.
/// </summary>
public sealed class notificationScript : Component
{
    public string notifText = "";
    public float timeout;

    /// <summary>The generic "Player" avatar, which shows no badge.</summary>
    public const int GENERIC_AVATAR = 10;

    public float targetPosY;
    public UiText? notifTextComp;
    public UiLayoutElement? notifTextLayoutElementComp;
    public SceneObject?[] avatarObjs = new SceneObject?[2];
    public UiImage?[] avatarImages = new UiImage?[2];
    public float notifAnimValue = 1f;
    public float notifAnimVel;
    public float notifAnimTarget;
    public mainScript? mainScriptScript;

    private UiRect? rect;
    private bool sizePending;

    protected override void Awake()
    {
        rect = Owner.GetComponent<UiRect>();
        if (rect != null) targetPosY = rect.AnchoredPosition.Y;
        var textObj = Owner.Find("Text");
        notifTextComp = textObj?.GetComponent<UiText>();
        notifTextLayoutElementComp = textObj?.GetComponent<UiLayoutElement>();
        for (int i = 0; i < 2; i++)
        {
            avatarObjs[i] = Owner.Find("Avatar" + (i + 1));
            avatarImages[i] = avatarObjs[i]?.GetComponent<UiImage>();
        }
        mainScriptScript = Scene.FindByName(ScenePaths.Controller)?.GetComponent<mainScript>();
        placeAt(targetPosY - targetPosY * notifAnimValue);
    }

    private void placeAt(float y)
    {
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        if (p.Y != y) rect.AnchoredPosition = new System.Numerics.Vector2(p.X, y);
    }

    public void showNotification()
    {
        if (notifText == "") return;
        notifAnimValue = 1f;
        notifAnimTarget = 0f;
        notifAnimVel = 0f;
        placeAt(targetPosY - targetPosY * notifAnimValue);
        Owner.SetActive(true);

        if (notifTextComp != null) notifTextComp.Text = notifText;
        showAvatarOfPlayerToMove();
        sizePending = true;

        // Drops a hide still pending from an earlier call, which would otherwise cut this
        // message's timeout short.
        CancelInvoke(nameof(hideNotif));
        Invoke(nameof(hideNotif), timeout);
    }

    private void showAvatarOfPlayerToMove()
    {
        if (mainScriptScript == null) return;
        int turn = mainScriptScript.session.currentTurn == TURN.PLAYER_2 ? 1 : 0;
        var players = mainScriptScript.players;
        int avatar = players.chosenAvatar[turn];
        // The clamp keeps an out-of-range avatar number inside the texture array, while the
        // generic check below uses the unclamped number.
        var pic = players.avatarTexArray[Math.Clamp(avatar, 0, players.avatarTexArray.Length - 1)];
        if (avatarImages[turn] != null) avatarImages[turn]!.Picture = pic;
        if (avatar == GENERIC_AVATAR)
        {
            avatarObjs[0]?.SetActive(false);
            avatarObjs[1]?.SetActive(false);
        }
        else
        {
            avatarObjs[0]?.SetActive(turn == 0);
            avatarObjs[1]?.SetActive(turn == 1);
        }
    }

    public void hideNotif() => notifAnimTarget = 1f;

    protected override void Update()
    {
        // At 0 this gives targetPosY, at 1 it gives -0.1 * targetPosY: with targetPosY = -50 the
        // banner travels from 5 to -50.
        placeAt(targetPosY + notifAnimValue * (-1.1f * targetPosY));
        notifAnimValue = SmoothDamp.Step(notifAnimValue, notifAnimTarget, ref notifAnimVel, 0.2f, Scene.Clock.DeltaTime);

        // The target test matters because a banner just starting to slide in also has a value near
        // 1. Damping only approaches 1, so 0.96 counts as arrived.
        if (notifAnimValue > 0.96f && notifAnimTarget == 1f)
        {
            notifText = "";
            notifAnimValue = 1f;
            mainScriptScript?.onNotificationComplete();
            Owner.SetActive(false);
            return;
        }
        // The pending hide is cancelled because the press starts the slide back itself.
        if (notifAnimValue < 0.15f && Scene.Input.PointerPressed)
        {
            CancelInvoke(nameof(hideNotif));
            notifAnimTarget = 1f;
        }
    }

    protected override void LateUpdate()
    {
        // Runs once per showNotification; the height is the text's plus 20, but at least
        // BannerBand - 12.
        if (!sizePending) return;
        sizePending = false;
        if (notifTextComp != null && notifTextLayoutElementComp != null)
            notifTextLayoutElementComp.PreferredHeight = MathF.Max(GameInterface.BannerBand - 12f, notifTextComp.PreferredHeight + 20f);
    }
}
