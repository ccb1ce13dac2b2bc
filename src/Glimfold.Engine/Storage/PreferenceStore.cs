using System.Diagnostics;
using System.Globalization;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Glimfold.Engine.Storage;

/// <summary>The kind of value a key holds; a write of another kind replaces value and kind.</summary>
public enum PreferenceKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// Integer, float and string values by key, kept in an SQLite file (one table, WAL with synchronous=NORMAL) and
/// mirrored in memory. Every write is committed at once (~20 microseconds), so a committed write survives the
/// process being killed; reads come from the mirror and never touch the disk.
/// <para>Kinds: GetInt answers only int keys; GetFloat answers float keys and int keys (converted); GetString
/// answers only string keys; any other case answers the default, as does a missing key.</para>
/// <para>Failures never throw: a damaged file found at open (or one holding only another program's tables) is
/// moved aside with its -wal/-shm/-journal files and the store starts empty (one error line); a write-ahead log
/// that belongs to another database is moved aside and the file is read without it. A file that cannot be opened
/// for writing (locked, read-only, full disk) is still read, from a copy if need be; writes are then held in
/// memory, as they are after a failed write (one line when writes start failing, one when they work again; after
/// a failure the disk is left alone for <see cref="RetryDelay"/> so a locked file does not stall every write), and
/// retried on later writes, at <see cref="Save"/> and at exit, where every value that still could not be written
/// is named in one error line. A Set returns whether the value reached the disk.</para>
/// Thread: meant for the main thread; every member takes one lock, so calls from other threads are safe too.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Committed writes after which the write-ahead log is folded into the file (off the main thread).</summary>
    public const int CheckpointEveryWrites = 256;

    /// <summary>
    /// A write-ahead log longer than this is folded and truncated by the writer itself: a background checkpoint
    /// cannot finish while writes keep coming, and the log would grow without end.
    /// </summary>
    public const long WalLimitBytes = 4L * 1024 * 1024;

    // Writes between looks at the log's length.
    private const int WalCheckEveryWrites = 32;

    /// <summary>How long writes stay memory-only after a failed write before the disk is tried again.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // Keys whose value (or absence) has not reached the disk because a write failed.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete, _deleteAll;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDeleteKey;
    private BackgroundCheckpointer? _checkpointer;
    private int _writesSinceCheckpoint;
    private int _writesSinceLengthCheck;
    private int _deleteGeneration;
    private bool _failing;
    private bool _warnedCheckpoint;
    private TimeSpan _retryAt;
    private bool _disposed;
    private EventHandler? _atExit;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while writes reach the database file.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection is not null && !_failing; }
    }

    /// <summary>Where the damaged file (or the foreign log's set) found at open was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Keys whose value (or deletion) is held in memory because the disk refused it.</summary>
    public int HeldCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>A store that keeps values in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; see the class comment for failures.</summary>
    public static PreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.OpenFile();
        store.FlushAtExit();
        return store;
    }

    /// <summary>Opens <c>prefs.db</c> in <paramref name="directory"/>, creating the folder.</summary>
    public static PreferenceStore OpenInDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var path = Path.Combine(directory, FileName);
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Preferences: cannot create the folder '{directory}' ({e.Message}); keeping preferences in memory and trying again later");
            var store = new PreferenceStore(Path.GetFullPath(path)) { _failing = true };
            store._retryAt = store._clock.Elapsed + RetryDelay;
            store.FlushAtExit();
            return store;
        }
        return Open(path);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? (int)e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e)) return defaultValue;
            return e.Kind switch
            {
                PreferenceKind.Float => (float)e.Number,
                PreferenceKind.Int => (int)e.Number,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The kind the key holds, or null when missing.</summary>
    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) ? e.Kind : null;
    }

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public bool SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, null));

    public bool SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, value, null));

    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Set(key, new Entry(PreferenceKind.String, 0, value));
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_values.Remove(key) && !_pending.Contains(key)) return IsPersistentUnlocked;
            return Persist(key);
        }
    }

    public bool DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            var keys = _values.Keys.ToArray();
            _values.Clear();
            if (FilePath is null) return true;
            if (!Reachable())
            {
                _pending.UnionWith(keys);
                return false;
            }
            try
            {
                MarkDelete();
                _deleteAll!.ExecuteNonQuery();
                _pending.Clear();
                Recovered();
                return true;
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                _pending.UnionWith(keys);
                WriteFailed("delete all keys", e);
                return false;
            }
        }
    }

    /// <summary>
    /// Every write is already committed; this retries values held in memory after failed writes and folds the
    /// write-ahead log into the database file. Returns true when nothing is left unwritten.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (FilePath is null) return true;
            _retryAt = TimeSpan.Zero;
            if (!Reachable() || !FlushPending()) return false;
            try
            {
                using var cmd = _connection!.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.ExecuteNonQuery();
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                // The values are committed in the log already; a checkpoint that cannot run now loses nothing.
                Log.Warning($"Preferences: checkpoint of '{FilePath}' failed ({Describe(e)})");
            }
            return true;
        }
    }

    /// <summary>Same as <see cref="Save"/>.</summary>
    public bool Flush() => Save();

    /// <summary>
    /// Writes what is held in memory one last time, names in one error line every value that still could not be
    /// written, and closes the file. Also runs at process exit for a store nobody disposed.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_atExit is not null) AppDomain.CurrentDomain.ProcessExit -= _atExit;
            _atExit = null;
        }
        // Outside the lock: the checkpointer never takes it, but a write waiting on the lock should not wait longer.
        _checkpointer?.Dispose();
        lock (_gate)
        {
            if (FilePath is not null && _pending.Count > 0)
            {
                _retryAt = TimeSpan.Zero;
                if (Reachable()) FlushPending();
                if (_pending.Count > 0) ReportLost();
            }
            CloseConnection();
        }
    }

    private void FlushAtExit()
    {
        _atExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _atExit;
    }

    private void ReportLost()
    {
        var shown = _pending.Order(StringComparer.Ordinal).Select(k => _values.TryGetValue(k, out var e)
            ? $"{Log.Escape(k)}={Shorten(e.Kind == PreferenceKind.String ? $"\"{e.Text}\"" : e.Number.ToString(CultureInfo.InvariantCulture))}"
            : $"{Log.Escape(k)} (deleted)");
        Log.Error($"Preferences: {_pending.Count} value(s) could not be written to '{FilePath}' and are lost: {string.Join(", ", shown)}");
    }

    private static string Shorten(string text) => Log.Escape(text.Length <= 80 ? text : text[..77] + "...");

    private bool IsPersistentUnlocked => FilePath is null || (_connection is not null && !_failing);

    private bool Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = entry;
            return Persist(key);
        }
    }

    // Writes the key's current state (value or absence) to the disk. Caller holds the lock.
    private bool Persist(string key)
    {
        if (FilePath is null) return true; // in-memory by design
        if (!Reachable())
        {
            _pending.Add(key);
            return false;
        }
        try
        {
            WriteRow(key);
            _pending.Remove(key);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _pending.Add(key);
            WriteFailed($"write '{Log.Escape(key)}'", e);
            return false;
        }
        if (_failing || _pending.Count > 0) return FlushPending();
        return true;
    }

    // True when a write may go to the disk now: the connection is open (or was just opened again) and no recent
    // failure asks to wait.
    private bool Reachable()
    {
        if (_failing && _clock.Elapsed < _retryAt) return false;
        return _connection is not null || Reconnect();
    }

    private bool FlushPending()
    {
        try
        {
            foreach (var key in _pending.ToArray())
            {
                WriteRow(key);
                _pending.Remove(key);
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            WriteFailed("write held values", e);
            return false;
        }
        Recovered();
        return true;
    }

    private void WriteRow(string key)
    {
        if (_values.TryGetValue(key, out var e))
        {
            _pKey!.Value = key;
            _pKind!.Value = (int)e.Kind;
            _pValue!.Value = e.Kind switch
            {
                PreferenceKind.Int => (long)e.Number,
                PreferenceKind.Float => e.Number,
                _ => e.Text!,
            };
            _upsert!.ExecuteNonQuery();
        }
        else
        {
            MarkDelete();
            _pDeleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
        if (++_writesSinceCheckpoint >= CheckpointEveryWrites)
        {
            _writesSinceCheckpoint = 0;
            _checkpointer?.Request();
        }
        // The log's length is looked at often (a stat, about a microsecond), so it never runs far past the limit.
        if (++_writesSinceLengthCheck >= WalCheckEveryWrites)
        {
            _writesSinceLengthCheck = 0;
            if (WalLength() > WalLimitBytes) CheckpointNow();
        }
    }

    private long WalLength()
    {
        try
        {
            var wal = new FileInfo(FilePath + "-wal");
            return wal.Exists ? wal.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    // Folds the whole log into the file and truncates it, waiting (up to the busy timeout) for the background
    // checkpoint. Rare: only when writes come faster than background checkpoints finish.
    private void CheckpointNow()
    {
        try
        {
            // A background checkpoint in progress makes SQLite answer "busy" (a result row, not an error) instead of
            // truncating: wait for it and ask again, a few times at most.
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            for (var attempt = 0; attempt < 4; attempt++)
            {
                _checkpointer?.WaitIdle();
                using var result = cmd.ExecuteReader();
                if (!result.Read() || result.GetInt64(0) == 0) break;
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            if (_warnedCheckpoint) return;
            _warnedCheckpoint = true;
            Log.Warning($"Preferences: checkpoint of '{FilePath}' failed ({Describe(e)}); the write-ahead log keeps growing until one works");
        }
    }

    private void WriteFailed(string what, Exception e)
    {
        _retryAt = _clock.Elapsed + RetryDelay;
        if (_failing) return; // already reported; stay quiet until writes work again
        _failing = true;
        Log.Error($"Preferences: cannot {what} to '{FilePath}' ({Describe(e)}); keeping values in memory and trying again later");
    }

    private void Recovered()
    {
        if (!_failing) return;
        _failing = false;
        Log.Info($"Preferences: writing to '{FilePath}' works again; held values are saved");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---- opening and recovery ----

    private void OpenFile()
    {
        var path = FilePath!;
        try
        {
            // A file that is not a database is caught before SQLite opens it: SQLite would otherwise delete or
            // rewrite the -wal/-journal files beside it, which belong with it in the set moved aside.
            if (!HasDatabaseHeader(path)) throw new DamagedStoreException("file is not a database");
            // An empty file holds nothing to keep, but a start with defaults is never silent.
            if (new FileInfo(path) is { Exists: true, Length: 0 })
                Log.Warning($"Preferences: '{path}' is empty (a write cut off before its first page?); starting with defaults");
            if (!SetAsideForeignLog(path))
            {
                // The foreign log could not be moved: opening would replay it, so read the file alone, from a copy.
                _failing = true;
                _retryAt = _clock.Elapsed + RetryDelay;
                ReadCopy(path, withLog: false, _values, out _);
                return;
            }
            Connect(path, _values);
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            _values.Clear();
            if (!MoveAsideDamaged(path, Describe(e))) return;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            CloseConnection();
            _values.Clear();
            _failing = true;
            _retryAt = _clock.Elapsed + RetryDelay;
            // Saved progress must not look gone because the file is locked or read-only: read it from a copy.
            var read = ReadCopy(path, withLog: true, _values, out var readError)
                ? $"read {_values.Count} saved value(s) from a copy of it"
                : $"could not read it either ({readError})";
            Log.Error($"Preferences: cannot open '{path}' for writing ({Describe(e)}); {read}; keeping changes in memory and trying again later");
            return;
        }

        try { Connect(path, _values); }
        catch (Exception e) when (IsStorageFailure(e) || IsDamage(e))
        {
            CloseConnection();
            _values.Clear();
            _failing = true;
            _retryAt = _clock.Elapsed + RetryDelay;
            Log.Error($"Preferences: cannot create a fresh '{path}' ({Describe(e)}); keeping preferences in memory and trying again later");
        }
    }

    // Moves a damaged set aside and logs it; false (logged) when it could not be moved, leaving the store in memory.
    private bool MoveAsideDamaged(string path, string reason)
    {
        var moved = MoveAside(path, copyDatabase: false, out var moveError);
        if (moved is null)
        {
            _failing = true;
            _retryAt = _clock.Elapsed + RetryDelay;
            Log.Error($"Preferences: '{path}' is unreadable ({reason}) and cannot be moved aside ({moveError}); keeping preferences in memory for this session");
            return false;
        }
        MovedAsidePath = moved;
        Log.Error($"Preferences: '{path}' is unreadable ({reason}); moved it to '{moved}' and starting with defaults");
        return true;
    }

    // Opens the file again after a failure. The file's rows replace what was read before, except keys written
    // since, which are then written over them. Caller holds the lock.
    private bool Reconnect()
    {
        var path = FilePath!;
        var disk = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!HasDatabaseHeader(path)) throw new DamagedStoreException("file is not a database");
            if (!SetAsideForeignLog(path)) throw new IOException("a write-ahead log of another database cannot be moved aside");
            Connect(path, disk);
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            disk.Clear();
            if (!MoveAsideDamaged(path, Describe(e))) return false;
            try { Connect(path, disk); }
            catch (Exception again) when (IsStorageFailure(again) || IsDamage(again))
            {
                CloseConnection();
                _retryAt = _clock.Elapsed + RetryDelay;
                return false;
            }
        }
        catch (Exception e) when (IsStorageFailure(e) || e is NotSupportedException)
        {
            CloseConnection();
            _failing = true;
            _retryAt = _clock.Elapsed + RetryDelay;
            return false;
        }

        foreach (var key in _values.Keys.Where(k => !_pending.Contains(k)).ToArray()) _values.Remove(key);
        foreach (var (key, entry) in disk)
            if (!_pending.Contains(key)) _values[key] = entry;
        return true; // the caller's flush writes the held keys over the file's rows
    }

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    // True for a missing or empty file (SQLite makes a database of it) or one that starts like a database.
    private static bool HasDatabaseHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return true;
        Span<byte> head = stackalloc byte[16];
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Header);
    }

    // A -wal file that is not this file's own log: SQLite replays any valid log onto any file, so another
    // database's log would silently put its pages in place of saved progress. Two signs: replaying it changes the
    // store id (the log holds another database's first page), or it drops keys the file holds although the log
    // holds no delete of ours (every delete moves the delete generation, also on the first page). Such a log is
    // moved aside with a copy of the file, so the pair can still be opened together, and the file is opened
    // alone. Returns false when the log is foreign and could not be moved.
    private bool SetAsideForeignLog(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length == 0 || !File.Exists(path)) return true;
        var alone = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var replayed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!ReadCopy(path, withLog: false, alone, out _, out var fileHeader)) return true; // damage shows at open
        if (!ReadCopy(path, withLog: true, replayed, out _, out var logHeader)) return true;
        string? why = null;
        if (fileHeader.Id != 0 && logHeader.Id != fileHeader.Id) why = "belongs to another database";
        else if (logHeader.DeleteGeneration == fileHeader.DeleteGeneration && alone.Keys.Count(k => !replayed.ContainsKey(k)) is > 0 and var dropped)
            why = $"would drop {dropped} saved value(s) the file holds without a delete of ours (a log of another database)";
        if (why is null) return true;

        var moved = MoveAside(path, copyDatabase: true, out var error);
        if (moved is null)
        {
            Log.Error($"Preferences: the write-ahead log beside '{path}' {why} and cannot be moved aside ({error}); reading the file without it and keeping changes in memory");
            return false;
        }
        MovedAsidePath = moved;
        Log.Error($"Preferences: the write-ahead log beside '{path}' {why}; moved it to '{moved}-wal' with a copy of the file at '{moved}', and opening the file without it");
        return true;
    }

    private readonly record struct StoreHeader(int Id, int DeleteGeneration);

    private static bool ReadCopy(string path, bool withLog, Dictionary<string, Entry> into, out string? error) =>
        ReadCopy(path, withLog, into, out error, out _);

    // Reads the store's rows from a copy of the file (and its log) in a temporary folder, so neither a lock held
    // by another process nor a read-only folder stops saved progress from being read.
    private static bool ReadCopy(string path, bool withLog, Dictionary<string, Entry> into, out string? error, out StoreHeader header)
    {
        error = null;
        header = default;
        if (!File.Exists(path)) return true;
        var dir = Path.Combine(Path.GetTempPath(), "store-copy-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var copy = Path.Combine(dir, FileName);
            File.Copy(path, copy);
            if (withLog && File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            var cs = new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
            using var c = new SqliteConnection(cs);
            c.Open();
            header = ReadHeader(c);
            var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
            using (var t = c.CreateCommand())
            {
                t.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
                if (Convert.ToInt64(t.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) LoadRows(c, rows);
            }
            foreach (var (k, v) in rows) into[k] = v;
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e) || IsDamage(e) || e is NotSupportedException)
        {
            error = Describe(e);
            return false;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temp folder left behind */ }
        }
    }

    private void Connect(string path, Dictionary<string, Entry> into)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its one connection for its lifetime; no pool means Dispose really closes the file.
            Pooling = false,
            // Seconds a statement waits for another process's lock before failing with error 5.
            DefaultTimeout = 1,
        }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();
        // The first statement is where a file that is not a database shows (error 26).
        Scalar("PRAGMA journal_mode=WAL");
        Scalar("PRAGMA synchronous=NORMAL");
        Scalar("PRAGMA wal_autocheckpoint=0"); // see BackgroundCheckpointer
        Scalar($"PRAGMA journal_size_limit={WalLimitBytes}");
        var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new DamagedStoreException($"quick_check: {check}");
        var tables = new List<string>();
        using (var list = _connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        // Another program's database is not the game's to add a table to.
        if (tables.Count > 0 && !tables.Contains("prefs"))
            throw new DamagedStoreException($"it holds only tables of another program ({Log.Escape(string.Join(", ", tables.Take(5)))})");
        if (tables.Count == 0)
            Scalar("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");

        LoadRows(_connection, into);
        EnsureStoreId();
        _deleteGeneration = ReadHeader(_connection).DeleteGeneration;

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
        // No declared type: each value binds as what it is (INTEGER, REAL or TEXT).
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDeleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
        _checkpointer ??= new BackgroundCheckpointer(cs);
    }

    private static StoreHeader ReadHeader(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        var id = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        cmd.CommandText = "PRAGMA application_id";
        return new StoreHeader(id, Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
    }

    // Moves the delete generation before a delete is written (a kill in between leaves a moved generation and
    // no delete, which is harmless).
    private void MarkDelete()
    {
        _deleteGeneration = _deleteGeneration == int.MaxValue ? 1 : _deleteGeneration + 1;
        Scalar($"PRAGMA application_id={_deleteGeneration.ToString(CultureInfo.InvariantCulture)}");
    }

    // Gives a store without an id (user_version) one; a file that cannot take the write (full disk) just stays without one.
    private void EnsureStoreId()
    {
        try
        {
            if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) != 0) return;
            var id = 0;
            // A store id must differ from every other store's, never replay: the one draw left unseeded on purpose.
#pragma warning disable RS0030
            while (id == 0) id = Random.Shared.Next(int.MinValue, int.MaxValue);
#pragma warning restore RS0030
            Scalar($"PRAGMA user_version={id.ToString(CultureInfo.InvariantCulture)}");
            // Into the file at once, so the file's own header can judge any log found beside it later.
            Scalar("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException) { /* read-only or full: the store works without an id */ }
    }

    // Reads every row it understands; a row of a shape this version does not know is skipped and reads its default.
    private static void LoadRows(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.GetValue(0) is not string key || r.GetValue(1) is not long kind) continue;
            var value = r.GetValue(2);
            Entry? entry = ((PreferenceKind)kind, value) switch
            {
                (PreferenceKind.Int, long l) => new Entry(PreferenceKind.Int, Math.Clamp(l, int.MinValue, int.MaxValue), null),
                (PreferenceKind.Float, double d) => new Entry(PreferenceKind.Float, (float)d, null),
                (PreferenceKind.Float, long l) => new Entry(PreferenceKind.Float, (float)l, null),
                (PreferenceKind.String, string t) => new Entry(PreferenceKind.String, 0, t),
                _ => null,
            };
            if (entry is { } e) into[key] = e;
        }
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        try { _connection?.Dispose(); }
        catch (Exception e) when (IsStorageFailure(e)) { /* closing a broken file: nothing left to save */ }
        _connection = null;
    }

    // Moves the database and its companion files to NAME.corrupt-TIMESTAMP(-wal, -shm, -journal), so SQLite can
    // still open the set together later; with copyDatabase the file itself stays and a copy goes with the others.
    // Returns the new database path, or null when the move failed.
    private static string? MoveAside(string path, bool copyDatabase, out string? error)
    {
        error = null;
        SqliteConnection.ClearAllPools();
        var stamp = ProcessEnvironment.LocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path))
            {
                if (copyDatabase) File.Copy(path, target);
                else File.Move(path, target);
            }
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool IsDamage(Exception e) => e switch
    {
        DamagedStoreException => true,
        // 26 "file is not a database", 11 "malformed", 1 at open: our own statements failing means the tables
        // are not ours.
        SqliteException s => s.SqliteErrorCode is 26 or 11 or 1,
        InvalidCastException or FormatException or OverflowException => true, // a row of the wrong shape
        _ => false,
    };

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException;

    private static string Describe(Exception e) => e switch
    {
        SqliteException s => $"SQLite error {s.SqliteErrorCode}: {FirstLine(s.Message)}",
        _ => FirstLine(e.Message),
    };

    private static string FirstLine(string s)
    {
        var i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    private readonly record struct Entry(PreferenceKind Kind, double Number, string? Text);

    private sealed class DamagedStoreException(string message) : Exception(message);
}
