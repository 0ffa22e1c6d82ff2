using System.Text.Json;
using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>
/// The exit time of the game record: written as ISO 8601 UTC within the sane range; read from ISO text or
/// UTC ticks, and anything unreadable reads as "never" instead of failing the whole record.
/// </summary>
internal sealed class ExitTimeJsonConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return ExitTime.Parse(reader.GetString());
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var ticks) ? ExitTime.FromUtcTicks(ticks) : ExitTime.Never;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                return ExitTime.Never;
            default:
                return ExitTime.Never;
        }
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(ExitTime.Format(value));
}
