using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>When a preference is written to the store.</summary>
public enum PreferenceGroup
{
    /// <summary>When the player set-up is confirmed.</summary>
    Players,
    /// <summary>On leaving the settings screen.</summary>
    Settings,
    /// <summary>On leaving the customisation screen.</summary>
    Customize,
    /// <summary>The moment it changes, by the part that changes it.</summary>
    AtOnce,
}

/// <summary>
/// One preference key and the field it keeps: how the stored value is read at start (with the field's value
/// as the default and a check of what a hand-edited file may hold), how it is written, and what the state dump
/// shows under the key.
/// </summary>
public abstract class Preference
{
    protected Preference(string key, PreferenceGroup group)
    {
        Key = key;
        Group = group;
    }

    public string Key { get; }

    public PreferenceGroup Group { get; }

    /// <summary>False for values the state dump already shows in another form (the two players' names and avatars as pairs).</summary>
    public bool Dumped { get; init; } = true;

    public abstract void Load(PreferenceStore prefs);

    public abstract void Save(PreferenceStore prefs);

    /// <summary>The value as the state dump shows it.</summary>
    public abstract object? Value { get; }

    /// <summary>The name the state dump shows it under.</summary>
    public virtual string DumpKey => Key;

    /// <summary>Where the options screens show and change it, if they do.</summary>
    public SettingsRow? Row { get; init; }
}

/// <summary>A preference of one field, read and written through the field's getter and setter.</summary>
public abstract class FieldPreference<T> : Preference
{
    protected readonly Func<T> get;
    protected readonly Action<T> set;

    protected FieldPreference(string key, PreferenceGroup group, Func<T> get, Action<T> set) : base(key, group)
    {
        this.get = get;
        this.set = set;
    }

    public T Current => get();

    public override object? Value => get();
}

/// <summary>True or false, stored as 1 or 0; any other stored number reads as false.</summary>
public sealed class BoolPreference(string key, PreferenceGroup group, Func<bool> get, Action<bool> set)
    : FieldPreference<bool>(key, group, get, set)
{
    /// <summary>When set, loading gives the field this value instead of reading the store (a value that is only ever written).</summary>
    public bool? LoadsAs { get; init; }

    public override void Load(PreferenceStore prefs) => set(LoadsAs ?? prefs.GetInt(Key, get() ? 1 : 0) == 1);

    public override void Save(PreferenceStore prefs) => prefs.SetInt(Key, get() ? 1 : 0);

    /// <summary>What the toggle does: its own handler, or just the field.</summary>
    public void Change(bool on)
    {
        if (Row is ToggleRow { Changed: { } changed }) changed(on);
        else set(on);
    }
}

/// <summary>A whole number; a stored one outside <paramref name="min"/> to <paramref name="max"/> (a hand-edited file) gives the fallback.</summary>
public sealed class IntPreference(string key, PreferenceGroup group, Func<int> get, Action<int> set, int min, int max, int fallback)
    : FieldPreference<int>(key, group, get, set)
{
    public override void Load(PreferenceStore prefs)
    {
        int v = prefs.GetInt(Key, get());
        set(v < min || v > max ? fallback : v);
    }

    public override void Save(PreferenceStore prefs) => prefs.SetInt(Key, get());
}

/// <summary>A float; a stored one that is not a finite number gives the fallback, and the value is kept in its range.</summary>
public sealed class FloatPreference(string key, PreferenceGroup group, Func<float> get, Action<float> set, float fallback,
    float min = float.NegativeInfinity, float max = float.PositiveInfinity) : FieldPreference<float>(key, group, get, set)
{
    public override void Load(PreferenceStore prefs)
    {
        float v = prefs.GetFloat(Key, get());
        set(Math.Clamp(float.IsFinite(v) ? v : fallback, min, max));
    }

    public override void Save(PreferenceStore prefs) => prefs.SetFloat(Key, get());
}

/// <summary>A text, taken as stored.</summary>
public sealed class TextPreference(string key, PreferenceGroup group, Func<string> get, Action<string> set)
    : FieldPreference<string>(key, group, get, set)
{
    public override void Load(PreferenceStore prefs) => set(prefs.GetString(Key, get()));

    public override void Save(PreferenceStore prefs) => prefs.SetString(Key, get());
}

/// <summary>
/// One choice of a table (a piece set, a time control), stored by the choice's name so that a row added to the
/// table leaves every stored choice as it was. Versions before stored the choice's index under
/// <see cref="IndexKey"/>: a store without a known name is read from there, through <see cref="IndexedNames"/>,
/// the table as it stood when indices were stored. An unknown name and an unknown index give the fallback.
/// </summary>
public sealed class ChoicePreference : Preference
{
    private readonly IReadOnlyList<string> names;
    private readonly Func<int> get;
    private readonly Action<int> set;
    private readonly int fallback;

    public ChoicePreference(string key, PreferenceGroup group, IReadOnlyList<string> names, Func<int> get, Action<int> set, int fallback = 0)
        : base(key, group)
    {
        this.names = names;
        this.get = get;
        this.set = set;
        this.fallback = fallback;
    }

    /// <summary>The key under which earlier versions stored the index.</summary>
    public string? IndexKey { get; init; }

    /// <summary>The names in the order of the stored indices.</summary>
    public IReadOnlyList<string> IndexedNames { get; init; } = [];

    /// <summary>Whether the index is written too, for the readers of the index key.</summary>
    public bool WritesIndex { get; init; }

    public override void Load(PreferenceStore prefs)
    {
        int byName = prefs.HasKey(Key) ? indexOf(prefs.GetString(Key, "")) : -1;
        if (byName >= 0) set(byName);
        else if (IndexKey != null && prefs.HasKey(IndexKey)) set(fromIndex(prefs.GetInt(IndexKey, -1)));
        else if (prefs.HasKey(Key)) set(fallback);
    }

    private int fromIndex(int stored)
    {
        int i = stored >= 0 && stored < IndexedNames.Count ? indexOf(IndexedNames[stored]) : -1;
        return i >= 0 ? i : fallback;
    }

    private int indexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public override void Save(PreferenceStore prefs)
    {
        int i = Math.Clamp(get(), 0, names.Count - 1);
        prefs.SetString(Key, names[i]);
        if (WritesIndex && IndexKey != null) prefs.SetInt(IndexKey, i);
    }

    /// <summary>A choice whose index is stored too shows the index under the index key, as it always has; any other shows its name.</summary>
    public override object? Value => WritesIndex ? get() : names[Math.Clamp(get(), 0, names.Count - 1)];

    public override string DumpKey => WritesIndex && IndexKey != null ? IndexKey : Key;
}

/// <summary>A value with a reader and writer of its own (a start counter, a value the platform reads before the scene), given the key.</summary>
public sealed class CustomPreference : Preference
{
    private readonly Action<PreferenceStore, string> load, save;
    private readonly Func<object?> value;

    public CustomPreference(string key, PreferenceGroup group, Action<PreferenceStore, string> load, Action<PreferenceStore, string> save,
        Func<object?> value) : base(key, group)
    {
        this.load = load;
        this.save = save;
        this.value = value;
    }

    public override void Load(PreferenceStore prefs) => load(prefs, Key);

    public override void Save(PreferenceStore prefs) => save(prefs, Key);

    public override object? Value => value();
}
