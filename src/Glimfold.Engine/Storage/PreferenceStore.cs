using System.Diagnostics;
using System.Globalization;
using Glimfold.Engine.Diagnostics;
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
/// <para>Failures never throw: a damaged file found at open is moved aside with its -wal/-shm/-journal files and
/// the store starts empty (one error line); a file that cannot be opened, a locked database or a failing write
/// keeps the values in memory for the session (one line when writes start failing, one when they work again;
/// after a failure the disk is left alone for <see cref="RetryDelay"/> so a locked file does not stall every
/// write). A Set returns whether the value reached the disk.</para>
/// Thread: meant for the main thread; every member takes one lock, so calls from other threads are safe too.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>Committed writes after which the write-ahead log is folded into the file (off the main thread).</summary>
    public const int CheckpointEveryWrites = 256;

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
    private bool _failing;
    private TimeSpan _retryAt;
    private bool _disposed;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while writes reach the database file.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection is not null && !_failing; }
    }

    /// <summary>Where the damaged file found at open was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>A store that keeps values in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; see the class comment for failures.</summary>
    public static PreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.OpenFile();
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
            Log.Error($"Preferences: cannot create the folder '{directory}' ({e.Message}); keeping preferences in memory for this session");
            return new PreferenceStore(Path.GetFullPath(path));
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
            if (_connection is null) return FilePath is null;
            if (!CanTouchDisk())
            {
                _pending.UnionWith(keys);
                return false;
            }
            try
            {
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
            if (_connection is null) return FilePath is null;
            _retryAt = TimeSpan.Zero;
            if (!FlushPending()) return false;
            try
            {
                using var cmd = _connection.CreateCommand();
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

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        // Outside the lock: the checkpointer never takes it, but a write waiting on the lock should not wait longer.
        _checkpointer?.Dispose();
        lock (_gate)
        {
            CloseConnection();
        }
    }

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
        if (_connection is null) return FilePath is null; // in-memory by design, or the file could not be opened
        if (!CanTouchDisk())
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
            WriteFailed($"write '{key}'", e);
            return false;
        }
        if (_failing || _pending.Count > 0) return FlushPending();
        return true;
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
            _pDeleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
        if (++_writesSinceCheckpoint >= CheckpointEveryWrites)
        {
            _writesSinceCheckpoint = 0;
            _checkpointer?.Request();
        }
    }

    private bool CanTouchDisk() => !_failing || _clock.Elapsed >= _retryAt;

    private void WriteFailed(string what, Exception e)
    {
        _retryAt = _clock.Elapsed + RetryDelay;
        if (_failing) return; // already reported; stay quiet until writes work again
        _failing = true;
        Log.Error($"Preferences: cannot {what} to '{FilePath}' ({Describe(e)}); keeping values in memory for this session");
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
            Connect(path);
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            _values.Clear();
            var reason = Describe(e);
            var moved = MoveAside(path, out var moveError);
            if (moved is null)
            {
                Log.Error($"Preferences: '{path}' is unreadable ({reason}) and cannot be moved aside ({moveError}); keeping preferences in memory for this session");
                return;
            }
            MovedAsidePath = moved;
            Log.Error($"Preferences: '{path}' is unreadable ({reason}); moved it to '{moved}' and starting with defaults");
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            CloseConnection();
            _values.Clear();
            Log.Error($"Preferences: cannot open '{path}' ({Describe(e)}); keeping preferences in memory for this session");
            return;
        }

        try { Connect(path); }
        catch (Exception e) when (IsStorageFailure(e) || IsDamage(e))
        {
            CloseConnection();
            _values.Clear();
            Log.Error($"Preferences: cannot create a fresh '{path}' ({Describe(e)}); keeping preferences in memory for this session");
        }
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

    private void Connect(string path)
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
        var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new DamagedStoreException($"quick_check: {check}");
        Scalar("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");

        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(2)) continue;
                var key = r.GetString(0);
                var kind = (PreferenceKind)r.GetInt64(1);
                switch (kind)
                {
                    case PreferenceKind.Int: _values[key] = new Entry(kind, (int)r.GetInt64(2), null); break;
                    case PreferenceKind.Float: _values[key] = new Entry(kind, (float)r.GetDouble(2), null); break;
                    case PreferenceKind.String: _values[key] = new Entry(kind, 0, r.GetString(2)); break;
                    default: break; // a row this version does not know: ignored, the key reads its default
                }
            }
        }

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
    // still open the set together later. Returns the new database path, or null when the move failed.
    private static string? MoveAside(string path, out string? error)
    {
        error = null;
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, target);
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
