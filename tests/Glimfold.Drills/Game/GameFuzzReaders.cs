using System.Globalization;
using System.Text.Json;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Storage;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold.Drills;

/// <summary>
/// The game's readers of outside input for the fuzz runs (the tests, the benchmark tool's fuzz mode): the remote
/// list of promoted games, the records stored for them, level and prefab templates, and the saved values read
/// back through the game's facades (any kind, any number), the settings' included. Together with the engine's readers
/// (<see cref="EngineFuzzReaders"/>).
/// </summary>
public static class GameFuzzReaders
{
    public static IReadOnlyList<FuzzReader> All(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return [RemoteList(), StoredRecords(), Templates(engine), SavedValues(), WorkshopLevels(engine)];
    }

    public static FuzzReader RemoteList() => FuzzReader.Text("remote-list",
    [
        "1-https://cdn.example.com/v/1.mp4-https://play.example.com/store/apps/details?id=a.b-Hand Pull;" +
        "2-https://cdn.example.com/v/2.mp4-https://play.example.com/store/apps/details?id=c.d-Rope Hero;" +
        "37-http://cdn.example.com/v/37.mp4-http://play.example.com/x-Third Game-extra",
        "12-https://x.example/a.mp4-https://y.example/b-Name",
    ], text => CrossAdsList.Parse(text).Problem is null);

    /// <summary>The promoted-game records as the store keeps them; the game reads them with this call.</summary>
    public static FuzzReader StoredRecords() => FuzzReader.Text("stored-records",
    [
        new AdsInfor(1, "https://cdn.example.com/v/1.mp4", "https://play.example.com/a", "Hand Pull").ToJson(),
        new AdsInfor(2147483647, "http://v.example/x.mp4?a=1&b=2", "https://g.example/", "Ünïcødé ✓").ToJson(),
    ], text => AdsInfor.FromJson(text) is not null, e => e is JsonException);

    /// <summary>Levels, prefabs and the main scene, compiled (not instantiated) against the game's components.</summary>
    public static FuzzReader Templates(GameEngine engine)
    {
        ComponentTypes.Register(typeof(GameFuzzReaders).Assembly);
        var content = engine.Options.ContentRoot;
        var files = new List<string>();
        foreach (var level in new[] { 1, 7, 25, 50, 70, 93 })
        {
            var f = Path.Combine(content, "levels", $"lv{level}.json");
            if (File.Exists(f)) files.Add(f);
        }
        var prefabs = Path.Combine(content, "prefabs");
        if (Directory.Exists(prefabs)) files.AddRange(Directory.GetFiles(prefabs, "*.json", SearchOption.AllDirectories).Order().Take(12));
        return FuzzReader.Text("templates", files.Select(File.ReadAllText).ToArray(),
            text => engine.Resources.Parse(text, "fuzz") is not null, e => e is TemplateException);
    }

    /// <summary>
    /// Level files as the workshop opens them (the player's own, imported ones): a file is taken or refused with
    /// its problems, never thrown at; a taken level saves to text that loads as the same level, and edits on it
    /// undo to the same text.
    /// </summary>
    private static readonly int[] WorkshopSampleLevels = [1, 12, 41, 90];

    public static FuzzReader WorkshopLevels(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var content = new WorkshopContent(engine.Options.ContentRoot);
        var samples = WorkshopSampleLevels
            .Select(n => Path.Combine(content.ContentRoot, "levels", $"lv{n}.json"))
            .Where(File.Exists).Select(File.ReadAllText).ToArray();
        return FuzzReader.Text("workshop-levels", samples, text =>
        {
            var load = WorkshopLevel.Load(text, "fuzz.json", content);
            if (load.Level is not { } level)
            {
                Expect(load.Problems.Count > 0 && load.Problems.All(p => p.StartsWith("fuzz.json: ", StringComparison.Ordinal)),
                    "a refusal without a message naming the file");
                return false;
            }
            var saved = level.ToTemplate();
            var again = WorkshopLevel.Load(saved, "fuzz.json", content);
            Expect(again.Level is { } l && l.SameAs(level), "a taken level did not load back the same: " + again.Message);
            var history = new EditHistory(level);
            foreach (var part in level.Parts.ToList())
            {
                history.Do(new MoveParts([part.Id], new System.Numerics.Vector2(0.5f, -0.25f)));
                history.Do(new DuplicateParts([part.Id], System.Numerics.Vector2.One));
                foreach (var list in part.PointListNames) history.Do(new InsertPoint(part.Id, list, 0, System.Numerics.Vector2.Zero));
            }
            while (history.Undo()) { }
            Expect(level.ToTemplate() == saved, "undoing every edit did not bring the level back");
            return true;
        });
    }

