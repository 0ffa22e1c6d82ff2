using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Domeworks.Engine;

namespace Torvin.SaveManager;

/// <summary>
/// Writes an empty record of every save record type once, on the background work, at start. The first
/// write of a type builds its metadata and compiles its code, which took up to tens of milliseconds a
/// type; without this the frame that first saves a type pays for it (the end of the orientation saves
/// nearly all of them at once). What is written goes nowhere.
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
                var record = Activator.CreateInstance(type);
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
}
