using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// Real ways a save cannot be written, made on real files: another program holding the lock, a file
/// that cannot be written, a full disk (a tiny tmpfs). Each one is undone on dispose.
/// </summary>
internal abstract class StorageFault : IDisposable
{
    protected StorageFault(string folder) => Folder = folder;

    /// <summary>Where the save goes (a fault may need its own file system).</summary>
    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, SqliteKeyValueStore.FileName);

    /// <summary>Words the flush error must use to say what went wrong.</summary>
    public abstract string Reason { get; }

    /// <summary>False when only a new open of the file can see the fault gone (a file opened read-only).</summary>
    public virtual bool HealsWhileOpen => true;

    /// <summary>Null when this machine cannot make the fault (said why in the test output).</summary>
    public virtual string? Unavailable => null;

    public virtual void BeforeOpen()
    {
    }

    public virtual void Break()
    {
    }

    public abstract void Heal();

    public virtual void Dispose()
    {
    }

    public static StorageFault Make(string kind, string folder) => kind switch
    {
        "locked" => new Locked(folder),
        "read-only" => new ReadOnlyFile(folder),
        _ => new FullDisk(folder),
    };

    /// <summary>A second connection holds the write lock, as another program with the file open would.</summary>
    private sealed class Locked(string folder) : StorageFault(folder)
    {
        private SqliteConnection? _locker;

        public override string Reason => "locked";

        public override void Break()
        {
            _locker = TempDirectory.OpenRaw(SavePath);
            TempDirectory.Scalar(_locker, "BEGIN EXCLUSIVE");
            TempDirectory.Scalar(_locker, "INSERT INTO kv VALUES('held', 'by another program')");
        }

        public override void Heal()
        {
            TempDirectory.Scalar(_locker!, "ROLLBACK");
            _locker!.Dispose();
            _locker = null;
        }

        public override void Dispose() => _locker?.Dispose();
    }

    /// <summary>The save file cannot be opened for writing (for root only an immutable file is).</summary>
    private sealed class ReadOnlyFile(string folder) : StorageFault(folder)
    {
        private bool _immutable;

        public override string Reason => "read-only";

        public override bool HealsWhileOpen => false;

        public override void BeforeOpen()
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(SavePath, FileAttributes.ReadOnly);
            }
            else if (Environment.UserName == "root")
            {
                Run("chattr", "+i", SavePath);
                _immutable = true;
            }
            else
            {
                File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
        }

        public override void Heal()
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(SavePath, FileAttributes.Normal);
            }
            else if (_immutable)
            {
                Run("chattr", "-i", SavePath);
                _immutable = false;
            }
            else
            {
                File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }

        public override void Dispose()
        {
            if (_immutable)
            {
                Heal();
            }
        }
    }

    /// <summary>A 1 MB tmpfs filled to the last byte by a filler file.</summary>
    private sealed class FullDisk : StorageFault
    {
        private readonly bool _mounted;
        private readonly string? _unavailable;

        public FullDisk(string folder)
            : base(Path.Combine(folder, "tiny-disk"))
        {
            Directory.CreateDirectory(Folder);
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                _unavailable = "mounting a tmpfs needs root on Linux";
                return;
            }

            string? error = TryRun("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", Folder);
            _mounted = error is null;
            _unavailable = error;
        }

        private string Filler => Path.Combine(Folder, "filler");

        public override string Reason => "disk is full";

        public override string? Unavailable => _unavailable;

        public override void Break()
        {
            // Write until the file system refuses, then every page SQLite asks for fails.
            using var filler = new FileStream(Filler, FileMode.Create);
            var block = new byte[4096];
            try
            {
                while (true)
                {
                    filler.Write(block);
                    filler.Flush();
                }
            }
            catch (IOException)
            {
            }
        }

        public override void Heal() => File.Delete(Filler);

        public override void Dispose()
        {
            if (_mounted)
            {
                TryRun("umount", "-l", Folder);
            }
        }
    }

    private static void Run(string program, params string[] args)
    {
        string? error = TryRun(program, args);
        Assert.True(error is null, error);
    }

    private static string? TryRun(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            string stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', args)}: {stderr.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"{program}: {ex.Message}";
        }
    }
}
