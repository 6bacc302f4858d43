using System.Globalization;
using System.Text;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game;

/// <summary>
/// Lists kept as one text value in the preference store: integers and floats joined by "|", texts
/// joined by a line break (no header, no count, no trailing separator).
/// </summary>
public static class PrefsLists
{
    /// <summary>The store the lists live in; the controller sets it when the game scene starts.</summary>
    public static PreferenceStore? Store;

    /// <summary>Loop counter shared by the operations.</summary>
    public static int i;

    private const char NumberSeparator = '|';
    private const char TextSeparator = '\n';

    public static bool SetIntArray(string key, int[] intArray)
    {
        if (Store == null || intArray == null || intArray.Length == 0) return false;
        var sb = new StringBuilder();
        for (i = 0; i < intArray.Length; i++)
        {
            if (i > 0) sb.Append(NumberSeparator);
            sb.Append(intArray[i].ToString(CultureInfo.InvariantCulture));
        }
        return write(key, sb.ToString());
    }

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize)
    {
        var result = filled(defaultValue, defaultSize);
        if (Store == null || !Store.HasKey(key)) return result;
        // A stored list that does not parse, or holds more entries than asked for, counts as absent.
        string[] parts = Store.GetString(key, "").Split(NumberSeparator);
        if (parts.Length > defaultSize) return result;
        var parsed = new int[defaultSize];
        for (i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed[i])) return result;
        }
        return parsed;
    }

    public static bool SetFloatArray(string key, float[] floatArray)
    {
        if (Store == null || floatArray == null || floatArray.Length == 0) return false;
        var sb = new StringBuilder();
        for (i = 0; i < floatArray.Length; i++)
        {
            if (i > 0) sb.Append(NumberSeparator);
            sb.Append(floatArray[i].ToString("R", CultureInfo.InvariantCulture));
        }
        return write(key, sb.ToString());
    }

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize)
    {
        var result = new float[Math.Max(0, defaultSize)];
        Array.Fill(result, defaultValue);
        if (Store == null || !Store.HasKey(key)) return result;
        string[] parts = Store.GetString(key, "").Split(NumberSeparator);
        if (parts.Length > defaultSize) return result;
        var parsed = new float[defaultSize];
        for (i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[i])) return result;
        }
        return parsed;
    }

    public static bool SetStringArray(string key, string?[] stringArray) => SetStringArray(key, stringArray, TextSeparator);

    public static bool SetStringArray(string key, string?[] stringArray, char separator)
    {
        if (Store == null || stringArray == null || stringArray.Length == 0) return false;
        var sb = new StringBuilder();
        for (i = 0; i < stringArray.Length; i++)
        {
            string entry = stringArray[i] ?? "";
            // An entry holding the separator would read back as two entries: refuse rather than corrupt.
            if (entry.IndexOf(separator) >= 0) return false;
            if (i > 0) sb.Append(separator);
            sb.Append(entry);
        }
        return write(key, sb.ToString());
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize)
        => GetStringArray(key, TextSeparator, defaultValue, defaultSize);

    public static string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize)
    {
        if (Store != null && Store.HasKey(key)) return Store.GetString(key, "").Split(separator);
        var result = new string[Math.Max(0, defaultSize)];
        Array.Fill(result, defaultValue);
        return result;
    }

    public static string[] GetStringArray(string key) => GetStringArray(key, TextSeparator);

    public static string[] GetStringArray(string key, char separator)
        => Store != null && Store.HasKey(key) ? Store.GetString(key, "").Split(separator) : Array.Empty<string>();

    private static int[] filled(int value, int size)
    {
        var a = new int[Math.Max(0, size)];
        Array.Fill(a, value);
        return a;
    }

    private static bool write(string key, string text)
    {
        try
        {
            Store!.SetString(key, text);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
