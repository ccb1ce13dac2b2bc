/*
 * Checks that a faulty template is refused with a message that leads to the fault: the file, the
 * path of objects, the component and the field. Each case is a JSON text and the start of the
 * message it must cause. The test writes the text as a level into a temporary content folder,
 * loads it through an engine over that folder, and compares the message. The prefabs in the folder
 * are there for the cases that refer to them.
 */
using Glimfold.Engine.Assets;

namespace Glimfold.Engine.Tests.Assets;

public sealed class TemplateErrorTests : IDisposable
{
    /// <summary>
    /// "ok" has a Blade and nothing else, which serves the override cases. "a" and "b" include each
    /// other, "b" through a nested child, so the cycle is found below the top level and across two
    /// files.
    /// </summary>
    private readonly ContentFolder _content = new ContentFolder()
        .With("prefabs/ok.json", """{ "name": "Ok", "components": [ { "type": "Blade" } ] }""")
        .With("prefabs/a.json", """{ "name": "A", "children": [ { "prefab": "prefabs/b" } ] }""")
        .With("prefabs/b.json", """{ "name": "B", "children": [ { "name": "Deep", "children": [ { "prefab": "prefabs/a" } ] } ] }""");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The object and its component have separate ids, so a reference can name either "#hand" or
    /// "#edge". It is a constant because it is used as a default parameter value.
    /// </summary>
    private const string Hand = """{ "name": "Hand", "id": "hand", "components": [ { "type": "Blade", "id": "edge" } ] }""";

    /// <summary>
    /// With two dollar signs, double braces insert a value and single ones remain JSON. The extra
    /// child is pasted into a list, so it may hold several objects separated by commas, as the
    /// duplicate id case does.
    /// </summary>
    private static string LevelWith(string grabberFields, string extraChild = Hand) =>
        $$"""{ "name": "L", "children": [ {{extraChild}}, { "name": "G", "components": [ { "type": "Grabber", "fields": {{grabberFields}} } ] } ] }""";

