using System.Reflection;
using Kestrin.Chess.Desktop;
using Kestrin.Chess.Desktop.Audio;
using Kestrin.Chess.Desktop.Automation;
using Kestrin.Chess.Desktop.Host;
#if !DEV_SCENE
using Kestrin.Chess.Game;
#endif
using Kestrin.Chess.Platform;

return Launcher.Run(args);

namespace Kestrin.Chess.Desktop
{
    internal static partial class Launcher
    {
        public static int Run(string[] args)
        {
            var options = Options.Parse(args, out string? error);
            if (options == null)
            {
                Console.Error.WriteLine(error == Options.Usage ? error : $"kestrin-chess: {error}\n{Options.Usage}");
                return error == Options.Usage ? 0 : 2;
            }
            List<ScriptCommand>? script = null;
            if (options.ScriptFile != null)
            {
                try
                {
                    script = ScriptCommand.ParseAll(File.ReadAllLines(options.ScriptFile));
                }
                catch (ScriptException e)
                {
                    Console.Error.WriteLine($"kestrin-chess: {e.Message}");
                    return GameLoop.ExitScriptFailed;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"kestrin-chess: cannot read the script '{options.ScriptFile}': {e.Message}");
                    return GameLoop.ExitScriptFailed;
                }
            }
            return RunGame(options, script);
        }

#if DEV_SCENE
        private static Scene CreateScene(PlatformServices services) => DevScene.Create(services);
#else
        private static Scene CreateScene(PlatformServices services) => GameSceneFactory.Create(services);
#endif

        private static int RunGame(Options options, List<ScriptCommand>? script)
        {
            string version = typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0";
            var log = new DebugLog();
            var prefs = options.PrefsDirectory != null ? new PreferenceStore(options.PrefsDirectory, log) : PreferenceStore.OpenDefault(log);
            if (options.Headless)
            {
                var app = new HeadlessApplication(options.Width, options.Height, version);
                using var services = new PlatformServices(prefs, app, new NullAudioOutput(), log);
                using var backend = new HeadlessBackend(options.Width, options.Height);
                var loop = new GameLoop(backend, options, services, CreateScene, script);
                return loop.Run();
            }
            using (var backend = new WindowBackend(options.Width, options.Height, options.FixedStep))
            {
                var audio = RaylibAudioOutput.Create(out _);
                var app = new DesktopApplication(options.Windowed, options.FixedStep, version);
                int code;
                using (var services = new PlatformServices(prefs, app, audio, log))
                {
                    services.TextMeasurer = backend.Measurer;
                    services.Renderer = backend.RenderBackend;
                    RenderTextureHook.Install();
                    var loop = new GameLoop(backend, options, services, CreateScene, script);
                    code = loop.Run();
                }
                (audio as IDisposable)?.Dispose();
                return code;
            }
        }
    }

    /// <summary>Nothing to hook yet: render textures are freed by the renderer when released.</summary>
    internal static class RenderTextureHook
    {
        public static void Install() { }
    }
}
