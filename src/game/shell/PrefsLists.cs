/*
 * Packs arrays into single text values of a preference store and unpacks them again. Integers and
 * floats share one writer and one reader, which take the formatting or parsing step as a delegate;
 * texts are joined and split directly, so a caller choosing its own separator must read with the
 * one it wrote with. Setters answer false when nothing was stored, and getters fall back to the
 * caller's default when the key is absent.
 */
using System.Globalization;
using System.Text;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Lists kept as one text value in the preference store: integers and floats joined by "|", texts
/// joined by a line break (no header, no count, no trailing separator).
/// </summary>
public sealed class PrefsLists
{
    private const char NumberSeparator = '|';
    private const char TextSeparator = '\n';

    /// <summary>
    /// Declared here because Func cannot carry the out parameter that the TryParse methods need.
    /// </summary>
    private delegate bool Parser<T>(string text, out T value);

    private readonly PreferenceStore store;

    public PrefsLists(PreferenceStore store)
    {
        this.store = store;
    }

    public bool SetIntArray(string key, int[] intArray)
        => setNumbers(key, intArray, v => v.ToString(CultureInfo.InvariantCulture));

    public int[] GetIntArray(string key, int defaultValue, int defaultSize)
        => getNumbers(key, defaultValue, defaultSize, (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    /// <summary>
    /// "R" writes digits that parse back to the same float, and the invariant culture keeps the
    /// decimal point the same on every machine.
    /// </summary>
    public bool SetFloatArray(string key, float[] floatArray)
        => setNumbers(key, floatArray, v => v.ToString("R", CultureInfo.InvariantCulture));

    public float[] GetFloatArray(string key, float defaultValue, int defaultSize)
        => getNumbers(key, defaultValue, defaultSize, (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public bool SetStringArray(string key, string?[] stringArray) => SetStringArray(key, stringArray, TextSeparator);

    public bool SetStringArray(string key, string?[] stringArray, char separator)
    {
        // A null or empty array is refused before the store is touched, so a list already under
        // the key stays.
        if (stringArray == null || stringArray.Length == 0) return false;
        var sb = new StringBuilder();
        for (int i = 0; i < stringArray.Length; i++)
        {
            // A null entry is written as empty text and therefore reads back as "", not null.
            string entry = stringArray[i] ?? "";
            // An entry holding the separator would read back as two entries: refuse rather than corrupt.
            if (entry.IndexOf(separator) >= 0) return false;
            if (i > 0) sb.Append(separator);
            sb.Append(entry);
        }
        return write(key, sb.ToString());
    }

    public string[] GetStringArray(string key, string defaultValue, int defaultSize)
        => GetStringArray(key, TextSeparator, defaultValue, defaultSize);

    /// <summary>
    /// The default size counts only when the key is absent; a stored list comes back at its own
    /// length.
    /// </summary>
    public string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize)
        => store.HasKey(key) ? store.GetString(key, "").Split(separator) : filled(defaultValue, defaultSize);

    public string[] GetStringArray(string key) => GetStringArray(key, TextSeparator);

    public string[] GetStringArray(string key, char separator)
        => store.HasKey(key) ? store.GetString(key, "").Split(separator) : Array.Empty<string>();

    private bool setNumbers<T>(string key, T[] values, Func<T, string> format)
    {
        if (values == null || values.Length == 0) return false;
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(NumberSeparator);
            sb.Append(format(values[i]));
        }
        return write(key, sb.ToString());
    }

    private T[] getNumbers<T>(string key, T defaultValue, int defaultSize, Parser<T> parse)
    {
        var result = filled(defaultValue, defaultSize);
        if (!store.HasKey(key)) return result;
        // A stored list that does not parse, or holds more entries than asked for, counts as absent.
        string[] parts = store.GetString(key, "").Split(NumberSeparator);
        // Split yields at least one part, so a size of zero or less returns here, before the
        // allocation below could fail.
        if (parts.Length > defaultSize) return result;
        // Parsing fills a second array, so a bad entry midway returns pure defaults rather than a
        // mix. With size 4, "3|5" gives 3, 5, 0, 0.
        var parsed = new T[defaultSize];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!parse(parts[i], out parsed[i])) return result;
        }
        return parsed;
    }

    private static T[] filled<T>(T value, int size)
    {
        // A negative size gives an empty array instead of an exception.
        var a = new T[Math.Max(0, size)];
        Array.Fill(a, value);
        return a;
    }

    private bool write(string key, string text)
    {
        try
        {
            store.SetString(key, text);
            return true;
        }
        catch (Exception)
        {
            // A store failure reaches the caller only as this false.
            return false;
        }
    }
}
