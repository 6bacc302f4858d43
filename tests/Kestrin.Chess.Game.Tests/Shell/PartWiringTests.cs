using System.Reflection;

namespace Kestrin.Chess.Game.Tests.Shell;

/// <summary>
/// The controller hands each part the siblings it uses, most in the part's constructor and the rest in one
/// wiring step; a sibling left out of that step stays null and fails only once its code path runs.
/// </summary>
public class PartWiringTests
{
    [Fact]
    public void Every_sibling_a_part_holds_is_set_and_is_the_controllers_own_part()
    {
        var ctl = new mainScript();
        var parts = typeof(mainScript).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(GamePart).IsAssignableFrom(f.FieldType))
            .ToDictionary(f => f.FieldType, f => f.GetValue(ctl)!);
        Assert.NotEmpty(parts);

        foreach (var (type, part) in parts)
            foreach (var sibling in type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                         .Where(f => typeof(GamePart).IsAssignableFrom(f.FieldType)))
            {
                // A sibling handed to the constructor is kept in a field the compiler names "<board>P".
                string name = type.Name + "." + sibling.Name.TrimStart('<').Replace(">P", "");
                Assert.True(parts.TryGetValue(sibling.FieldType, out var own), $"{name}: the controller holds no {sibling.FieldType.Name}");
                Assert.True(ReferenceEquals(own, sibling.GetValue(part)), $"{name} is not the controller's {sibling.FieldType.Name}");
            }
    }

    [Fact]
    public void No_part_keeps_the_controller_to_reach_its_siblings_through()
    {
        var keepers = typeof(GamePart).Assembly.GetTypes()
            .Where(t => typeof(GamePart).IsAssignableFrom(t))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == typeof(mainScript)).Select(f => t.Name + "." + f.Name))
            .ToList();
        Assert.Empty(keepers);
    }
}