    /// <summary>
    /// Each row is a label, the JSON and the start of the expected message. Objects are named by
    /// their path, such as L/G; a child that has no name yet appears by position, as in
    /// L/children[0]. A cycle is reported against the file that closes it, prefabs/b.json, not
    /// against the level. The "component of another type" row turns the Grabber into a Blade, whose
    /// owner must be a Grabber, and points it at a Blade. 3.4e38 fits in a float but is still
    /// refused, because number fields are limited to a million either way.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "unknown component", """{ "name": "L", "children": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""",
            "levels/bad.json: L/X/components[Nope]: unknown component type 'Nope'" },
        { "unknown field", LevelWith("""{ "sped": 1 }"""),
            "levels/bad.json: L/G/components[Grabber].sped: unknown field 'sped' on Grabber" },
        { "wrong kind", LevelWith("""{ "speed": "fast" }"""),
            "levels/bad.json: L/G/components[Grabber].speed: expected a number, got string \"fast\"" },
        { "bad enum", LevelWith("""{ "mood": "grumpy" }"""),
            "levels/bad.json: L/G/components[Grabber].mood: expected one of Calm, Angry" },
        { "bad colour", LevelWith("""{ "tint": "#12" }"""),
            "levels/bad.json: L/G/components[Grabber].tint: expected a colour" },
        { "bad nested value", LevelWith("""{ "path": [ { "time": 1 }, { "time": true } ] }"""),
            "levels/bad.json: L/G/components[Grabber].path[1].time: expected a number, got boolean" },
        { "unknown nested field", LevelWith("""{ "path": [ { "tim": 1 } ] }"""),
            "levels/bad.json: L/G/components[Grabber].path[0].tim: unknown field 'tim' on Waypoint" },
        { "dangling id", LevelWith("""{ "target": "#nobody" }"""),
            "levels/bad.json: L/G/components[Grabber].target: dangling reference: no object or component with id 'nobody'" },
        { "dangling path", LevelWith("""{ "blades": [ "Hand", "Hand/Nope" ] }"""),
            "levels/bad.json: L/G/components[Grabber].blades[1]: dangling reference: no object at path 'Hand/Nope'" },
        { "missing component on target", LevelWith("""{ "blade": "G" }"""),
            "levels/bad.json: L/G/components[Grabber].blade: dangling reference: 'G' has no component Blade" },
        { "component of another type", LevelWith("""{ "owner": "#edge" }""").Replace("\"Grabber\"", "\"Blade\""),
            "levels/bad.json: L/G/components[Blade].owner: '#edge' is a Blade, not a Grabber" },
        { "asset type without resolver", LevelWith("""{ "clip": "sounds/x" }"""),
            "levels/bad.json: L/G/components[Grabber].clip: fields of type Clip cannot be set from a template" },
        { "duplicate id", LevelWith("{}", """{ "name": "Hand", "id": "g" }, { "name": "Again", "id": "g" }"""),
            "levels/bad.json: L/Again.id: duplicate id 'g'" },
        { "bad prefab path", """{ "name": "L", "children": [ { "prefab": "prefabs/missing", "name": "W" } ] }""",
            "levels/bad.json: L/W: bad prefab path 'prefabs/missing': prefabs/missing.json not found" },
        { "override of a missing component", """{ "name": "L", "children": [ { "prefab": "prefabs/ok", "overrides": { "Grabber": {} } } ] }""",
            "levels/bad.json: L/children[0].overrides[Grabber]: prefab 'prefabs/ok' has no component Grabber on 'Ok'" },
        { "override of an unknown field", """{ "name": "L", "children": [ { "prefab": "prefabs/ok", "overrides": { "Blade": { "edge": 1 } } } ] }""",
            "levels/bad.json: L/children[0]/components[Blade].edge: unknown field 'edge' on Blade" },
        { "cyclic prefab", """{ "name": "L", "children": [ { "prefab": "prefabs/a" } ] }""",
            "prefabs/b.json: B/Deep/children[0]: cyclic prefab: prefabs/a.json -> prefabs/b.json -> prefabs/a.json" },
        { "unknown layer", """{ "name": "L", "layer": "Lava" }""",
            "levels/bad.json: L.layer: unknown layer name 'Lava'" },
        { "misspelt key", """{ "name": "L", "transform": { "positon": [1, 2] } }""",
            "levels/bad.json: L.transform: unknown key 'positon'" },
        { "a number too large to be a float", """{ "name": "L", "transform": { "position": [1e308, 0] } }""",
            "levels/bad.json: L.transform.position" },
        { "a number as large as a float can be", LevelWith("""{ "speed": 3.4e38 }"""),
            "levels/bad.json: L/G/components[Grabber].speed: expected a number between -1000000 and 1000000" },
        { "half a character in a name", """{ "name": "L\udc00" }""",
            "levels/bad.json: name: the text holds an unpaired surrogate escape" },
        { "half a character in a key", """{ "name": "L", "\ud800": 1 }""",
            "levels/bad.json: a key holds an unpaired surrogate escape" },
        { "invalid JSON", """{ "name": "L", """,
            "levels/bad.json: invalid JSON (line 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Load_errors_name_the_file_and_the_place(string problem, string json, string expected)
    {
        // Every case reuses the same file name, which works because each test has its own content
        // folder. The file is written before the engine is created.
        _content.With("levels/bad.json", json);
        var engine = _content.NewEngine();

        // The resource path "Level/bad" maps to levels/bad.json, and messages use the file's path,
        // not the resource path.
        var e = Assert.Throws<TemplateException>(() => engine.Resources.LoadOrThrow("Level/bad"));

        // Only the start is compared, so rows may leave out a changeable ending such as the
        // position in invalid JSON. The label is shown on failure to tell which row it was.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{problem}: got \"{e.Message}\"");
        // The plain load meets the same fault but returns null instead of throwing, so callers
        // have to check the result.
        Assert.Null(engine.Resources.Load("Level/bad"));
    }
}
