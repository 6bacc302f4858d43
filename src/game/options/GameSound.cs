using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>Sound effects and the music volume in the menus and in a game.</summary>
public sealed class GameSound(Component host) : GamePart(host)
{
    private GameSettings settings = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(GameSettings settings)
    {
        this.settings = settings;
    }

    public const float musicVolMultiplierMenu = 1.0f;
    public const float musicVolMultiplierInGame = 0.6f;

    public AudioSource? musicAudioSource;
    public AudioSource? sfxAudioSource;
    public AudioClip? buttonClickSound;
    public AudioClip? promoteSound;
    public AudioClip? kingCheckSound;
    public AudioClip? gameWinSound;

    /// <summary>The volume the music plays at now (the setting times the menu or game factor).</summary>
    public float appliedMusicVol;

    public void findSources()
    {
        musicAudioSource = Scene.Find(ScenePaths.Music)?.GetComponent<AudioSource>();
        sfxAudioSource = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        var assets = Scene.Services.Assets;
        buttonClickSound ??= assets.Get<AudioClip>("Sounds/buttonClick");
        promoteSound ??= assets.Get<AudioClip>("Sounds/promote");
        kingCheckSound ??= assets.Get<AudioClip>("Sounds/kingCheck");
        gameWinSound ??= assets.Get<AudioClip>("Sounds/gameWin");
    }

    public void playSoundFX(AudioClip? sClip, float vol)
    {
        if (!settings.soundEnabled || sClip == null || sfxAudioSource == null) return;
        sfxAudioSource.Volume = vol;
        sfxAudioSource.PlayOneShot(sClip, 1f);
    }

    public void playButtonClickSound() => playSoundFX(buttonClickSound, 1f);

    public void setMenuMusicVol(float val)
    {
        appliedMusicVol = settings.musicVol * val;
        if (musicAudioSource != null) musicAudioSource.Volume = appliedMusicVol;
    }

    /// <summary>Every button of the interface clicks; the avatar buttons click through their own handler.</summary>
    public void addButtonClickSounds()
    {
        var canvas = Scene.Find(ScenePaths.Canvas);
        if (canvas == null) return;
        var avatars = Scene.Find(ScenePaths.Screen(SCREEN.SelectAvatar, "Avatars"));
        var buttons = new List<UiButton>();
        canvas.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
        {
            if (avatars != null && b.Owner.IsChildOf(avatars)) continue;
            b.Click += playButtonClickSound;
        }
    }
}
