using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// A panel of two pages side by side ("Group1", "Group2") with the arrows "ArrowLeft" and "ArrowRight"
/// between them; the pages slide on the real clock the menus use, so they also move in a paused game.
/// </summary>
public sealed class settingsSwitchGroup : Component
{
    public const float PageOffset = 1000f;

    public float animValue;
    public float animTarget;
    private float animVel;

    private UiRect? group1;
    private UiRect? group2;
    private SceneObject? arrowLeft;
    private SceneObject? arrowRight;

    private ScreenRouter? menus;

    protected override void Start() => menus = Scene.FindComponent<mainScript>()?.screens;

    protected override void Awake()
    {
        group1 = Owner.Find("Group1")?.GetComponent<UiRect>();
        group2 = Owner.Find("Group2")?.GetComponent<UiRect>();
        arrowLeft = Owner.Find("ArrowLeft");
        arrowRight = Owner.Find("ArrowRight");
        arrowLeft?.SetActive(false);
        group2?.SetAnchoredX(PageOffset);
    }

    protected override void Update()
    {
        if (animValue == animTarget) return;
        animValue = SmoothDamp.Step(animValue, animTarget, ref animVel, 0.15f, menus?.deltaTimeCustom ?? 0f);
        group1?.SetAnchoredX(-PageOffset * animValue);
        group2?.SetAnchoredX(PageOffset * (1f - animValue));
    }

    public void showGroup1()
    {
        animTarget = 0f;
        arrowLeft?.SetActive(false);
        arrowRight?.SetActive(true);
    }

    public void showGroup2()
    {
        animTarget = 1f;
        arrowLeft?.SetActive(true);
        arrowRight?.SetActive(false);
    }
}
