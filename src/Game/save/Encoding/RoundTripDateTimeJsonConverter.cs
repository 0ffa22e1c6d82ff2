using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>
/// Dates as ISO 8601 round-trip ("O") text, so the kind survives: UTC ends in "Z", local time
/// carries its offset and is read back as local time, unspecified has neither.
/// </summary>
internal sealed class RoundTripDateTimeJsonConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String
            && DateTime.TryParse(reader.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime value))
        {
            return value;
        }

        throw new JsonException("Expected an ISO 8601 date and time.");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        Span<char> text = stackalloc char[40];
        if (!value.TryFormat(text, out int written, "O", CultureInfo.InvariantCulture))
        {
            throw new JsonException("A date could not be formatted.");
        }

        writer.WriteStringValue(text[..written]);
    }
}
