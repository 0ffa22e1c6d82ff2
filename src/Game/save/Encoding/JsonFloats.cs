/*
 * Writes finite floats and doubles as JSON numbers and the other values as strings, since a JSON
 * number can't express NaN or an infinity, and reads both forms back. The float and double paths
 * share their helpers in double, which carries these three special values to and from float
 * unchanged. Reading looks only at the reader's current token and doesn't advance, so the caller
 * must already stand on the value.
 */
using System.Text.Json;

namespace Torvin.SaveManager;

/// <summary>
/// Float reading and writing for hand-written converters, with the same named literals ("NaN",
/// "Infinity", "-Infinity") the serializer options allow elsewhere.
/// </summary>
internal static class JsonFloats
{
    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(NameOf(value));
        }
    }

    public static void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(NameOf(value));
        }
    }

    public static float ReadSingle(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float number))
        {
            return number;
        }

        return (float)ReadNamed(ref reader);
    }

    public static double ReadDouble(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double number))
        {
            return number;
        }

        return ReadNamed(ref reader);
    }

    /// <summary>
    /// NaN is tested first because NaN &gt; 0 is false and would come out as "-Infinity". A finite
    /// value would get a name too, so callers must rule it out.
    /// </summary>
    private static string NameOf(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// Matches exactly and by case, so "nan" or a quoted "1.5" throws.
    /// </summary>
    private static double ReadNamed(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8))
            {
                return double.NaN;
            }

            if (reader.ValueTextEquals("Infinity"u8))
            {
                return double.PositiveInfinity;
            }

            if (reader.ValueTextEquals("-Infinity"u8))
            {
                return double.NegativeInfinity;
            }
        }

        throw new JsonException($"Expected a number, found {reader.TokenType}.");
    }
}
