/*
 * Checks how JSON templates become live object trees, how live trees are copied, and how resource
 * paths map to files. Each test writes content into its own temporary folder, builds an engine
 * over it, loads a template through Resources and inspects what Instantiate returns. The recurring
 * question is identity: references inside a tree must point into the same copy, while references
 * to outside objects and assets stay shared. Awake must see finished wiring, so the tests also pin
 * down when it runs for active and inactive trees.
 */
using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Tests.Assets;

public sealed class TemplateInstantiateTests : IDisposable
{
    /// <summary>
    /// References are spelled in several ways: "#hand" names an id, "Hand/Blade" is a path from the
    /// template root that leaves out the root's own name, and an object with ref and component
    /// picks a component by type. Grabber and Blade point at each other, and Grabber names the
    /// Blade node before it appears in the text, so references cannot be bound in a single reading
    /// pass.
    /// </summary>
    private const string Level = """
    {
      // comments and trailing commas are allowed in content files
      "name": "Level", "tag": "Finish", "layer": "UI",
      "children": [
        { "name": "Shoulder", "transform": { "position": [1, 2], "rotation": 90, "scale": 2 } },
        { "name": "Hand", "id": "hand", "layer": 9, "transform": { "scale": [1, -1] },
          "components": [
            { "type": "Grabber", "id": "grab", "fields": {
                "speed": 2.5, "count": 3, "weight": 0.25, "armed": true, "label": "hi", "mood": "angry",
                "offset": [0.5, -1], "tint": "#FF000080", "layerMask": ["Trap", "Wall"],
                "span": { "min": 1, "max": 4 }, "steps": [1, 2, 3],
                "path": [ { "pos": [1, 2], "time": 0.5, "blade": "Hand/Blade" }, { "pos": [3, 4], "time": 1 } ],
                "target": "#hand", "anchor": "Shoulder", "blade": { "ref": "Hand/Blade", "component": "Blade" },
                "blades": ["#edge", "Hand/Blade"], "clip": "sounds/bonk", "Power": 7, "secret": 11,
            } }
          ],
          "children": [
            { "name": "Blade", "active": false,
              "components": [ { "type": "Blade", "id": "edge", "fields": { "sharpness": 0.9, "owner": "#grab" } } ] }
          ] },
        { "name": "Spare", "components": [ { "type": "Blade", "enabled": false, "fields": { "owner": null } } ] },
      ],
    }
    """;

    private readonly ContentFolder _content = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with lv7 in a
    /// folder of its own.
    /// </summary>
    public TemplateInstantiateTests() => _content.With("levels/lv7.json", Level);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The resolver makes a new Clip on each call. Two level copies holding the same Clip therefore
    /// show that the path was not resolved again for the second copy.
    /// </summary>
    private static Engine WithClips(Engine engine)
    {
        engine.Resources.AssetResolvers.Register(path => path == "sounds/bonk" ? new Clip(path) : null);
        return engine;
    }

