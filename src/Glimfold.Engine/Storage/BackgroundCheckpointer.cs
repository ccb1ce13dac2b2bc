using Glimfold.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Glimfold.Engine.Storage;

/// <summary>
/// Folds a store's write-ahead log into its database file on a thread-pool thread, through a connection of its
/// own. SQLite's automatic checkpoint would run inside whichever write crosses the threshold and cost that write
/// ~10 ms (the checkpoint syncs the file); here no main-thread write pays for it. At most one checkpoint runs at
/// a time; a request while one runs is dropped (the next write asks again).
/// </summary>
internal sealed class BackgroundCheckpointer(string connectionString) : IDisposable
{
    private readonly object _gate = new();
    // True from a request until its checkpoint has finished; waiters sleep on _gate until it falls.
    private bool _running;
    private bool _disposed;
    private bool _warned;

    /// <summary>Starts a checkpoint unless one is running. Any thread; returns at once.</summary>
    public void Request()
    {
        lock (_gate)
        {
            if (_disposed || _running) return;
            _running = true;
        }
        _ = Task.Run(Run);
    }

    /// <summary>Waits for a running checkpoint (one checkpoint at a time: SQLite refuses a second at once).</summary>
    public void WaitIdle()
    {
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
        }
    }

    /// <summary>Waits for a running checkpoint; later requests do nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            while (_running) Monitor.Wait(_gate);
        }
    }

    private void Run()
    {
        // The checkpoint's own failure is its business (logged once below); a waiter only needs to know it ended.
        try { Checkpoint(); }
        finally
        {
            lock (_gate)
            {
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Checkpoint()
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var cmd = connection.CreateCommand();
            // PASSIVE: copies what it can without waiting for the writer; what is left goes next time.
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Every value is committed in the log already: nothing is lost, the log just grows until one works.
            if (_warned) return;
            _warned = true;
            Log.Warning($"Preferences: background checkpoint failed ({e.Message.Split('\n')[0]})");
        }
    }
}
