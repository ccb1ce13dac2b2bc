using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Platform;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Workshop.Screen;

/// <summary>The workshop screen on a headless game: a finger (the engine's pointer) and the keys edit the level on
/// the view; everything it does is one undoable step; leaving gives back the camera, the clock and the progress.</summary>
public sealed class WorkshopScreenTests
{
    internal static GameTestHost Open(int width = 1080, int height = 1920, PreferenceStore? store = null, Action<GameTestHost>? beforeOpen = null)
    {
        store ??= PreferenceStore.InMemory();
        store.SetInt("FirstOpenKey", 0);
        store.SetInt("LastLevelKey", 12);
        store.SetInt("CurrentLevelKey", 5);
        store.SetInt(RateController.HasRateKey, 1);
        var host = new GameTestHost(store).StartGame(width, height);
        host.Frames(2);
        beforeOpen?.Invoke(host);
        host.UI.home!.OnClose();
        host.UI.workshop!.OnOpen();
        host.Frames(5);
        return host;
    }

    private static Vector2 ScreenOf(GameTestHost h, Vector2 world) => h.Engine.MainCamera!.WorldToScreenPoint(world);

    private static Vector2 ScreenOfItem(GameTestHost h, string name)
    {
        var item = h.UI.workshop!.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Item " + name);
        return ScreenOf(h, item.RectTransform.WorldCenter);
    }

