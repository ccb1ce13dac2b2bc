/*
 * Finds the JSON templates under the scenes, levels and prefabs folders and loads each as its own
 * test case on a headless engine. A case fails if loading throws, if the template holds no
 * objects, or if anything is logged at error level meanwhile, so problems the loader only reports
 * are caught too.
 */
using Glimfold.Engine;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Levels.Tests;

/// <summary>Every template the game ships (scenes, levels, prefabs) loads and validates: no unknown component or
/// field, no bad value, no dangling reference, no missing picture or sound.</summary>
public class ContentValidationTests
{
    private static readonly string ContentRoot = EngineOptions.DefaultContentRoot();

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "scenes", "levels", "prefabs" })
        {
            var dir = Path.Combine(ContentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Templates are loaded by a path relative to the content root, with forward
                // slashes and no extension: levels\lv1.json becomes "levels/lv1".
                var relative = Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
                data.Add(relative[..^".json".Length]);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_loads_without_errors(string path)
    {
        // The game's component types must be registered before the load, or its templates would
        // name components the engine does not know.
        ComponentTypes.Register(typeof(GameStartup).Assembly);
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var engine = new GameEngine(new EngineOptions { Headless = true, ContentRoot = ContentRoot }.WithTemporaryFolders("validation"));
            var template = engine.Resources.LoadOrThrow(path);
            Assert.True(template.ObjectCount > 0);
            var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
            Assert.Empty(errors);
        }
        finally
        {
            logCapture.Dispose();
        }
    }
}
