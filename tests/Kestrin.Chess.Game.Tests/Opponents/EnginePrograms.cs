namespace Kestrin.Chess.Game.Tests.Opponents;

/// <summary>The engine programs the tests start as real child processes, from the test's own output folder.</summary>
static class EnginePrograms
{
    /// <summary>The .NET host running the tests, so the programs run on the same runtime.</summary>
    static string dotnetHost
    {
        get
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    static EngineCommand dll(string name, params string[] arguments)
    {
        string path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        Assert.True(File.Exists(path), "missing engine program " + path);
        return new EngineCommand(dotnetHost, new[] { path }.Concat(arguments).ToArray());
    }

    /// <summary>Our own engine's UCI front end.</summary>
    public static EngineCommand FrontEnd => dll("Kestrin.Chess.Uci");

    /// <summary>A program that plays <paramref name="goodAnswers"/> moves, then fails as <paramref name="fault"/> says, over UCI or XBoard.</summary>
    public static EngineCommand Faulty(int goodAnswers, string fault, string protocol = "uci") =>
        dll("Kestrin.Chess.FaultyEngine", "--after", goodAnswers.ToString(), "--then", fault, "--protocol", protocol);

    /// <summary>A program that answers every command with an error: it speaks no engine protocol.</summary>
    public static EngineCommand SpeaksNeither => dll("Kestrin.Chess.FaultyEngine", "--protocol", "neither");

    /// <summary>Debian's fairymax, an XBoard engine, run as a black box; null where it is not installed.</summary>
    public static EngineCommand? FairyMax => File.Exists("/usr/games/fairymax") ? new EngineCommand("/usr/games/fairymax", Array.Empty<string>()) : null;

    /// <summary>A program that fails during the handshake (silent: never "uciok"; exit: ends at "uci").</summary>
    public static EngineCommand FaultyHandshake(string fault) =>
        dll("Kestrin.Chess.FaultyEngine", "--handshake", fault);
}
