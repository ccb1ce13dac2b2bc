/*
 * Exercises the preference store against real SQLite files in a temporary folder, mostly by
 * writing through one instance, disposing it and reading through a second one, so that the answers
 * must come from disk. Separate tests damage the file before opening, hold a lock from another
 * connection, wait for the background checkpoint and write from several threads. The in-memory
 * store is put through the same kind checks as the file store, and the last test covers how the
 * engine opens, closes and replaces its store.
 */
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Glimfold.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_of_every_kind_survive_reopening_and_deletes_stay_deleted()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = PreferenceStore.Open(path))
        {
            Assert.True(s.IsPersistent);
            Assert.True(s.SetInt("CoinKey", -42));
            Assert.True(s.SetInt("Max", int.MaxValue));
            Assert.True(s.SetFloat("Volume", 0.3f));
            Assert.True(s.SetString("adsInfor0", "{\"name\": \"ünïcode ✓\"}"));
            Assert.True(s.SetString("Empty", ""));
            s.SetInt("Gone", 1);
            s.SetInt("AlsoGone", 1);
            Assert.True(s.DeleteKey("Gone"));
            Assert.True(s.DeleteKey("NeverThere"));
        }
        using (var s = PreferenceStore.Open(path))
        {
            Assert.Equal(-42, s.GetInt("CoinKey"));
            Assert.Equal(int.MaxValue, s.GetInt("Max"));
            // Compared exactly, so a float must not be rounded on its way through the file.
            Assert.Equal(0.3f, s.GetFloat("Volume"));
            Assert.Equal("{\"name\": \"ünïcode ✓\"}", s.GetString("adsInfor0"));
            Assert.True(s.HasKey("Empty"));
            Assert.Equal("", s.GetString("Empty", "default"));
            Assert.False(s.HasKey("Gone"));
            Assert.Equal(7, s.GetInt("Gone", 7));
            Assert.True(s.DeleteAll());
            Assert.Equal(0, s.Count);
        }
        using (var s = PreferenceStore.Open(path))
            Assert.Equal(0, s.Count);
    }

    /// <summary>
    /// The defaults differ from the stored values, so a default cannot pass for a conversion: a
    /// stored float 2.5 read as int must give 5, not 2. An int read as float is the one cross-kind
    /// read that converts, 3 becoming 3f.
    /// </summary>
    public static TheoryData<string, string, object> CrossKindReads => new()
    {
        // written kind, read as, expected (defaults are int 5, float 5.5, string "d")
        { "int", "int", 3 },
        { "int", "float", 3f },
        { "int", "string", "d" },
        { "float", "int", 5 },
        { "float", "float", 2.5f },
        { "float", "string", "d" },
        { "string", "int", 5 },
        { "string", "float", 5.5f },
        { "string", "string", "txt" },
    };

    [Theory]
    [MemberData(nameof(CrossKindReads))]
    public void A_write_replaces_the_kind_and_a_read_of_another_kind_answers_the_default(string written, string readAs, object expected)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = PreferenceStore.Open(path))
        {
            // Every key first holds another kind, so the last write must replace it.
            s.SetString("k", "old");
            s.SetFloat("k", 9f);
            switch (written)
            {
                case "int": s.SetInt("k", 3); break;
                case "float": s.SetFloat("k", 2.5f); break;
                default: s.SetString("k", "txt"); break;
            }
        }
        using var reopened = PreferenceStore.Open(path);
        // The same expectations are put to the reopened file and to a memory store that had the
        // same last write.
        foreach (var store in new[] { reopened, Written(written) })
        {
            // With a string arm the switch has no common type, so each result is boxed as it is.
            // If just the int and float arms were left, the int would be converted to float first
            // and the int rows would no longer be compared as ints.
            object actual = readAs switch
            {
                "int" => store.GetInt("k", 5),
                "float" => store.GetFloat("k", 5.5f),
                _ => store.GetString("k", "d"),
            };
            Assert.Equal(expected, actual);
            Assert.True(store.HasKey("k"));
        }
    }

    private static PreferenceStore Written(string kind)
    {
        var s = PreferenceStore.InMemory();
        s.SetInt("k", 1);
        switch (kind)
        {
            case "int": s.SetInt("k", 3); break;
            case "float": s.SetFloat("k", 2.5f); break;
            default: s.SetString("k", "txt"); break;
        }
        return s;
    }

    [Fact]
    public void The_in_memory_store_answers_like_the_file_store_and_touches_no_disk()
    {
        using var s = PreferenceStore.InMemory();
        Assert.Null(s.FilePath);
        Assert.Equal(1, s.GetInt("LastLevelKey", 1));
        Assert.True(s.SetInt("LastLevelKey", 17));
        Assert.Equal(17, s.GetInt("LastLevelKey", 1));
        Assert.Equal(PreferenceKind.Int, s.KindOf("LastLevelKey"));
        Assert.True(s.Save());
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.SetString("k", null!));
    }

    /// <summary>
    /// A row pairs a kind of damage for MakeDamaged with the suffixes of side files to plant next
    /// to the database; "damaged pages" has no case of its own there and takes the default branch.
    /// </summary>
    public static TheoryData<string, string[]> DamagedFiles => new()
    {
        { "garbage", [] },
        { "garbage", ["-wal", "-shm"] },
        { "garbage", ["-journal"] },
        { "damaged pages", [] },
        { "foreign table", [] },
        { "only a foreign table", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_its_companions_logged_once_and_a_fresh_store_starts(string damage, string[] companions)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        MakeDamaged(path, damage);
        foreach (var c in companions) File.WriteAllBytes(path + c, [1, 2, 3, 4, 5, 6, 7, 8]);
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        PreferenceStore store;
        try { store = PreferenceStore.Open(path); }
        finally { logCapture.Dispose(); }

        using (store)
        {
            var moved = store.MovedAsidePath;
            Assert.NotNull(moved);
            Assert.StartsWith(path + ".corrupt-", moved);
            Assert.True(File.Exists(moved));
            foreach (var c in companions) Assert.True(File.Exists(moved + c), c);
            var errors = sink.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains(path)).ToList();
            // Single fails on no line as well as on two, and the one line has to name both the old
            // and the new path.
            var line = Assert.Single(errors).Message;
            Assert.Contains($"'{path}'", line);
            Assert.Contains($"'{moved}'", line);

            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            Assert.Equal(1, store.GetInt("LastLevelKey", 1));
            Assert.True(store.SetInt("CoinKey", 10));
        }
        using var again = PreferenceStore.Open(path);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(10, again.GetInt("CoinKey"));
    }

    private static void MakeDamaged(string path, string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The cast keeps the low byte, so the pattern runs 11, 48, 85 and on; it does not
                // begin with the text that opens an SQLite file.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "foreign table":
            case "only a foreign table":
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // Both scripts make a well-formed database, so the store has to recognise that
                    // the tables are not its own. One has a prefs table with a single column, the
                    // other has no prefs table.
                    cmd.CommandText = damage == "foreign table"
                        ? "CREATE TABLE prefs (name TEXT)"
                        : "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 3)";
                    cmd.ExecuteNonQuery();
                }
                break;
            default:
                // A real store with many rows, then every page after the first overwritten: the header still reads
                // as a database, so the damage shows only in quick_check or when rows are read.
                using (var s = PreferenceStore.Open(path))
                    for (var i = 0; i < 500; i++) s.SetString("key" + i, new string('x', 200));
                // A pooled connection can keep the file open after Dispose; clearing the pools
                // lets go of it before the bytes are rewritten.
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(path);
                for (var i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 13);
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    [Fact]
    public void A_locked_database_keeps_writes_in_memory_and_saves_them_once_the_lock_is_gone()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        var sink = new MemoryLogSink();
        using var store = PreferenceStore.Open(path);
        // Written before the lock is taken, so that the delete below has a stored row to remove.
        store.SetInt("before", 1);

        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using (var lockCmd = other.CreateCommand())
            {
                // Takes the write lock and holds it, as no commit follows, so the store's writes
                // are refused until the connection closes.
                lockCmd.CommandText = "BEGIN EXCLUSIVE";
                lockCmd.ExecuteNonQuery();
            }
            var logCapture = Log.Capture(sink);
            try
            {
                // False means not on disk yet; the value is kept, and the reads below already see
                // it.
                Assert.False(store.SetInt("CoinKey", 5));
                Assert.False(store.SetString("name", "held")); // within the retry delay: memory only, no new line
                Assert.False(store.DeleteKey("before"));
            }
            finally { logCapture.Dispose(); }
            Assert.False(store.IsPersistent);
            Assert.Equal(5, store.GetInt("CoinKey"));
            Assert.Equal("held", store.GetString("name"));
            Assert.False(store.HasKey("before"));
            // Three refused changes leave one log line. SQLite's error 5 is its code for a busy
            // database.
            var line = Assert.Single(sink.Lines, l => l.Message.Contains(path)).Message;
            Assert.Contains("SQLite error 5", line);
            // "other" is closed here, which rolls its transaction back and releases the lock.
        }

        Assert.True(store.Save());
        Assert.True(store.IsPersistent);
        // Disposed here so that the reopened store reads from the file; the using disposes it a
        // second time at the end, so Dispose has to accept a repeated call.
        store.Dispose();
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(5, reopened.GetInt("CoinKey"));
        Assert.Equal("held", reopened.GetString("name"));
        Assert.False(reopened.HasKey("before"));
    }

    [Fact]
    public void The_write_ahead_log_is_folded_into_the_file_without_a_save()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using var store = PreferenceStore.Open(path);
        var emptySize = new FileInfo(path).Length;
        // Twice the checkpoint interval makes at least one checkpoint due, and the store stays
        // open with no Save call that could account for growth of the file.
        for (var i = 0; i < PreferenceStore.CheckpointEveryWrites * 2; i++) store.SetString("k" + i, new string('v', 100));
        // The checkpoint runs on a worker thread: wait for the rows to reach the database file itself.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (new FileInfo(path).Length <= emptySize && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(new FileInfo(path).Length > emptySize, "no checkpoint reached the database file");
    }

    [Fact]
    public void Writes_from_several_threads_all_land()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // Parallel.For returns after all eight loops are done, so the store is not disposed under
        // a running write. The keys are distinct, which makes 8 times 50 = 400 rows.
        using (var store = PreferenceStore.Open(path))
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 50; i++) Assert.True(store.SetInt($"t{t}-{i}", i));
            });
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(400, reopened.Count);
        Assert.Equal(49, reopened.GetInt("t7-49"));
    }

    [Fact]
    public void The_engine_opens_its_store_lazily_in_the_data_folder_creating_it()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "nested", "Glimfold");
        var engine = new Engine(new EngineOptions { DataDirectory = data, Headless = true });
        // Creating the engine leaves the data folder alone; the first use of Prefs creates both
        // missing levels and the file.
        Assert.False(Directory.Exists(data));
        engine.Prefs.SetInt("FirstOpenKey", 0);
        Assert.Same(engine.Prefs, engine.Prefs);
        Assert.Equal(Path.Combine(Path.GetFullPath(data), "prefs.db"), engine.Prefs.FilePath);
        engine.ClosePrefs();
        // The default is 1, so a 0 proves that Prefs opened the saved file again after ClosePrefs.
        Assert.Equal(0, engine.Prefs.GetInt("FirstOpenKey", 1));
        engine.ClosePrefs();

        var injected = PreferenceStore.InMemory();
        engine.Prefs = injected;
        Assert.Same(injected, engine.Prefs);
    }
}
