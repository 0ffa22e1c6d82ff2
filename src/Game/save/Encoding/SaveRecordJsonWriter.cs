using System.Buffers;
using System.Text.Json;

namespace Torvin.SaveManager;

/// <summary>Writes records as the serializer's JSON into a reused buffer, on the thread that owns the record.</summary>
internal sealed class SaveRecordJsonWriter
{
    private readonly JsonSerializerOptions _options;
    private readonly Utf8JsonWriter _writer;

    public SaveRecordJsonWriter(JsonSerializerOptions options)
    {
        _options = options;
        // The writer settings the serializer uses when it writes to bytes itself.
        _writer = new Utf8JsonWriter(Stream.Null, new JsonWriterOptions
        {
            Encoder = options.Encoder,
            Indented = options.WriteIndented,
            IndentCharacter = options.IndentCharacter,
            IndentSize = options.IndentSize,
            NewLine = options.NewLine,
            MaxDepth = options.MaxDepth,
            SkipValidation = true,
        });
    }

    /// <exception cref="NotSupportedException">The record is not of a save record type.</exception>
    public void Write(object record, ArrayBufferWriter<byte> into)
    {
        ArgumentNullException.ThrowIfNull(record);
        var info = SaveRecordJson.GetTypeInfo(record.GetType(), _options);
        into.ResetWrittenCount();
        _writer.Reset(into);
        try
        {
            JsonSerializer.Serialize(_writer, record, info);
            _writer.Flush();
        }
        finally
        {
            _writer.Reset(Stream.Null);
        }
    }
}
