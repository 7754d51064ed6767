using System.Globalization;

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
    private const int BusyTimeoutMs = 250;
    private const int SqliteGenericError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly FileStream? _lock;
    private SqliteDb? _db;
    private PreparedStatement? _hasKey;
    private PreparedStatement? _getInt;
    private PreparedStatement? _getString;
    private PreparedStatement? _setInt;
    private PreparedStatement? _setString;
    private PreparedStatement? _delete;
    private PreparedStatement? _begin;
    private PreparedStatement? _commit;
    private WalCheckpointer? _checkpointer;
    private int _failures;
    private IEnumerable<string>? _knownKeys;

    // Values the disk refused, newest per key, until a write gets through again.
    private readonly Dictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private int _pendingCount;
    private long _nextFlush;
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

    /// <summary>Keys the last opening recovered from an unreadable save, and the keys it could not.</summary>
    public SalvageReport? Salvage { get; private set; }

    /// <summary>
    /// Opens (or starts) the save in <paramref name="directory"/>, creating the folder for this user only.
    /// An unreadable save is moved aside, and whatever of it still reads is carried into a fresh one;
    /// <paramref name="knownKeys"/> are looked up one by one there, in case a damaged index hides them from
    /// a scan. Throws <see cref="SaveInUseException"/> when another process holds the save, and
    /// <see cref="SaveUnavailableException"/> when the folder or file cannot be used at all.
    /// </summary>
    public static KeyValueStore Open(string directory, IEnumerable<string>? knownKeys = null) => Open(Lock(directory), knownKeys);

    /// <summary>
    /// Takes the save in <paramref name="directory"/> for this process without opening it yet (a quick look a game
    /// makes before its window comes up): creates the folder, holds the lock and refuses a read-only save.
    /// Throws <see cref="SaveInUseException"/> when another process holds the save, and
    /// <see cref="SaveUnavailableException"/> when the folder or file cannot be used.
    /// </summary>
    public static SaveLock Lock(string directory)
    {
        directory = Path.GetFullPath(directory);
        SaveLocation.CreateDirectory(directory);
        FileStream lockFile = AcquireLock(directory);
        try
        {
            string path = Path.Combine(directory, FileName);
            if (File.Exists(path)) RefuseReadOnly(path);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
        return new SaveLock(directory, lockFile);
    }

    /// <summary>Opens the save <paramref name="held"/> locks (see <see cref="Open(string, IEnumerable{string}?)"/>); the store keeps the lock from then on.</summary>
    public static KeyValueStore Open(SaveLock held, IEnumerable<string>? knownKeys = null)
    {
        var store = new KeyValueStore(held.Directory, held.Take());
        try
        {
            store._knownKeys = knownKeys;
            store.OpenFile();
            store._knownKeys = null;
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
        store._db = SqliteDb.OpenInMemory();
        store.PrepareSchema();
        store.PrepareStatements();
        return store;
    }

    /// <summary>
    /// True while writes the disk refused are waiting in memory (the game shows a notice). Reads see those
    /// values already; they reach the file with the next write that gets through, or <see cref="RetryPendingWrites"/>.
    /// </summary>
    public bool HasPendingWrites => Volatile.Read(ref _pendingCount) > 0;

    public int PendingWriteCount => Volatile.Read(ref _pendingCount);

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.TryGetValue(key, out PendingWrite? p))
            {
                if (p.HasInt || p.HasText) return true;
                if (p.Delete) return false;
            }
            try
            {
                _hasKey!.BindText(1, key);
                return _hasKey.QueryInt(out _, out _);
            }
            catch (SqliteError e)
            {
                Fail("read", $"\"{key}\"", e);
                return false;
            }
        }
    }

    /// <summary>
    /// The integer slot of <paramref name="key"/>, or <paramref name="defaultValue"/> when it is empty. A
    /// number beyond the int range is clamped to it, and a text, real or blob where a number belongs gives
    /// the default; both are logged.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            long? value = null;
            SqliteValueType type = SqliteValueType.Null;
            if (_pending.TryGetValue(key, out PendingWrite? p) && (p.HasInt || p.Delete))
            {
                if (p.HasInt) value = p.Int;
            }
            else
            {
                try
                {
                    _getInt!.BindText(1, key);
                    _getInt.QueryInt(out value, out type);
                }
                catch (SqliteError e)
                {
                    Fail("read", $"\"{key}\"", e);
                    return defaultValue;
                }
            }

            if (value is long l)
            {
                if (l is >= int.MinValue and <= int.MaxValue) return (int)l;
                int clamped = l < 0 ? int.MinValue : int.MaxValue;
                Log.Warn($"The stored number \"{key}\" ({l}) is beyond what the game counts to; it reads as {clamped}.");
                return clamped;
            }
            if (type is SqliteValueType.Real or SqliteValueType.Text or SqliteValueType.Blob)
            {
                Log.Warn($"The stored value \"{key}\" holds {DescribeType(type)} where a whole number belongs; it reads as {defaultValue}.");
            }
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Write(key, Slot.Int, value, null);

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.TryGetValue(key, out PendingWrite? p))
            {
                if (p.HasText) return p.Text!;
                if (p.Delete) return defaultValue;
            }
            try
            {
                _getString!.BindText(1, key);
                return _getString.QueryText() ?? defaultValue;
            }
            catch (SqliteError e)
            {
                Fail("read", $"\"{key}\"", e);
                return defaultValue;
            }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, Slot.Text, 0, value);
    }

    /// <summary>
    /// <see cref="SetString"/> for text already in UTF-8 (a record written from a kept buffer): written as it
    /// is, so nothing is built unless the disk refuses it and it must wait in memory.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<byte> utf8)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.Count == 0)
            {
                try
                {
                    _setString!.BindText(1, key);
                    _setString.BindUtf8(2, utf8);
                    _setString.Execute();
                    _checkpointer?.NoteWrite();
                    return;
                }
                catch (SqliteError e)
                {
                    Fail("write", $"\"{key}\"", e);
                }
                Pend(key).Apply(Slot.Text, 0, System.Text.Encoding.UTF8.GetString(utf8));
                return;
            }
        }
        Write(key, Slot.Text, 0, System.Text.Encoding.UTF8.GetString(utf8));
    }

    /// <summary>
    /// Every key with both its slots, in key order, writes still waiting included (checks that compare a
    /// whole save with what the game holds).
    /// </summary>
    public List<StoredValue> ReadAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            var rows = new SortedDictionary<string, StoredValue>(StringComparer.Ordinal);
            using (var scan = new PreparedStatement(_db!.Handle, "SELECT key, int_value, text_value FROM kv"))
            {
                while (scan.Step())
                {
                    string key = scan.Text(0) ?? "";
                    object? number = scan.Value(1);
                    object? text = scan.Value(2);
                    rows[key] = new StoredValue(key, number is long l ? l : null, text as string);
                }
            }
            foreach ((string key, PendingWrite p) in _pending)
            {
                rows.TryGetValue(key, out StoredValue row);
                if (p.Delete) row = new StoredValue(key, null, null);
                if (p.HasInt) row = row with { Key = key, Int = p.Int };
                if (p.HasText) row = row with { Key = key, Text = p.Text };
                if (row.Int == null && row.Text == null) rows.Remove(key);
                else rows[key] = row;
            }
            return new List<StoredValue>(rows.Values);
        }
    }

    /// <summary>Removes both slots of the key.</summary>
    public void DeleteKey(string key) => Write(key, Slot.Delete, 0, null);

    private enum Slot { Int, Text, Delete }

    /// <summary>One committed write; a write the disk refuses waits in memory with whatever else is waiting.</summary>
    private void Write(string key, Slot slot, long number, string? text)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.Count == 0)
            {
                try
                {
                    RunWrite(key, slot, number, text);
                    _checkpointer?.NoteWrite();
                    return;
                }
                catch (SqliteError e)
                {
                    Fail("write", $"\"{key}\"", e);
                }
                Pend(key).Apply(slot, number, text);
                return;
            }
            Pend(key).Apply(slot, number, text);
            // Merged into what waits; tried again at most once a second, not on every coin that lands.
            if (Environment.TickCount64 >= _nextFlush) FlushPending();
        }
    }

    private void RunWrite(string key, Slot slot, long number, string? text)
    {
        PreparedStatement statement = slot switch { Slot.Int => _setInt!, Slot.Text => _setString!, _ => _delete! };
        statement.BindText(1, key);
        if (slot == Slot.Int) statement.BindInt(2, number);
        else if (slot == Slot.Text) statement.BindText(2, text!);
        statement.Execute();
    }

    /// <summary>Tries once more to write what the disk refused; true when nothing is waiting any more.</summary>
    public bool RetryPendingWrites()
    {
        lock (_gate)
        {
            if (_disposed) return _pending.Count == 0;
            return FlushPending();
        }
    }

    /// <summary>Limits the file to its current size plus <paramref name="extraPages"/> pages, or lifts the limit (null): a full disk for tests.</summary>
    internal void LimitSizeForTests(int? extraPages)
    {
        lock (_gate)
        {
            long pages = Convert.ToInt64(Scalar("PRAGMA page_count"), CultureInfo.InvariantCulture);
            Execute(extraPages is int n ? $"PRAGMA max_page_count={pages + n}" : "PRAGMA max_page_count=4294967294");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // The last chance for what waits: give a passing lock its usual moment to clear.
            if (_pending.Count > 0 && _db is { } db) SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, BusyTimeoutMs);
            if (_pending.Count > 0 && !FlushPending())
            {
                Log.Error($"{_pending.Count} values could not be written to the save {FilePath ?? "(memory)"} before the game closed.");
            }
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

        List<SalvagedRow> rows = SalvageRows(out List<string> lost);
        CloseConnection();
        string aside = MoveAside(path);
        MovedAsidePath = aside;

        string? again = TryOpenAndCheck(path);
        if (again != null)
        {
            CloseConnection();
            throw new SaveUnavailableException($"A new save could not be started in {Directory}: {again}.");
        }
        WriteSalvaged(rows);
        List<string> recovered = rows.ConvertAll(r => r.Key);
        Salvage = new SalvageReport(recovered, lost);

        if (rows.Count == 0)
        {
            Log.Warn($"The save {path} could not be read ({reason}); nothing in it could be recovered. It was moved to {aside} and a new save was started.");
            return;
        }
        string lostText = lost.Count == 0 ? "every key found was read" : "lost: " + KeyList(lost);
        Log.Warn($"The save {path} could not be read ({reason}); it was moved to {aside} and the {rows.Count} values that still read were carried into a new save "
            + $"(recovered: {KeyList(recovered)}; {lostText}).");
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
            else
            {
                // A read-only save was refused when the lock was taken.
                // The game's own file: others lose any access an old copy or a restore gave them.
                if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != UserOnlyFile) File.SetUnixFileMode(path, UserOnlyFile);
            }

            _db = SqliteDb.Open(path);
            // Check before anything is written, so a save moved aside is exactly what was found.
            string check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "no answer";
            if (check != "ok") return "integrity check: " + check;
            string? schemaProblem = PrepareSchema();
            if (schemaProblem != null) return schemaProblem;
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            // Nothing else should write here (the lock file sees to that), but a backup tool reading the file
            // may briefly hold a checkpoint; wait a moment for it rather than drop a write.
            Execute($"PRAGMA busy_timeout={BusyTimeoutMs}");
            // Checkpoints run on the checkpointer's thread; only a storm of writes it cannot keep up with (40 MB of WAL) makes a write checkpoint itself.
            Execute("PRAGMA wal_autocheckpoint=10000");
            try
            {
                PrepareStatements();
            }
            catch (SqliteError e) when (e.Code == SqliteGenericError)
            {
                // The schema refuses the game's statements: a table of another shape than the checks above know.
                return "the table of saved values cannot take the game's writes: " + e.Message;
            }
            return null;
        }
        catch (SqliteError e) when (e.Code is SqliteCorrupt or SqliteFormat or SqliteNotADatabase)
        {
            return e.Message;
        }
        catch (SaveOpenException)
        {
            throw;
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            throw new SaveUnavailableException($"The save {path} cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>
    /// A save the user made read-only is theirs to keep as it is: opening it for writing would either fail
    /// at the first coin or (as an administrator) quietly write over it. The game does not start on it.
    /// </summary>
    private static void RefuseReadOnly(string path)
    {
        bool readOnly = OperatingSystem.IsWindows()
            ? (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0
            : (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        if (readOnly)
        {
            throw new SaveUnavailableException(
                $"The save {path} is read-only, so progress could not be kept. Make it writable again (chmod u+w) or start with --data-dir pointing at another folder.");
        }
    }

    /// <summary>Every key that still reads from the open (damaged) file: a scan from each end, then lookups by name.</summary>
    private List<SalvagedRow> SalvageRows(out List<string> lost)
    {
        var rows = new List<SalvagedRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unreadable = new List<string>();
        lost = unreadable;
        if (_db == null) return rows;

        // A damaged page stops a scan where it lies; scanning from the other end reaches the keys beyond it.
        var keys = new List<string>();
        ScanKeys("SELECT key FROM kv ORDER BY key", keys);
        ScanKeys("SELECT key FROM kv ORDER BY key DESC", keys);
        if (_knownKeys != null) keys.AddRange(_knownKeys);

        foreach (string key in keys)
        {
            if (!seen.Add(key)) continue;
            try
            {
                using var read = new PreparedStatement(_db.Handle, "SELECT int_value, text_value FROM kv WHERE key = ?1 LIMIT 1");
                read.BindText(1, key);
                if (!read.Step()) continue;
                rows.Add(new SalvagedRow(key, read.Value(0), read.Value(1) as string));
            }
            catch (SqliteError)
            {
                unreadable.Add(key);
            }
        }
        return rows;
    }

    private void ScanKeys(string sql, List<string> keys)
    {
        try
        {
            using var scan = new PreparedStatement(_db!.Handle, sql);
            while (scan.Step())
            {
                if (scan.Value(0) is string key) keys.Add(key);
            }
        }
        catch (SqliteError)
        {
            // The scan ends at the damage; what it found so far stands.
        }
    }

    private void WriteSalvaged(List<SalvagedRow> rows)
    {
        if (rows.Count == 0) return;
        _db!.InTransaction(() =>
        {
            using var insert = new PreparedStatement(_db.Handle, "INSERT OR IGNORE INTO kv (key, int_value, text_value) VALUES (?1, ?2, ?3)");
            foreach (SalvagedRow row in rows)
            {
                insert.BindText(1, row.Key);
                // The slot keeps what it held, even a wrong kind: reading it later says so and takes the default.
                insert.BindValue(2, row.Number);
                insert.BindValue(3, row.Text);
                insert.Execute();
            }
        });
    }

    private static string KeyList(List<string> keys) =>
        keys.Count <= 40 ? string.Join(", ", keys) : string.Join(", ", keys.GetRange(0, 40)) + $" and {keys.Count - 40} more";

    private readonly record struct SalvagedRow(string Key, object? Number, string? Text);

    /// <summary>Creates or migrates the table; returns a problem that makes the file unusable, or null.</summary>
    private string? PrepareSchema()
    {
        int version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        var columns = new List<string>();
        var keyColumns = new List<string>();
        using (var info = new PreparedStatement(_db!.Handle, "SELECT name, pk FROM pragma_table_info('kv') ORDER BY cid"))
        {
            while (info.Step())
            {
                string name = info.Text(0) ?? "";
                columns.Add(name);
                if (Convert.ToInt64(info.Value(1), CultureInfo.InvariantCulture) != 0) keyColumns.Add(name);
            }
        }

        if (columns.Count == 0)
        {
            long tables = (long)Scalar("SELECT count(*) FROM sqlite_master")!;
            if (tables != 0 || version != 0) return "the table of saved values is missing";
            _db.InTransaction(() =>
            {
                Execute("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
                Execute($"PRAGMA user_version={SchemaVersion}");
            });
            return null;
        }

        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "int_value" || columns[2] != "text_value")
        {
            return "the table of saved values has the wrong columns: " + string.Join(", ", columns);
        }
        // A view or a table without its key has the right columns but cannot hold one value per key.
        string? kind = Scalar("SELECT type FROM sqlite_master WHERE name = 'kv'") as string;
        if (kind != "table") return $"the saved values are a {kind ?? "missing"} instead of a table";
        if (keyColumns.Count != 1 || keyColumns[0] != "key") return "the table of saved values has no key column";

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
        SQLitePCL.sqlite3 db = _db!.Handle;
        _hasKey = new PreparedStatement(db, "SELECT 1 FROM kv WHERE key = ?1");
        _getInt = new PreparedStatement(db, "SELECT int_value FROM kv WHERE key = ?1");
        _getString = new PreparedStatement(db, "SELECT text_value FROM kv WHERE key = ?1");
        _delete = new PreparedStatement(db, "DELETE FROM kv WHERE key = ?1");
        _begin = new PreparedStatement(db, "BEGIN IMMEDIATE");
        _commit = new PreparedStatement(db, "COMMIT");
        _setInt = new PreparedStatement(db,
            "INSERT INTO kv (key, int_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value");
        _setString = new PreparedStatement(db,
            "INSERT INTO kv (key, text_value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET text_value = excluded.text_value");
    }

    private void Execute(string sql) => _db!.Execute(sql);

    private object? Scalar(string sql) => _db!.Scalar(sql);

    private void CloseConnection()
    {
        // Statements first: SQLite keeps a connection open while any statement on it is alive.
        _hasKey?.Dispose();
        _getInt?.Dispose();
        _getString?.Dispose();
        _setInt?.Dispose();
        _setString?.Dispose();
        _delete?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _hasKey = _getInt = _getString = _setInt = _setString = _delete = _begin = _commit = null;
        _db?.Dispose();
        _db = null;
    }

    /// <summary>Keeps the game running on a failing disk; the values stay in memory and the log says so.</summary>
    private void Fail(string action, string what, SqliteError e)
    {
        // One line for the first failures, then one in a hundred so a dying disk cannot flood the log.
        _failures++;
        if (_failures <= 3 || _failures % 100 == 0)
        {
            Log.Error($"Could not {action} {what} in the save {FilePath ?? "(memory)"} (failure {_failures}): {e.Message}");
        }
    }

    private PendingWrite Pend(string key)
    {
        if (!_pending.TryGetValue(key, out PendingWrite? p))
        {
            if (_pending.Count == 0)
            {
                Log.Warn($"The save {FilePath ?? "(memory)"} takes no writes for now; changes are kept in memory and written once it does.");
            }
            if (_pending.Count == 0 && _db is { } db)
            {
                // While the file refuses writes, a try must not stall the frame waiting for a lock to clear.
                SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, 0);
            }
            p = new PendingWrite();
            _pending.Add(key, p);
            Volatile.Write(ref _pendingCount, _pending.Count);
        }
        return p;
    }

    /// <summary>Writes every waiting value in one transaction, so the file never holds half of them.</summary>
    private bool FlushPending()
    {
        if (_pending.Count == 0) return true;
        string current = "";
        try
        {
            _begin!.Execute();
            foreach ((string key, PendingWrite p) in _pending)
            {
                current = key;
                if (p.Delete) RunWrite(key, Slot.Delete, 0, null);
                if (p.HasInt) RunWrite(key, Slot.Int, p.Int, null);
                if (p.HasText) RunWrite(key, Slot.Text, 0, p.Text);
            }
            current = "";
            _commit!.Execute();
        }
        catch (SqliteError e)
        {
            RollBack();
            Fail("write", current.Length > 0 ? $"\"{current}\"" : "the values waiting in memory", e);
            _nextFlush = Environment.TickCount64 + 1000;
            return false;
        }
        int written = _pending.Count;
        _pending.Clear();
        Volatile.Write(ref _pendingCount, 0);
        if (_db is { } open) SQLitePCL.raw.sqlite3_busy_timeout(open.Handle, BusyTimeoutMs);
        _checkpointer?.NoteWrite();
        Log.Info($"The save {FilePath ?? "(memory)"} takes writes again; the {written} values waiting in memory are written.");
        _failures = 0;
        return true;
    }

    private void RollBack() => _db?.RollBack();

    private static string DescribeType(SqliteValueType type) => type switch
    {
        SqliteValueType.Real => "a real number",
        SqliteValueType.Text => "text",
        _ => "binary data",
    };

    /// <summary>A write the disk refused: the latest value of each slot, and whether the key was removed first.</summary>
    private sealed class PendingWrite
    {
        public bool Delete;
        public bool HasInt;
        public long Int;
        public bool HasText;
        public string? Text;

        public void Apply(Slot slot, long number, string? text)
        {
            switch (slot)
            {
                case Slot.Int:
                    HasInt = true;
                    Int = number;
                    break;
                case Slot.Text:
                    HasText = true;
                    Text = text;
                    break;
                default:
                    Delete = true;
                    HasInt = HasText = false;
                    Text = null;
                    break;
            }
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

/// <summary>What opening an unreadable save carried into the new one, and what it could not.</summary>
public sealed record SalvageReport(IReadOnlyList<string> Recovered, IReadOnlyList<string> Lost);

/// <summary>One key of the save: its whole-number slot and its text slot (null where empty).</summary>
public readonly record struct StoredValue(string Key, long? Int, string? Text);

/// <summary>A save held by this process but not opened yet (<see cref="KeyValueStore.Lock"/>); disposing it lets the save go.</summary>
public sealed class SaveLock : IDisposable
{
    private FileStream? _file;

    internal SaveLock(string directory, FileStream file)
    {
        Directory = directory;
        _file = file;
    }

    public string Directory { get; }

    /// <summary>Hands the lock to the store that opens the save; once taken it cannot be taken again.</summary>
    internal FileStream Take() => Interlocked.Exchange(ref _file, null) ?? throw new InvalidOperationException($"the save in {Directory} was already opened with this lock");

    public void Dispose() => Interlocked.Exchange(ref _file, null)?.Dispose();
}
