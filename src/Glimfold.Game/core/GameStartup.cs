using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// Puts the game onto a fresh engine: the game's statics point at it, its component types are known to the
/// template loader, and the scene is loaded. Both hosts (window and headless) call this before the first frame.
/// </summary>
public static class GameStartup
{
    public const string DefaultScene = "main";

    /// <summary>
    /// Loads <paramref name="sceneName"/> ("main" unless told otherwise); throws when the scene is missing or broken.
    /// <paramref name="startLevel"/> (the development option --level) makes this start go straight into that level,
    /// as a first start does. <paramref name="devKeys"/> (--dev) turns on the development keys. <paramref name="workshop"/>
    /// (--editor) opens the level workshop first, on that file ("" = a new level).
    /// </summary>
    /// <summary>
    /// The reading part of <see cref="Start"/>, which a host may run ahead on another thread while nothing else
    /// uses the engine: the component types are registered, the scene template is read and compiled (the engine
    /// caches it) and the preference store is opened, those two side by side. Creates nothing; <see cref="Start"/>
    /// still does everything.
    /// </summary>
    public static void Prepare(GameEngine engine, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ComponentTypes.Register(typeof(GameStartup).Assembly);
        // The store (SQLite's first open) and the scene (JSON read and compiled) need nothing of each other.
        var path = "scenes/" + (string.IsNullOrWhiteSpace(sceneName) ? DefaultScene : sceneName);
        Parallel.Invoke(() => _ = engine.Prefs, () => engine.Resources.LoadOrThrow(path));
    }

    public static void Start(GameEngine engine, string? sceneName = null, int? startLevel = null, bool devKeys = false, string? workshop = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ComponentTypes.Register(typeof(GameStartup).Assembly);
        // Whatever an earlier engine of this process left in the statics is not this start's.
        GameStatics.Reset();
        GameRuntime.Engine = engine;
        GameRuntime.DevKeys = devKeys;
        GameRuntime.WorkshopStart = workshop;
        GamePrefs.Store = engine.Prefs;

        if (startLevel is { } level)
        {
            SectionSettings.CurrentLevel = Math.Clamp(level, 1, SectionSettings.TotalLevel);
            SectionSettings.FirstOpen = true;
        }

        var name = string.IsNullOrWhiteSpace(sceneName) ? DefaultScene : sceneName;
        var path = "scenes/" + name;
        // The loader's own error names the file and the place; a scene that cannot load is a failed start.
        var template = engine.Resources.LoadOrThrow(path);
        engine.InstantiateRoots(template);
        Log.Info($"Scene '{name}' loaded: {template.ObjectCount} objects.");
    }
}
