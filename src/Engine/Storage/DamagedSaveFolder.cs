using System.Globalization;

namespace Domeworks.Engine;

/// <summary>
/// <c>save.db.corrupt-&lt;UTC yyyyMMddHHmmss&gt;/</c> beside the save: where a save that could not be used is
/// kept as it was found, the file and its journal under their own names, so the set can still be opened.
/// </summary>
internal sealed class DamagedSaveFolder
{
    private readonly string _savePath;

    private DamagedSaveFolder(string savePath, string path)
    {
        _savePath = savePath;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Makes a new folder; a second damage within the same second gets a numbered one.</summary>
    public static DamagedSaveFolder Create(string savePath, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string path = $"{savePath}.corrupt-{stamp}";
        for (int n = 1; Directory.Exists(path) || File.Exists(path); n++)
        {
            path = $"{savePath}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        Guard(savePath, () => Directory.CreateDirectory(path));
        return new DamagedSaveFolder(savePath, path);
    }

    /// <summary>Copies the save file in; the original stays where it is.</summary>
    public void CopySave() => Guard(_savePath, () =>
    {
        if (File.Exists(_savePath))
        {
            File.Copy(_savePath, Target(""));
        }
    });

    /// <summary>Moves the save file in.</summary>
    public void MoveSave() => Guard(_savePath, () =>
    {
        if (File.Exists(_savePath))
        {
            File.Move(_savePath, Target(""));
        }
    });

    /// <summary>
    /// Moves the journal in, and writes the shared-memory file as it was before anything opened the save
    /// (<paramref name="shmAsFound"/>; null when there was none). The one beside the save is removed: it
    /// only indexes the journal.
    /// </summary>
    public void MoveJournal(byte[]? shmAsFound) => Guard(_savePath, () =>
    {
        if (File.Exists(_savePath + "-wal"))
        {
            File.Move(_savePath + "-wal", Target("-wal"));
        }

        if (shmAsFound is not null)
        {
            File.WriteAllBytes(Target("-shm"), shmAsFound);
        }

        File.Delete(_savePath + "-shm");
    });

    /// <summary>Removes the save file once its copy is in the folder.</summary>
    public void DeleteSave() => Guard(_savePath, () => File.Delete(_savePath));

    private string Target(string suffix) =>
        System.IO.Path.Combine(Path, System.IO.Path.GetFileName(_savePath) + suffix);

    private static void Guard(string savePath, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file {savePath} cannot be used and could not be moved aside: {ex.Message}", ex);
        }
    }
}
