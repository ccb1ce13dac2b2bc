using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Video;

/// <summary>
/// The engine's video players that are running, and where ffmpeg is. Advanced at the end of frame phase 4 (main
/// thread): each running player takes the frames that are due from its decoder. Kills every ffmpeg child when the
/// process exits, so none outlives the game.
/// </summary>
public sealed class VideoSystem
{
    /// <summary>Environment variable that names the ffmpeg program (tests and machines with ffmpeg off the PATH).</summary>
    public const string FfmpegVariable = "GLIMFOLD_FFMPEG";

    private readonly List<VideoPlayer> _running = new();
    private bool _exitHooked;

    internal VideoSystem()
    {
        var fromEnvironment = ProcessEnvironment.Variable(FfmpegVariable);
        FfmpegPath = string.IsNullOrWhiteSpace(fromEnvironment) ? "ffmpeg" : fromEnvironment;
    }

    /// <summary>The ffmpeg program: a name looked up on the PATH, or a full path. Read when a player starts.</summary>
    public string FfmpegPath { get; set; }

    /// <summary>Players between Play and their end.</summary>
    public int RunningCount => _running.Count;

    internal void Add(VideoPlayer player)
    {
        if (_running.Contains(player)) return;
        _running.Add(player);
        if (!_exitHooked)
        {
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        }
    }

    internal void Remove(VideoPlayer player)
    {
        _running.Remove(player);
        if (_running.Count > 0 || !_exitHooked) return;
        // Unhooked when idle, so a finished engine is not kept alive by the process-wide event.
        _exitHooked = false;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }

    internal void Advance(float dt)
    {
        // Backwards: a player that ends (or whose notice stops another) leaves the list during the walk.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (i >= _running.Count) continue;
            _running[i].Advance(dt);
        }
    }

    /// <summary>Stops every player's decoder (hosts at exit; also runs on process exit).</summary>
    public void StopAll()
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count) _running[i].Stop();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        // Another thread at exit: only kill the children, touch no scene state.
        try
        {
            foreach (var p in _running.ToArray()) p.KillDecoder();
        }
        catch (Exception) { /* the list changed under us at exit; ffmpeg also ends when our pipe closes */ }
    }
}
