using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Domeworks.Engine;

/// <summary>
/// Looks at a save file, and the journal beside it, through a read-only connection before the store opens
/// it for writing. A read-only connection never checkpoints, so whatever it finds, the files are still as
/// they were and can be moved aside whole.
/// </summary>
internal static class SaveFileCheck
{
    // SQLite result codes that mean "this file is not ours to read".
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The file header field the store keeps its identity in ("user version", big-endian, at byte 60).
    private const int IdentityOffset = 60;
    private const int HeaderLength = 100;
    private const int WalHeaderLength = 32;

    /// <summary>Null when the store may open the file; otherwise why it must not.</summary>
    /// <exception cref="IOException">The file could not be looked at (permissions, locked, disk).</exception>
    public static string? FindProblem(string path)
    {
        string wal = path + "-wal";
        string shm = path + "-shm";
        if (!File.Exists(path))
        {
            // SQLite would build a database out of a journal lying there alone.
            return HasFrames(wal) ? $"the journal {wal} lies there without its save file" : null;
        }

        int fileIdentity = ReadFileIdentity(path);
        bool hadWal = File.Exists(wal);
        bool hadShm = File.Exists(shm);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        bool checkingSchema = false;
        try
        {
            connection.Open();
            string? check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                return $"{path} failed its integrity check: {check}";
            }

            // The database as read here is the file with the journal's commits on top. A journal left by
            // another save carries that save's identity in its copy of the first page.
            int seenIdentity = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (fileIdentity != 0 && seenIdentity != fileIdentity && HasFrames(wal))
            {
                return $"the journal {wal} belongs to another save (the file is {Hex(fileIdentity)}, the journal {Hex(seenIdentity)})";
            }

            checkingSchema = true;
            if (Scalar(connection, "SELECT 1 FROM sqlite_schema WHERE name = 'kv'") is not null)
            {
                // Preparing proves the table has the shape the writes need (a unique key).
                Prepare(connection, SqliteKeyValueStore.UpsertSql);
                ReadEveryRow(connection);
            }

            if (Scalar(connection, "SELECT 1 FROM sqlite_schema WHERE name = 'damaged'") is not null)
            {
                Prepare(connection, SqliteKeyValueStore.InsertDamagedSql);
            }

            return null;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
            || (checkingSchema && ex.SqliteErrorCode == SqliteError))
        {
            return $"{path} is not a readable save database: {ex.Message}";
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Could not open the save database {path}: {ex.Message}", ex);
        }
        finally
        {
            connection.Dispose();
            // A read-only connection makes an empty journal and an index when there were none; leave the
            // folder as it was found.
            RemoveIfCreated(wal, hadWal);
            RemoveIfCreated(shm, hadShm);
        }
    }

    private static void RemoveIfCreated(string path, bool existedBefore)
    {
        if (existedBefore)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An empty journal or an index is harmless; SQLite rebuilds both.
        }
    }

    /// <summary>The identity in the file's own header, before any journal is applied; 0 when it has none.</summary>
    private static int ReadFileIdentity(string path)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false) < HeaderLength
                || !header[..16].SequenceEqual("SQLite format 3\0"u8))
            {
                return 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not read the save database {path}: {ex.Message}", ex);
        }

        return BinaryPrimitives.ReadInt32BigEndian(header[IdentityOffset..]);
    }

    private static bool HasFrames(string wal)
    {
        var info = new FileInfo(wal);
        return info.Exists && info.Length > WalHeaderLength;
    }

    private static void ReadEveryRow(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (!reader.IsDBNull(0) && !reader.IsDBNull(1))
            {
                _ = reader.GetString(0);
                _ = reader.GetString(1);
            }
        }
    }

    private static void Prepare(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Hex(int identity) => identity.ToString("x8", CultureInfo.InvariantCulture);
}
