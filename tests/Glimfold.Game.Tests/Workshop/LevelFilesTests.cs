/*
 * Exercises the workshop's dealings with files: the kit behind the palette, level files read from
 * text or by path, and the player's own folder of saved levels. Most tests start from a game
 * level, damage, edit or save it, then read it back. Refusals arrive as values, a Succeeded flag
 * with a Message or an entry paired with an error, so the tests inspect results instead of
 * catching exceptions. In the MyLevels tests a CheckResult carries the content hash of the level
 * it was made for, and an entry is solvable while a green result still matches the saved file.
 */
using System.Numerics;
using Glimfold.Engine.Platform;

namespace Glimfold.Game.Tests.Workshop;

/// <summary>The palette, the file check's messages and the player's own level files.</summary>
public class LevelFilesTests
{
    private static readonly WorkshopContent Content = WorkshopLevelTests.Content;

    [Fact]
    public void Every_palette_entry_places_a_part_that_exists_and_draws_its_thumbnail()
    {
        var entries = WorkshopPalette.Load(Content);
        foreach (var e in entries)
        {
            // An entry may have no prefab, and then this line passes; the thumbnail has no such
            // exception, so a null sprite fails the next line.
            Assert.True(e.Prefab is null || Content.PrefabExists(e.Prefab), $"{e.DisplayName}: no prefab {e.Prefab}");
            Assert.True(e.Sprite is not null && Content.SpriteExists(e.Sprite), $"{e.DisplayName}: thumbnail '{e.Sprite}' is no sprite");
            Assert.Contains(e.Category, WorkshopPalette.Categories);
            Assert.NotNull(e.NewNode(Content));
        }
        // The kit the workshop offers: walls and shapes, each target kind, bombs and chains, spikes, saws, path
        // traps, lasers, doors, lamps, day and night, fish, fist, countdown, swinging weights, props, backdrops,
        // the captive and the shoulder.
        string[] kit =
        [
            "Wall block", "Long wall", "Ledge", "Pillar", "Post", "Troublemaker", "Freeze ray", "Pacing guard", "Runner",
            "Switch troublemaker", "Bomb", "Bomb chain", "Spikes", "Saw", "Spike ball on a path", "Sliding platform",
            "Laser", "Sliding door", "Alcove with door", "Lamp", "Day and night", "Fish", "Spring fist", "Countdown",
            "Swinging weight", "Turning bar", "Swinging bar", "Falling crate", "Cage", "Captive", "Shoulder",
        ];
        // Names are matched exactly, so renaming a kit part's DisplayName fails here until the
        // list above is changed with it.
        foreach (var name in kit) Assert.Contains(entries, e => e.DisplayName == name);
        Assert.Contains(entries, e => e.Category == WorkshopPalette.Backdrops && e.Role == PartRole.Backdrop);
        // Counts the JSON files in the kit folder and its subfolders against the entries that have
        // a prefab. A kit file that yields no entry makes the two numbers differ. Just the totals
        // are compared, so this does not show which file is at fault.
        var kitFiles = Directory.EnumerateFiles(Path.Combine(Content.ContentRoot, WorkshopPalette.KitFolder), "*.json", SearchOption.AllDirectories).Count();
        Assert.Equal(kitFiles, entries.Count(e => e.Prefab is not null));
    }

    [Fact]
    public void Every_palette_part_placed_in_a_new_level_builds_in_the_game()
    {
        var engine = new GameTestHost().Engine;
        // Entries with the Shoulder role are filtered out, so this test says nothing about whether
        // a shoulder can be placed and built.
        foreach (var e in WorkshopPalette.Load(Content).Where(e => e.Role != PartRole.Shoulder))
        {
            // Each entry gets its own new level and history, so a refusal or a failed build can be
            // put down to that one part and not to what was placed before it.
            var level = WorkshopLevel.CreateNew(Content);
            var r = new EditHistory(level).Do(new PlacePart(e, new Vector2(0, 1)));
            // A new level's backdrop is the peach room: placing it again is refused as nothing to do.
            Assert.True(r.Done || (e.Role == PartRole.Backdrop && e.Sprite == "backgrounds/room_peach"), $"{e.DisplayName}: {r.Refusal}");
            // The level goes out as template text and is loaded again with an engine, so the part
            // must survive being written as well as being placed.
            var load = WorkshopLevel.Load(level.ToTemplate(), e.DisplayName, Content, engine);
            Assert.True(load.Succeeded, load.Message);
        }
    }

