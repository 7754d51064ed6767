/*
 * Tests the key-value save store against real SQLite files: round trips, damage and salvage,
 * locking between processes, killed writers, refused writes, file permissions and the choice of
 * save folder. Many tests write through one store, dispose it and open another on the same folder,
 * which shows what really reached the disk. An open store keeps its save locked, so the first has
 * to be disposed before the second opens. The constructor and Dispose give a test its own folder
 * path and a list of the log lines written meanwhile.
 */
using System.Diagnostics;
using HarvestIsles.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace HarvestIsles.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Just a path at this point: nothing is created here, so tests can check that opening a store
    /// makes the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public KeyValueStoreTests()
    {
        Log.LineWritten += _log.Add;
    }

    public void Dispose()
    {
        // The event is static and outlives this object. Removing the handler works although the
        // method group makes a new delegate, because delegates with the same target and method
        // compare equal.
        Log.LineWritten -= _log.Add;
        // Some tests never touch the disk, so the folder may not be there.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Longer than any buffer the store starts with, and not all ASCII.
    private static readonly string Long = string.Concat(Enumerable.Repeat("{\"name\":\"宠物\",\"level\":12},", 400));

    private string SavePath => Path.Combine(_dir, KeyValueStore.FileName);

    [Fact]
    public void Values_survive_reopening_and_the_two_slots_are_independent()
    {
        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            Assert.False(store.HasKey("Money"));
            Assert.Equal(0, store.GetInt("Money"));
            Assert.Equal(1, store.GetInt("Level", 1));
            Assert.Equal("fallback", store.GetString("Shop", "fallback"));

            store.SetInt("Money", 1250);
            store.SetInt("Money", -7);
            // One key gets a number and then a text. Both must still be there after reopening, so
            // setting one slot may not clear the other.
            store.SetInt("Both", int.MinValue);
            store.SetString("Both", "{\"名\":\"木\"}");
            store.SetString("Gone", "x");
            store.DeleteKey("Gone");
            store.SetString("Empty", "");
            store.SetString("岛屿-Long", Long);
        }

        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(-7, store.GetInt("Money"));
            // The key exists but its text slot was never set, so the caller's fallback comes back
            // rather than the number as text.
            Assert.Equal("no text", store.GetString("Money", "no text"));
            Assert.Equal(int.MinValue, store.GetInt("Both"));
            Assert.Equal("{\"名\":\"木\"}", store.GetString("Both"));
            Assert.False(store.HasKey("Gone"));
            Assert.True(store.HasKey("Empty"));
            Assert.Equal("", store.GetString("Empty", "default"));
            Assert.Equal(5, store.GetInt("Empty", 5));
            Assert.Equal(Long, store.GetString("岛屿-Long"));
        }
    }

    /// <summary>
    /// Sets the process-wide mask of permission bits withheld from new files and returns the former
    /// mask, which the caller needs to put it back.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetUmask(uint mask);

    [Fact]
    public void The_save_is_private_to_the_user_and_records_its_schema_version()
    {
        // Four levels are missing here, _dir included, so the store has to create the whole chain
        // and set the mode of each folder in it.
        string nested = Path.Combine(_dir, "deeper", "still", "save");
        // Even a umask that takes nothing away leaves every folder the game makes to this user alone.
        uint umask = OperatingSystem.IsWindows() ? 0 : SetUmask(0);
        try
        {
            // Opening and closing is enough: that alone must create the folders, the database and
            // the lock file.
            using (KeyValueStore.Open(nested))
            {
            }
        }
        finally
        {
            // Runs even when opening throws, because the mask belongs to the process and would
            // otherwise affect files made by later tests.
            if (!OperatingSystem.IsWindows()) SetUmask(umask);
        }

        if (!OperatingSystem.IsWindows())
        {
            foreach (string folder in new[] { _dir, Path.Combine(_dir, "deeper"), Path.Combine(_dir, "deeper", "still") })
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(nested));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, KeyValueStore.FileName)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, KeyValueStore.LockFileName)));
        }

        // With pooling off, disposing the connection really closes the file instead of keeping its
        // handle for reuse.
        using var check = new SqliteConnection($"Data Source={Path.Combine(nested, KeyValueStore.FileName)};Pooling=False");
        check.Open();
        using var command = check.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        // SQLite integers come back as a boxed long, so the expected value is cast to long to
        // compare equal.
        Assert.Equal((long)KeyValueStore.SchemaVersion, command.ExecuteScalar());
        // WAL mode is recorded in the database file, so this separate connection sees the mode the
        // store chose.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public void A_save_folder_whose_name_reads_like_connection_settings_opens_and_keeps_its_values()
    {
        // Quotes, a semicolon and an equals sign: a path pasted into a connection string unquoted would be cut there.
        string odd = Path.Combine(_dir, "my \"saves\"; Mode=Memory = 'x'");
        using (KeyValueStore store = KeyValueStore.Open(odd))
        {
            store.SetInt("Money", 42);
        }
        // Reading the value back would not prove where it was kept; this shows the file lies in
        // the folder with the full odd name.
        Assert.True(File.Exists(Path.Combine(odd, KeyValueStore.FileName)));
        using (KeyValueStore store = KeyValueStore.Open(odd))
        {
            Assert.Equal(42, store.GetInt("Money"));
        }
    }

    public static TheoryData<string> Damage => new() { "random bytes", "wrong table", "garbled pages" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_save_is_moved_aside_and_a_fresh_one_started(string damage)
    {
        Directory.CreateDirectory(_dir);
        switch (damage)
        {
            case "random bytes":
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "wrong table":
                // A valid database with the expected version number but other columns than the
                // int_value and text_value the store uses, so neither the file format nor the
                // version gives it away.
                Sql(SavePath, "CREATE TABLE kv (key TEXT PRIMARY KEY, value BLOB); PRAGMA user_version=1;");
                break;
            case "garbled pages":
                using (KeyValueStore store = KeyValueStore.Open(_dir))
                {
                    // 400 values of 200 characters make at least 80,000 bytes, well past the
                    // 20,480 at which the noise written below ends.
                    for (int i = 0; i < 400; i++) store.SetString("Key" + i, new string('x', 200));
                }
                using (var file = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    // Keep the header so the file still looks like a database; wreck the pages behind it.
                    file.Position = 4096;
                    var junk = new byte[16384];
                    new Random(3).NextBytes(junk);
                    file.Write(junk);
                }
                break;
        }
        using (KeyValueStore store = OpenMovedAside(out string line))
        {
            Assert.Matches(@"save\.db\.unreadable-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.Contains(store.MovedAsidePath!, line);

            Assert.False(store.HasKey("Key1"));
            store.SetInt("Money", 42);
        }

        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            // The fresh save must itself be readable, or each start would move another one aside.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(42, store.GetInt("Money"));
        }
    }

    public static TheoryData<string> Salvageable => new() { "one damaged page", "a view instead of a table", "a table without its key" };

    [Theory]
    [MemberData(nameof(Salvageable))]
    public void What_still_reads_of_a_damaged_save_is_carried_into_the_new_one(string damage)
    {
        Directory.CreateDirectory(_dir);
        // The columns are key, int_value and text_value; NULL marks the slot a key does not use.
        // The two hand-made cases below share these rows, and the damaged-page case writes the
        // same values through the store.
        const string Rows = "('Money', 500, NULL), ('Level', 3, NULL), ('Shop', NULL, '{\"level\":2}')";
        int records = 0;
        switch (damage)
        {
            case "one damaged page":
                // Stays 0 in the other cases, which have no numbered keys, and so switches off the
                // count check further down.
                records = 400;
                using (KeyValueStore store = KeyValueStore.Open(_dir))
                {
                    store.SetInt("Money", 500);
                    store.SetInt("Level", 3);
                    store.SetString("Shop", "{\"level\":2}");
                    // The fixed width gives Key000 to Key399, so the text Key1 that the page
                    // search looks for occurs in Key100 to Key199.
                    for (int i = 0; i < records; i++) store.SetString("Key" + i.ToString("000"), new string('x', 200));
                }
                // Has to come after the store is closed, when its data is in the database file and
                // nothing else will write to it.
                WreckOnePageOfKeys();
                break;
            case "a view instead of a table":
                // The view answers the same SELECT as the real table would, so its rows can be
                // read out although it is not a table that can be written to.
                Sql(SavePath, "CREATE TABLE saved (key TEXT, int_value INTEGER, text_value TEXT); "
                    + $"INSERT INTO saved VALUES {Rows}; CREATE VIEW kv AS SELECT key, int_value, text_value FROM saved; PRAGMA user_version=1;");
                break;
            case "a table without its key":
                // The columns are right, but nothing makes key unique.
                Sql(SavePath, $"CREATE TABLE kv (key TEXT, int_value INTEGER, text_value TEXT); INSERT INTO kv VALUES {Rows}; PRAGMA user_version=1;");
                break;
        }
        using (KeyValueStore store = OpenMovedAside(out string line))
        {
            Assert.Equal(500, store.GetInt("Money"));
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Equal("{\"level\":2}", store.GetString("Shop"));
            Assert.Contains("recovered: ", line);
            SalvageReport report = store.Salvage!;
            Assert.Contains("Money", report.Recovered);
            Assert.Contains("Level", report.Recovered);
            if (records > 0)
            {
                // Only the keys on the wrecked page are gone.
                int found = report.Recovered.Count(k => k.StartsWith("Key", StringComparison.Ordinal));
                // A row takes more than 200 bytes, so a page of 4096 holds at most 20. The lower
                // bound of 360 leaves twice that room, and the upper bound of 399 insists that
                // something was lost.
                Assert.InRange(found, records - 40, records - 1);
            }
            // Written after the salvage, to show on reopening that recovered and new values live
            // in the same file.
            store.SetInt("Wood", 7);
        }

        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(500, store.GetInt("Money"));
            Assert.Equal(7, store.GetInt("Wood"));
        }
    }

    /// <summary>Opens the damaged save and checks it was set aside byte for byte, with one line in the log that says so.</summary>
    private KeyValueStore OpenMovedAside(out string line)
    {
        // Read before opening, because opening moves the file away and puts a new one under this
        // path.
        byte[] original = File.ReadAllBytes(SavePath);
        // Drops lines from preparing the save, so that the single line expected below can only
        // come from this opening.
        _log.Clear();
        KeyValueStore store = KeyValueStore.Open(_dir);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
        line = Assert.Single(_log);
        Assert.Contains("could not be read", line);
        // The store is handed over open; the caller has to dispose it to release the lock.
        return store;
    }

    /// <summary>Fills with noise one page that holds saved keys but neither Money nor Level (nor the table's root).</summary>
    private void WreckOnePageOfKeys()
    {
        byte[] file = File.ReadAllBytes(SavePath);
        const int Page = 4096;
        var candidates = new List<int>();
        // Pages are counted from zero here, so starting at 2 passes over bytes 0 to 8191, the
        // first two pages.
        for (int page = 2; page * Page < file.Length; page++)
        {
            var span = new ReadOnlySpan<byte>(file, page * Page, Page);
            // SQLite keeps text as plain UTF-8 in its pages, so a byte search finds the keys.
            // Pages that also mention Money or Level are left alone because the test expects those
            // values to survive.
            if (span.IndexOf("Key1"u8) >= 0 && span.IndexOf("Money"u8) < 0 && span.IndexOf("Level"u8) < 0) candidates.Add(page);
        }
        // If the layout ever leaves no page that fits, the test stops here instead of passing
        // without having damaged anything.
        Assert.NotEmpty(candidates);
        int wrecked = candidates[candidates.Count / 2];
        new Random(5).NextBytes(new Span<byte>(file, wrecked * Page, Page));
        File.WriteAllBytes(SavePath, file);
    }

    [Fact]
    public void A_second_save_moved_aside_in_the_same_second_does_not_replace_the_first()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, "first broken save, definitely not SQLite");
        string first;
        // The store is closed again before the file is touched, which frees the lock and the
        // database.
        using (KeyValueStore store = KeyValueStore.Open(_dir)) first = store.MovedAsidePath!;
        // What lies here now is the fresh save that replaced the first broken one; it makes way
        // for the second.
        File.Delete(SavePath);
        File.WriteAllText(SavePath, "second broken save, also not SQLite at all");
        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            // The name's time stamp counts whole seconds, so two moves this close together usually
            // get the same stamp and need something more to tell them apart.
            Assert.NotEqual(first, store.MovedAsidePath);
            Assert.Equal("first broken save, definitely not SQLite", File.ReadAllText(first));
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_save_is_refused_with_exit_status_3()
    {
        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            store.SetInt("Money", 10);
            // The lock holds inside one process too, not just between processes.
            Assert.Throws<SaveInUseException>(() => KeyValueStore.Open(_dir));

            using Process child = StoreChildProcess.Start("store-open", _dir);
            // Read to the end before waiting: a child that fills the pipe would block, and waiting
            // for its exit first could then hang.
            string error = child.StandardError.ReadToEnd();
            Assert.True(child.WaitForExit(30_000));
            Assert.Equal(3, child.ExitCode);
            Assert.Contains("Another copy of Harvest Isles is already running", error);
            Assert.Contains(_dir, error);
            // The two refused attempts must not have disturbed the store that holds the save.
            Assert.Equal(10, store.GetInt("Money"));
        }

        using Process after = StoreChildProcess.Start("store-open", _dir);
        // The same command succeeds once the first store is disposed, so the refusal came from the
        // lock and not from the command itself.
        Assert.True(after.WaitForExit(30_000));
        Assert.Equal(0, after.ExitCode);
    }

    [Fact]
    public void A_lock_taken_before_opening_keeps_other_copies_out_and_passes_to_the_store_once()
    {
        // The store declared inside is disposed before this lock, since usings unwind in reverse
        // order. Disposing the lock after the store has taken it over must do no harm.
        using (SaveLock held = KeyValueStore.Lock(_dir))
        {
            Assert.Throws<SaveInUseException>(() => KeyValueStore.Lock(_dir));
            using KeyValueStore store = KeyValueStore.Open(held);
            // Using the lock twice is a mistake in the caller, so it gives a different exception
            // from a save that another copy holds.
            Assert.Throws<InvalidOperationException>(() => KeyValueStore.Open(held));
            store.SetInt("Money", 7);
            Assert.Throws<SaveInUseException>(() => KeyValueStore.Open(_dir));
        }
        // A lock that never opened the save lets it go when disposed.
        KeyValueStore.Lock(_dir).Dispose();
        using KeyValueStore after = KeyValueStore.Open(_dir);
        Assert.Equal(7, after.GetInt("Money"));
    }

    [Fact]
    public void A_writer_killed_at_a_random_moment_leaves_a_save_holding_a_written_value()
    {
        // No seed, so the kill falls at different moments from run to run; the messages below
        // therefore carry the values seen.
        var random = new Random();
        int previous = 0;
        for (int round = 0; round < 5; round++)
        {
            using (Process child = StoreChildProcess.Start("store-writer", _dir))
            {
                // Blocks until the child reports that it is writing, so the kill cannot fall in
                // its start-up.
                Assert.Equal("writing", child.StandardOutput.ReadLine());
                // The upper bound is exclusive: 20 to 299 milliseconds.
                Thread.Sleep(random.Next(20, 300));
                child.Kill(); // SIGKILL on Unix: no handler, no flush, no close
                // Killing only asks for the end. The lock and files are free once the process is
                // gone, and opening before that could be refused.
                Assert.True(child.WaitForExit(30_000));
            }

            using KeyValueStore store = KeyValueStore.Open(_dir);
            // An interrupted write must not count as damage: SQLite recovers from its log and the
            // save stays where it is.
            Assert.Null(store.MovedAsidePath);
            int counter = store.GetInt("Counter");
            int text = int.Parse(store.GetString("CounterText"), System.Globalization.CultureInfo.InvariantCulture);
            // The writer had committed at least one value past the last round's before it was killed.
            Assert.True(counter > previous, $"round {round}: counter {counter} after {previous}");
            // Each set is its own commit, in order: the text slot is the counter or one behind it.
            Assert.True(text == counter || text == counter - 1, $"round {round}: counter {counter}, text {text}");
            // The next round must get past this value, so the writer has to carry on from the
            // saved counter and not start over.
            previous = counter;
        }
    }

    public static TheoryData<string> Refusals => new() { "full disk", "file locked by another program" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Writes_the_disk_refuses_wait_in_memory_and_land_once_it_takes_them_again(string refusal)
    {
        // Larger than several database pages, so it cannot fit into space left over in the file.
        string big = new('x', 20_000);
        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            store.SetInt("Money", 1);
            store.SetString("Shop", "{\"level\":1}");
            Assert.False(store.HasPendingWrites);

            SqliteConnection? other = null;
            if (refusal == "full disk")
            {
                // A limit of 0 leaves the file no room to grow; passing null later lifts it.
                store.LimitSizeForTests(0);
            }
            else
            {
                // A plain SQLite connection knows nothing of the store's own lock file, so it can
                // get at the database while the store has it open.
                other = new SqliteConnection($"Data Source={SavePath};Pooling=False");
                other.Open();
                using var hold = other.CreateCommand();
                // The transaction belongs to the connection, not to the command, so it stays open
                // after this block and until the connection is disposed.
                hold.CommandText = "BEGIN EXCLUSIVE";
                hold.ExecuteNonQuery();
            }
            _log.Clear();

            // A new record that needs room the file does not have, then small changes behind it.
            store.SetString("Island-home", big);
            // These changes might fit without growing the file, but they have to queue behind the
            // refused one so that the order of writes is kept.
            store.SetInt("Money", 2);
            store.SetString("Shop", "{\"level\":2}");
            store.DeleteKey("Shop");
            store.SetInt("Money", 3);

            Assert.True(store.HasPendingWrites);
            Assert.Contains(_log, l => l.Contains("Could not write \"Island-home\""));
            Assert.Contains(_log, l => l.Contains("kept in memory"));
            // The game reads back what it wrote, though the file does not hold it yet.
            Assert.Equal(3, store.GetInt("Money"));
            Assert.Equal(big, store.GetString("Island-home"));
            // The file still holds a Shop row at this point, so the waiting delete has to hide it
            // from readers.
            Assert.False(store.HasKey("Shop"));
            Assert.False(store.RetryPendingWrites());

            // Disposing the connection rolls its transaction back, which releases the exclusive
            // lock.
            if (refusal == "full disk") store.LimitSizeForTests(null);
            else other!.Dispose();
            Assert.True(store.RetryPendingWrites());
            Assert.False(store.HasPendingWrites);
            Assert.Contains(_log, l => l.Contains("takes writes again"));
            store.SetInt("Wood", 4);
        }

        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            Assert.Null(store.MovedAsidePath);
            // Money was set to 1, 2 and 3, and Shop was set and then deleted; replaying the queue
            // out of order would leave an older state here.
            Assert.Equal(3, store.GetInt("Money"));
            Assert.Equal(big, store.GetString("Island-home"));
            Assert.False(store.HasKey("Shop"));
            Assert.Equal(4, store.GetInt("Wood"));
        }
    }

    [Fact]
    public void What_waits_in_memory_is_written_by_the_next_write_that_gets_through_and_by_closing()
    {
        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            store.LimitSizeForTests(0);
            store.SetString("Pet", new string('p', 20_000));
            Assert.True(store.HasPendingWrites);
            store.LimitSizeForTests(null);
            // Lifting the limit writes nothing by itself. This small write gets through and has to
            // take the waiting Pet value along.
            store.SetInt("Ore", 9);
            Assert.False(store.HasPendingWrites);

            store.LimitSizeForTests(0);
            store.SetString("Mission", new string('m', 20_000));
            // Lifted just before the using block ends, so no further set can carry Mission;
            // disposing the store has to write it.
            store.LimitSizeForTests(null);
        }

        using (KeyValueStore store = KeyValueStore.Open(_dir))
        {
            Assert.Equal(20_000, store.GetString("Pet").Length);
            Assert.Equal(9, store.GetInt("Ore"));
            Assert.Equal(20_000, store.GetString("Mission").Length);
        }
    }

    [Fact]
    public void Writes_reach_the_database_file_itself_without_a_checkpoint_inside_a_write()
    {
        using KeyValueStore store = KeyValueStore.Open(_dir);
        store.SetInt("Money", 77);
        for (int i = 0; i < 300; i++) store.SetInt("Wood", i);

        // The database file alone, without its WAL, holds the value once the background checkpoint ran.
        string copy = Path.Combine(_dir, "copy.db");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long? money = null;
        // The checkpoint runs in the background at a time the test cannot know, so it polls, for
        // at most about ten seconds.
        while (money != 77 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
            // Only the main file is copied, and under another name, so SQLite finds no WAL beside
            // the copy and shows just what the checkpoint has moved.
            File.Copy(SavePath, copy, overwrite: true);
            using var check = new SqliteConnection($"Data Source={copy};Pooling=False");
            check.Open();
            using var command = check.CreateCommand();
            command.CommandText = "SELECT int_value FROM kv WHERE key = 'Money'";
            try
            {
                // Gives null when the row is missing or empty, which keeps the loop going.
                money = command.ExecuteScalar() as long?;
            }
            catch (SqliteException)
            {
                // Copied in the middle of a checkpoint; look again.
            }
        }
        Assert.Equal(77, money);
    }

    /// <summary>
    /// The values are XDG_DATA_HOME, HOME and the folder expected. An unset or relative data home
    /// is passed over in favour of .local/share under the home folder.
    /// </summary>
    public static TheoryData<string?, string, string> Locations => new()
    {
        { "/data/xdg", "/home/ann", "/data/xdg/harvest-isles" },
        { null, "/home/ann", "/home/ann/.local/share/harvest-isles" },
        { "", "/home/ann", "/home/ann/.local/share/harvest-isles" },
        { "relative/xdg", "/home/ann", "/home/ann/.local/share/harvest-isles" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_default_folder_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The variables come in through a function, so the test leaves the real environment of the
        // process alone.
        string actual = SaveLocation.DefaultDirectory(name => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_data_dir_override_wins_and_is_made_absolute()
    {
        // A relative override is resolved against the current directory; with no override, the
        // default folder is used.
        Assert.Equal(Path.GetFullPath("saves/one"), SaveLocation.Resolve("saves/one"));
        Assert.Equal(SaveLocation.DefaultDirectory(), SaveLocation.Resolve(null));
    }

    /// <summary>
    /// The mode bits stand in threes for user, group and others. 0b111_101_101 lets others list and
    /// enter the folder, and 0b111_000_000 leaves it to the user alone.
    /// </summary>
    public static TheoryData<bool, UnixFileMode, UnixFileMode, string?> FolderModes => new()
    {
        // the game's own folder, the mode found, the mode left, a word of the log line
        { true, (UnixFileMode)0b111_101_101, (UnixFileMode)0b111_000_000, "readable by you only" },
        { true, (UnixFileMode)0b111_111_111, (UnixFileMode)0b111_000_000, "readable by you only" },
        { false, (UnixFileMode)0b111_101_101, (UnixFileMode)0b111_101_101, "can be read by other users" },
        { false, (UnixFileMode)0b111_000_000, (UnixFileMode)0b111_000_000, null },
        { true, (UnixFileMode)0b111_000_000, (UnixFileMode)0b111_000_000, null },
    };

    [Theory]
    [MemberData(nameof(FolderModes))]
    public void A_save_folder_open_to_others_is_closed_when_it_is_the_games_and_reported_when_it_is_the_players(
        bool gamesOwn, UnixFileMode found, UnixFileMode left, string? logged)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        // Set explicitly after creation, because the process's umask may hold back bits when a
        // folder is made.
        File.SetUnixFileMode(_dir, found);
        _log.Clear();

        SaveLocation.KeepPrivate(_dir, gamesOwn);

        Assert.Equal(left, File.GetUnixFileMode(_dir));
        // A null word means the folder must be handled in silence; otherwise exactly one line is
        // expected.
        if (logged == null) Assert.Empty(_log);
        else Assert.Contains(logged, Assert.Single(_log));
    }

    [Fact]
    public void A_read_only_save_is_left_as_it_is_and_the_game_says_why_it_cannot_start_on_it()
    {
        using (KeyValueStore store = KeyValueStore.Open(_dir)) store.SetInt("Money", 500);
        UnixFileMode readOnly = UnixFileMode.UserRead;
        if (OperatingSystem.IsWindows()) File.SetAttributes(SavePath, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(SavePath, readOnly);
        // Taken before the attempts, to show that neither of them changes a byte of the save.
        byte[] before = File.ReadAllBytes(SavePath);

        var e = Assert.Throws<SaveUnavailableException>(() => KeyValueStore.Open(_dir));
        // The quick look a game takes before its window opens refuses it already.
        var early = Assert.Throws<SaveUnavailableException>(() => KeyValueStore.Lock(_dir));

        Assert.StartsWith($"The save {SavePath} is read-only", e.Message);
        Assert.Equal(e.Message, early.Message);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        if (!OperatingSystem.IsWindows()) Assert.Equal(readOnly, File.GetUnixFileMode(SavePath));
        // Read-only is not the same as unreadable: moving the save aside would look to the player
        // like lost progress.
        Assert.Empty(Directory.GetFiles(_dir, KeyValueStore.FileName + ".unreadable-*"));
        // Made writable again, it opens with its progress.
        if (OperatingSystem.IsWindows()) File.SetAttributes(SavePath, FileAttributes.Normal);
        else File.SetUnixFileMode(SavePath, readOnly | UnixFileMode.UserWrite);
        using KeyValueStore again = KeyValueStore.Open(_dir);
        Assert.Equal(500, again.GetInt("Money"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_clear_error()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where a parent folder is needed, so creating the folder below it
        // must fail.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var e = Assert.Throws<SaveUnavailableException>(() => KeyValueStore.Open(Path.Combine(blocker, "save")));
        Assert.Contains("cannot be created", e.Message);
        // Differs from the 3 that stands for a save in use, so a caller can tell the two apart.
        Assert.Equal(1, e.ExitCode);
    }

    /// <summary>
    /// Runs SQL on a file without going through the store, to build layouts the store would not
    /// make itself. SQLite creates a missing file but not its folder, so that has to exist. Several
    /// statements separated by semicolons run in one call.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
