using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>
/// Reads a value of a component by its name (a field or property, instance or class-wide), so interface
/// elements can show a setting or a counter without code of their own. Lookups are cached per type.
/// </summary>
public static class NamedValues
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    public static Component? FindComponent(SceneObject? target, string componentName)
    {
        if (target == null) return null;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].GetType().Name == componentName) return list[i];
        }
        return null;
    }

    public static bool TryRead(object? owner, string name, out object? value)
    {
        value = null;
        if (owner == null) return false;
        var member = Members.GetOrAdd((owner.GetType(), name), static key => lookup(key.Item1, key.Item2));
        switch (member)
        {
            case FieldInfo f:
                value = f.GetValue(f.IsStatic ? null : owner);
                return true;
            case PropertyInfo p:
                value = p.GetValue(p.GetMethod!.IsStatic ? null : owner);
                return true;
            default:
                return false;
        }
    }

    private static MemberInfo? lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        return (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
    }

    /// <summary>The text form a label shows: numbers in invariant form, booleans as true/false.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