    /// <summary>
    /// Source text for most of the bad files. They are made with string.Replace, which returns the
    /// text unchanged when nothing matches; if level 1 is reworded or spaced differently, such a
    /// case loads a good level and fails with "was taken".
    /// </summary>
    private static string Lv1 => WorkshopLevelTests.GameLevelText(1);

    /// <summary>
    /// Takes a whole child out of the level, which needs the parsed tree rather than a text
    /// replacement. First throws if level 1 has no child with the hand rig's prefab, so the case
    /// cannot pass by removing nothing.
    /// </summary>
    private static string WithoutHandRig()
    {
        var level = WorkshopLevel.OpenGameLevel(1, Content).Level!;
        var root = (System.Text.Json.Nodes.JsonObject)WorkshopJson.Parse(level.ToTemplate())!;
        var children = root["children"]!.AsArray();
        children.Remove(children.First(c => WorkshopJson.Text(c!["prefab"]) == WorkshopLevel.HandRigPrefab));
        return WorkshopJson.Write(root);
    }

    /// <summary>What a bad file says: the file, the place in the template and what is wrong there.</summary>
    public static TheoryData<string, Func<string>, string[]> BadFiles() => new()
    {
        { "not JSON", () => "{ \"name\": \"lv\",\n  \"children\": [ }", ["bad.json: line 2", "not valid JSON"] },
        { "a list", () => "[1, 2]", ["bad.json: the file holds no level"] },
        { "a scene", () => """{ "roots": [] }""", ["bad.json: roots: a scene"] },
        { "no level content", () => """{ "name": "box", "children": [] }""", ["bad.json: box: not a level"] },
        { "no hand rig", WithoutHandRig, ["bad.json: lv1: no hand rig"] },
        { "a missing prefab", () => Lv1.Replace("targets/target_switch", "targets/target_gone"),
            ["bad.json: lv1/children[1].prefab: the prefab 'prefabs/level/targets/target_gone' does not exist"] },
        { "a prefab up and out", () => Lv1.Replace("prefabs/level/targets/target_switch", "prefabs/../../secret"),
            ["bad.json: lv1/children[1].prefab:", "points outside the game's prefabs"] },
        { "a rooted prefab", () => Lv1.Replace("prefabs/level/targets/target_switch", "/etc/passwd"), ["points outside the game's prefabs"] },
        { "a missing sprite", () => Lv1.Replace("\"level/cage\"", "\"level/cage_gone\""),
            ["bad.json: lv1/Cage/components[SpriteRenderer].Sprite: the sprite 'level/cage_gone' does not exist"] },
        { "a sprite outside", () => Lv1.Replace("\"level/cage\"", "\"../../home/cage\""), ["lv1/Cage/components[SpriteRenderer].Sprite", "outside the content"] },
        { "a missing character", () => Lv1.Replace("\"SkeletonName\": \"captive\"", "\"SkeletonName\": \"ghost\""),
            ["lv1/Captive/components[SkeletonAnimation].SkeletonName: the character 'ghost' does not exist"] },
        { "a missing sound", () => Lv1.Replace("sounds/level_win_sting", "sounds/level_win_gone"), ["lv1/Sound/components[LevelSound].sfxWin", "sound"] },
        { "an unknown component", () => Lv1.Replace("\"type\": \"SpriteRenderer\", \"fields\": { \"Sprite\": \"level/cage\"", "\"type\": \"SpritePainter\", \"fields\": { \"Sprite\": \"level/cage\""),
            ["lv1/Cage/components[SpritePainter]", "SpritePainter"] },
        { "an unknown field", () => Lv1.Replace("\"Alpha\": 0", "\"Alfa\": 0"), ["bad.json", "lv1/Coins", "Alfa"] },
        { "a dangling reference", () => Lv1.Replace("\"offWin\": [ \"Cage\" ]", "\"offWin\": [ \"Jail\" ]"), ["bad.json", "Jail"] },
        { "a key twice", () => "{ \"name\": \"a\", \"name\": \"b\", \"children\": [] }", ["bad.json", "the key 'name' appears twice"] },
        { "too deep", () => string.Concat(Enumerable.Repeat("{ \"children\": [", 80)) + string.Concat(Enumerable.Repeat("] }", 80)), ["bad.json: line 1", "not valid JSON"] },
        { "a huge file", () => "{" + new string(' ', (int)LevelFileCheck.MaxBytes) + "}", ["bad.json: the file is larger than"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_is_refused_with_what_and_where(string name, Func<string> text, string[] says)
    {
        var engine = new GameTestHost().Engine;
        // The name passed in stands in for a file name: nothing is read from disk, yet messages
        // must begin their account with "bad.json".
        var load = WorkshopLevel.Load(text(), "bad.json", Content, engine);
        File.AppendAllText("/tmp/wsmsgs.txt", name + ": " + load.Message + "\n");
        Assert.False(load.Succeeded, $"{name} was taken");
        // Fragments are looked for one by one, so a message may be reworded around them, but the
        // place and the cause must both stay in it.
        foreach (var s in says) Assert.Contains(s, load.Message);
    }

    [Fact]
    public void A_level_file_given_by_path_opens_or_says_why_not()
    {
        var dir = TemporaryFolders.Create("files");
        var good = Path.Combine(dir, "mine.json");
        File.WriteAllText(good, Lv1);
        Assert.True(WorkshopLevel.LoadFile(good, Content).Succeeded);
        // Compared whole: the message names the file without its folder.
        Assert.Equal("gone.json: there is no such file", WorkshopLevel.LoadFile(Path.Combine(dir, "gone.json"), Content).Message);
        // The path of a folder must also come back as a failed result; an exception from reading
        // it would fail the test.
        Assert.False(WorkshopLevel.LoadFile(dir, Content).Succeeded);
        var huge = Path.Combine(dir, "huge.json");
        // One byte past the limit, as a space takes one byte in the UTF-8 that WriteAllText uses.
        // The content is not JSON either, so the size message below also shows that the size is
        // judged before the text is parsed.
        File.WriteAllText(huge, new string(' ', (int)LevelFileCheck.MaxBytes + 1));
        Assert.Contains("huge.json: the file is larger than", WorkshopLevel.LoadFile(huge, Content).Message);
    }

    /// <summary>
    /// Slashes, backslashes, colons and control characters each turn into an underscore, leading
    /// dots and a ".json" ending go, and an overlong name is cut. A name with nothing left becomes
    /// "level". In "../../etc/passwd" the three slashes become underscores, the first dots vanish
    /// and the inner pair shrinks to one, giving "_._etc_passwd".
    /// </summary>
    [Theory]
    [InlineData("My level", "My level")]
    [InlineData("a/b\\c:d", "a_b_c_d")]
    [InlineData("", "level")]
    [InlineData("   ", "level")]
    [InlineData("..", "level")]
    [InlineData("../../etc/passwd", "_._etc_passwd")]
    [InlineData(".hidden", "hidden")]
    [InlineData("castle.json", "castle")]
    [InlineData("tab\there\u0001", "tab_here_")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_level_name_becomes_a_safe_file_name(string wanted, string safe) => Assert.Equal(safe, MyLevels.SafeName(wanted));

    /// <summary>
    /// The tests count on an empty folder at the start: they compare the whole list and expect the
    /// first save under a name to get no suffix.
    /// </summary>
    private static MyLevels Fresh() => new(TemporaryFolders.Create("mylevels"), Content);

    /// <summary>
    /// A passed check with no failures and no figures. The hash is taken at the moment of the call,
    /// so a result made before an edit does not fit the level after it.
    /// </summary>
    private static CheckResult GreenFor(WorkshopLevel level) => new(true, [], null, level.ContentHash());

    [Fact]
    public void A_saved_level_opens_as_the_same_level_and_names_that_collide_get_a_suffix()
    {
        var mine = Fresh();
        var level = WorkshopLevelTests.GameLevel(7);
        var (entry, error) = mine.Save(level, "Bombs");
        Assert.Null(error);
        Assert.Equal("Bombs", entry!.Name);
        Assert.True(mine.Open("Bombs").Level!.SameAs(level));

        // Without replace a taken name gets a number; with replace: true the file is overwritten
        // and keeps its name. Three saves therefore leave two levels in the list.
        Assert.Equal("Bombs (2)", mine.Save(level, "Bombs").Entry!.Name);
        Assert.Equal("Bombs", mine.Save(level, "Bombs", replace: true).Entry!.Name);
        Assert.Equal(["Bombs", "Bombs (2)"], mine.List().Select(e => e.Name).Order());
        Assert.False(mine.Open("nothing").Succeeded);
        // A name that climbs out of the folder is refused like an unknown one.
        Assert.False(mine.Open("../levels/Bombs").Succeeded);
    }

    [Fact]
    public void A_level_is_solvable_only_while_it_holds_the_content_its_check_passed_for()
    {
        var mine = Fresh();
        var level = WorkshopLevelTests.GameLevel(7);
        mine.Save(level, "Checked", check: GreenFor(level));
        Assert.True(mine.Entry("Checked")!.Solvable);

        // A result for other content, or a red one, marks nothing.
        var other = WorkshopLevelTests.GameLevel(8);
        // The hash belongs to level 8 while level 7 is saved, so a green result alone is not
        // enough. The "Red" save below is the reverse: the hash fits but the result is not green.
        mine.Save(level, "Wrong", check: GreenFor(other));
        Assert.False(mine.Entry("Wrong")!.Solvable);
        mine.Save(level, "Red", check: new CheckResult(false, ["no"], null, level.ContentHash()));
        Assert.False(mine.Entry("Red")!.Solvable);

        // Changed and saved again without a check, it is no longer solvable; the check recorded later counts.
        var history = new EditHistory(level);
        history.Do(new MovePart(level.FindByName("HelpSign")!.Id, new Vector2(1, 1)));
        mine.Save(level, "Checked", replace: true);
        Assert.False(mine.Entry("Checked")!.Solvable);
        // Null means no error. GreenFor runs after the move, so its hash is that of the changed
        // level now on disk.
        Assert.Null(mine.RecordCheck("Checked", GreenFor(level)));
        Assert.True(mine.Entry("Checked")!.Solvable);

        // The file edited by hand afterwards is not.
        File.AppendAllText(mine.Entry("Checked")!.FilePath, "\n");
        // The added line break alters no part of the level, yet the mark is void: it vouches for
        // the file as written, not just for its parts.
        Assert.False(mine.Entry("Checked")!.Solvable);
    }

    [Fact]
    public void A_check_result_survives_its_report_and_a_damaged_report_or_mark_is_no_result()
    {
        // The figures include a missing value and 8.7, which a float cannot hold exactly, so the
        // report must keep both null and full precision for the comparison below to hold.
        var result = new CheckResult(false, ["a straight drag wins"], new CheckFigures(3, 8.7f, null, 4.25f, "wins"), "0123456789abcdef");
        var back = CheckResult.FromJson(result.ToJson())!;
        Assert.Equal(result.Failures, back.Failures);
        Assert.Equal(result.Figures, back.Figures);
        Assert.Equal(result.TemplateHash, back.TemplateHash);
        // The pattern accepts either outcome, null or a result that is not green; what must not
        // come out of damaged text is a pass.
        foreach (var bad in new[] { "", "[]", "{ \"green\": true, \"green\": true }", "{ \"green\": \"yes\", \"failures\": 5 }" })
            Assert.False(CheckResult.FromJson(bad) is { Green: true }, bad);

        var mine = Fresh();
        var level = WorkshopLevelTests.GameLevel(7);
        mine.Save(level, "Marked", check: GreenFor(level));
        foreach (var damage in new[] { "{", "{ \"green\": true, \"green\": true, \"hash\": \"x\" }", "\u0000\u0001" })
        {
            // Overwrites the mark beside the level and leaves the level file alone, so the mark
            // alone decides the outcome.
            File.WriteAllText(Path.Combine(mine.Folder, "Marked" + MyLevels.CheckExtension), damage);
            Assert.False(mine.Entry("Marked")!.Solvable, damage);
        }
    }

    [Fact]
    public void Rename_delete_import_and_export_keep_the_level_and_its_check_together()
    {
        var mine = Fresh();
        var level = WorkshopLevelTests.GameLevel(9);
        mine.Save(level, "Roof", check: GreenFor(level));
        // Occupies the name that the rename below asks for, which forces the suffix.
        mine.Save(level, "Taken");

        var (renamed, error) = mine.Rename("Roof", "Taken");
        Assert.Null(error);
        Assert.Equal("Taken (2)", renamed!.Name);
        Assert.True(renamed.Solvable);
        Assert.Null(mine.Entry("Roof"));

        // Given without an extension, so that the test can see Export add ".json".
        var outside = Path.Combine(TemporaryFolders.Create("share"), "shared");
        Assert.Null(mine.Export("Taken (2)", outside));
        Assert.True(File.Exists(outside + ".json"));
        Assert.Null(mine.Delete("Taken (2)"));
        // The mark must go with its level, or it would be left behind in the folder without one.
        Assert.False(File.Exists(Path.Combine(mine.Folder, "Taken (2).check")));

        var (imported, load) = mine.Import(outside + ".json");
        Assert.True(load.Succeeded, load.Message);
        Assert.Equal("shared", imported!.Name);
        Assert.True(mine.Open("shared").Level!.SameAs(level));
        // An imported level has not been checked here.
        Assert.False(imported.Solvable);
    }

    [Fact]
    public void A_bad_file_is_not_imported_and_nothing_is_written()
    {
        var mine = Fresh();
        var bad = Path.Combine(TemporaryFolders.Create("share"), "broken.json");
        File.WriteAllText(bad, Lv1.Replace("\"level/cage\"", "\"level/nothing\""));
        var (entry, load) = mine.Import(bad);
        Assert.Null(entry);
        Assert.Contains("broken.json: lv1/Cage/components[SpriteRenderer].Sprite", load.Message);
        // The load is refused before anything reaches the folder, so no half-imported level shows
        // up in the list.
        Assert.Empty(mine.List());
        Assert.False(mine.Import(Path.Combine(Path.GetDirectoryName(bad)!, "absent.json")).Load.Succeeded);
    }

    [Fact]
    public void A_game_level_opens_read_only_and_is_saved_as_a_copy_among_my_levels()
    {
        var file = Path.Combine(Content.ContentRoot, "levels", "lv3.json");
        // Kept to compare after the save, which must go to the player's folder and leave the
        // game's own file as it was.
        var before = File.ReadAllText(file);
        var load = WorkshopLevel.OpenGameLevel(3, Content);
        Assert.True(load.Level!.IsReadOnly);
        var mine = Fresh();
        var (entry, _) = mine.Save(load.Level, "Level 3 copy");
        Assert.StartsWith(mine.Folder, entry!.FilePath);
        Assert.Equal(before, File.ReadAllText(file));
        Assert.False(mine.Open("Level 3 copy").Level!.IsReadOnly);
        Assert.False(WorkshopLevel.OpenGameLevel(500, Content).Succeeded);
    }
}
