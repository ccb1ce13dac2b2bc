namespace Glimfold.Bench;

/// <summary>
/// The benchmark modes by name. To add one (physics, drawing, media...), write a static method taking a
/// <see cref="BenchReport"/> in its own file and list it here.
/// </summary>
public static class BenchModes
{
    public static IReadOnlyDictionary<string, Action<BenchReport>> All { get; } = new Dictionary<string, Action<BenchReport>>
    {
        ["engine"] = r => { EngineBench.Run(r); TemplateBench.Run(r); },
        ["templates"] = TemplateBench.Run,
        ["drawing"] = DrawingBench.Run,
        ["window"] = WindowBench.Run,
        ["physics"] = r => { foreach (var (name, value, unit) in PhysicsBench.Run()) r.Add(name, value, unit); },
        ["tweens"] = _ => TweenBench.Run(),
        ["services"] = ServicesBench.Run,
        ["media"] = MediaBench.Run,
        ["rope"] = RopeBench.Run,
        ["level"] = LevelBench.Run,
        ["fuzz"] = FuzzBench.Run,
        ["kill"] = KillBench.Run,
        ["soak"] = SoakBench.Run,
        ["startup"] = r => StartupBench.Run(r, Options),
    };

    /// <summary>Modes left out when none is named: they build and start the release (minutes, a display).</summary>
    public static IReadOnlySet<string> OnlyByName { get; } = new HashSet<string> { "startup" };

    /// <summary>The command line's name=value options, for the modes that take some (startup).</summary>
    public static Dictionary<string, string> Options { get; } = new();
}
