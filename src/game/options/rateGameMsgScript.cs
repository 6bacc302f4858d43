using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>
/// The rating prompt. It starts hidden and nothing asks it to show in this game; while its "BG" is shown
/// the box grows and fades towards <see cref="animTarget"/>.
/// </summary>
public sealed class rateGameMsgScript : Component
{
    public SceneObject? bgGameObj;
    public UiRect? msgRectTransform;
    public UiGroupOpacity? bgCanvasGroupComponent;
    public float animValue;
    public float animTarget;
    public float animVel;
    public float animTime = 0.15f;
    public bool alreadyAskedToRate;

    protected override void Awake()
    {
        bgGameObj = Owner.Find("BG");
        msgRectTransform = Owner.Find("BG/Box")?.GetComponent<UiRect>();
        bgCanvasGroupComponent = bgGameObj?.GetComponent<UiGroupOpacity>();
        Owner.SetActive(false);
    }

    protected override void Update()
    {
        if (bgGameObj == null || !bgGameObj.ActiveInHierarchy) return;
        animValue = SmoothDamp.Step(animValue, animTarget, ref animVel, animTime, Scene.Clock.DeltaTime);
        if (msgRectTransform != null)
        {
            var box = msgRectTransform.Owner;
            var scale = box.LocalScale;
            box.LocalScale = new System.Numerics.Vector3(animValue, animValue, scale.Z);
        }
        if (bgCanvasGroupComponent != null) bgCanvasGroupComponent.Alpha = animValue;
    }

    public void disableMessage() => bgGameObj?.SetActive(false);

    public void hideMessage() => animTarget = 0f;

    /// <summary>Called on every return to the main menu; the prompt is not offered in this game.</summary>
    public void askToRate()
    {
    }
}
