using System.Collections;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Logo;

/// <summary>
/// The loading bar shown while an open-app advert may appear: it creeps to full unless an advert is on
/// screen, then gives way to the loading panel. Also notes the first start of the program. Without an
/// advert service <see cref="ShowingOpenAd"/> stays false.
/// </summary>
public sealed class OpenAppAdLoading : Component
{
    public const string FirstTimeUserKey = "FirstTimeUser";
    public const float FillPerFrame = 0.0025f;

    public bool ShowingOpenAd;
    public SceneObject? loadingPanel;
    public SceneObject? Loadingbarobj;
    public UiImage? loadingBar;

    protected override void Start()
    {
        StartSequence(LoadSceneAsync());
        var prefs = Services.Prefs;
        if (prefs.GetInt(FirstTimeUserKey, 0) == 0) prefs.SetInt(FirstTimeUserKey, 1);
    }

    public IEnumerator LoadSceneAsync()
    {
        while (true)
        {
            float fill = loadingBar?.FillAmount ?? 1f;
            if (fill < 1f)
            {
                if (ShowingOpenAd) yield break;
                if (loadingBar != null) loadingBar.FillAmount = MathF.Min(1f, fill + FillPerFrame);
                yield return null;
                continue;
            }
            if (!ShowingOpenAd)
            {
                Loadingbarobj?.SetActive(false);
                loadingPanel?.SetActive(true);
            }
            yield break;
        }
    }
}
