using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>
/// The promotional panel over the menus. Nothing opens it in this game; it starts hidden, and its close
/// operation (the close button, or the back key while it is open) puts everything back.
/// </summary>
public sealed class newGamePromo : Component
{
    /// <summary>True while the panel is open (the back key closes it first).</summary>
    public bool promoActive;

    public SceneObject? MoreGamesLoading;
    public SceneObject? MoreGamesRoundLoading;
    public SceneObject? MoreGamesErrorLoading;
    public SceneObject? MoreGamesUiParent;
    public SceneObject? goToMoreGamesStoreBtn;
    public UiImage? MoreGamesImageComp;
    public string[] MoreGamesDataArray = Array.Empty<string>();
    public bool comingFromMoreGamesBtn;

    protected override void Awake() => promoActive = false;

    protected override void Start()
    {
        Scene.Clock.TimeScale = 1f;
        Owner.SetActive(false);
    }

    public void onClickMoreGamesClose()
    {
        MoreGamesLoading?.SetActive(false);
        MoreGamesUiParent?.SetActive(false);
        goToMoreGamesStoreBtn?.SetActive(false);
        Scene.Clock.TimeScale = 1f;
        promoActive = false;
    }
}
