using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Domeworks.Engine;

namespace Torvin.SaveManager;

/// <summary>
/// Writes a sample record of every save record type once, on the background work, at start. The first
/// write of a type builds its metadata and compiles its code, which took up to tens of milliseconds a
/// type; without this the frame that first saves a type pays for it (the end of the orientation saves
/// nearly all of them at once). Each list and dictionary of a sample holds one element, so the code that
/// writes elements, enum values and enum keys is compiled too, not only that of empty collections.
/// What is written goes nowhere.
/// </summary>
internal sealed class SaveJsonWarmup(JsonSerializerOptions options) : IBackgroundJob
{
    /// <summary>The record types that were written.</summary>
    public List<Type> Written { get; } = new();

    /// <summary>The record types whose empty record could not be written, with why.</summary>
    public List<(Type Type, Exception Error)> Failed { get; } = new();

    /// <summary>Every type the context can write, from its list of record types.</summary>
    public static IEnumerable<Type> RecordTypes() =>
        typeof(SaveRecordJsonContext).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => a.ConstructorArguments[0].Value)
            .OfType<Type>();

    public void Run()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using var writer = new Utf8JsonWriter(buffer);
        foreach (var type in RecordTypes())
        {
            // Interfaces, abstract types and types without an empty constructor are reached through the others.
            if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)) continue;
            try
            {
                var record = Sample(type, options) ?? Activator.CreateInstance(type);
                if (record is null) continue;
                buffer.ResetWrittenCount();
                writer.Reset(buffer);
                JsonSerializer.Serialize(writer, record, SaveRecordJson.GetTypeInfo(type, options));
                writer.Flush();
                Written.Add(type);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Only a head start: the real save of this type reports its own trouble.
                Failed.Add((type, ex));
            }
        }
    }

    // Deep enough for every record the game keeps; a type that holds itself stops here.
    private const int MaxSampleDepth = 6;

    /// <summary>
    /// A value of <paramref name="type"/> built from its metadata: objects with each settable member
    /// filled, lists, arrays and dictionaries with one element, enums and numbers at zero, strings empty.
    /// Null for a type the metadata does not know.
    /// </summary>
    internal static object? Sample(Type type, JsonSerializerOptions options) => SampleOf(type, options, 0);

    private static object? SampleOf(Type type, JsonSerializerOptions options, int depth)
    {
        if (type == typeof(string)) return "";
        if (type.IsValueType)
        {
            var underlying = Nullable.GetUnderlyingType(type) ?? type;
            return underlying.IsPrimitive || underlying.IsEnum || depth >= MaxSampleDepth || !options.TryGetTypeInfo(underlying, out var valueInfo)
                ? Activator.CreateInstance(underlying)
                : Filled(valueInfo, options, depth);
        }

        if (type == typeof(object) || depth >= MaxSampleDepth || !options.TryGetTypeInfo(type, out var info)) return null;
        return Filled(info, options, depth);
    }

    private static object? Filled(JsonTypeInfo info, JsonSerializerOptions options, int depth)
    {
        if (info.Type.IsArray)
        {
            var element = info.ElementType is null ? null : SampleOf(info.ElementType, options, depth + 1);
            var array = Array.CreateInstance(info.Type.GetElementType()!, element is null ? 0 : 1);
            if (element is not null) array.SetValue(element, 0);
            return array;
        }

        var value = info.CreateObject?.Invoke();
        if (value is null) return info.Type.IsValueType ? Activator.CreateInstance(info.Type) : null;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var property in info.Properties)
                {
                    if (property.Set is null) continue;
                    var member = SampleOf(property.PropertyType, options, depth + 1);
                    if (member is not null) property.Set(value, member);
                }

                break;
            case JsonTypeInfoKind.Enumerable when value is System.Collections.IList list && info.ElementType is not null:
                if (SampleOf(info.ElementType, options, depth + 1) is { } item) list.Add(item);
                break;
            case JsonTypeInfoKind.Dictionary when value is System.Collections.IDictionary dictionary && info.KeyType is not null && info.ElementType is not null:
                if (SampleOf(info.KeyType, options, depth + 1) is { } key) dictionary[key] = SampleOf(info.ElementType, options, depth + 1);
                break;
        }

        return value;
    }
}
