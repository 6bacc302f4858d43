using System.Reflection;
using Kestrin.Chess.Desktop;
using Kestrin.Chess.Desktop.Audio;
using Kestrin.Chess.Desktop.Automation;
using Kestrin.Chess.Desktop.Host;
using Kestrin.Chess.Game;
using Kestrin.Chess.Game.Logo;
using Kestrin.Chess.Platform;

return Launcher.Run(args);

namespace Kestrin.Chess.Desktop
{
    internal static class Launcher
    {
        public static int Run(string[] args)
        {
            var options = Options.Parse(args, out string? error);
            if (options == null)
            {
                Console.Error.WriteLine($"kestrin-chess: {error}\n(kestrin-chess --help lists the options)");
                return 2;
            }
            switch (options.Asked)
            {
                case Options.Request.Help:
                    Console.Write(Options.Help);
                    return 0;
                case Options.Request.Version:
                    Console.WriteLine(VersionLine);
                    return 0;
                case Options.Request.InstallDesktopEntry:
                    return DesktopEntry.Install(Console.Out, Console.Error) ? 0 : 2;
            }
            if (options.AnalyseFile != null) return HeadlessAnalysis.Run(options.AnalyseFile, options.AnalyseOut, options.AnalyseMilliseconds);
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
            string? opened = null;
            if (options.OpenFile != null)
            {
                try
                {
                    opened = ReadOpenFile(options.OpenFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"kestrin-chess: cannot read the game '{options.OpenFile}': {e.Message}");
                    return 2;
                }
            }
            return options.Headless ? RunHeadless(options, script, opened) : RunWindowed(options, script, opened);
        }

        /// <summary>The first scene: the logo, which loads the game scene in the background.</summary>
        public static Scene CreateScene(PlatformServices services) => LogoScene.Create(services, GameSceneFactory.Create);

        /// <summary>
        /// Drops what follows the first plus sign, so "1.2.0+abc" becomes "1.2.0"; without the
        /// attribute the result is "1.0".
        /// </summary>
        private static string Version =>
            typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0";

        /// <summary>What --version prints: the game's version and the runtime it runs on.</summary>
        internal static string VersionLine =>
            $"Kestrin Chess {Version} ({System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, " +
            $"{System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})";

        /// <summary>
        /// The game's diagnostic lines go to standard error and to the log file (in the --prefs folder for a
        /// scripted run, else the user's state folder) as well as into the in-memory log.
        /// </summary>
        private static DebugLog CreateLog(Options options) =>
            new() { Echo = Console.Error, File = LogFile.Open(options.PrefsDirectory ?? LogFile.DefaultFolder()) };

        public static PreferenceStore OpenPreferences(Options options, DebugLog log) =>
            options.PrefsDirectory != null ? new PreferenceStore(options.PrefsDirectory, log) : PreferenceStore.OpenDefault(log);

        /// <summary>Largest game file opened: far more than any game, and little enough to read at once.</summary>
        internal const long MaxOpenFileBytes = 8 * 1024 * 1024;

        /// <summary>
        /// The text of the file named by --open. The limit applies to the bytes read, not to the length the
        /// file system reports, which is 0 for a pipe or a device; a folder is named as such.
        /// </summary>
        internal static string ReadOpenFile(string path)
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a game file");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var bytes = new MemoryStream();
            var buffer = new byte[64 * 1024];
            for (int n; (n = file.Read(buffer, 0, buffer.Length)) > 0;)
            {
                bytes.Write(buffer, 0, n);
                if (bytes.Length > MaxOpenFileBytes) throw new IOException($"it holds more than {MaxOpenFileBytes / (1024 * 1024)} MB, too much to be a game");
            }
            // By its byte-order mark, else UTF-8 when it is valid UTF-8, else Latin-1.
            return TextFileDecoding.Decode(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
        }

        /// <summary>The games folder: in the --prefs folder for a scripted run, else the user's data folder.</summary>
        public static GameArchive OpenGames(Options options, DebugLog log) =>
            new(options.PrefsDirectory != null ? Path.Combine(options.PrefsDirectory, GameArchive.FolderName) : GameArchive.DefaultFolder(), log);

        private static int RunHeadless(Options options, List<ScriptCommand>? script, string? opened)
        {
            var log = CreateLog(options);
            var app = new HeadlessApplication(options.Width, options.Height, Version);
            using var services = new PlatformServices(OpenPreferences(options, log), app, new NullAudioOutput(), log, options.CreateRandom())
            {
                Games = OpenGames(options, log),
                GameToOpen = opened,
            };
            services.UiScale = UiScaleSetting.Scales[UiScaleSetting.Read(services.Prefs)];
            using var backend = new HeadlessBackend(options.Width, options.Height);
            return new GameLoop(backend, options, services, CreateScene, script).Run();
        }

        private static int RunWindowed(Options options, List<ScriptCommand>? script, string? opened)
        {
            if (WindowCheck.WhyNot() is { } why)
            {
                Console.Error.WriteLine($"kestrin-chess: {why}");
                return 2;
            }
            var log = CreateLog(options);
            // The preferences come first: the stored quality level decides how the window is opened.
            var prefs = OpenPreferences(options, log);
            using var backend = new WindowBackend(options.Width, options.Height, options.FixedStep,
                GraphicsQualitySetting.Read(prefs), GraphicsQualitySetting.LastRenderer(prefs));
            IconImage.SetAsWindowIcon(IconImage.Build());
            if (!options.SizeGiven) backend.FollowDesktopScale();
            var audio = RaylibAudioOutput.Create(out _);
            try
            {
                using var services = CreateWindowServices(backend, options, prefs, audio, log);
                services.GameToOpen = opened;
                return new GameLoop(backend, options, services, CreateScene, script).Run();
            }
            finally
            {
                (audio as IDisposable)?.Dispose();
            }
        }

        /// <summary>The services of a windowed run: text measured and mirrors rendered by the window's renderers.</summary>
        public static PlatformServices CreateWindowServices(WindowBackend backend, Options options, PreferenceStore prefs, IAudioOutput audio, DebugLog log)
        {
            backend.WatchQuality(prefs);
            return new(prefs, new DesktopApplication(options.Windowed, options.FixedStep, Version), audio, log, options.CreateRandom())
            {
                TextMeasurer = backend.Measurer,
                Renderer = backend.RenderBackend,
                Clipboard = new RaylibClipboard(),
                Games = OpenGames(options, log),
                UiScale = UiScaleSetting.Scales[UiScaleSetting.Read(prefs)],
            };
        }
    }
}
