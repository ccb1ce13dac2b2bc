namespace Glimfold.Game.Tests.Core;

/// <summary>A small level template whose outcome lists name plain objects, so each list's effect can be seen.</summary>
internal static class LevelFixtures
{
    public const string Outcomes = """
        { "name": "fixture",
          "components": [ { "type": "LevelContent", "fields": {
            "checkShowNem": true,
            "objectDelete": [ "Gone" ],
            "onWin": [ "WinOn" ], "offWin": [ "WinOff" ],
            "onLose": [ "LoseOn" ], "offLose": [ "LoseOff" ],
            "onLose2": [ "Lose2On" ], "offLose2": [ "Lose2Off" ],
            "fadeOnWin": [ { "ref": "WinFade", "component": "SpriteRenderer" } ],
            "fadeOnLose": [ { "ref": "LoseFade", "component": "SpriteRenderer" } ],
            "objHint": "Hint" } } ],
          "children": [
            { "name": "Gone" },
            { "name": "WinOn", "active": false }, { "name": "WinOff" },
            { "name": "LoseOn", "active": false }, { "name": "LoseOff" },
            { "name": "Lose2On", "active": false }, { "name": "Lose2Off" },
            { "name": "WinFade", "components": [ { "type": "SpriteRenderer", "fields": { "Alpha": 0 } } ] },
            { "name": "LoseFade", "components": [ { "type": "SpriteRenderer", "fields": { "Alpha": 0 } } ] },
            { "name": "Hint", "active": false }
          ] }
        """;

    /// <summary>A damaged template: it names a component that does not exist, so it does not load.</summary>
    public const string Broken = """{ "name": "broken", "components": [ { "type": "NoSuchComponent" } ] }""";

    /// <summary>The fixture as levels 2, 3, 4, 98 and 99.</summary>
    public static Dictionary<int, string> AsLevels(params int[] numbers) => numbers.ToDictionary(n => n, _ => Outcomes);
}
