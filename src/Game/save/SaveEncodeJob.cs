using System.Buffers;
using Domeworks.Engine;

namespace Torvin.SaveManager;

/// <summary>
/// One record on its way to the store: its JSON, written on the game thread, becomes its stored text on the
/// background work. The save manager keeps these in a pool and reads <see cref="Text"/> once
/// <see cref="IsDone"/>.
/// </summary>
internal sealed class SaveEncodeJob : IBackgroundJob
{
    private volatile bool _done;

    public SaveEncodeJob(SaveRecordEncoder encoder) => Encoder = encoder;

    public SaveRecordEncoder Encoder { get; }

    public ArrayBufferWriter<byte> Json { get; } = new(1024);

    public string Key { get; private set; } = "";

    /// <summary>A removal of the key, kept in line with the saves around it; nothing to encode.</summary>
    public bool IsDelete { get; private set; }

    public bool Encrypt { get; private set; }

    public bool IsDone => _done;

    public string? Text { get; private set; }

    public Exception? Error { get; private set; }

    public void PrepareSave(string key, bool encrypt)
    {
        Key = key;
        IsDelete = false;
        Encrypt = encrypt;
        Text = null;
        Error = null;
        _done = false;
    }

    public void PrepareDelete(string key)
    {
        Key = key;
        IsDelete = true;
        Text = null;
        Error = null;
        _done = true;
    }

    public void Run()
    {
        try
        {
            Text = Encoder.Encode(Json.WrittenSpan, Encrypt);
        }
        catch (Exception ex)
        {
            Error = ex;
        }
        finally
        {
            _done = true;
        }
    }
}
