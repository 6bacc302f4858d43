/*
 * Saves named values as one indented JSON object on disk. Write hands each value to WriteValue,
 * which chooses the JSON form from the runtime type and calls itself for nested dictionaries and
 * sequences. The text goes to a temporary file that replaces the target only when complete, so a
 * failed write leaves an earlier dump in place.
 */
using System.Collections;
using System.Text.Json;

namespace Kestrin.Chess.Desktop.Automation;

/// <summary>Writes the automation state dump: one JSON object, enumerations as their names.</summary>
internal static class StateWriter
{
    public static void Write(string path, IDictionary<string, object?> state)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = full + ".tmp";
        using (var stream = File.Create(tmp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in state)
            {
                w.WritePropertyName(k);
                WriteValue(w, v, 0);
            }
            w.WriteEndObject();
        }
        // The using block has ended here, so the text is flushed and the handle closed before the
        // rename.
        File.Move(tmp, full, overwrite: true);
    }

    internal static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            // Must stay ahead of the sequence case: a string is also an IEnumerable and would
            // become an array of characters.
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            // JSON has no NaN or infinity and the writer throws on them, so they go out as text
            // such as "NaN".
            case float or double: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case short or ushort or byte or sbyte or uint: w.WriteNumberValue(Convert.ToInt64(v)); break;
            // Root values have depth 0, so collections open at depths 0 to 7; a deeper one becomes
            // plain text in the default case, which also ends a cycle.
            case IDictionary dict when depth < 8:
                w.WriteStartObject();
                foreach (DictionaryEntry de in dict)
                {
                    w.WritePropertyName(Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, de.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq when depth < 8:
                w.WriteStartArray();
                foreach (var item in seq) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
