/*
 * Checks the editable level document: game levels must survive a load and a save, and edits made
 * through an EditHistory must apply, refuse, undo and redo cleanly. A typical test takes a private
 * copy of a game level, finds part ids by name, hands an edit to the history, then compares the
 * level's template text or reads parts back. Several tests finish by loading the saved template
 * with the game's engine, so an edit that leaves a dangling reference cannot pass merely because
 * the document looks right. The second class drives the same history through the field rows an
 * author sees, and borrows the content and level helpers of the first.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Glimfold.Game.Tests.Workshop;

/// <summary>The level document: the game's levels survive a load and a save; every edit is undone to the same
/// template and redone to the edited one.</summary>
public class WorkshopLevelTests
{
    /// <summary>
    /// Shared by both test classes. Tests that edit work on a copy or a new level, so one test's
    /// changes do not show up in another.
    /// </summary>
    internal static readonly WorkshopContent Content = WorkshopContent.Default();

    /// <summary>
    /// The file's own text, read without WorkshopLevel, so the round trip is compared with what is
    /// on disk and not with another save.
    /// </summary>
    internal static string GameLevelText(int n) => File.ReadAllText(Path.Combine(Content.ContentRoot, "levels", $"lv{n}.json"));

    /// <summary>
    /// OpenGameLevel gives a read-only level, as the first test asserts; the copy is what the tests
    /// edit.
    /// </summary>
    internal static WorkshopLevel GameLevel(int n) => WorkshopLevel.OpenGameLevel(n, Content).Level!.Copy();

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        // The number is what follows the two letters of the file name: "lv12.json" gives "12" and
        // so 12. A name such as "lvdraft.json" does not parse and is skipped.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Content.ContentRoot, "levels"), "lv*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f)[2..], out var n)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_game_level_saved_and_loaded_again_is_the_same_level(int n)
    {
        var load = WorkshopLevel.OpenGameLevel(n, Content);
        Assert.True(load.Succeeded, load.Message);
        var level = load.Level!;
        Assert.True(level.IsReadOnly);
        // The saved text holds the file's tree exactly (only the comments go).
        Assert.True(WorkshopJson.Same(WorkshopJson.Parse(GameLevelText(n)), WorkshopJson.Parse(level.ToTemplate())), $"level {n} changed on saving");
        // A second trip through the text: the level parsed from the save must equal the first and
        // save to the identical string, so repeated saving does not drift.
        var again = WorkshopLevel.Parse(level.ToTemplate(), Content);
        Assert.True(again.SameAs(level));
        Assert.Equal(level.ToTemplate(), again.ToTemplate());
        Assert.NotNull(level.Shoulder);
        Assert.NotNull(level.HintLine);
        Assert.True(level.HintPoints.Count >= 2);
    }

    [Fact]
    public void A_prefab_instance_without_a_transform_sits_where_its_prefab_puts_it_and_fields_fall_back_to_the_prefab()
    {
        var level = WorkshopLevel.CreateNew(Content);
        var history = new EditHistory(level);
        var saw = Palette("Saw");
        // Created lists the ids the edit made; placing one part gives one id, and the test follows
        // the part by it.
        var id = history.Do(new PlacePart(saw, new Vector2(1, 2))).Created[0];
        var part = level.Find(id)!;
        Assert.Equal(new Vector2(1, 2), part.Position);
        // The instance has no value of its own yet, so 1.5 comes from the prefab. GetField answers
        // with the effective value, and only Overrides tells the two sources apart.
        Assert.Equal(1.5f, WorkshopJson.Number(part.GetField("Saw:TrapGameEffect", "speed_Move")));
        Assert.False(part.Overrides("Saw:TrapGameEffect", "speed_Move"));
        history.Do(new SetField(id, "Saw:TrapGameEffect", "speed_Move", JsonValue.Create(2.5f)));
        Assert.Equal(2.5f, WorkshopJson.Number(part.GetField("Saw:TrapGameEffect", "speed_Move")));
        // Taking the override away shows the prefab's value again and leaves no empty override behind.
        history.Do(new SetField(id, "Saw:TrapGameEffect", "speed_Move", null));
        Assert.Equal(1.5f, WorkshopJson.Number(part.GetField("Saw:TrapGameEffect", "speed_Move")));
        // Removing the last override must remove the "overrides" node too; an empty one left
        // behind would make the saved text differ from that of an untouched instance.
        Assert.Null(level.Find(id)!.Node["overrides"]);
    }

    /// <summary>
    /// Looks an entry up by its display name and throws when the palette has none, so renaming an
    /// entry breaks the tests that use it.
    /// </summary>
    internal static PaletteEntry Palette(string name) => WorkshopPalette.Load(Content).First(e => e.DisplayName == name);

    /// <summary>Each edit on a copy of level 12 (it has a spike ball path) or 41 (a sliding platform); the parts by name.</summary>
    public static TheoryData<string, int, Func<WorkshopLevel, WorkshopEdit>> Edits() => new()
    {
        { "place a wall", 12, l => new PlacePart(Palette("Long wall"), new Vector2(0.5f, 1)) },
        { "place a target", 12, l => new PlacePart(Palette("Troublemaker"), new Vector2(-1, 0)) },
        { "place a backdrop", 12, l => new PlacePart(Palette("Outdoor night"), Vector2.Zero) },
        { "move a part", 12, l => new MovePart(Id(l, "Captive"), new Vector2(0.3f, -2)) },
        { "move the shoulder", 12, l => new MovePart(l.Shoulder!.Id, new Vector2(1, -4.3f)) },
        { "move two parts", 12, l => new MoveParts([Id(l, "Captive"), Id(l, "Cage")], new Vector2(0.2f, 0.1f)) },
        { "rotate", 12, l => new RotatePart(Id(l, "Cage"), 370) },
        { "scale", 12, l => new ScalePart(Id(l, "Cage"), new Vector2(1.5f, 0.5f)) },
        { "duplicate", 12, l => new DuplicateParts([Id(l, "Cage")], new Vector2(0.5f, 0)) },
        { "delete", 12, l => new DeleteParts([Id(l, "Cage")]) },
        { "rename", 12, l => new RenamePart(Id(l, "Cage"), "BigCage") },
        { "set nb_kill", 12, l => new SetField(WorkshopLevel.LevelId, "LevelContent", "nb_kill", JsonValue.Create(2)) },
        { "set the win animations", 12, l => new SetField(WorkshopLevel.LevelId, "LevelContent", "nameAnimWin", new JsonArray("cry", "cheer")) },
        { "set a target's kind", 12, l => new SetField(Id(l, "target"), "SkeletonAnimation", "SkeletonName", JsonValue.Create("imp")) },
        { "set a path point", 12, l => new SetPoint(PathPart(l), PointLists.Path, 1, new Vector2(0, 0)) },
        { "insert a path point", 12, l => new InsertPoint(PathPart(l), PointLists.Path, 2, new Vector2(0.5f, 0.5f)) },
        { "remove a path point", 12, l => new RemovePoint(PathPart(l), PointLists.Path, 0) },
        { "set a platform point", 41, l => new SetPoint(PathPart(l), PointLists.Path, 0, new Vector2(-1, -1)) },
        { "set the hint path", 12, l => new SetHintPath([new Vector2(1, 2), new Vector2(2, 0), l.Shoulder!.Position]) },
        { "group", 12, l => new EditGroup("two", [new RotatePart(Id(l, "Cage"), 45), new MovePart(Id(l, "Cage"), Vector2.One)]) },
    };

    /// <summary>
    /// Throws with the missing name, so a level that lost a part its test relies on fails with a
    /// clear message and not with a null reference.
    /// </summary>
    private static int Id(WorkshopLevel l, string name) => l.FindByName(name)?.Id ?? throw new InvalidOperationException($"no part {name}");

    /// <summary>
    /// The first part that has a path list. On level 12 that is the spike ball, which the tests
    /// below rely on when they count its points.
    /// </summary>
    private static int PathPart(WorkshopLevel l) => l.Parts.First(p => p.PointListNames.Contains(PointLists.Path)).Id;

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_changes_the_level_and_undo_and_redo_bring_back_each_state(string name, int n, Func<WorkshopLevel, WorkshopEdit> make)
    {
        // The case supplies a function and not a finished edit because part ids must be looked up
        // in the very copy that is edited here.
        var level = GameLevel(n);
        var history = new EditHistory(level);
        // States are compared as whole template texts, so a side effect anywhere in the level
        // counts, not just in the part the edit names.
        var before = level.ToTemplate();
        var result = history.Do(make(level));
        Assert.True(result.Done, $"{name}: {result.Refusal}");
        var after = level.ToTemplate();
        Assert.NotEqual(before, after);
        Assert.True(history.IsChanged);
        // Every state is a level the game builds.
        var reload = WorkshopLevel.Load(after, name, Content, new GameTestHost().Engine);
        Assert.True(reload.Succeeded, $"{name}: {reload.Message}");

        // One Undo must take back the whole edit, also for the group of a rotation and a move, and
        // bring IsChanged back to false because the level is again as it was at the start.
        Assert.True(history.Undo());
        Assert.Equal(before, level.ToTemplate());
        Assert.False(history.IsChanged);
        Assert.True(history.Redo());
        Assert.Equal(after, level.ToTemplate());
        // Only one edit was made, so after redoing it nothing may be left to redo.
        Assert.False(history.CanRedo);
    }

    [Fact]
    public void A_part_keeps_its_id_through_undo_so_a_selection_survives()
    {
        var level = GameLevel(12);
        var history = new EditHistory(level);
        // The id is taken once and used throughout; after the deletion is undone the restored part
        // must answer to the same number, not to a new one.
        var cage = level.FindByName("Cage")!.Id;
        history.Do(new MovePart(cage, new Vector2(2, 2)));
        history.Do(new DeleteParts([cage]));
        Assert.Null(level.Find(cage));
        // Undo runs backwards: this one takes back the deletion, so the cage returns at the moved
        // position (2, 2). The next takes back the move.
        history.Undo();
        Assert.Equal(new Vector2(2, 2), level.Find(cage)!.Position);
        history.Undo();
        Assert.Equal("Cage", level.Find(cage)!.Name);
    }

    [Fact]
    public void Deleting_a_part_drops_the_references_to_it_and_renaming_carries_them()
    {
        var level = GameLevel(1);
        var history = new EditHistory(level);
        // The level's offWin list refers to parts by name, so a rename has to rewrite the entry
        // and a deletion has to remove it.
        history.Do(new RenamePart(level.FindByName("Cage")!.Id, "Jail"));
        Assert.Contains("Jail", level.GetLevelField("offWin")!.AsArray().Select(WorkshopJson.Text));
        history.Do(new DeleteParts([level.FindByName("Jail")!.Id]));
        Assert.DoesNotContain(level.GetLevelField("offWin")!.AsArray(), v => WorkshopJson.Text(v) == "Jail");
        // Loading in the engine confirms that the level still builds once the cage and the
        // references to it are gone.
        var load = WorkshopLevel.Load(level.ToTemplate(), "lv1 without a cage", Content, GameHostEngine());
        Assert.True(load.Succeeded, load.Message);
    }

    [Theory]
    [InlineData("delete the hand rig", "hand rig")]
    [InlineData("delete the hint line", "hint line")]
    [InlineData("duplicate the hand rig", "one hand rig")]
    [InlineData("rename to a path", "'/'")]
    [InlineData("scale to nothing", "scale")]
    [InlineData("remove the spike ball's last points", "at least 2")]
    [InlineData("rename a target", "keeps the name 'target'")]
    [InlineData("a field of a component the part lacks", "has no TurningWall")]
    [InlineData("an unknown part", "no part")]
    public void An_edit_that_cannot_apply_is_refused_with_its_reason_and_changes_nothing(string edit, string reason)
    {
        var level = GameLevel(12);
        var history = new EditHistory(level);
        var path = PathPart(level);
        // The spike ball starts with four points; two removals leave the minimum of two, so the
        // case that removes another is refused. They also give the history a known last entry.
        history.Do(new RemovePoint(path, PointLists.Path, 0));
        history.Do(new RemovePoint(path, PointLists.Path, 0));
        var before = level.ToTemplate();
        // The edits are built after the removals, against the current state. The last arm serves
        // the "an unknown part" case with an id the level does not have.
        WorkshopEdit e = edit switch
        {
            "delete the hand rig" => new DeleteParts([level.Shoulder!.Id]),
            "delete the hint line" => new DeleteParts([level.HintLine!.Id]),
            "duplicate the hand rig" => new DuplicateParts([level.Shoulder!.Id], Vector2.One),
            "rename to a path" => new RenamePart(level.FindByName("Cage")!.Id, "a/b"),
            "scale to nothing" => new ScalePart(level.FindByName("Cage")!.Id, new Vector2(0, 1)),
            "remove the spike ball's last points" => new RemovePoint(path, PointLists.Path, 0),
            "rename a target" => new RenamePart(level.FindByName("target")!.Id, "boss"),
            "a field of a component the part lacks" => new SetField(level.FindByName("Shelf")!.Id, "TurningWall", "speed", JsonValue.Create(5)),
            _ => new MovePart(9999, Vector2.Zero),
        };
        var r = history.Do(e);
        Assert.False(r.Done);
        // The reason is a fragment of the message, so the wording around it may change without
        // breaking the test.
        Assert.Contains(reason, r.Refusal);
        Assert.Equal(before, level.ToTemplate());
        // A refused edit must not enter the history: the next undo still belongs to the second
        // removal above.
        Assert.Equal("Remove point", history.UndoDescription);
    }

    [Fact]
    public void Path_points_edited_on_a_prefab_become_the_instances_own_and_read_back_in_world_units()
    {
        var level = GameLevel(12);
        var history = new EditHistory(level);
        var ball = level.Find(PathPart(level))!;
        var defaults = ball.GetPoints(PointLists.Path);
        Assert.Equal(4, defaults.Count);
        // No point has been edited yet, so these are the prefab's. Its first point is (-1, -1) in
        // the part's own frame, and GetPoints must return it already converted to world units.
        Assert.InRange(Vector2.Distance(ball.ToWorld(new Vector2(-1, -1)), defaults[0]), 0, 1e-4f);
        // Setting one point gives the instance its own copy of the whole list; the checks below
        // confirm that there are still four points and that the first has not moved.
        history.Do(new SetPoint(ball.Id, PointLists.Path, 2, new Vector2(2.2f, 1.1f)));
        var now = level.Find(ball.Id)!.GetPoints(PointLists.Path);
        Assert.Equal(4, now.Count);
        // Stored in the part's frame to a thousandth: back in the world within a few thousandths.
        Assert.InRange(Vector2.Distance(new Vector2(2.2f, 1.1f), now[2]), 0, 0.005f);
        Assert.InRange(Vector2.Distance(defaults[0], now[0]), 0, 0.005f);
        // The field holds references and not coordinates: each entry names a point object below
        // the part, the first being the part's name followed by "/Q0".
        var field = level.Find(ball.Id)!.GetField("Ball:TrapGameEffect", "posTarget")!.AsArray();
        Assert.Equal(ball.Name + "/Q0", WorkshopJson.Text(field[0]));

        // The ball starts where the prefab puts it: moving the first point takes the instance along, so it still
        // starts on the path.
        history.Do(new SetPoint(ball.Id, PointLists.Path, 0, new Vector2(-2, 2)));
        // The instance itself has moved, so its local (-1, -1) now lies at (-2, 2). The other
        // points must be re-expressed in the shifted frame, which is why point 2 is checked to be
        // still at (2.2, 1.1) in the world.
        var moved = level.Find(ball.Id)!;
        Assert.InRange(Vector2.Distance(moved.ToWorld(new Vector2(-1, -1)), new Vector2(-2, 2)), 0, 0.005f);
        Assert.InRange(Vector2.Distance(moved.GetPoints(PointLists.Path)[2], new Vector2(2.2f, 1.1f)), 0, 0.005f);
    }

    [Fact]
    public void The_outcome_animations_stay_beside_their_characters_when_one_is_deleted_or_placed()
    {
        var level = GameLevel(1);
        var history = new EditHistory(level);
        // Joins a level list into one string, so that the order of the words is checked along with
        // the words.
        string Words(string f) => string.Join(",", level.GetLevelField(f)!.AsArray().Select(WorkshopJson.Text));
        // The animation lists run parallel to nv: entry 1 of each belongs to the character at
        // entry 1. Deleting the captive, who is second, must therefore remove "happy" here and
        // leave "cry" for the other character.
        Assert.Equal("cry,happy", Words("nameAnimWin"));
        history.Do(new DeleteParts([level.FindByName("Captive")!.Id]));
        Assert.Single(level.GetLevelField("nv")!.AsArray());
        Assert.Equal("cry", Words("nameAnimWin"));
        Assert.Equal("cheer", Words("nameAnimLose"));
        Assert.Equal("cheer", Words("nameAnimLose2"));

        // A captive placed again hops on a win and cries on either loss.
        history.Do(new PlacePart(Palette("Captive"), new Vector2(1, -3)));
        // The new captive is added at the end of nv, and its words at the end of each list, so the
        // pairs line up again.
        Assert.Equal(2, level.GetLevelField("nv")!.AsArray().Count);
        Assert.Equal("cry,happy", Words("nameAnimWin"));
        Assert.Equal("cheer,cry", Words("nameAnimLose2"));
    }

    [Fact]
    public void A_backdrop_placed_on_a_level_with_one_takes_its_place()
    {
        var level = GameLevel(12);
        var count = level.Parts.Count;
        var r = new EditHistory(level).Do(new PlacePart(Palette("Outdoor night"), Vector2.Zero));
        Assert.True(r.Done, r.Refusal);
        // One part went and one came, so the count stays the same; a backdrop merely added would
        // make it one higher.
        Assert.Equal(count, level.Parts.Count);
        Assert.Equal("backgrounds/outdoor_night", WorkshopJson.Text(level.Find(r.Created[0])!.GetField("SpriteRenderer", "Sprite")));
    }

    [Fact]
    public void A_copy_of_a_part_with_its_own_points_follows_its_own_points()
    {
        var level = GameLevel(12);
        var history = new EditHistory(level);
        var ball = PathPart(level);
        // Gives the ball points of its own before it is copied; without this the copy would just
        // share the prefab's path and the test would prove nothing.
        history.Do(new SetPoint(ball, PointLists.Path, 1, new Vector2(0.5f, 0.5f)));
        var copy = level.Find(history.Do(new DuplicateParts([ball], new Vector2(1, 0))).Created[0])!;
        Assert.Equal("SpikeBall2", copy.Name);
        // The copied references must start with the copy's new name. Had they kept the old name,
        // the copy would follow the first ball's points.
        Assert.All(copy.GetField("Ball:TrapGameEffect", "posTarget")!.AsArray(), r => Assert.StartsWith("SpikeBall2/", WorkshopJson.Text(r)));
        // The copy is shifted by (1, 0), and its points with it: (0.5, 0.5) becomes (1.5, 0.5).
        Assert.InRange(Vector2.Distance(copy.GetPoints(PointLists.Path)[1], new Vector2(1.5f, 0.5f)), 0, 0.005f);
        var load = WorkshopLevel.Load(level.ToTemplate(), "copy", Content, GameHostEngine());
        Assert.True(load.Succeeded, load.Message);
    }

    [Fact]
    public void Moving_the_shoulder_takes_the_solution_last_point_along()
    {
        var level = GameLevel(1);
        var history = new EditHistory(level);
        history.Do(new MovePart(level.Shoulder!.Id, new Vector2(-1, -4.3f)));
        // The hint path ends at the shoulder, so moving the shoulder must move that last point to
        // exactly the same place.
        Assert.Equal(new Vector2(-1, -4.3f), level.HintPoints[^1]);
    }

    [Fact]
    public void A_new_level_is_a_playable_template_with_a_shoulder_and_a_hint_line()
    {
        // The quotes in the name check that it is escaped when written to JSON; the load below
        // would fail on a broken string.
        var level = WorkshopLevel.CreateNew(Content, "my \"first\" level");
        Assert.Equal("my \"first\" level", level.Name);
        var load = WorkshopLevel.Load(level.ToTemplate(), "new.json", Content, GameHostEngine());
        Assert.True(load.Succeeded, load.Message);
        Assert.Equal(new Vector2(0, -4.3f), level.Shoulder!.Position);
        Assert.Equal(level.Shoulder.Position, level.HintPoints[^1]);
    }

    /// <summary>
    /// Builds a fresh host for each call, so loads in different tests do not share an engine.
    /// </summary>
    private static Glimfold.Engine.Engine GameHostEngine() => new GameTestHost().Engine;
}

/// <summary>The field rows name fields the parts really have, and setting one is an undoable edit.</summary>
public class AuthorFieldsTests
{
    [Fact]
    public void Every_field_row_of_every_kit_part_reads_a_value_and_sets_a_level_the_game_builds()
    {
        var content = WorkshopLevelTests.Content;
        var engine = new GameTestHost().Engine;
        foreach (var entry in WorkshopPalette.Load(content).Where(e => e.Role == PartRole.Part && e.Prefab is not null))
        {
            // Each entry gets a new level, but the edits of all its rows pile up there, and the
            // load after the loop checks them together.
            var level = WorkshopLevel.CreateNew(content);
            var history = new EditHistory(level);
            var id = history.Do(new PlacePart(entry, System.Numerics.Vector2.Zero)).Created[0];
            // Point lists are left out because they are not set with a single value; the path
            // tests above cover their editing.
            foreach (var row in AuthorFields.Fields(level.Find(id)!).Where(r => r.Kind != FieldRowKind.Points))
            {
                // Picks a value by the row's kind: true for a flag, the last option for a choice,
                // 2.5 for the rest.
                JsonNode value = row.Kind switch
                {
                    FieldRowKind.Flag => JsonValue.Create(true),
                    FieldRowKind.Choice => JsonValue.Create(row.Options[^1]),
                    _ => JsonValue.Create(2.5f),
                };
                var r = history.Do(row.Edit(value));
                Assert.True(r.Done, $"{entry.DisplayName} {row.Label}: {r.Refusal}");
                // The rows are read afresh after the edit, and matched on target as well as field
                // so that a like-named field elsewhere is not taken for this one.
                var now = AuthorFields.Fields(level.Find(id)!).First(f => f.Field == row.Field && f.Target == row.Target);
                Assert.True(now.Overridden, $"{entry.DisplayName} {row.Label}");
            }
            var load = WorkshopLevel.Load(level.ToTemplate(), entry.DisplayName, content, engine);
            Assert.True(load.Succeeded, load.Message);
        }
    }

    [Fact]
    public void A_number_is_kept_in_its_range_and_the_level_fields_read_the_level()
    {
        var level = WorkshopLevelTests.GameLevel(3);
        var history = new EditHistory(level);
        var kills = AuthorFields.LevelFields(level).First(f => f.Field == "nb_kill");
        Assert.Equal(2, WorkshopJson.Number(kills.Value));
        // 40 is above the row's range and is stored as its upper end, 9; the edit is not refused.
        history.Do(kills.Edit(JsonValue.Create(40)));
        Assert.Equal(9, WorkshopJson.Number(level.GetLevelField("nb_kill")));
    }
}
