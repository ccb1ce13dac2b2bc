using System.Diagnostics;
using Glimfold.Engine;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Game.Tests.Services;

/// <summary>
/// A fresh headless engine for a services test: temporary data and cache folders (deleted at the end unless a
/// later host reuses them), an in-memory preference store (or a given one, for "second start" cases), a
/// recording link opener, the log captured, and the game's statics reset. Frames of 1/60 s.
/// </summary>
public sealed class ServicesTestHost : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly bool _ownsFolders;
    private readonly IDisposable _logCapture;

    public ServicesTestHost(string? dataDirectory = null, PreferenceStore? prefs = null)
    {
        _ownsFolders = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "glimfold-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Engine = new GameEngine(new EngineOptions
        {
            Headless = true,
            DataDirectory = DataDirectory,
            CacheDirectory = Path.Combine(DataDirectory, "cache"),
        });
        Engine.Prefs = prefs ?? PreferenceStore.InMemory();
        Engine.Web.UrlOpener = Opener;
        Engine.Web.PicturesDirectory = Path.Combine(DataDirectory, "Pictures");
        GameStatics.Reset();
        GameRuntime.Engine = Engine;
        GamePrefs.Store = Engine.Prefs;
        _logCapture = Log.Capture(Logs);
        Engine.ExceptionRaised += (e, where) => Exceptions.Add($"{where}: {e}");
    }

    public GameEngine Engine { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Logs { get; } = new();
    public LoggingUrlOpener Opener { get; } = new();
    public List<string> Exceptions { get; } = new();

    public IReadOnlyList<string> Messages => Logs.Messages;

    public T Add<T>(string name) where T : Component, new() => Engine.CreateObject(name).AddComponent<T>();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, sleeping a little between frames so worker threads
    /// and the local server get their turn; fails the test after <paramref name="seconds"/> of wall time (generous:
    /// a loaded machine only makes it wait longer).
    /// </summary>
    public void FramesUntil(Func<bool> condition, double seconds = 30, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Timed out waiting for {what ?? "the condition"}; log:\n" + string.Join("\n", Messages));
            Engine.Frame(Dt);
            Thread.Sleep(2);
        }
    }

    public void FramesUntilLogged(string line, double seconds = 30) =>
        FramesUntil(() => Messages.Contains(line), seconds, $"the log line \"{line}\"");

    public bool Logged(string line) => Messages.Contains(line);

    public int CountLogged(string line) => Messages.Count(m => m == line);

    public void Dispose()
    {
        _logCapture.Dispose();
        Engine.Video.StopAll();
        if (!_ownsFolders) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
