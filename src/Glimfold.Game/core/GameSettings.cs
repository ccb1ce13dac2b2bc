namespace Glimfold;

/// <summary>
/// The desktop's own settings, each a property over one preference key: music and effects volume (whole percent,
/// 0 to 100), the game speed (100, 75 or 50 percent of the world's pace), reduce motion and high-contrast outlines
/// (1 = on, as <see cref="PrefsBool"/>). A stored value out of its range, or of another kind, reads as the default,
/// so an edited store cannot break a screen. Nothing is cached: every read goes to the store.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string GameSpeedKey = "GameSpeed";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string HighContrastKey = "HighContrast";

    public const int DefaultVolume = 100;
    public const int DefaultSpeed = 100;

    /// <summary>The game speeds offered, in percent, fastest first.</summary>
    public static readonly IReadOnlyList<int> Speeds = [100, 75, 50];

    public static int MusicVolume
    {
        get => ReadPercent(MusicVolumeKey);
        set => GamePrefs.Store.SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int EffectsVolume
    {
        get => ReadPercent(EffectsVolumeKey);
        set => GamePrefs.Store.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>One of <see cref="Speeds"/>; anything else stored reads 100.</summary>
    public static int GameSpeed
    {
        get
        {
            var v = ReadInt(GameSpeedKey, DefaultSpeed);
            return Speeds.Contains(v) ? v : DefaultSpeed;
        }
        set => GamePrefs.Store.SetInt(GameSpeedKey, Speeds.Contains(value) ? value : DefaultSpeed);
    }

    /// <summary>The world's clock scale while a level runs (the game speed as a fraction).</summary>
    public static float WorldSpeed => GameSpeed / 100f;

    public static bool ReduceMotion
    {
        get => ReadInt(ReduceMotionKey, 0) == 1;
        set => GamePrefs.Store.SetInt(ReduceMotionKey, value ? 1 : 0);
    }

    public static bool HighContrast
    {
        get => ReadInt(HighContrastKey, 0) == 1;
        set => GamePrefs.Store.SetInt(HighContrastKey, value ? 1 : 0);
    }

    /// <summary>
    /// Puts the settings into effect on <paramref name="engine"/>: the two volumes, and the world's pace unless a
    /// pause holds it stopped. Called at start-up and after every change.
    /// </summary>
    public static void Apply(Glimfold.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Audio.MusicVolume = MusicVolume / 100f;
        engine.Audio.EffectsVolume = EffectsVolume / 100f;
        if (engine.Time.WorldTimeScale > 0f) engine.Time.WorldTimeScale = WorldSpeed;
    }

    /// <summary>The next game speed after <paramref name="current"/>, round the list.</summary>
    public static int NextSpeed(int current)
    {
        var i = -1;
        for (var k = 0; k < Speeds.Count; k++) if (Speeds[k] == current) i = k;
        return Speeds[(i + 1) % Speeds.Count];
    }

    private static int ReadPercent(string key)
    {
        var v = ReadInt(key, DefaultVolume);
        return v is >= 0 and <= 100 ? v : DefaultVolume;
    }

    private static int ReadInt(string key, int fallback)
    {
        var store = GamePrefs.Store;
        if (!store.HasKey(key)) return fallback;
        return store.KindOf(key) == Glimfold.Engine.Storage.PreferenceKind.Int ? store.GetInt(key, fallback) : fallback;
    }
}
