using Glimfold.Engine;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Game.Tests;

/// <summary>
/// A fresh headless engine for one game test, with the game's statics (engine, store, event tables, singletons)
/// reset. Steps frames of exactly 1/60 s. A test may hand in the store of an earlier "start" (to play a second
/// start of the game) and extra level templates, which join the repository's content in a temporary folder
/// (<see cref="NoTemplate"/> leaves a level out).
/// </summary>
public sealed class GameTestHost
{
    public const float Dt = 1f / 60f;

    /// <summary>As the text of an extra level: that level has no template at all (the repository's file is left out).</summary>
    public const string NoTemplate = "\0no template";

    /// <summary>
    /// Every folder the tests of this process make (data, cache, pictures, content with extra levels) is a
    /// temporary one, removed when the process ends: tests never touch the player's own folders.
    /// </summary>
    private static string NewTestFolder(string kind) => TemporaryFolders.Create(kind);

    public GameTestHost(PreferenceStore? prefs = null, IReadOnlyDictionary<int, string>? levels = null)
    {
        var content = levels is { Count: > 0 } ? ContentWithLevels(levels) : EngineOptions.DefaultContentRoot();
        var data = NewTestFolder("data");
        Engine = new GameEngine(new EngineOptions { Headless = true, ContentRoot = content, DataDirectory = data, CacheDirectory = data });
        Engine.Web.PicturesDirectory = Path.Combine(data, "Pictures");
        Engine.Prefs = prefs ?? PreferenceStore.InMemory();
        GameStatics.Reset();
        GameRuntime.Engine = Engine;
        GamePrefs.Store = Engine.Prefs;
    }

    public GameEngine Engine { get; }

    /// <summary>
    /// Starts the game's main scene on this host's engine at a screen of <paramref name="width"/> x
    /// <paramref name="height"/> pixels; the screen choice happens at the first frame, as in the game.
    /// </summary>
    public GameTestHost StartGame(int width = 1080, int height = 1920)
    {
        Engine.Screen.SetSize(width, height);
        GameStartup.Start(Engine);
        return this;
    }

    public GameController Game => GameController.instance ?? throw new InvalidOperationException("No level controller.");
    public UIController UI => UIController.instance ?? throw new InvalidOperationException("No screen controller.");
    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("No sound manager.");

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the number of frames it took (or -1).</summary>
    public int FramesUntil(Func<bool> condition, int max = 600)
    {
        for (var i = 1; i <= max; i++)
        {
            Engine.Frame(Dt);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>The repository's content with its folders linked, and levels/ holding its own files plus <paramref name="levels"/>.</summary>
    private static string ContentWithLevels(IReadOnlyDictionary<int, string> levels)
    {
        var source = EngineOptions.DefaultContentRoot();
        var root = NewTestFolder("content");
        foreach (var dir in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(dir);
            if (name == "levels") continue;
            Directory.CreateSymbolicLink(Path.Combine(root, name), dir);
        }
        var levelDir = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(source, "levels")))
            File.Copy(file, Path.Combine(levelDir, Path.GetFileName(file)));
        foreach (var (number, json) in levels)
        {
            var file = Path.Combine(levelDir, $"lv{number}.json");
            if (json == NoTemplate) File.Delete(file);
            else File.WriteAllText(file, json);
        }
        return root;
    }
}
