using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>
/// Builds the game scene "1": the room, the tables, the boards and piece sets, the markers, the camera rig,
/// the generated pictures and sounds, then the interface and its controller. Everything is generated in
/// code and the result is the same on every run; it may run on a loader thread.
/// </summary>
/// <remarks>
/// A build has two steps. The furnishings (the generated pictures and sounds, the room, the tables, the boards
/// and the piece sets) take nearly all of its time and hold no behaviour of their own; the fittings (the
/// light, the markers, the arrows, the camera rig, the music, the high-score client and the interface with
/// its controller) are quick. <see cref="Create"/> runs both; <see cref="CreateFurnished"/> and
/// <see cref="Fit"/> run them apart, so that a scene can be fitted around furnishings copied from another.
/// </remarks>
public static class GameSceneFactory
{
    public const string SceneName = "1";

    public static Scene Create(PlatformServices services, Action<float>? progress = null)
    {
        var report = new ProgressSteps(progress);
        var scene = new Scene(SceneName, services);
        var sounds = Furnish(scene, report);
        Fit(scene, sounds, report);
        return scene;
    }

    /// <summary>A scene with the furnishings alone, their pictures and sounds registered with the services.</summary>
    public static Scene CreateFurnished(PlatformServices services)
    {
        var scene = new Scene(SceneName, services);
        Furnish(scene, new ProgressSteps(null)).GetAwaiter().GetResult();
        return scene;
    }

    /// <summary>Completes a scene whose furnishings stand and whose pictures and sounds are registered.</summary>
    public static void Fit(Scene scene) => Fit(scene, Task.CompletedTask, new ProgressSteps(null));

    /// <summary>Builds the furnishings; the sounds are still being made when it returns.</summary>
    private static Task Furnish(Scene scene, ProgressSteps report)
    {
        var services = scene.Services;
        // Pictures and sounds touch only the (thread-safe) asset registry, so they are made beside the scene
        // objects, which are built on the calling thread in a fixed order.
        var pictures = Task.Run(() => ContentAssets.RegisterPictures(services.Assets));
        var sounds = Task.Run(() => ContentAssets.RegisterSounds(services.Assets));

        RoomBuilder.Build(scene);
        report.Done(0.25f);
        TableBuilder.Build(scene);
        TableExtrasBuilder.Build(scene);
        report.Done(0.45f);
        pictures.GetAwaiter().GetResult();
        BoardBuilder.Build(scene);
        report.Done(0.6f);

        scene.CreateObject(ScenePaths.PiecesParent);
        scene.CreateObject(ScenePaths.PiecesOutParent);
        var chessFont = FontOutlines.LoadFirst(SystemFonts.ChessGlyphFonts);
        PieceSetBuilder.Build(scene, null, (piece, white) => Glyphs.PieceSymbol("symbol" + piece + (white ? "w" : "b"), piece, white, chessFont),
            f => report.Part(0.6f, 0.85f, f));
        return sounds;
    }

    private static void Fit(Scene scene, Task sounds, ProgressSteps report)
    {
        SetLighting(scene.Lighting);
        MarkerBuilder.Build(scene);
        ArrowBuilder.Build(scene);
        CameraRigBuilder.Build(scene);

        var music = scene.CreateObject(ScenePaths.Music);
        music.AddComponent<AudioSource>();
        music.AddComponent<musicPlayer>();
        scene.CreateObject(ScenePaths.HighScoresClient);
        sounds.GetAwaiter().GetResult();
        report.Done(0.9f);

        GameInterface.Build(scene);
        report.Done(1f);
    }

    private static void SetLighting(LightingSettings light)
    {
        // A high key light from over White's left shoulder, so the faces of the pieces the players see are lit
        // and the shadows fall away from the in-game view; a warm ambient light fills the room.
        light.KeyLightDirection = Vector3.Normalize(new Vector3(0.5f, -1f, -0.42f));
        light.KeyLightColor = new Color(1f, 0.95f, 0.86f);
        light.KeyLightIntensity = 1.05f;
        light.AmbientColor = new Color(0.4f, 0.37f, 0.35f);
        light.Shadows = true;
    }

    /// <summary>Reports progress as a rising fraction 0..1, never going back.</summary>
    private sealed class ProgressSteps(Action<float>? sink)
    {
        private float _last;

        public void Done(float fraction)
        {
            if (sink == null || fraction <= _last) return;
            _last = fraction;
            sink(fraction);
        }

        public void Part(float from, float to, float f) => Done(from + (to - from) * f);
    }
}
