using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>
/// Keeps music playing on its audio source: whenever nothing plays and the volume is above zero, a track
/// from <see cref="musicArray"/> is picked at random and started. At a music volume of 0 it stays silent.
/// </summary>
public sealed class musicPlayer : Component
{
    public string[] musicArray = { "chess001", "chess001", "chess001" };

    private AudioSource? source;
    private string[] clipPaths = Array.Empty<string>();
    private GameSettings? settings;

    protected override void Awake()
    {
        source = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        // Built once so the per-frame check allocates nothing.
        clipPaths = Array.ConvertAll(musicArray, t => "Musics/" + t);
    }

    protected override void Start() => settings = Scene.FindComponent<mainScript>()?.settings;

    protected override void Update()
    {
        if (source == null || settings == null || settings.musicVol <= 0f || source.IsPlaying || clipPaths.Length == 0) return;
        var clip = Services.Assets.Get<AudioClip>(clipPaths[Services.Random.Range(0, clipPaths.Length)]);
        if (clip == null) return;
        source.Loop = false;
        source.Clip = clip;
        source.Play();
    }
}
