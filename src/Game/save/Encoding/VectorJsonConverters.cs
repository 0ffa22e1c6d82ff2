/*
 * Reads and writes Vector3 and Quaternion as JSON arrays of floats. Both Read methods fill a stack
 * buffer through FloatArrays.Read, which insists on the exact element count, and then build the
 * value by position. Both Write methods emit the components in that same order, so the two sides
 * must change together.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>Writes a <see cref="Vector3"/> as [x,y,z].</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[3];
        FloatArrays.Read(ref reader, c);
        return new Vector3(c[0], c[1], c[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        JsonFloats.Write(writer, value.X);
        JsonFloats.Write(writer, value.Y);
        JsonFloats.Write(writer, value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>Writes a <see cref="Quaternion"/> as [x,y,z,w].</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[4];
        FloatArrays.Read(ref reader, c);
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        JsonFloats.Write(writer, value.X);
        JsonFloats.Write(writer, value.Y);
        JsonFloats.Write(writer, value.Z);
        JsonFloats.Write(writer, value.W);
        writer.WriteEndArray();
    }
}

internal static class FloatArrays
{
    /// <summary>Reads an array of exactly <c>components.Length</c> floats.</summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> components)
    {
        // The reader stands on the value's first token here, so null, an object or a bare number
        // is rejected before anything is consumed.
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected an array of {components.Length} numbers, found {reader.TokenType}.");
        }

        for (int i = 0; i < components.Length; i++)
        {
            // For three components and the input [1,2], the third pass meets the closing bracket
            // with i = 2 and reports 2 numbers found.
            if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray)
            {
                throw new JsonException($"Expected {components.Length} numbers, found {i}.");
            }

            components[i] = JsonFloats.ReadSingle(ref reader);
        }

        // Consumes the closing bracket, because a converter must leave the reader on the last
        // token of its value. With [1,2,3,4] for three components, the 4 is met here and throws.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
        {
            throw new JsonException($"Expected {components.Length} numbers, found more.");
        }
    }
}
