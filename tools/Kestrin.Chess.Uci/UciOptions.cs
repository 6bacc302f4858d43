using System.Globalization;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Uci;

/// <summary>The option values one search runs with, fixed when its "go" is read.</summary>
internal sealed record OptionValues(int Strength, bool OwnBook, TimeSpan MoveOverhead, int HashMegabytes,
    int MultiPv = 1, bool LimitStrength = false, int Elo = UciOptions.DefaultElo, string StepName = UciOptions.NoStep)
{
    /// <summary>
    /// The ladder's step that plays: the one named by "Step", else the one rated for UCI_Elo when
    /// UCI_LimitStrength is on, else the Strength's.
    /// </summary>
    public LadderStep Step =>
        StrengthLadder.Steps.FirstOrDefault(s => s.Name == StepName)
        ?? (LimitStrength ? StrengthLadder.ForElo(Elo) : StrengthLadder.ForLevel(Strength));

    /// <summary>The deepest iteration the strength searches: the game's own depth for 1 to 4.</summary>
    public int DeepestSearch => Step.Strength == ChessEngine.StrengthExpert ? ChessEngine.ExpertMaxDepth : Step.Strength;
}

/// <summary>The options the front end offers and their current values, changed by "setoption".</summary>
internal sealed class UciOptions
{
    private const int MaxOverhead = 5000;

    public static readonly string[] Declarations =
    [
        $"option name Strength type spin default {ChessEngine.StrengthExpert} min {ChessEngine.StrengthEasy} max {ChessEngine.StrengthExpert}",
        "option name OwnBook type check default true",
        "option name Ponder type check default false",
        $"option name Move Overhead type spin default 30 min 0 max {MaxOverhead}",
        $"option name Hash type spin default {ChessEngine.DefaultHashMegabytes} min 1 max {ChessEngine.MaxHashMegabytes}",
        $"option name MultiPV type spin default 1 min 1 max {ChessEngine.MaxLines}",
        "option name UCI_LimitStrength type check default false",
        $"option name UCI_Elo type spin default {DefaultElo} min {StrengthLadder.MinElo} max {StrengthLadder.MaxElo}",
        // A step of the ladder by name, as the game's set-up screen offers them (the calibration matches use it).
        $"option name Step type combo default {NoStep} var {NoStep} " + string.Join(' ', StrengthLadder.Steps.Select(s => "var " + s.Name)),
    ];

    public const int DefaultElo = 1500;
    public const string NoStep = "none";

    private int strength = ChessEngine.StrengthExpert;
    private bool ownBook = true;
    private int moveOverhead = 30;
    private int hashMegabytes = ChessEngine.DefaultHashMegabytes;
    private int multiPv = 1;
    private bool limitStrength;
    private int elo = DefaultElo;
    private string step = NoStep;

    public OptionValues Snapshot() =>
        new(strength, ownBook, TimeSpan.FromMilliseconds(moveOverhead), hashMegabytes, multiPv, limitStrength, elo, step);

    /// <summary>Applies "setoption name NAME [value VALUE]"; false with the reason when the option or value is unknown.</summary>
    public bool TrySet(string[] words, out string error)
    {
        error = "";
        int valueAt = Array.IndexOf(words, "value");
        if (words.Length < 3 || words[1] != "name" || valueAt == 2) { error = "setoption needs name NAME value VALUE"; return false; }
        string name = string.Join(' ', words[2..(valueAt < 0 ? words.Length : valueAt)]);
        string value = valueAt < 0 ? "" : string.Join(' ', words[(valueAt + 1)..]);
        switch (name.ToLowerInvariant())
        {
            case "strength":
                return TrySpin(name, value, ChessEngine.StrengthEasy, ChessEngine.StrengthExpert, ref strength, out error);
            case "move overhead":
                return TrySpin(name, value, 0, MaxOverhead, ref moveOverhead, out error);
            case "hash":
                return TrySpin(name, value, 1, ChessEngine.MaxHashMegabytes, ref hashMegabytes, out error);
            case "multipv":
                return TrySpin(name, value, 1, ChessEngine.MaxLines, ref multiPv, out error);
            case "uci_limitstrength":
                return TryCheck(name, value, ref limitStrength, out error);
            case "uci_elo":
                return TrySpin(name, value, StrengthLadder.MinElo, StrengthLadder.MaxElo, ref elo, out error);
            case "step":
                if (value != NoStep && StrengthLadder.Steps.All(s => s.Name != value))
                {
                    error = "Step takes " + NoStep + " or one of " + string.Join(", ", StrengthLadder.Steps.Select(s => s.Name));
                    return false;
                }
                step = value;
                return true;
            case "ownbook":
                return TryCheck(name, value, ref ownBook, out error);
            case "ponder":
                // Only tells the engine that the GUI may ponder; "go ponder" works either way.
                bool ponder = false;
                return TryCheck(name, value, ref ponder, out error);
            default:
                error = "no option named " + name;
                return false;
        }
    }

    private static bool TrySpin(string name, string value, int min, int max, ref int field, out string error)
    {
        error = "";
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            error = $"{name} takes a whole number from {min} to {max}";
            return false;
        }
        field = n;
        return true;
    }

    private static bool TryCheck(string name, string value, ref bool field, out string error)
    {
        error = "";
        if (value is not ("true" or "false"))
        {
            error = $"{name} takes true or false";
            return false;
        }
        field = value == "true";
        return true;
    }
}
