using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Torvin.SaveManager;

/// <summary>
/// Plain JSON text of a record, with the same settings and the same closed set of record types as
/// <see cref="OSerializer"/>. Throws <see cref="NotSupportedException"/> for a type that isn't a
/// save record type and <see cref="JsonException"/> for text that isn't a record of the asked type.
/// </summary>
public sealed class EngineJsonSerializer : ISerializer
{
    private readonly JsonSerializerOptions _options;

    public EngineJsonSerializer()
        : this(SaveRecordJson.DefaultOptions)
    {
    }

    internal EngineJsonSerializer(JsonSerializerOptions options) => _options = options;

    public string Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        JsonTypeInfo info = SaveRecordJson.GetTypeInfo(obj.GetType(), _options);
        return JsonSerializer.Serialize(obj, info);
    }

    public object? Deserialize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonTypeInfo info = SaveRecordJson.GetTypeInfo(type, _options);
        return JsonSerializer.Deserialize(text, info);
    }

    public T? Deserialize<T>(string text) => Deserialize(text, typeof(T)) is T value ? value : default;
}
