using Kestrin.Chess.Platform;
using Kestrin.Chess.UciClient;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// The opponent setting as the settings page works it: the stored choice, the two fields where a program
/// is named, the handshake check that must pass before the program is taken, and the line that says what
/// happened. Everything here runs on the frame thread; the check itself runs aside.
/// </summary>
public sealed class OpponentChoice
{
    readonly OpponentSetting setting = new();
    readonly EngineCheck check;
    readonly OpponentSearch search;
    readonly IComputerOpponent builtIn;
    PreferenceStore? prefs;

    public UiInputField? PathField;
    public UiInputField? ArgumentsField;
    public UiText? CurrentText;
    public UiText? StatusText;

    public OpponentChoice(OpponentSearch search, IComputerOpponent builtIn, EngineCheck? check = null)
    {
        this.search = search;
        this.builtIn = builtIn;
        this.check = check ?? new EngineCheck();
    }

    public OpponentSetting Setting => setting;

    /// <summary>Reads the stored choice and plays against it from the next request on.</summary>
    public void Load(PreferenceStore store)
    {
        prefs = store;
        setting.Load(store);
        search.Use(setting.CreateOpponent(builtIn));
        PathField?.SetTextWithoutNotify(setting.EnginePath);
        ArgumentsField?.SetTextWithoutNotify(setting.EngineArguments);
        show(setting.IsBuiltIn ? "" : "Checked when it was chosen; the built-in engine stands in if it fails.");
    }

    /// <summary>"CHECK AND USE": the named program is checked; it becomes the opponent only if it passes.</summary>
    public void onClickUseEngineProgram()
    {
        if (!EngineCommand.TryParse(PathField?.Text, ArgumentsField?.Text, out var command))
        {
            show("Name the engine program first (and close every quote in its arguments).");
            return;
        }
        check.Start(command);
        show("Checking " + command.Path + " ...");
    }

    /// <summary>"BUILT-IN ENGINE": back to the game's own engine.</summary>
    public void onClickUseBuiltInEngine()
    {
        setting.UseBuiltIn();
        apply();
        show("The built-in engine plays.");
    }

    /// <summary>Once a frame: takes the check's result when it has come.</summary>
    public void Update()
    {
        if (!check.TryTakeResult(out var result)) return;
        if (!result.Passed)
        {
            show("Not taken: " + result.NameOrReason + ".");
            return;
        }
        setting.UseProgram(result.Command, result.NameOrReason, result.Protocol);
        apply();
        show($"{result.NameOrReason} speaks {result.Protocol}, passed the check and plays from the next move.");
    }

    /// <summary>Blocks until a running check has ended, so the next frame takes its result; for scripted runs.</summary>
    public void WaitForCheck() => check.WaitForEnd();

    /// <summary>A check has been started and its result not yet taken.</summary>
    public bool Checking => check.Running;

    void apply()
    {
        if (prefs != null) setting.Save(prefs);
        search.Use(setting.CreateOpponent(builtIn));
    }

    void show(string status)
    {
        if (CurrentText != null) CurrentText.Text = setting.Description;
        if (StatusText != null) StatusText.Text = status;
    }
}