    /// <summary>A held drag of the finger in small steps, as a mouse gives it.</summary>
    private static void Drag(GameTestHost h, Vector2 from, Vector2 to, int steps = 8)
    {
        h.Engine.Input.PointerDown(from.X, from.Y);
        h.Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            h.Engine.Input.PointerMove(p.X, p.Y);
            h.Frames(1);
        }
        h.Engine.Input.PointerUp(to.X, to.Y);
        h.Frames(2);
    }

    private static void Press(GameTestHost h, params Key[] keys)
    {
        foreach (var k in keys) h.Engine.Input.KeyDown(k);
        h.Frames(1);
        foreach (var k in keys) h.Engine.Input.KeyUp(k);
        h.Frames(1);
    }

    [Fact]
    public void Opening_builds_the_view_palette_fields_and_actions_with_the_level_live_and_still()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var names = ws.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject.Name).ToHashSet();
        foreach (var want in new[] { "View", "Palette", "Fields", "BtnRECORD", "BtnCHECK", "BtnPLAY", "BtnSAVE", "BtnBack", "BtnMyLevels" })
            Assert.Contains(want, names);
        Assert.NotNull(ws.LiveLevel);
        Assert.Equal(0f, host.Engine.Time.WorldTimeScale);
        Assert.Equal(FrontKind.Workshop, FrontScreen.Find().Kind);
        // Every kit part has a card.
        var cards = ws.GetComponentsInChildren<Image>().Count(i => i.GameObject.Name.StartsWith("Item ", StringComparison.Ordinal));
        Assert.Equal(WorkshopPalette.Load(WorkshopContent.Default()).Count, cards);
    }

    [Fact]
    public void A_part_dragged_from_the_palette_lands_on_the_grid_and_keys_edit_it_one_undo_step_each()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var doc = ws.Document!;
        var empty = doc.Template();
        Drag(host, ScreenOfItem(host, "Brick"), ScreenOf(host, new Vector2(-1.13f, 1.31f)));
        var brick = Assert.Single(doc.Parts, p => p.Prefab == "prefabs/level/walls/wall_brick");
        Assert.Equal(new Vector2(-1.25f, 1.25f), brick.Position);
        Assert.Equal([brick.Id], ws.Selection);
        var placed = doc.Template();

        // Each key is one edit; undo walks back through them to the level as placed, then to the empty one.
        Press(host, Key.E);
        Assert.Equal(-WorkshopHandles.KeyAngle, doc.Parts.Single(p => p.Id == brick.Id).Rotation, 3);
        Press(host, Key.Plus);
        Assert.Equal(1.1f, doc.Parts.Single(p => p.Id == brick.Id).Scale.X, 3);
        Press(host, Key.Ctrl, Key.D);
        Assert.Equal(2, doc.Parts.Count(p => p.Prefab == brick.Prefab));
        Press(host, Key.Delete);
        Assert.Single(doc.Parts, p => p.Prefab == brick.Prefab);
        for (var i = 0; i < 4; i++) Press(host, Key.Ctrl, Key.Z);
        Assert.Equal(placed, doc.Template());
        Press(host, Key.Ctrl, Key.Z);
        Assert.Equal(empty, doc.Template());
        Press(host, Key.Ctrl, Key.Y);
        Assert.Equal(placed, doc.Template());
    }

    [Fact]
    public void Dragging_a_part_moves_it_by_grid_steps_and_Alt_moves_it_freely()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var doc = ws.Document!;
        Drag(host, ScreenOfItem(host, "Crate"), ScreenOf(host, new Vector2(0, 1)));
        var id = ws.Selection.Single();
        Drag(host, ScreenOf(host, new Vector2(0, 1)), ScreenOf(host, new Vector2(0.6f, 1.9f)));
        Assert.Equal(new Vector2(0.5f, 2f), doc.Parts.Single(p => p.Id == id).Position);
        host.Engine.Input.KeyDown(Key.Alt);
        Drag(host, ScreenOf(host, new Vector2(0.5f, 2f)), ScreenOf(host, new Vector2(0.63f, 2.07f)));
        host.Engine.Input.KeyUp(Key.Alt);
        var free = doc.Parts.Single(p => p.Id == id).Position;
        Assert.Equal(0.63f, free.X, 1);
        Assert.NotEqual(0.5f, free.X);
    }

    [Fact]
    public void A_box_drag_on_empty_floor_selects_what_it_touches_and_a_click_there_clears_it()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        Drag(host, ScreenOfItem(host, "Brick"), ScreenOf(host, new Vector2(-1, 2)));
        Drag(host, ScreenOfItem(host, "Post"), ScreenOf(host, new Vector2(1, 2)));
        Drag(host, ScreenOf(host, new Vector2(-2.2f, 3.2f)), ScreenOf(host, new Vector2(2.2f, 1.5f)));
        Assert.Equal(2, ws.Selection.Count);
        Drag(host, ScreenOf(host, new Vector2(-2.3f, -0.5f)), ScreenOf(host, new Vector2(-2.3f, -0.5f)), steps: 1);
        Assert.Empty(ws.Selection);
    }

    [Fact]
    public void Leaving_gives_back_the_camera_and_the_clock_and_leaves_progress_alone()
    {
        var store = PreferenceStore.InMemory();
        var host = Open(store: store);
        var cam = host.Engine.MainCamera!;
        Assert.NotEqual(5f, cam.OrthographicSize);
        var ws = host.UI.workshop!;
        Drag(host, ScreenOfItem(host, "Brick"), ScreenOf(host, new Vector2(0, 0)));
        ws.OnClickBack();
        host.Frames(90);
        Assert.Equal(5f, cam.OrthographicSize);
        Assert.Equal(Vector2.Zero, cam.Transform.Position);
        Assert.Equal(1f, host.Engine.Time.WorldTimeScale);
        Assert.Null(ws.LiveLevel);
        Assert.Equal(FrontKind.Home, FrontScreen.Find().Kind);
        Assert.Equal((12, 5), (store.GetInt("LastLevelKey", 0), store.GetInt("CurrentLevelKey", 0)));
    }

    [Fact]
    public void A_refused_start_file_leaves_a_new_level_and_says_what_and_where()
    {
        var file = Path.Combine(TemporaryFolders.Create("workshop-bad"), "broken.json");
        File.WriteAllText(file, "{ \"name\": \"x\", \"children\": [ ");
        var host = new GameTestHost().StartGame(1080, 1920);
        host.Frames(2);
        host.UI.workshop!.OpenAtStart(file);
        host.Frames(3);
        var texts = host.UI.workshop.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("This file was refused", texts);
        Assert.Contains(texts, t => t.Contains("broken.json", StringComparison.Ordinal));
        Assert.NotNull(host.UI.workshop.LiveLevel); // a new level to work on instead
    }
    [Theory]
    [InlineData(WorkshopPalette.Targets, "Pacing guard")]
    [InlineData(WorkshopPalette.Targets, "Troublemaker")]
    [InlineData(WorkshopPalette.Targets, "Runner")] // hidden until play switches it on: a faded ghost stands in
    [InlineData(WorkshopPalette.People, "Captive")]
    public void A_click_on_a_placed_figure_s_body_selects_it(string category, string card)
    {
        // Figures are skeletons, which have no sprite box of their own; the pick box once held only a figure's
        // sign (drawn above its head) or a dot at its feet, so a click on the body missed. A runner was not drawn
        // at all while editing.
        var host = Open();
        var ws = host.UI.workshop!;
        var doc = ws.Document!;
        ShowTab(host, category);
        var before = doc.Parts.Select(p => p.Id).ToHashSet();
        Drag(host, ScreenOfItem(host, card), ScreenOf(host, new Vector2(0, -1)));
        var placed = Assert.Single(doc.Parts, p => !before.Contains(p.Id));

        var floor = ScreenOf(host, new Vector2(-2.3f, -0.5f));
        Drag(host, floor, floor, steps: 1);
        Assert.Empty(ws.Selection);
        var body = ScreenOf(host, placed.Position + new Vector2(0.1f, 0.45f));
        Drag(host, body, body, steps: 1);
        Assert.Equal([placed.Id], ws.Selection);
        // The field panel calls it what its card does.
        Assert.Equal(card, ws.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Status").Value);

        // A recording plays the build as the player gets it: no ghosts.
        ws.OnClickRecord();
        host.Frames(2);
        Assert.DoesNotContain(ws.LiveLevel!.GetComponentsInChildren<Transform>(includeInactive: true),
            t => t.GameObject.Name.StartsWith("Ghost", StringComparison.Ordinal));
    }

    [Fact]
    public void The_status_sign_that_grows_in_during_play_can_be_seen_and_picked_while_editing()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var sign = ws.Document!.Parts.Single(p => p.Name == "HelpSign");
        var at = ScreenOf(host, sign.Position);
        Drag(host, at, at, steps: 1);
        Assert.Equal([sign.Id], ws.Selection);

        ws.OnClickRecord(); // the build as played: the sign at size 0 until the hand shows it
        host.Frames(1);
        var played = ws.LiveLevel!.Transform.GetChild(ws.Document.Parts.ToList().FindIndex(p => p.Id == sign.Id));
        Assert.Equal(Vector2.Zero, played.LocalScale);
    }

    [Fact]
    public void Unsaved_work_is_kept_on_disk_and_brought_back_by_the_next_start_until_it_is_saved()
    {
        var first = Open();
        var data = first.Engine.Options.DataDirectory;
        Drag(first, ScreenOfItem(first, "Brick"), ScreenOf(first, new Vector2(-1, 2)));
        var draft = Path.Combine(data, WorkshopDocuments.DraftFile);
        Assert.True(File.Exists(draft)); // written with the edit: a window closed now loses nothing
        var edited = first.UI.workshop!.Document!.Template();

        // The next start (another engine, the same data folder) opens the workshop on it, marked unsaved.
        var next = Open(beforeOpen: h =>
        {
            var to = h.Engine.Options.DataDirectory;
            foreach (var f in new[] { WorkshopDocuments.DraftFile, WorkshopDocuments.DraftNameFile })
                File.Copy(Path.Combine(data, f), Path.Combine(to, f));
        });
        var ws = next.UI.workshop!;
        Assert.Equal(edited, ws.Document!.Template());
        Assert.True(ws.Document.Changed);
        Assert.True(Shows(next, "Welcome back"));
        Press(next, Key.Escape);

        ws.OnClickSave();
        next.Frames(1);
        TypeAndEnter(next, "Kept");
        Assert.False(File.Exists(Path.Combine(next.Engine.Options.DataDirectory, WorkshopDocuments.DraftFile)));
        Assert.True(File.Exists(Path.Combine(next.Engine.Options.DataDirectory, "levels", "Kept.json")));

        // A draft that is not a level any more is set aside with a log line, and the workshop opens a new level.
        var broken = Open(beforeOpen: h => File.WriteAllText(Path.Combine(h.Engine.Options.DataDirectory, WorkshopDocuments.DraftFile), "{ nope"));
        Assert.False(broken.UI.workshop!.Document!.Changed);
        Assert.True(File.Exists(Path.Combine(broken.Engine.Options.DataDirectory, WorkshopDocuments.DraftFile + ".bad")));
    }

    [Fact]
    public void A_placed_target_changes_kind_in_place_and_back_with_one_undo()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var doc = ws.Document!;
        ShowTab(host, WorkshopPalette.Targets);
        Drag(host, ScreenOfItem(host, "Troublemaker"), ScreenOf(host, new Vector2(0, 1)));
        var placed = doc.Template();
        var id = ws.Selection.Single();
        var kinds = new List<string?>();
        for (var step = 0; step < 5; step++) // through every kind of target and round to the first
        {
            var more = ws.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "More" && r.Transform.Parent?.GameObject.Name == "Row Kind");
            var at = ScreenOf(host, more.WorldCenter);
            Drag(host, at, at, steps: 1);
            host.Frames(30);
            var changed = doc.Parts.Single(p => p.Id == id);
            kinds.Add(changed.Prefab);
            Assert.Equal(new Vector2(0, 1), changed.Position);
            Assert.False(Shows(host, "cannot be built"), changed.Prefab);
            Assert.Equal(doc.Parts.Count, ws.LiveLevel!.Transform.ChildCount); // the new kind is built in its place
            Assert.Equal([id], ws.Selection);
        }
        Assert.Equal(5, kinds.Distinct().Count());
        Assert.Equal("prefabs/level/targets/target_default", kinds[^1]);
        for (var i = 0; i < 5; i++) Press(host, Key.Ctrl, Key.Z);
        Assert.Equal(placed, doc.Template());
    }

    /// <summary>Scrolls the palette to a category by its tab.</summary>
    private static void ShowTab(GameTestHost h, string category)
    {
        var tab = h.UI.workshop!.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "Tab " + category);
        var at = ScreenOf(h, tab.WorldCenter);
        Drag(h, at, at, steps: 1);
        h.Frames(30);
    }

    private static void Tap(GameTestHost h, string name)
    {
        var at = ScreenOf(h, h.UI.workshop!.GetComponentsInChildren<RectTransform>().Last(r => r.GameObject.Name == name).WorldCenter);
        Drag(h, at, at, steps: 1);
        h.Frames(30); // a round button answers once its press animation is over
    }

    /// <summary>Types over the given text (it starts selected), then Enter.</summary>
    private static void TypeAndEnter(GameTestHost h, string text)
    {
        foreach (var c in text) h.Engine.Input.Type(c);
        h.Frames(1);
        Press(h, Key.Enter);
    }

    private static bool Shows(GameTestHost h, string text) =>
        h.UI.workshop!.GetComponentsInChildren<Text>().Any(t => t.Value.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Typing_replaces_the_given_name_deleting_asks_first_and_a_renamed_open_level_saves_under_its_new_name()
    {
        var host = Open();
        var ws = host.UI.workshop!;
        var folder = Path.Combine(host.Engine.Options.DataDirectory, "levels");
        Drag(host, ScreenOfItem(host, "Brick"), ScreenOf(host, new Vector2(0, 1)));
        ws.OnClickSave();
        host.Frames(1);
        TypeAndEnter(host, "Tower");
        Assert.True(File.Exists(Path.Combine(folder, "Tower.json")));

        // Renaming the open level, then saving, leaves one file under the new name.
        ws.OpenMyLevels();
        host.Frames(1);
        Tap(host, "Rename");
        TypeAndEnter(host, "Keep");
        Drag(host, ScreenOfItem(host, "Post"), ScreenOf(host, new Vector2(1, 2)));
        ws.OnClickSave();
        host.Frames(1);
        Press(host, Key.Enter);
        Assert.Equal(["Keep.json"], Directory.GetFiles(folder, "*.json").Select(Path.GetFileName));

        // Delete asks; KEEP leaves the file and the list; DELETE removes it and the open level counts as unsaved.
        ws.OpenMyLevels();
        host.Frames(1);
        Tap(host, "Delete");
        Assert.True(Shows(host, "gone for good"));
        Tap(host, "BtnKeep");
        Assert.True(File.Exists(Path.Combine(folder, "Keep.json")));
        Assert.True(Shows(host, "My levels"));
        Tap(host, "Delete");
        Tap(host, "BtnYes");
        Assert.False(File.Exists(Path.Combine(folder, "Keep.json")));
        Assert.True(ws.Document!.Changed);

        // With unsaved edits, NEW asks before the level on the view is replaced.
        var parts = ws.Document.Parts.Count;
        Tap(host, "BtnNew");
        Assert.True(Shows(host, "not saved"));
        Tap(host, "BtnKeep");
        Assert.Equal(parts, ws.Document!.Parts.Count);
        Tap(host, "BtnNew");
        Tap(host, "BtnYes");
        Assert.False(ws.Document!.Changed);
        Assert.True(ws.Document.Parts.Count < parts);
    }
}

