using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Kestrin.Chess.Platform;

/// <summary>
/// The operations of a type by name, built once per type by reflection: parameterless methods as
/// delegates for timers (calling one allocates nothing), and methods taking int, float, bool or string
/// arguments for the automation's "call" command.
/// </summary>
public sealed class OperationTable
{
    private static readonly ConcurrentDictionary<Type, OperationTable> Tables = new();

    private readonly Dictionary<string, Action<object>> _parameterless = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<MethodInfo>> _callable = new(StringComparer.Ordinal);

    private OperationTable(Type type)
    {
        Type = type;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.ReturnType.IsByRef) continue;
                var ps = m.GetParameters();
                bool ok = true;
                foreach (var p in ps)
                    if (!IsSimple(p.ParameterType) || p.IsOut || p.ParameterType.IsByRef) { ok = false; break; }
                if (!ok) continue;
                // A derived type's method hides a base method of the same name and shape: the first seen wins.
                if (!_callable.TryGetValue(m.Name, out var list)) _callable[m.Name] = list = new List<MethodInfo>();
                bool hidden = false;
                foreach (var existing in list)
                    if (SameParameters(existing, m)) { hidden = true; break; }
                if (hidden) continue;
                list.Add(m);
                if (ps.Length == 0 && !_parameterless.ContainsKey(m.Name)) _parameterless[m.Name] = MakeInvoker(m);
            }
        }
    }

    public Type Type { get; }

    public static OperationTable For(Type type) => Tables.GetOrAdd(type, static t => new OperationTable(t));

    /// <summary>The delegate of a parameterless operation; it takes the target instance.</summary>
    public bool TryGetAction(string name, out Action<object> action) => _parameterless.TryGetValue(name, out action!);

    public bool Has(string name) => _callable.ContainsKey(name);

    public IEnumerable<string> Names => _callable.Keys;

    /// <summary>
    /// Calls the operation <paramref name="name"/> of <paramref name="target"/> with arguments given as
    /// text (integers, floats, true/false or text), choosing the overload whose parameters accept them.
    /// Returns false with a reason when there is no such operation or the arguments do not fit; an
    /// exception thrown by the operation itself is reported the same way.
    /// </summary>
    public static bool TryCall(object target, string name, IReadOnlyList<string> args, out string? error)
    {
        var table = For(target.GetType());
        if (!table._callable.TryGetValue(name, out var methods))
        {
            error = $"no operation '{name}' on {target.GetType().Name}";
            return false;
        }
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length != args.Count) continue;
            var values = new object?[ps.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++) fits = TryConvert(args[i], ps[i].ParameterType, out values[i]);
            if (!fits) continue;
            try
            {
                m.Invoke(target, values);
            }
            catch (TargetInvocationException e)
            {
                error = $"{name} failed: {e.InnerException?.Message}";
                return false;
            }
            error = null;
            return true;
        }
        error = $"operation '{name}' takes no arguments like ({string.Join(", ", args)})";
        return false;
    }

    public static bool TryCall(object target, string name, IReadOnlyList<string> args) => TryCall(target, name, args, out _);

    private static bool TryConvert(string s, Type t, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (t == typeof(string)) { value = s; return true; }
        if (t == typeof(int)) { var ok = int.TryParse(s, NumberStyles.Integer, inv, out var i); value = i; return ok; }
        if (t == typeof(float)) { var ok = float.TryParse(s, NumberStyles.Float, inv, out var f); value = f; return ok; }
        if (t == typeof(double)) { var ok = double.TryParse(s, NumberStyles.Float, inv, out var d); value = d; return ok; }
        if (t == typeof(long)) { var ok = long.TryParse(s, NumberStyles.Integer, inv, out var l); value = l; return ok; }
        if (t == typeof(bool))
        {
            if (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1") { value = true; return true; }
            if (s.Equals("false", StringComparison.OrdinalIgnoreCase) || s == "0") { value = false; return true; }
            return false;
        }
        if (t.IsEnum)
        {
            if (Enum.TryParse(t, s, true, out var e)) { value = e; return true; }
            return false;
        }
        return false;
    }

    private static bool IsSimple(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) ||
        t == typeof(double) || t == typeof(long) || t.IsEnum;

    private static bool SameParameters(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        if (pa.Length != pb.Length) return false;
        for (int i = 0; i < pa.Length; i++)
            if (pa[i].ParameterType != pb[i].ParameterType) return false;
        return true;
    }

    private static Action<object> MakeInvoker(MethodInfo m)
    {
        var helper = typeof(OperationTable).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<object>)helper.Invoke(null, new object[] { m })!;
    }

    // An open-instance delegate per method, called without reflection or boxing when a timer fires.
    private static Action<object> Wrap<T>(MethodInfo m) where T : class
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<T>>();
            return o => d((T)o);
        }
        return o => m.Invoke(o, null);
    }
}
