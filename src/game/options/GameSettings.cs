using System.Collections;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Screens;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>The settings screen and the values it sets.</summary>
public sealed class GameSettings(Component host, CameraRig cameraRig, Customization customization, ScreenRouter screens,
    GameSound sound) : GamePart(host)
{
    private Persistence persistence = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Persistence persistence, GameSession session)
    {
        this.persistence = persistence;
        this.session = session;
    }

    public bool undoOptionEnabled = true;
    public AnimationSpeed animationSpeed = AnimationSpeed.Normal;
    public bool showLegalMovesEnabled = true;
    public bool showLastMoveEnabled = true;
    public bool soundEnabled = true;
    public float musicVol = 0.75f;
    public bool fullscreenEnabled = true;
    public bool turnOrientationEnabled;
    public bool cameraLockEnabled;
    public bool roomEnabled = true;
    public GraphicsQuality graphicsQuality = GraphicsQuality.Auto;

    // ---- settings screen ----

    public SceneObject? settingsSelectedArrowObj;
    public UiSlider? musicSlider;
    public SceneObject?[] settingsGroupObjs = new SceneObject?[SettingsScreen.tabNames.Length];
    public SceneObject?[] settingsTabBtnObjs = new SceneObject?[SettingsScreen.tabNames.Length];

    public void findObjects()
    {
        for (int i = 0; i < settingsGroupObjs.Length; i++)
        {
            settingsGroupObjs[i] = Scene.Find(ScenePaths.Screen(SCREEN.Settings, "BG/Group" + i));
            settingsTabBtnObjs[i] = Scene.Find(ScenePaths.Screen(SCREEN.Settings, "BG/TabGroup/TabBtn" + i));
        }
    }

    // ---- settings handlers ----

    public void goToSettings()
    {
        screens.switchScreen(SCREEN.Settings);
        screens.gameNameTargetPos = 1f;
    }

    public void onSoundEnabledToggle(bool val) => soundEnabled = val;

    public void onMusicSliderValueChange(float val)
    {
        musicVol = Math.Clamp(val, 0f, 1f);
        sound.setMenuMusicVol(session.bGamePaused ? GameSound.musicVolMultiplierInGame : GameSound.musicVolMultiplierMenu);
    }

    public void onFullscreenToggle(bool val) => fullscreenEnabled = val;

    public void onTurnOrientationToggle(bool val) => turnOrientationEnabled = val;

    public void onShowLegalMovesToggle(bool val) => showLegalMovesEnabled = val;

    public void onShowLastMoveToggle(bool val) => showLastMoveEnabled = val;

    public void onCameraLockToggle(bool val) => cameraLockEnabled = val;

    public void onUndoEnabledToggle(bool val) => undoOptionEnabled = val;

    public string animationSpeedCaption => "SPEED  " + animationSpeed.Label();

    /// <summary>The settings button: the next speed, Slow to Instant and round again.</summary>
    public void onClickAnimationSpeed()
    {
        animationSpeed = AnimationSpeeds.All[(Array.IndexOf(AnimationSpeeds.All, animationSpeed) + 1) % AnimationSpeeds.All.Length];
        persistence.saveNow(PreferenceKeys.AnimationSpeed);
        showAnimationSpeed();
    }

    private void showAnimationSpeed()
    {
        var caption = Scene.Find(ScenePaths.Screen(SCREEN.Settings, "BG/Group2/SwitchGroup/Group1/AnimationSpeedBtn"))?.GetComponentInChildren<UiText>(true);
        if (caption != null) caption.Text = animationSpeedCaption;
    }

    /// <summary>The next quality level (Auto, High, Medium, Low, round again); stored at once so the picture changes now.</summary>
    public void onGraphicsQualityClick()
    {
        graphicsQuality = graphicsQuality == GraphicsQuality.Low ? GraphicsQuality.Auto : graphicsQuality + 1;
        persistence.saveGraphicsQuality();
    }

    /// <summary>Index into <see cref="UiScaleSetting.Scales"/>: Auto, 100 %, 125 %, 150 %, 200 %; preference "uiScale".</summary>
    public int uiScale;

    /// <summary>The next interface scale (round again after 200 %); the interface is laid out at it from the next frame.</summary>
    public void onUiScaleClick()
    {
        uiScale = (uiScale + 1) % UiScaleSetting.Scales.Length;
        applyUiScale();
        persistence.saveNow(UiScaleSetting.PreferenceKey);
    }

    public void applyUiScale() => Scene.Services.UiScale = UiScaleSetting.Scales[uiScale];

    public string uiScaleCaption => UiScaleSetting.Captions[uiScale];

    /// <summary>The caption of the quality button.</summary>
    public string graphicsQualityCaption => graphicsQuality.ToString().ToUpperInvariant();

    public void settingsInit()
    {
        musicSlider = Scene.Find(ScenePaths.Screen(SCREEN.Settings, "BG/MusicSlider"))?.GetComponent<UiSlider>();
        musicSlider?.SetValueWithoutNotify(musicVol);
        showAnimationSpeed();
        // The full-screen toggle stays: on the desktop there is a window to switch (the display page).
        settingsSelectedArrowObj = Scene.Find(ScenePaths.Screen(SCREEN.Settings, "BG/TabGroup/TabBtn0/SelectedArrow"));
        switchSettingsGroup(0);
        customization.refreshCustomizeLabels();
        sound.addButtonClickSounds();
    }

    /// <summary>Shows one page of the settings screen and moves the tab arrow under its tab.</summary>
    public void switchSettingsGroup(int val) => TabPages.Show(settingsGroupObjs, settingsTabBtnObjs, settingsSelectedArrowObj, val);

    public void onFullscreenSettingToggle(bool val)
    {
        onFullscreenToggle(val);
        applyFullscreenChange();
    }

    public void applyFullscreenChange() => StartSequence(fullscreenChangeSequence());

    // Whether the window was full screen in the last frame, so that a change made outside the settings (F11)
    // is seen once and becomes the setting.
    private bool windowWasFullScreen;

    /// <summary>At start: the window takes the stored setting.</summary>
    public void applyStoredFullscreen()
    {
        var app = Scene.Services.App;
        app.FullScreen = fullscreenEnabled;
        windowWasFullScreen = app.FullScreen;
    }

    /// <summary>Once a frame: a window switched by F11 changes the setting too, and the setting is kept.</summary>
    public void followWindowFullscreen()
    {
        bool now = Scene.Services.App.FullScreen;
        if (now == windowWasFullScreen) return;
        windowWasFullScreen = now;
        if (fullscreenEnabled == now) return;
        fullscreenEnabled = now;
        persistence.saveNow(PreferenceKeys.Fullscreen);
    }

    private IEnumerator fullscreenChangeSequence()
    {
        var app = Scene.Services.App;
        int width = app.ScreenWidth, height = app.ScreenHeight;
        if (fullscreenEnabled)
        {
            app.SetResolution(width, height, true);
        }
        else
        {
            int h = Math.Max(1, height - 200);
            app.SetResolution((int)(h * 1.7f), h, false);
        }
        yield return WaitFor.Seconds(2f);
        yield return null;
        yield return null;
        cameraRig.cameraObjCamera?.ResetProjectionMatrix();
        cameraRig.cameraMatrixInit();
    }
}
