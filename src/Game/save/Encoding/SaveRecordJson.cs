using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Torvin.SaveManager;

/// <summary>Options and type lookup shared by the JSON serializers.</summary>
internal static class SaveRecordJson
{
    public static JsonSerializerOptions DefaultOptions => SaveRecordJsonContext.Default.Options;

    /// <summary>
    /// The game's options with more generated metadata behind the game's own (tests use it for
    /// their fixtures); every other setting stays the game's.
    /// </summary>
    public static JsonSerializerOptions WithAdditionalTypes(IJsonTypeInfoResolver additionalTypes)
    {
        ArgumentNullException.ThrowIfNull(additionalTypes);
        var options = new JsonSerializerOptions(DefaultOptions)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(SaveRecordJsonContext.Default, additionalTypes),
        };
        options.MakeReadOnly();
        return options;
    }

    /// <exception cref="NotSupportedException">The type is not a save record type.</exception>
    public static JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The generated metadata knows object (for named values), but a record always has its own type.
        if (type != typeof(object) && options.TryGetTypeInfo(type, out JsonTypeInfo? info))
        {
            return info;
        }

        throw new NotSupportedException(
            $"'{type.FullName}' is not a save record type; add [JsonSerializable(typeof({type.Name}))] to {nameof(SaveRecordJsonContext)}.");
    }
}
