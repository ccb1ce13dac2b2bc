/*
 * Runs PreferenceStore against real files in a temporary folder while something gets in its way: a
 * second raw connection holds a lock, a plain file blocks the folder, or a foreign log lies beside
 * the database. A refused write returns false, stays readable from memory and counts as held until
 * a later Save or Dispose gets it to disk. The tests therefore open the path again with a new
 * store to see what really landed. Log lines are captured around the call under test alone. Where
 * a lock is involved, its connection must be disposed before the store can write again.
 */
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Glimfold.Engine.Tests.Storage;

/// <summary>Stores that the disk refuses at start, at exit or under load, and logs that are not the file's.</summary>
public class StoreFailureTests
{
    // Another process holding the file in exclusive locking mode: no other connection can even read it.
    private static SqliteConnection HoldExclusively(string path)
    {
        // Pooling is off so that Dispose closes the native connection; a pooled one would stay
        // open and, in exclusive locking mode, keep its hold on the file.
        var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM prefs;";
        cmd.ExecuteNonQuery();
        return other;
    }

    // A writer of another process: in WAL mode it blocks writes, not reads.
    private static SqliteConnection HoldWriteLock(string path)
    {
        var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
        // write. Nothing commits it: disposing the connection rolls back and frees the lock.
        cmd.CommandText = "BEGIN IMMEDIATE";
        cmd.ExecuteNonQuery();
        return other;
    }

    // Lines about this test's own folder (tests of other classes log at the same time).
    private static List<(LogLevel Level, string Message)> Logged(string folder, Action action)
    {
        var sink = new MemoryLogSink();
        // Released in the finally, so a throwing action does not leave the capture in place for
        // later tests.
        var logCapture = Log.Capture(sink);
        try { action(); }
        finally { logCapture.Dispose(); }
        // A message without the folder's path is dropped, so an assertion on the result also
        // requires the store to name its file in that message.
        return sink.Lines.Where(l => l.Message.Contains(folder)).Select(l => (l.Level, l.Message)).ToList();
    }

    [Fact]
    public void A_store_locked_at_start_is_still_read_and_its_writes_land_once_the_lock_is_gone()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // This store must be closed before the exclusive lock can be taken. Its two values are the
        // ones the error line later counts.
        using (var s = PreferenceStore.Open(path))
        {
            s.SetInt("LastLevelKey", 42);
            s.SetString("name", "saved");
        }

        PreferenceStore store = null!;
        using (HoldExclusively(path))
        {
            var lines = Logged(dir.Path, () => store = PreferenceStore.Open(path));
            var line = Assert.Single(lines, l => l.Level == LogLevel.Error).Message;
            Assert.Contains("read 2 saved value(s)", line);
            Assert.Equal(42, store.GetInt("LastLevelKey"));
            Assert.Equal("saved", store.GetString("name"));
            Assert.False(store.IsPersistent);
            // False means "not on disk", not "rejected": the value is kept in memory and shows up
            // in HeldCount below.
            Assert.False(store.SetInt("CoinKey", 7));
            Assert.False(store.Save()); // still locked: held
            Assert.Equal(1, store.HeldCount);
        }

