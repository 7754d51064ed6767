using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HarvestIsles.Platform.Storage;

/// <summary>
/// The game's persistent key-value store: one SQLite table with an integer slot and a text slot per key.
/// Every set is its own committed transaction, so a value is safe the moment the call returns.
/// </summary>
/// <remarks>
/// The journal is WAL with synchronous=NORMAL: a commit is appended to the WAL and handed to the operating
/// system, without waiting for the disk. That survives the game being killed at any moment (the kernel
/// still writes the pages out); only a power cut or kernel crash can lose the last few commits, and even
/// then the database comes back consistent at an earlier commit, never broken. Waiting for the disk on
/// every coin that lands (synchronous=FULL) costs milliseconds a write, which would show as hitches.
/// The WAL is copied back into the database by <see cref="WalCheckpointer"/> on its own thread, so the
/// fsyncs a checkpoint needs never land inside one of the game's writes.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Written to PRAGMA user_version; a later game raises it and migrates older saves.</summary>
    public const int SchemaVersion = 1;

    public const string FileName = "save.db";
    public const string LockFileName = "save.lock";

    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // SQLite result codes that mean "this file is not a readable save", as opposed to a busy or full disk.
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly FileStream? _lock;
    private SqliteConnection _connection = null!;
    private PreparedStatement? _hasKey;
    private PreparedStatement? _getInt;
    private PreparedStatement? _getString;
    private PreparedStatement? _setInt;
    private PreparedStatement? _setString;
    private PreparedStatement? _delete;
    private WalCheckpointer? _checkpointer;
    private int _failures;
    private bool _disposed;

    private KeyValueStore(string? directory, FileStream? lockFile)
    {
        Directory = directory;
        _lock = lockFile;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
    }

    /// <summary>The save folder, or null for a store kept in memory.</summary>
    public string? Directory { get; }

    /// <summary>The database file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable save found at opening was moved, or null when the save opened cleanly.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Opens (or starts) the save in <paramref name="directory"/>, creating the folder for this user only.
    /// An unreadable save is moved aside and a fresh one started. Throws <see cref="SaveInUseException"/>
    /// when another process holds the save, and <see cref="SaveUnavailableException"/> when the folder or
    /// file cannot be used at all.
    /// </summary>
    public static KeyValueStore Open(string directory)
    {
        directory = Path.GetFullPath(directory);
        SaveLocation.CreateDirectory(directory);
        FileStream lockFile = AcquireLock(directory);
        var store = new KeyValueStore(directory, lockFile);
        try
        {
            store.OpenFile();
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>A real SQLite store that lives only as long as this object (tests, and a game without a save folder).</summary>
    public static KeyValueStore OpenInMemory()
    {
        var store = new KeyValueStore(null, null);
        store._connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        store._connection.Open();
        store.PrepareSchema();
        store.PrepareStatements();
        return store;
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _hasKey!.BindText(1, key);
                return _hasKey.QueryInt(out _);
            }
            catch (SqliteException e)
            {
                Fail("read", key, e);
                return false;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _getInt!.BindText(1, key);
                return _getInt.QueryInt(out long? value) && value is long l ? unchecked((int)l) : defaultValue;
            }
            catch (SqliteException e)
            {
                Fail("read", key, e);
                return defaultValue;
            }
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _setInt!.BindText(1, key);
                _setInt.BindInt(2, value);
                _setInt.Execute();
                _checkpointer?.NoteWrite();
            }
            catch (SqliteException e)
            {
                Fail("write", key, e);
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _getString!.BindText(1, key);
                return _getString.QueryText() ?? defaultValue;
            }
            catch (SqliteException e)
            {
                Fail("read", key, e);
                return defaultValue;
            }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _setString!.BindText(1, key);
                _setString.BindText(2, value);
                _setString.Execute();
                _checkpointer?.NoteWrite();
            }
            catch (SqliteException e)
            {
                Fail("write", key, e);
            }
        }
    }

    /// <summary>Removes both slots of the key.</summary>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _delete!.BindText(1, key);
                _delete.Execute();
                _checkpointer?.NoteWrite();
            }
            catch (SqliteException e)
            {
                Fail("write", key, e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _checkpointer?.Dispose();
            _checkpointer = null;
            CloseConnection();
            _lock?.Dispose();
        }
    }

    private void OpenFile()
    {
        string path = FilePath!;
        OpenAndRecover(path);
        _checkpointer = new WalCheckpointer(path);
    }

    private void OpenAndRecover(string path)
    {
        string? reason = TryOpenAndCheck(path);
        if (reason == null) return;

        CloseConnection();
        string aside = MoveAside(path);
        MovedAsidePath = aside;
        Log.Warn($"The save {path} could not be read ({reason}); it was moved to {aside} and a new save was started.");

        reason = TryOpenAndCheck(path);
        if (reason != null)
        {
            CloseConnection();
            throw new SaveUnavailableException($"A new save could not be started in {Directory}: {reason}.");
        }
    }

    /// <summary>Opens the file and checks it is a sound save; returns why not, or null when it is.</summary>
    private string? TryOpenAndCheck(string path)
    {
        try
        {
            // Create the file ourselves so it is user-only from the first byte; SQLite gives its WAL and
            // shared-memory files the same permissions as the database.
            if (!File.Exists(path))
            {
                using var created = new FileStream(path, UserOnlyOptions(FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            else if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UserOnlyFile);
            }

            _connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            _connection.Open();
            // Check before anything is written, so a save moved aside is exactly what was found.
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "no answer";
            if (check != "ok") return "integrity check: " + check;
            string? schemaProblem = PrepareSchema();
            if (schemaProblem != null) return schemaProblem;
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            // Nothing else should write here (the lock file sees to that), but a backup tool reading the file
            // may briefly hold a checkpoint; wait a moment for it rather than drop a write.
            Execute("PRAGMA busy_timeout=250");
            // Checkpoints run on the checkpointer's thread; only a storm of writes it cannot keep up with (40 MB of WAL) makes a write checkpoint itself.
            Execute("PRAGMA wal_autocheckpoint=10000");
            PrepareStatements();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteFormat or SqliteNotADatabase)
        {
            return e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            throw new SaveUnavailableException($"The save {path} cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>Creates or migrates the table; returns a problem that makes the file unusable, or null.</summary>
    private string? PrepareSchema()
    {
        int version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        var columns = new List<string>();
        using (var info = _connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }

        if (columns.Count == 0)
        {
            long tables = (long)Scalar("SELECT count(*) FROM sqlite_master")!;
            if (tables != 0 || version != 0) return "the table of saved values is missing";
            using var create = _connection.BeginTransaction();
            Execute("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID", create);
            Execute($"PRAGMA user_version={SchemaVersion}", create);
            create.Commit();
            return null;
        }

        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "int_value" || columns[2] != "text_value")
        {
            return "the table of saved values has the wrong columns: " + string.Join(", ", columns);
        }

        if (version < SchemaVersion)
        {
            // Version 0 with the right table means a save from before the version was recorded.
            Execute($"PRAGMA user_version={SchemaVersion}");
        }
        else if (version > SchemaVersion)
        {
            // The table still reads; keep playing on it rather than throwing a newer game's progress away.
            Log.Warn($"The save {FilePath} was written by a newer version of the game (save version {version}, this game knows {SchemaVersion}).");
        }
        return null;
    }

    private void PrepareStatements()
    {
        SQLitePCL.sqlite3 db = _connection.Handle!;
        _hasKey = new PreparedStatement(db, "SELECT 1 FROM kv WHERE key = ?1");
        _getInt = new PreparedStatement(db, "SELECT int_value FROM kv WHERE key = ?1");
        _getString = new PreparedStatement(db, "SELECT text_value FROM kv WHERE key = ?1");
        _delete = new PreparedStatement(db, "DELETE FROM kv WHERE key = ?1");
        _setInt = new PreparedStatement(db,
            "INSERT INTO kv (key, int_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value");
        _setString = new PreparedStatement(db,
            "INSERT INTO kv (key, text_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET text_value = excluded.text_value");
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        // Statements first: SQLite keeps a connection open while any statement on it is alive.
        _hasKey?.Dispose();
        _getInt?.Dispose();
        _getString?.Dispose();
        _setInt?.Dispose();
        _setString?.Dispose();
        _delete?.Dispose();
        _hasKey = _getInt = _getString = _setInt = _setString = _delete = null;
        _connection?.Dispose();
    }

    /// <summary>Keeps the game running on a failing disk; the values stay in memory and the log says so.</summary>
    private void Fail(string action, string key, SqliteException e)
    {
        // One line for the first failures, then one in a hundred so a dying disk cannot flood the log.
        _failures++;
        if (_failures <= 3 || _failures % 100 == 0)
        {
            Log.Error($"Could not {action} \"{key}\" in the save {FilePath ?? "(memory)"} (failure {_failures}): {e.Message}");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static FileStream AcquireLock(string directory)
    {
        string path = Path.Combine(directory, LockFileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share-mode lock on Windows; the system
            // drops it when the process ends, however it ends, so a killed game never leaves a stale lock.
            return new FileStream(path, UserOnlyOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new SaveInUseException(directory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The save folder {directory} cannot be used: {e.Message}", e);
        }
    }

    private static FileStreamOptions UserOnlyOptions(FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        return options;
    }

    private static bool IsSharingViolation(IOException e)
    {
        if (OperatingSystem.IsWindows())
        {
            int code = e.HResult & 0xFFFF;
            return code is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        }
        // On Unix .NET reports the errno of the refused flock: EWOULDBLOCK is 11 on Linux, 35 on macOS and BSD.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Renames the save and its WAL to a dated name beside it, never over an older one.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
            // The shared-memory index is rebuilt from the WAL; a stale one must not meet the fresh save.
            File.Delete(path + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"The unreadable save {path} could not be moved aside: {e.Message}", e);
        }
        return aside;
    }
}
