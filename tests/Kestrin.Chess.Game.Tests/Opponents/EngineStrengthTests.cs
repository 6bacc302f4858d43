/*
 * Checks how a playing level is turned into UCI options and a thinking time. Option lines as an
 * engine would announce them are parsed by UciEngine.TryParseOption, gathered by name, and passed
 * to EngineStrength.OptionsFor, whose choices are compared as one line of text.
 */
namespace Kestrin.Chess.Game.Tests.Opponents;

public class EngineStrengthTests
{
    static IReadOnlyDictionary<string, UciOption> offered(params string[] optionLines)
    {
        // Option names are looked up without regard to case.
        var options = new Dictionary<string, UciOption>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in optionLines)
        {
            Assert.True(UciEngine.TryParseOption(line, out var option), line);
            options[option.Name] = option;
        }
        return options;
    }

    const string Skill = "option name Skill Level type spin default 20 min 0 max 20";
    const string Limit = "option name UCI_LimitStrength type check default false";
    const string Elo = "option name UCI_Elo type spin default 1320 min 1320 max 3190";
    const string OwnStrength = "option name Strength type spin default 5 min 1 max 5";

    [Fact]
    public void AnOptionLineGivesItsNameWithBlanksTypeAndRange()
    {
        // The name runs up to the word "type", blanks included, and the minimum may be negative. A
        // check option has no range and gets 0 for both ends.
        Assert.True(UciEngine.TryParseOption("option name Skill Level type spin default 20 min -5 max 20", out var option));
        Assert.Equal(new UciOption("Skill Level", "spin", -5, 20), option);
        Assert.True(UciEngine.TryParseOption("option name Ponder type check default false", out var check));
        Assert.Equal(new UciOption("Ponder", "check", 0, 0), check);
        // Without a name or without a type the line is refused.
        Assert.False(UciEngine.TryParseOption("option name type spin", out _));
        Assert.False(UciEngine.TryParseOption("option name Hash", out _));
    }

    /// <summary>
    /// The expected values are the minimum plus a share of the range. For Elo the range is 3190 -
    /// 1320 = 1870: level 3 adds 0.3 of it (561) for 1881, level 4 half (935) for 2255. Skill level
    /// 2 is 0.15 of 20, or 3. Level 5 switches the limit off instead of setting an Elo.
    /// </summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        // Elo with its switch wins over the skill level; the share of the range rises with the level.
        { new[] { Skill, Limit, Elo }, 1, "UCI_LimitStrength=true UCI_Elo=1320" },
        { new[] { Skill, Limit, Elo }, 3, "UCI_LimitStrength=true UCI_Elo=1881" },
        { new[] { Skill, Limit, Elo }, 4, "UCI_LimitStrength=true UCI_Elo=2255" },
        { new[] { Skill, Limit, Elo }, 5, "UCI_LimitStrength=false" },
        // Elo without the switch that turns it on is not used.
        { new[] { Skill, Elo }, 2, "Skill Level=3" },
        { new[] { Skill }, 1, "Skill Level=0" },
        { new[] { Skill }, 4, "Skill Level=10" },
        { new[] { Skill }, 5, "Skill Level=20" },
        { new[] { "option name Skill Level type spin default 0 min -10 max 10" }, 1, "Skill Level=-10" },
        // Our own front end takes the level itself, beyond the range clamped.
        { new[] { OwnStrength, Skill }, 2, "Strength=2" },
        { new[] { OwnStrength }, 9, "Strength=5" },
        { new[] { "option name Strength type spin default 1 min 1 max 3" }, 2, "" },
        { new[] { "option name Skill Level type string default 3" }, 2, "" },
        { new string[0], 3, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLevelSetsTheOptionsTheEngineOffers(string[] optionLines, int strength, string expected)
    {
        var set = EngineStrength.OptionsFor(strength, offered(optionLines));
        // Joined in the order returned, so the switch must come before the Elo value.
        Assert.Equal(expected, string.Join(" ", set.Select(o => o.Name + "=" + o.Value)));
    }

    [Fact]
    public void ThinkTimesGrowWithTheLevelAndOutOfRangeLevelsTakeTheNearest()
    {
        int[] times = Enumerable.Range(1, 5).Select(EngineStrength.ThinkTimeMs).ToArray();
        // Sorting and dropping duplicates leaves the array unchanged only if each time is strictly
        // longer than the one before.
        Assert.Equal(times.OrderBy(t => t).Distinct(), times);
        Assert.Equal(EngineStrength.ThinkTimeMs(1), EngineStrength.ThinkTimeMs(0));
        Assert.Equal(EngineStrength.ThinkTimeMs(5), EngineStrength.ThinkTimeMs(12));
    }
}
