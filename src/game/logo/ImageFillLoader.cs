/*
 * Start empties the bar and begins a run through StartLoading; Update then adds each frame's
 * DeltaTime to timer until the bar is full.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Logo;

/// <summary>A bar that fills in <see cref="loadingDuration"/> seconds, then runs its completion actions once.</summary>
public sealed class ImageFillLoader : Component
{
    public UiImage? fillImage;
    public float loadingDuration = 3f;
    public readonly List<Action> onLoadingComplete = new();
    public float timer;
    public bool isLoading;

    protected override void Start()
    {
        if (fillImage == null)
        {
            Services.Log.Write("Fill Image not assigned.");
            return;
        }
        fillImage.FillAmount = 0f;
        StartLoading();
    }

    public void StartLoading()
    {
        timer = 0f;
        isLoading = true;
        if (fillImage != null) fillImage.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (!isLoading || fillImage == null) return;
        timer += Scene.Clock.DeltaTime;
        // Halfway, 1.5 s of 3 s gives 0.5; a duration of zero or less gives 1, which completes on
        // the next Update without a division.
        float fill = loadingDuration > 0f ? Math.Clamp(timer / loadingDuration, 0f, 1f) : 1f;
        fillImage.FillAmount = fill;
        if (fill < 1f) return;
        // Cleared before the actions run, so an action can call StartLoading and have the new run
        // stick.
        isLoading = false;
        for (int i = 0; i < onLoadingComplete.Count; i++) onLoadingComplete[i]();
    }

    /// <summary>Loads the game scene at once, without a background load.</summary>
    public void LoadScene() => Services.Loader.Load(1);
}