        using (store)
        {
            // The lock ended with the block above, so the same store object becomes persistent
            // again without being reopened.
            Assert.True(store.Save());
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.HeldCount);
        }
        using var reopened = PreferenceStore.Open(path);
        // The two old values must survive next to the held one: the late write adds to the file
        // and does not replace it.
        Assert.Equal(42, reopened.GetInt("LastLevelKey"));
        Assert.Equal("saved", reopened.GetString("name"));
        Assert.Equal(7, reopened.GetInt("CoinKey"));
    }

    [Fact]
    public void Values_held_at_exit_are_written_if_the_disk_allows_and_otherwise_named_in_one_error_line()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        var store = PreferenceStore.Open(path);
        // Written before the lock, so the disk has 1 and the later 9 is a held change to an
        // existing key.
        store.SetInt("LastLevelKey", 1);
        var other = HoldWriteLock(path);
        Assert.False(store.SetInt("LastLevelKey", 9));
        // The line break checks the escaping: in the log it must appear as a backslash and an n,
        // or the report would spill over into a second line.
        Assert.False(store.SetString("skin", "line\nbreak"));
        // Dispose makes the last attempt while the lock is still held, so it has to give up and
        // report both held values.
        var lines = Logged(dir.Path, store.Dispose);
        var lost = Assert.Single(lines, l => l.Message.Contains("are lost")).Message;
        Assert.Contains("2 value(s)", lost);
        Assert.Contains("LastLevelKey=9", lost);
        Assert.Contains("skin=\"line\\nbreak\"", lost);
        other.Dispose();

        // The same, with the lock gone before exit: written without a word.
        store = PreferenceStore.Open(path);
        other = HoldWriteLock(path);
        Assert.False(store.SetInt("LastLevelKey", 9));
        // The lock goes after the refused write and before Dispose, with no Save between, so
        // Dispose itself must write the 9.
        other.Dispose();
        lines = Logged(dir.Path, store.Dispose);
        Assert.DoesNotContain(lines, l => l.Message.Contains("lost"));
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(9, reopened.GetInt("LastLevelKey"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_at_start_is_tried_again_and_held_values_reach_it()
    {
        using var dir = new TempFolder();
        // A directory cannot be created below a plain file, so opening fails until this file is
        // deleted.
        var blocker = dir.File("data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var folder = Path.Combine(blocker, "Glimfold");
        using var store = PreferenceStore.OpenInDirectory(folder);
        Assert.False(store.SetInt("CoinKey", 250));
        Assert.Equal(250, store.GetInt("CoinKey"));
        Assert.False(store.Save());
        File.Delete(blocker);
        // This Save has to create both missing folder levels and the database before it can write
        // the held value.
        Assert.True(store.Save());
        Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
        // Closes the file before it is reopened. The using declaration disposes the store again at
        // the end of the method, so a second Dispose must be harmless.
        store.Dispose();
        using var reopened = PreferenceStore.OpenInDirectory(folder);
        Assert.Equal(250, reopened.GetInt("CoinKey"));
    }

    [Theory]
    [InlineData(false)] // another store's log holding only its data pages
    [InlineData(true)]  // a fresh database's log, its first page included
    public void A_log_of_another_database_is_moved_aside_and_the_file_keeps_its_progress(bool withFirstPage)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // File.Copy throws if its target exists, so the copies below rely on this store having
        // removed its own -wal file when it closed.
        using (var mine = PreferenceStore.Open(path))
            for (var i = 0; i < 50; i++) mine.SetInt("level" + i, i);

        // Another store's log, as a killed process leaves it: its own writes never folded into its file.
        var otherPath = dir.File("other.db");
        if (withFirstPage)
        {
            using var other = new SqliteConnection($"Data Source={otherPath};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            // With automatic checkpoints off, every page written in WAL mode stays in the log, the
            // first page included. The copy is taken before the connection closes, because closing
            // the last connection folds the log in and deletes it.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " +
                              "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); " +
                              "INSERT INTO prefs VALUES ('fresh', 1, 1)";
            cmd.ExecuteNonQuery();
            File.Copy(otherPath + "-wal", path + "-wal");
        }
        else
        {
            using var other = PreferenceStore.Open(otherPath);
            other.SetInt("fresh", 1);
            File.Copy(otherPath + "-wal", path + "-wal");
        }

        PreferenceStore store = null!;
        var lines = Logged(dir.Path, () => store = PreferenceStore.Open(path));
        using (store)
        {
            var line = Assert.Single(lines, l => l.Level == LogLevel.Error).Message;
            Assert.Contains("another database", line);
            Assert.NotNull(store.MovedAsidePath);
            Assert.Contains(store.MovedAsidePath!, line);
            // The foreign log is kept under the new name, not deleted.
            Assert.True(File.Exists(store.MovedAsidePath + "-wal"));
            // The fallback of -1 tells a missing key from a stored value; 49 is the last one
            // written by the loop.
            Assert.Equal(49, store.GetInt("level49", -1));
            Assert.False(store.HasKey("fresh"));
            Assert.True(store.SetInt("CoinKey", 3));
        }
        using var reopened = PreferenceStore.Open(path);
        // The move happens once: the next open finds no foreign log.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(3, reopened.GetInt("CoinKey"));
        // 50 level keys plus CoinKey make 51, so taking one off must give 50.
        Assert.Equal(50, reopened.Count - 1);
    }

    [Fact]
    public void The_stores_own_log_holding_deletes_is_replayed_as_its_own()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        var copy = dir.File("copy.db");
        using (var store = PreferenceStore.Open(path))
        {
            for (var i = 0; i < 20; i++) store.SetInt("k" + i, i);
            store.Save();
            store.DeleteKey("k3");
            store.SetInt("k4", 40);
            // The files as a kill at this moment leaves them.
            File.Copy(path, copy);
            // Copied while the store is open, since closing it could fold the log into the file
            // and leave nothing to replay.
            File.Copy(path + "-wal", copy + "-wal");
        }
        using var reopened = PreferenceStore.Open(copy);
        Assert.Null(reopened.MovedAsidePath);
        Assert.False(reopened.HasKey("k3"));
        Assert.Equal(40, reopened.GetInt("k4"));
        // 20 keys less the deleted k3 leave 19; k4 was overwritten and adds none.
        Assert.Equal(19, reopened.Count);
    }

    [Fact]
    public void An_empty_file_starts_with_defaults_and_says_so()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // SQLite accepts a file of zero bytes as a new database, so only the store's own check can
        // make the warning appear.
        File.WriteAllBytes(path, []);
        PreferenceStore store = null!;
        var lines = Logged(dir.Path, () => store = PreferenceStore.Open(path));
        using (store)
        {
            Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is empty"));
            Assert.True(store.SetInt("CoinKey", 1));
        }
        // The file has content by now, so a second open must log nothing about this folder.
        Assert.Empty(Logged(dir.Path, () => PreferenceStore.Open(path).Dispose()));
    }

    [Fact]
    public void Sustained_writes_keep_the_write_ahead_log_bounded()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using var store = PreferenceStore.Open(path);
        long largest = 0;
        var payload = new string('v', 500);
        // 40,000 writes over 2,000 keys rewrite each key 20 times: about 20 million characters
        // pass through the log for 1 million of live data, so an unbounded log would show.
        for (var i = 0; i < 40_000; i++)
        {
            store.SetString("k" + (i % 2000), payload);
            if (i % 1000 == 0) largest = Math.Max(largest, new FileInfo(path + "-wal").Length);
        }
        largest = Math.Max(largest, new FileInfo(path + "-wal").Length);
        // The log may overshoot its limit before it is cut back; twice the limit is the most this
        // test accepts.
        Assert.True(largest < 2 * PreferenceStore.WalLimitBytes, $"the log reached {largest} bytes");
    }
}
