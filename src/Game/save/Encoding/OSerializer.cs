using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Torvin.SaveManager;

/// <summary>
/// The save manager's record serializer: UTF-8 JSON of the record, written as Base64 text.
/// Only types listed in <see cref="SaveRecordJsonContext"/> are read or written, so stored data
/// can never name a type to create.
/// </summary>
/// <remarks>
/// Failures, all of which callers log and treat as an absent record:
/// <see cref="NotSupportedException"/> for a type that isn't a save record type,
/// <see cref="FormatException"/> for text that isn't Base64, and <see cref="JsonException"/>
/// for bytes that aren't a well-formed record of the asked type.
/// </remarks>
public sealed class OSerializer : ISerializer
{
    private readonly JsonSerializerOptions _options;

    public OSerializer()
        : this(SaveRecordJson.DefaultOptions)
    {
    }

    internal OSerializer(JsonSerializerOptions options) => _options = options;

    public string Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        JsonTypeInfo info = SaveRecordJson.GetTypeInfo(obj.GetType(), _options);
        return Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(obj, info));
    }

    public object? Deserialize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonTypeInfo info = SaveRecordJson.GetTypeInfo(type, _options);
        return JsonSerializer.Deserialize(Convert.FromBase64String(text), info);
    }

    public T? Deserialize<T>(string text) => Deserialize(text, typeof(T)) is T value ? value : default;
}
