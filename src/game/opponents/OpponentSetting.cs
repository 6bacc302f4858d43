using Kestrin.Chess.Platform;
using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// Who the computer is: the built-in engine (no program path), or an engine program named by the player,
/// kept in the preferences as its path, its argument text and the name it gave in its handshake.
/// </summary>
public sealed class OpponentSetting
{
    public const string PathKey = "opponentEnginePath";
    public const string ArgumentsKey = "opponentEngineArgs";
    public const string NameKey = "opponentEngineName";
    public const string ProtocolKey = "opponentEngineProtocol";

    public string EnginePath { get; private set; } = "";
    public string EngineArguments { get; private set; } = "";
    public string EngineName { get; private set; } = "";
    /// <summary>"UCI" or "XBoard" as the check found it; empty for a choice stored before protocols were told apart.</summary>
    public string EngineProtocol { get; private set; } = "";

    public bool IsBuiltIn => EnginePath.Length == 0;

    /// <summary>What the settings show: the built-in engine, or the program's name and path.</summary>
    public string Description => IsBuiltIn ? "The built-in engine"
        : EngineProtocol.Length == 0 ? $"{EngineName} ({EnginePath})" : $"{EngineName} ({EngineProtocol}, {EnginePath})";

    /// <summary>Reads the stored choice; one that cannot be a command (an unclosed quote) is the built-in engine.</summary>
    public void Load(PreferenceStore prefs)
    {
        string path = prefs.GetString(PathKey, "").Trim();
        string arguments = prefs.GetString(ArgumentsKey, "");
        if (path.Length > 0 && EngineCommand.TryParse(path, arguments, out _))
        {
            EnginePath = path;
            EngineArguments = arguments;
            EngineName = prefs.GetString(NameKey, Path.GetFileName(path));
            string protocol = prefs.GetString(ProtocolKey, "");
            EngineProtocol = protocol is EngineProtocols.Uci or EngineProtocols.XBoard ? protocol : "";
        }
        else
        {
            UseBuiltIn();
        }
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetString(PathKey, EnginePath);
        prefs.SetString(ArgumentsKey, EngineArguments);
        prefs.SetString(NameKey, EngineName);
        prefs.SetString(ProtocolKey, EngineProtocol);
    }

    /// <summary>Takes a program that passed the handshake under <paramref name="name"/>, speaking <paramref name="protocol"/>.</summary>
    public void UseProgram(EngineCommand command, string name, string protocol = "")
    {
        EnginePath = command.Path;
        EngineArguments = command.ArgumentText;
        EngineName = name;
        EngineProtocol = protocol;
    }

    public void UseBuiltIn()
    {
        EnginePath = "";
        EngineArguments = "";
        EngineName = "";
        EngineProtocol = "";
    }

    /// <summary>The opponent this setting names; the built-in one stands in for a program whenever it fails.</summary>
    public IComputerOpponent CreateOpponent(IComputerOpponent builtIn) =>
        !IsBuiltIn && EngineCommand.TryParse(EnginePath, EngineArguments, out var command)
            ? new ExternalOpponent(command, builtIn, name: EngineName, protocol: EngineProtocol)
            : builtIn;
}
