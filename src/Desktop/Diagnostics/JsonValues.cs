/*
 * Matches a value's runtime type from the top case down and writes exactly one JSON value for it,
 * so a caller can write a property name first, as RunReport does. Containers call back into the
 * same method for their elements, one level deeper.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Domeworks.Desktop.Diagnostics;

/// <summary>Writes the loosely typed values that the game hands to the report and to analytics.</summary>
public static class JsonValues
{
    public static void Write(Utf8JsonWriter w, object? value, int depth = 0)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // JSON has no NaN or infinity and the writer throws on them, so non-finite numbers
            // fail this guard and become null further down.
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case byte or sbyte or short or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float or double: w.WriteNullValue(); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            // Containers at depths 0 to 7 are expanded; one at depth 8 falls through to its
            // ToString text, which also ends a cycle of references.
            case IReadOnlyDictionary<string, object?> map when depth < 8:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    Write(w, v, depth + 1);
                }

                w.WriteEndObject();
                break;
            // Must stay ahead of the IEnumerable case, which would write a dictionary as an array
            // of its entries.
            case IDictionary dict when depth < 8:
                // Any Dictionary<string, T>: keys are written as their invariant text.
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, entry.Value, depth + 1);
                }

                w.WriteEndObject();
                break;
            // Strings are enumerable too, but the earlier string case has already taken them.
            case IEnumerable items when depth < 8:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            case IFormattable formattable: w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
