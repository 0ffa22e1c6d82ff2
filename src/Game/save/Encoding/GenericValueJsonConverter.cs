/*
 * Lets values declared only as object keep their concrete type through JSON, by storing a type tag
 * beside each one. Write looks up the tag for the runtime type and puts it ahead of the value;
 * Read needs that order, because the tag decides how ReadValue interprets the tokens after it.
 * Both sides take the tags from GenericValueTypes and the contracts of non-primitive types from
 * SaveRecordJson, so a primitive handled specially in one method needs its counterpart in the
 * other.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>
/// Writes a named value as {"t":tag,"v":value} with a tag from <see cref="GenericValueTypes"/>.
/// Reading: an unknown tag (for example a value type added by a later version) gives a null
/// value and the rest of the record still loads; a known tag with a value of the wrong shape is
/// damaged data and throws <see cref="JsonException"/>. Writing a value of an unregistered type
/// throws <see cref="NotSupportedException"/>.
/// </summary>
internal sealed class GenericValueJsonConverter : JsonConverter<object>
{
    private const string TagProperty = "t";
    private const string ValueProperty = "v";

    public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected a tagged value object, found {reader.TokenType}.");
        }

        Type? type = null;
        bool tagSeen = false;
        object? value = null;
        // Each pass starts on a member name and ends on the last token of its value, so the loop's
        // own Read lands on the next name or the closing brace.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // Compare the name before the next Read, which moves the reader on to the value.
            bool isTag = reader.ValueTextEquals(TagProperty);
            bool isValue = !isTag && reader.ValueTextEquals(ValueProperty);
            reader.Read();
            if (isTag)
            {
                tagSeen = true;
                // The token check comes first because GetString throws on a number or an object. A
                // failed lookup leaves no type, so a following "v" is skipped whole, however
                // deeply nested.
                if (reader.TokenType != JsonTokenType.String || !GenericValueTypes.TryGetType(reader.GetString()!, out type))
                {
                    type = null;
                }
            }
            else if (isValue && type != null)
            {
                value = ReadValue(ref reader, type, options);
            }
            else
            {
                // Other members, or a value whose tag is unknown or came after it.
                reader.Skip();
            }
        }

        // Null also results when "v" precedes "t": in {"v":5,"t":...} the 5 is skipped while no
        // type is known.
        return tagSeen ? value : null;
    }

    public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options)
    {
        Type type = value.GetType();
        // Checked before anything is written, so an unregistered type leaves no half-open object
        // in the writer.
        if (!GenericValueTypes.TryGetTag(type, out string? tag))
        {
            throw new NotSupportedException(
                $"A named value of type '{type.FullName}' can't be saved; register it with {nameof(GenericValueTypes)}.{nameof(GenericValueTypes.Register)}.");
        }

        writer.WriteStartObject();
        writer.WriteString(TagProperty, tag);
        writer.WritePropertyName(ValueProperty);
        switch (value)
        {
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f:
                JsonFloats.Write(writer, f);
                break;
            case double d:
                JsonFloats.Write(writer, d);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            default:
                // Uses the contract of the runtime type, since the declared type, object, says
                // nothing about the members to write.
                JsonSerializer.Serialize(writer, value, SaveRecordJson.GetTypeInfo(type, options));
                break;
        }

        writer.WriteEndObject();
    }

    private static object? ReadValue(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options)
    {
        if (type == typeof(bool))
        {
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Mismatch(type, reader.TokenType),
            };
        }

        if (type == typeof(int))
        {
            // TryGetInt32 throws on a non-number token, hence the check before it. It returns
            // false for 3.5 or 3000000000, so these are reported as a mismatch, not rounded or
            // cut.
            return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : throw Mismatch(type, reader.TokenType);
        }

        if (type == typeof(long))
        {
            return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long l) ? l : throw Mismatch(type, reader.TokenType);
        }

        if (type == typeof(float))
        {
            return JsonFloats.ReadSingle(ref reader);
        }

        if (type == typeof(double))
        {
            return JsonFloats.ReadDouble(ref reader);
        }

        if (type == typeof(string))
        {
            return reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw Mismatch(type, reader.TokenType),
            };
        }

        // Deserialize stops on the last token of the value, which is where the loop in Read
        // expects the reader.
        return JsonSerializer.Deserialize(ref reader, SaveRecordJson.GetTypeInfo(type, options));
    }

    private static JsonException Mismatch(Type type, JsonTokenType token) =>
        new($"A named value tagged as {type.Name} holds {token}.");
}
