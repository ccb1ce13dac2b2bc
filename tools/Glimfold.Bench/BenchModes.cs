namespace Glimfold.Bench;

/// <summary>
/// The benchmark modes by name. To add one (physics, drawing, media...), write a static method taking a
/// <see cref="BenchReport"/> in its own file and list it here.
/// </summary>
public static class BenchModes
{
    /// <summary>The command line's name=value options, for the modes that take some (startup).</summary>
    public static Dictionary<string, string> Options { get; } = new();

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

    /// <summary>Modes left out when none is named: they take minutes (start-up builds and starts the release under a
    /// display; fuzz, kill and soak run hundreds of thousands of inputs, kills or plays).</summary>
    public static IReadOnlySet<string> OnlyByName { get; } = new HashSet<string> { "startup", "fuzz", "kill", "soak" };

}
