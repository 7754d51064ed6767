namespace HarvestIsles.Platform.Storage;

/// <summary>
/// Copies the WAL back into the database on a thread of its own. SQLite would otherwise do it inside
/// every thousandth commit, and with the fsyncs a checkpoint needs that write took about 10 ms: a visible
/// hitch in the middle of play. A passive checkpoint never blocks the game's writes.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>Writes after which a checkpoint is due even if the game keeps writing.</summary>
    private const int WritesPerCheckpoint = 256;

    /// <summary>A quieter save is checkpointed this long after its last unsaved write.</summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private volatile bool _stopping;
    private int _pending;
    private bool _reported;

    public WalCheckpointer(string path)
    {
        _path = path;
        _thread = new Thread(Run) { IsBackground = true, Name = "save checkpoint", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Called after each committed write; costs one interlocked add.</summary>
    public void NoteWrite()
    {
        if (Interlocked.Increment(ref _pending) == WritesPerCheckpoint) _wake.Set();
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private void Run()
    {
        SqliteDb? connection = null;
        try
        {
            while (!_stopping)
            {
                _wake.Wait(Idle);
                _wake.Reset();
                if (_stopping || Volatile.Read(ref _pending) == 0) continue;
                Interlocked.Exchange(ref _pending, 0);
                try
                {
                    connection ??= SqliteDb.Open(_path);
                    connection.Execute("PRAGMA wal_checkpoint(PASSIVE)");
                }
                catch (SqliteError e)
                {
                    // The WAL keeps every write safe meanwhile; the store's own close checkpoints at the end.
                    if (!_reported) Log.Warn($"Background checkpoint of the save {_path} failed: {e.Message}");
                    _reported = true;
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }
}
