using System.Text;
using SQLitePCL;

namespace HarvestIsles.Platform.Storage;

/// <summary>
/// One SQL statement compiled once and run many times straight on the SQLite handle: binding a key and
/// a value costs no managed allocation, so a burst of writes leaves nothing for the collector.
/// </summary>
internal sealed class PreparedStatement : IDisposable
{
    private const int SqliteOk = 0;
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;
    private const int SqliteNull = 5;

    private readonly sqlite3 _db;
    private sqlite3_stmt? _statement;
    private byte[] _text = new byte[128];

    public PreparedStatement(sqlite3 db, string sql)
    {
        _db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement));
        _statement = statement;
    }

    /// <summary>Binds a text parameter (1-based); the bytes are copied by SQLite.</summary>
    public void BindText(int index, string value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max > _text.Length) _text = new byte[Math.Max(max, _text.Length * 2)];
        int length = Encoding.UTF8.GetBytes(value, _text);
        Check(raw.sqlite3_bind_text(_statement, index, _text.AsSpan(0, length)));
    }

    /// <summary>Binds text given as UTF-8 bytes (1-based); the bytes are copied by SQLite.</summary>
    public void BindUtf8(int index, ReadOnlySpan<byte> utf8) => Check(raw.sqlite3_bind_text(_statement, index, utf8));

    public void BindInt(int index, long value) => Check(raw.sqlite3_bind_int64(_statement, index, value));

    /// <summary>Binds a value as the storage class its type names: long, double, byte array, text, or null.</summary>
    public void BindValue(int index, object? value)
    {
        if (value is string text)
        {
            BindText(index, text);
            return;
        }
        Check(value switch
        {
            null => raw.sqlite3_bind_null(_statement, index),
            long l => raw.sqlite3_bind_int64(_statement, index, l),
            double d => raw.sqlite3_bind_double(_statement, index, d),
            byte[] blob => raw.sqlite3_bind_blob(_statement, index, blob),
            _ => throw new ArgumentException($"SQLite stores no {value.GetType().Name}.", nameof(value)),
        });
    }

    /// <summary>Steps a statement that may return many rows: true with a row to read, false at the end (then <see cref="Reset"/> runs it again).</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(_statement);
        if (rc == SqliteRow) return true;
        if (rc != SqliteDone) Throw(rc);
        return false;
    }

    public void Reset() => raw.sqlite3_reset(_statement);

    /// <summary>A column of the current row as text (SQLite converts a number), or null where it is null.</summary>
    public string? Text(int column) =>
        raw.sqlite3_column_type(_statement, column) == SqliteNull ? null : raw.sqlite3_column_text(_statement, column).utf8_to_string();

    /// <summary>A column of the current row as its storage class gives it: long, double, string, byte array, or null.</summary>
    public object? Value(int column) => (SqliteValueType)raw.sqlite3_column_type(_statement, column) switch
    {
        SqliteValueType.Integer => raw.sqlite3_column_int64(_statement, column),
        SqliteValueType.Real => raw.sqlite3_column_double(_statement, column),
        SqliteValueType.Text => raw.sqlite3_column_text(_statement, column).utf8_to_string(),
        SqliteValueType.Blob => raw.sqlite3_column_blob(_statement, column).ToArray(),
        _ => null,
    };

    /// <summary>Runs a statement that returns no rows.</summary>
    public void Execute()
    {
        int rc = raw.sqlite3_step(_statement);
        raw.sqlite3_reset(_statement);
        if (rc != SqliteDone) Throw(rc);
    }

    /// <summary>
    /// Runs a one-row query: whether a row came back, its first column as an integer when it is one, and
    /// the column's storage class (<see cref="SqliteValueType"/>), so a caller can tell an empty slot from a wrong one.
    /// </summary>
    public bool QueryInt(out long? value, out SqliteValueType type)
    {
        int rc = raw.sqlite3_step(_statement);
        try
        {
            value = null;
            type = SqliteValueType.Null;
            if (rc == SqliteDone) return false;
            if (rc != SqliteRow) Throw(rc);
            type = (SqliteValueType)raw.sqlite3_column_type(_statement, 0);
            if (type == SqliteValueType.Integer) value = raw.sqlite3_column_int64(_statement, 0);
            return true;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    /// <summary>Runs a one-row query and reads its first column as text; null when no row or no text.</summary>
    public string? QueryText()
    {
        int rc = raw.sqlite3_step(_statement);
        try
        {
            if (rc == SqliteDone) return null;
            if (rc != SqliteRow) Throw(rc);
            if (raw.sqlite3_column_type(_statement, 0) == SqliteNull) return null;
            return raw.sqlite3_column_text(_statement, 0).utf8_to_string();
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public void Dispose()
    {
        _statement?.Dispose();
        _statement = null;
    }

    private void Check(int rc)
    {
        if (rc != SqliteOk) Throw(rc);
    }

    private void Throw(int rc) => throw new SqliteError(rc, raw.sqlite3_errmsg(_db).utf8_to_string());
}

/// <summary>SQLite's storage classes, as sqlite3_column_type reports them.</summary>
internal enum SqliteValueType
{
    Integer = 1,
    Real = 2,
    Text = 3,
    Blob = 4,
    Null = 5,
}