    [Fact]
    public void Every_value_kind_is_bound_and_each_copy_references_its_own_objects()
    {
        var engine = WithClips(_content.NewEngine());
        var template = engine.Resources.LoadOrThrow("Level/lv7");
        // Both spellings map to levels/lv7.json, and the second load must hand back the object
        // already loaded.
        Assert.Same(template, engine.Resources.Load("levels/lv7.json"));

        var a = engine.Instantiate(template);
        var b = engine.Instantiate(template);

        // Runs the same checks on both copies, so state leaking from the first instantiation into
        // the second would show up here.
        foreach (var level in new[] { a, b })
        {
            Assert.Equal(("Level", "Finish", Layers.UI), (level.Name, level.Tag, level.Layer));
            var shoulder = level.Transform.Find("Shoulder")!;
            // The single number 2 in the template's scale fills both axes, whereas Hand gives the
            // axes separately to get a mirrored (1, -1).
            Assert.Equal((new Vector2(1, 2), 90f, new Vector2(2, 2)), (shoulder.LocalPosition, shoulder.LocalRotation, shoulder.LocalScale));
            var hand = level.Transform.Find("Hand")!.GameObject;
            Assert.Equal(9, hand.Layer);
            Assert.Equal(new Vector2(1, -1), hand.Transform.LocalScale);
            var bladeObject = hand.Transform.Find("Blade")!.GameObject;
            Assert.False(bladeObject.ActiveSelf);

            var g = hand.GetComponent<Grabber>()!;
            Assert.Equal((2.5f, 3, 0.25, true, "hi", Mood.Angry), (g.speed, g.count, g.weight, g.armed, g.label, g.mood));
            Assert.Equal(new Vector2(0.5f, -1), g.offset);
            // The last pair of hex digits is alpha: 80 is 128 in decimal, giving 128 / 255.
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
            // Layer names in the list become bits of one mask, combined with OR.
            Assert.Equal((1 << Layers.Trap) | (1 << Layers.Wall), g.layerMask);
            Assert.Equal((1f, 4f), (g.span.min, g.span.max));
            Assert.Equal(new[] { 1f, 2f, 3f }, g.steps);
            // Power is a property and Secret reads a private field, so this covers binding beyond
            // public fields; hidden is not in the template and keeps its default.
            Assert.Equal((7, 11, 0), (g.Power, g.Secret, g.hidden));
            Assert.Equal("sounds/bonk", g.clip!.Path);

            var blade = bladeObject.GetComponent<Blade>()!;
            Assert.Same(hand, g.target);
            Assert.Same(shoulder, g.anchor);
            Assert.Same(blade, g.blade);
            // The first entry was given by component id and the second by object path; both must
            // end at the same Blade.
            Assert.Equal(new[] { blade, blade }, g.blades);
            Assert.Same(g, blade.owner);
            Assert.Equal(0.9f, blade.sharpness);
            Assert.Equal(2, g.path.Count);
            Assert.Equal((new Vector2(1, 2), 0.5f), (g.path[0].pos, g.path[0].time));
            Assert.Same(blade, g.path[0].blade);
            // The second path entry names no blade, so the field stays null instead of repeating
            // the first entry's value.
            Assert.Null(g.path[1].blade);

            var spare = level.Transform.Find("Spare")!.GameObject.GetComponent<Blade>()!;
            Assert.False(spare.Enabled);
        }

        var ga = a.GetComponentInChildren<Grabber>()!;
        var gb = b.GetComponentInChildren<Grabber>()!;
        // Objects, lists, list elements and arrays must be separate per copy; a shared list would
        // let a change in one level alter the other.
        Assert.NotSame(ga.target, gb.target);
        Assert.NotSame(ga.path, gb.path);
        Assert.NotSame(ga.path[0], gb.path[0]);
        Assert.NotSame(ga.steps, gb.steps);
        Assert.Same(ga.clip, gb.clip); // assets are shared
    }

    [Fact]
    public void Awake_runs_after_wiring_and_an_inactive_root_or_parent_keeps_the_tree_unawoken()
    {
        var engine = WithClips(_content.NewEngine());
        var template = engine.Resources.LoadOrThrow("Level/lv7");

        var live = engine.Instantiate(template);
        var g = live.GetComponentInChildren<Grabber>()!;
        // Exactly one call: building the tree and wiring it must not trigger Awake a second time.
        Assert.Equal(1, g.AwakeCount);
        Assert.True(g.AwakeSawWiring);

        var closed = engine.CreateObject("closed");
        // Deactivated before the instantiation, so the new tree never becomes active in the
        // hierarchy while it is being built.
        closed.SetActive(false);
        var hidden = engine.Instantiate(template, closed.Transform);
        // The tree sits under an inactive parent, so the search has to include inactive objects to
        // find the Grabber.
        var hiddenGrabber = hidden.GetComponentInChildren<Grabber>(includeInactive: true)!;
        Assert.Same(closed.Transform, hidden.Transform.Parent);
        Assert.Equal(0, hiddenGrabber.AwakeCount);
        // Activating the parent is what finally runs Awake, once, with the references already in
        // place.
        closed.SetActive(true);
        Assert.Equal(1, hiddenGrabber.AwakeCount);
        Assert.True(hiddenGrabber.AwakeSawWiring);

        // Written after the engine was created; the file only has to exist by the time it is
        // loaded.
        _content.With("prefabs/off.json", """{ "name": "Off", "active": false, "components": [ { "type": "Grabber" } ] }""");
        var off = engine.Instantiate(engine.Resources.LoadOrThrow("prefabs/off"));
        Assert.False(off.ActiveSelf);
        Assert.Equal(0, off.GetComponent<Grabber>()!.AwakeCount);
        // An inactive object without a parent is still registered as a scene root.
        Assert.Contains(off, engine.Scene.Roots);
    }