    // Keys the game reads back, with the facade that reads each.
    private static readonly string[] Keys =
    [
        SectionSettings.CoinKey, SectionSettings.LastLevelKey, SectionSettings.CurrentLevelkey, SectionSettings.SoundKey,
        SectionSettings.FirstOpenKey, "CROSS_TOTAL", "WinFinalLevel", LevelStars.Key(1), LevelStars.Key(99), "adsInfor0", "adsInfor1",
        GameSettings.MusicVolumeKey, GameSettings.EffectsVolumeKey, GameSettings.GameSpeedKey, GameSettings.ReduceMotionKey,
        GameSettings.HighContrastKey,
    ];

    /// <summary>
    /// Lines "KEY KIND VALUE" (kind i, f or s) written into a fresh store, then read through the facades, which must
    /// answer in their ranges whatever was stored.
    /// </summary>
    public static FuzzReader SavedValues() => FuzzReader.Text("saved-values",
    [
        "CoinKey i 250\nLastLevelKey i 17\nCurrentLevelKey i 12\nSoundKey i 1\nFirstOpenKey i 0\nCROSS_TOTAL i 3\nLevelStars1 i 3",
        "CoinKey f 2.5\nLastLevelKey s 17\nCurrentLevelKey i -5\nSoundKey s yes\nCROSS_TOTAL i 2147483647\nLevelStars99 i -2147483648\nadsInfor0 s {\"ID\":1}",
        "MusicVolume i 40\nEffectsVolume i 250\nGameSpeed i 75\nReduceMotion i 1\nHighContrast s 1\n12 i -1\n15 f 0.5",
    ], text =>
    {
        var store = PreferenceStore.InMemory();
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length < 3) continue;
            var key = parts[0].Length > 0 && char.IsDigit(parts[0][0]) && int.TryParse(parts[0], out var k)
                ? Keys[Math.Abs(k % Keys.Length)]
                : parts[0];
            switch (parts[1])
            {
                case "i" when int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): store.SetInt(key, i); break;
                case "f" when float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f): store.SetFloat(key, f); break;
                default: store.SetString(key, parts[2]); break;
            }
        }
        var previous = GamePrefs.Store;
        GamePrefs.Store = store;
        try
        {
            Expect(SectionSettings.Coin >= 0, "coins below 0");
            Expect(SectionSettings.LastLevel is >= 1 and <= 99, "last level outside 1..99");
            Expect(SectionSettings.CurrentLevel is >= 1 and <= 99, "current level outside 1..99");
            Expect(QBcrossinstall.CrossAdsTotal is >= 0 and <= CrossAdsList.MaxRecords, "promoted games count out of range");
            Expect(LevelStars.Best(1) is >= 0 and <= LevelStars.Max && LevelStars.Best(99) is >= 0 and <= LevelStars.Max, "stars out of range");
            _ = SectionSettings.SoundEnable;
            _ = SectionSettings.FirstOpen;
            _ = WinPopup.WinFinalLevel;
            Expect(GameSettings.MusicVolume is >= 0 and <= 100 && GameSettings.EffectsVolume is >= 0 and <= 100, "a volume outside 0..100");
            Expect(GameSettings.Speeds.Contains(GameSettings.GameSpeed) && GameSettings.WorldSpeed is > 0f and <= 1f, "a game speed not offered");
            _ = GameSettings.ReduceMotion;
            _ = GameSettings.HighContrast;
            return store.Count > 0;
        }
        finally { GamePrefs.Store = previous; }
    });

    private static void Expect(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException("a facade answered out of range: " + what);
    }
}
