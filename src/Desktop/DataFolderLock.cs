using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Domeworks.Desktop;

/// <summary>
/// One game per data folder: <c>domeworks.lock</c> in the folder is held open with an exclusive operating
/// system lock for the whole run and holds the holder's process id. The system drops the lock when the
/// process ends, however it ends, so a killed game never leaves a stale lock behind.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "domeworks.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock, or returns null when another run holds it; <paramref name="holderPid"/> is
    /// then the other run's process id, when it can be read.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made (the folder is not writable).</exception>
    public static DataFolderLock? TryAcquire(string dataDir, out int? holderPid)
    {
        holderPid = null;
        var path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            // On Unix FileShare.None is an exclusive flock. On Windows readers are let in so the second
            // instance can read the pid; the share mode still keeps any other writer out.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            holderPid = ReadPid(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The lock file {path} cannot be opened: {ex.Message}", ex);
        }

        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; a pid that could not be written only makes the message vaguer.
        }

        return new DataFolderLock(file);
    }

    /// <summary>The message a second run gives before it exits.</summary>
    public static string AlreadyRunningMessage(int? pid) =>
        $"Domeworks is already running with this data folder (pid {(pid is { } p ? p.ToString(CultureInfo.InvariantCulture) : "unknown")})";

    public void Dispose() => _file.Dispose();

    // EWOULDBLOCK from flock on Unix (11 on Linux, 35 on macOS); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows() ? ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) : ex.HResult is 11 or 35;

    private static int? ReadPid(string path)
    {
        var buffer = new byte[32];
        int length;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                length = reader.Read(buffer);
            }
            catch (IOException)
            {
                return null;
            }
        }
        else
        {
            // The runtime would take a shared flock to read, which the holder's exclusive one refuses;
            // plain read(2) ignores advisory locks.
            int fd = Open(path, 0);
            if (fd < 0) return null;
            try
            {
                length = (int)Read(fd, buffer, buffer.Length);
            }
            finally
            {
                _ = Close(fd);
            }
        }

        if (length <= 0) return null;
        var text = Encoding.ASCII.GetString(buffer, 0, length).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