    [Fact]
    public void Prefab_instances_apply_overrides_nest_and_keep_their_own_references()
    {
        // Overrides stack in three layers. Bolt starts with sharpness 1, the wall prefab raises it
        // to 2, and lv8 sets it to 5 for Wall2 only. The key "Grabber" addresses a component on
        // the instance's root, while "Bolt:Blade" addresses one on a child.
        _content
            .With("prefabs/bolt.json", """{ "name": "Bolt", "components": [ { "type": "Blade", "fields": { "sharpness": 1 } } ] }""")
            .With("prefabs/wall.json", """
                { "name": "Wall", "tag": "Respawn", "layer": "Wall", "transform": { "position": [9, 9] },
                  "components": [ { "type": "Grabber", "fields": { "speed": 1, "blade": "#bolt", "label": "wall" } } ],
                  "children": [ { "prefab": "prefabs/bolt", "id": "bolt", "overrides": { "Blade": { "sharpness": 2 } } } ] }
                """)
            .With("levels/lv8.json", """
                { "name": "Level", "children": [
                    { "prefab": "Prefab/wall", "name": "Wall2", "id": "w", "active": false, "transform": { "position": [3, 4] },
                      "overrides": { "Grabber": { "speed": 9, "target": "Plain" }, "Bolt:Blade": { "sharpness": 5, "owner": "#w" } },
                      "children": [ { "name": "Extra" } ] },
                    { "prefab": "prefabs/wall" },
                    { "name": "Plain" } ] }
                """);
        var engine = _content.NewEngine();
        var level = engine.Instantiate(engine.Resources.LoadOrThrow("Level/lv8"));
        // Two wall prefabs bring two objects each, and Extra and Plain add two more; the
        // subtracted one is the Level root. Nested prefabs are thus counted by their expanded
        // contents.
        Assert.Equal(2 + 2 + 2, engine.Resources.LoadOrThrow("Level/lv8").ObjectCount - 1);

        var wall2 = level.Transform.GetChild(0).GameObject;
        var wall = level.Transform.GetChild(1).GameObject;
        // Name and active flag come from the instance, while tag and layer, which it does not
        // mention, come from the prefab.
        Assert.Equal(("Wall2", "Respawn", Layers.Wall, false), (wall2.Name, wall2.Tag, wall2.Layer, wall2.ActiveSelf));
        Assert.Equal(new Vector2(3, 4), wall2.Transform.LocalPosition);
        // The prefab's own children come first, and children added by the instance follow.
        Assert.Equal(new[] { "Bolt", "Extra" }, wall2.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(("Wall", new Vector2(9, 9), true), (wall.Name, wall.Transform.LocalPosition, wall.ActiveSelf));

        var g2 = wall2.GetComponent<Grabber>()!;
        var g = wall.GetComponent<Grabber>()!;
        // An override replaces only the fields it lists: speed becomes 9 and label keeps the
        // prefab's value.
        Assert.Equal((9f, "wall"), (g2.speed, g2.label));
        Assert.Equal(1f, g.speed);
        // A path inside an override is resolved against the level that contains it, not against
        // the wall prefab, which has no Plain.
        Assert.Same(level.Transform.Find("Plain")!.GameObject, g2.target);
        Assert.Null(g.target);

        var bolt2 = wall2.Transform.Find("Bolt")!.GameObject.GetComponent<Blade>()!;
        var bolt = wall.Transform.Find("Bolt")!.GameObject.GetComponent<Blade>()!;
        Assert.Equal((5f, 2f), (bolt2.sharpness, bolt.sharpness));
        // The id "bolt" occurs once in each wall instance, so "#bolt" must be looked up per
        // instance rather than across the whole level.
        Assert.Same(bolt2, g2.blade);
        Assert.Same(bolt, g.blade);
        Assert.Same(g2, bolt2.owner);
        Assert.Null(bolt.owner);
    }

    [Fact]
    public void Live_copy_takes_current_values_remaps_inside_references_and_keeps_outside_ones()
    {
        var engine = WithClips(_content.NewEngine());
        var outside = engine.CreateObject("Outside");
        var outsideBlade = outside.AddComponent<Blade>();
        var original = engine.Instantiate(engine.Resources.LoadOrThrow("Level/lv7"));
        var g = original.GetComponentInChildren<Grabber>()!;
        var innerBlade = g.blade!;
        // From here the live object is moved away from its template values, so a copy made from
        // the template instead of the object would fail the checks below.
        g.speed = 42;
        g.SetSecret(5);
        g.hidden = 3;
        // This Transform lies outside the copied tree, so the copy must keep the very same
        // reference, even though it is also the copy's parent.
        g.anchor = outside.Transform;
        g.blades.Add(outsideBlade);
        g.path[1].blade = outsideBlade;
        g.mood = Mood.Calm;
        g.Enabled = false;
        g.screen = new Glimfold.Engine.Rendering.RenderTexture(4, 4);
        original.Transform.Find("Shoulder")!.LocalPosition = new Vector2(-5, 5);

        var copy = engine.Instantiate(original, outside.Transform);

        Assert.Same(outside.Transform, copy.Transform.Parent);
        var c = copy.GetComponentInChildren<Grabber>()!;
        Assert.NotSame(g, c);
        // All changed values carry over except hidden, which is marked DoNotSerialize and is 0 in
        // the copy although the original holds 3.
        Assert.Equal((42f, 5, 0, Mood.Calm, false), (c.speed, c.Secret, c.hidden, c.mood, c.Enabled));
        Assert.Equal(new Vector2(-5, 5), copy.Transform.Find("Shoulder")!.LocalPosition);

        var copiedBlade = copy.Transform.Find("Hand/Blade")!.GameObject.GetComponent<Blade>()!;
        Assert.NotSame(innerBlade, copiedBlade);
        Assert.False(copiedBlade.GameObject.ActiveSelf);
        Assert.Same(copy.Transform.Find("Hand")!.GameObject, c.target);
        Assert.Same(copiedBlade, c.blade);
        Assert.Same(c, copiedBlade.owner);
        Assert.Same(outside.Transform, c.anchor);
        // The list is rebuilt entry by entry: the two inner references move to the copied blade
        // and the outside one stays.
        Assert.Equal(new[] { copiedBlade, copiedBlade, outsideBlade }, c.blades);
        Assert.NotSame(g.blades, c.blades);
        Assert.NotSame(g.path[0], c.path[0]);
        Assert.Same(copiedBlade, c.path[0].blade);
        Assert.Same(outsideBlade, c.path[1].blade);
        Assert.Same(g.clip, c.clip);
        // A RenderTexture is treated like an asset and shared, not duplicated.
        Assert.Same(g.screen, c.screen);
        // This flag is not serialized, so it cannot have come from the original; the copy's own
        // Awake set it, even though the component is disabled.
        Assert.True(c.AwakeSawWiring);

        // The original is untouched.
        Assert.Same(innerBlade, g.blade);
        Assert.Same(g, innerBlade.owner);

        // Copying under its own subtree copies the tree as it was before the call.
        var shoulder = original.Transform.Find("Shoulder")!;
        // The target parent is itself part of the tree being copied, so a copy that walked the
        // live children while attaching could meet its own output.
        var nested = engine.Instantiate(original, shoulder);
        Assert.Same(shoulder, nested.Transform.Parent);
        // Shoulder, Hand and Spare. The copied Shoulder has no children, although the original
        // Shoulder now holds the copy.
        Assert.Equal(3, nested.Transform.ChildCount);
        Assert.Equal(0, nested.Transform.Find("Shoulder")!.ChildCount);
    }

    [Fact]
    public void Missing_templates_and_assets_log_one_line_and_yield_null()
    {
        var sink = new MemoryLogSink();
        var logCapture = Log.Capture(sink);
        try
        {
            var engine = _content.NewEngine();
            // The typed resolver reports the failure itself and returns null, so the check below
            // can count its message.
            engine.Resources.AssetResolvers.Register<Clip>(path =>
            {
                Log.Error($"clip {path} missing");
                return null;
            });
            _content.With("levels/lv9.json", """{ "name": "L", "components": [ { "type": "Grabber", "fields": { "clip": "sounds/none" } } ] }""");

            Assert.Null(engine.Resources.Load("Level/lv404"));
            // The message names the mapped file, not the path that was asked for, and appears
            // once.
            Assert.Single(sink.Messages, m => m.Contains("levels/lv404.json") && m.Contains("not found"));
            // A missing scene gives an empty result instead of null, so callers can still loop
            // over it.
            Assert.Empty(engine.LoadScene("nowhere"));
            Assert.Single(sink.Messages, m => m.Contains("scenes/nowhere.json"));

            var level = engine.Instantiate(engine.Resources.Load("Level/lv9")!);
            // A missing asset leaves only its field null; the component and the rest of the level
            // are still created.
            Assert.Null(level.GetComponent<Grabber>()!.clip);
            Assert.Single(sink.Messages, m => m.Contains("clip sounds/none missing"));
        }
        finally { logCapture.Dispose(); }
    }

    [Fact]
    public void Scene_roots_are_instantiated_at_the_scene_root_and_resolve_paths_across_roots()
    {
        _content
            .With("prefabs/coin.json", """{ "name": "Coin" }""")
            .With("scenes/main.json", """
                { "roots": [
                    { "name": "Camera" },
                    { "name": "Canvas", "children": [ { "name": "Home", "components": [
                        { "type": "Grabber", "fields": { "anchor": "Camera", "target": "Canvas/Home", "spawn": "prefabs/coin" } } ] } ] } ] }
                """);
        var engine = _content.NewEngine();
        var roots = engine.LoadScene("main");

        Assert.Equal(new[] { "Camera", "Canvas" }, roots.Select(r => r.Name));
        Assert.All(roots, r => Assert.Contains(r, engine.Scene.Roots));
        var g = engine.Scene.FindObjectOfType<Grabber>()!;
        // Grabber sits under Canvas but names Camera, another root. In a scene, paths start with a
        // root's name, as "Canvas/Home" shows, unlike in a level template.
        Assert.Same(roots[0].Transform, g.anchor);
        Assert.Same(g.GameObject, g.target);
        // The spawn field holds the loaded template itself, not an instance of it, and the alias
        // "Prefab/" leads to the same object.
        Assert.Same(engine.Resources.LoadOrThrow("Prefab/coin"), g.spawn);
    }

    /// <summary>
    /// "Level/" and "Prefab/" are aliases for the plural folders, and ".json" is added only where
    /// it is absent. Empty, absolute and parent-climbing paths give null, including
    /// "levels/../../x", whose climb starts after a valid folder.
    /// </summary>
    [Theory]
    [InlineData("Level/lv7", "levels/lv7.json")]
    [InlineData("levels/lv7.json", "levels/lv7.json")]
    [InlineData("Prefab/wall", "prefabs/wall.json")]
    [InlineData("prefabs/walls/big", "prefabs/walls/big.json")]
    [InlineData("scenes/main", "scenes/main.json")]
    [InlineData("ui/popup", "ui/popup.json")]
    [InlineData("../secret", null)]
    [InlineData("levels/../../x", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    public void Resource_paths_map_to_files_under_the_content_root(string path, string? file) =>
        Assert.Equal(file, ContentPaths.ToFile(path));
}
