using SQLitePCL;

namespace HarvestIsles.Platform.Storage;

/// <summary>
/// One SQLite connection, straight on the native library. The store needs a handful of statements and no
/// more: going through the ADO.NET layer would load System.Data and its connection-string checks (regular
/// expressions, type converters), about 3 MB of memory for the whole run, for nothing the store uses.
/// </summary>
internal sealed class SqliteDb : IDisposable
{
    static SqliteDb() => Batteries_V2.Init();

    private SqliteDb(sqlite3 handle) => Handle = handle;

    public sqlite3 Handle { get; }

    /// <summary>Opens an existing database file for reading and writing; SQLite creates nothing here.</summary>
    public static SqliteDb Open(string path) => Open(path, raw.SQLITE_OPEN_READWRITE);

    /// <summary>A database that lives in memory only, as long as the connection.</summary>
    public static SqliteDb OpenInMemory() => Open(":memory:", raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);

    private static SqliteDb Open(string path, int flags)
    {
        int rc = raw.sqlite3_open_v2(path, out sqlite3 db, flags, null);
        if (rc == raw.SQLITE_OK) return new SqliteDb(db);
        string message = db == null || db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
        db?.Dispose();
        throw new SqliteError(rc, message);
    }

    /// <summary>Runs one statement to its end, whatever rows it returns.</summary>
    public void Execute(string sql)
    {
        using var statement = new PreparedStatement(Handle, sql);
        while (statement.Step())
        {
        }
    }

    /// <summary>The first column of the first row (a long, double, string or byte array), or null for no row or a null.</summary>
    public object? Scalar(string sql)
    {
        using var statement = new PreparedStatement(Handle, sql);
        return statement.Step() ? statement.Value(0) : null;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one immediate transaction: committed when it returns, rolled back when it
    /// throws (unless SQLite already rolled back on its own).
    /// </summary>
    public void InTransaction(Action work)
    {
        Execute("BEGIN IMMEDIATE");
        try
        {
            work();
            Execute("COMMIT");
        }
        catch
        {
            RollBack();
            throw;
        }
    }

    /// <summary>Undoes the open transaction, if SQLite has not already rolled it back on its own (a full disk at commit).</summary>
    public void RollBack()
    {
        if (raw.sqlite3_get_autocommit(Handle) != 0) return;
        try
        {
            Execute("ROLLBACK");
        }
        catch (SqliteError)
        {
            // The next transaction starts with BEGIN and reports whatever still stands in the way.
        }
    }

    public void Dispose() => Handle.Dispose();
}

/// <summary>A SQLite call that failed: its result code (the primary one) and SQLite's own words.</summary>
internal sealed class SqliteError : Exception
{
    public SqliteError(int code, string message)
        : base($"SQLite Error {code & 0xFF}: '{message}'.")
    {
        Code = code & 0xFF;
    }

    /// <summary>The primary result code: 11 for a damaged file, 26 for one that is not a database, ...</summary>
    public int Code { get; }
}
