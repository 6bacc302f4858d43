using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Logo;

// The scene refers to the component by this name.
#pragma warning disable CS8981

/// <summary>
/// The first scene's conductor: fades the logo in while it grows, builds the game scene in the background
/// with its activation held back, shows the load on a smoothed bar from 2.5 s on, fades out once the bar
/// is full and lets the game scene take over.
/// </summary>
public sealed class logo : Component
{
    public const string GameSceneName = "1";
    /// <summary>The bar shows 1.11 x the smoothed progress, so a held load (0.9) fills it.</summary>
    public const float BarScale = 1.11f;
    public const float BarFullThreshold = 0.998f;

    public bool loading;
    public SceneObject? loadingRoundObjTransform;
    public UiImage? loadingProgressImageComponenet;
    public LoadOperation? asyncLoading;
    public float loadingSmoothValue;
    public float loadingSmoothVel;
    public UiRect? logoRectTransform;
    public UiGroupOpacity? blackFadeCanvasGroupComp;
    public float logoAnimValue;
    public float logoAnimVel;
    public float logoAnimTarget = 1f;
    public float logoAnimTime = 0.6f;
    public bool logoAnimScale = true;
    public float logoScaleExtraVal;

    // Real times of the start-up steps, for the start-up measurement in the debug log; -1 until reached.
    public double loadStartedAt = -1;
    public double loadBuiltAt = -1;
    public double activatedAt = -1;

    protected override void Start()
    {
        Scene.Clock.TimeScale = 1f;
        Services.App.TargetFrameRate = 60;
        loadingRoundObjTransform = Scene.Find("Canvas/Parent/LoadingGroup/LoadingRound");
        loadingProgressImageComponenet = Scene.Find("Canvas/Parent/LoadingGroup/LoadingBack/LoadingProgress")?.GetComponent<UiImage>();
        logoRectTransform = Scene.Find("Canvas/Parent/Logo")?.GetComponent<UiRect>();
        blackFadeCanvasGroupComp = Scene.Find("Canvas/Parent/BlackFade")?.GetComponent<UiGroupOpacity>();
        Invoke(nameof(startLoading), 2.5f);
        // The scene's content is generated while the logo shows; the bar follows it from 2.5 s on.
        beginBackgroundLoad();
    }

    private void beginBackgroundLoad()
    {
        if (asyncLoading != null) return;
        loadStartedAt = Scene.Clock.RealTimeAsDouble;
        asyncLoading = Services.Loader.LoadAsync(GameSceneName);
        asyncLoading.AllowActivation = false;
    }

    protected override void Update()
    {
        float dt = Scene.Clock.DeltaTime;
        if (logoRectTransform != null)
        {
            var logoObj = logoRectTransform.Owner;
            float s = 0.75f + 0.25f * logoAnimValue;
            if (logoAnimValue > 0.97f)
            {
                logoScaleExtraVal += 0.02f * dt;
                s += logoScaleExtraVal;
                setScaleXY(logoObj, s);
            }
            else if (logoAnimScale)
            {
                setScaleXY(logoObj, s);
            }
        }
        if (blackFadeCanvasGroupComp != null) blackFadeCanvasGroupComp.Alpha = 1f - logoAnimValue;
        logoAnimValue = SmoothDamp.Step(logoAnimValue, logoAnimTarget, ref logoAnimVel, logoAnimTime, dt);
        loadingRoundObjTransform?.Rotate(new Vector3(0f, 0f, -350f * dt));
        if (loadBuiltAt < 0 && asyncLoading is { Progress: >= 0.9f }) loadBuiltAt = Scene.Clock.RealTimeAsDouble;
        if (loading)
        {
            float progress = asyncLoading?.Progress ?? 0f;
            loadingSmoothValue = SmoothDamp.Step(loadingSmoothValue, progress, ref loadingSmoothVel, 0.6f, dt);
            if (loadingProgressImageComponenet != null) loadingProgressImageComponenet.FillAmount = BarScale * loadingSmoothValue;
        }
    }

    private static void setScaleXY(SceneObject o, float s)
    {
        var scale = o.LocalScale;
        o.LocalScale = new Vector3(s, s, scale.Z);
    }

    public void startLoading()
    {
        loading = true;
        loadLevelActivate();
    }

    public void loadLevelActivate()
    {
        beginBackgroundLoad();
        InvokeRepeating(nameof(loadLevelInvoke), 0.1f, 0.05f);
    }

    /// <summary>True once the bar shows full: the smoothed value has caught up with a held load.</summary>
    public static bool BarIsFull(float smoothValue) => BarScale * smoothValue >= BarFullThreshold;

    public void loadLevelInvoke()
    {
        if (asyncLoading?.Error != null)
        {
            // Nothing to hand over to: say so instead of waiting on a bar that never fills.
            CancelInvoke(nameof(loadLevelInvoke));
            loading = false;
            Scene.Find("Canvas/Parent/LoadingGroup/LoadingRound")?.SetActive(false);
            Scene.Find("Canvas/Parent/LoadingGroup/Error")?.SetActive(true);
            return;
        }
        if (!BarIsFull(loadingSmoothValue)) return;
        logoAnimScale = false;
        loading = false;
        logoAnimTarget = 0f;
        logoAnimTime = 0.2f;
        Scene.Find("Canvas/Parent/LoadingGroup")?.SetActive(false);
        CancelInvoke(nameof(loadLevelInvoke));
        Invoke(nameof(activateLoadedScene), 0.7f);
    }

    public void activateLoadedScene()
    {
        if (asyncLoading == null) return;
        activatedAt = Scene.Clock.RealTimeAsDouble;
        asyncLoading.AllowActivation = true;
        Services.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"start-up: game scene load started {loadStartedAt:f2} s, built {loadBuiltAt:f2} s, handed over {activatedAt:f2} s"));
    }
}
