using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Gameplay;

/// <summary>
/// The game started straight into a small level with the hand rig: shoulder at (0, -4), hand at rest at (0, -3.1).
/// Pointer helpers take world points and feed screen pixels, one frame per step, at exactly 1/60 s.
/// </summary>
internal sealed class HandFixture
{
    public const int Level = 50;

    /// <summary>A level with the hand, the given extra children (JSON objects) and <paramref name="levelFields"/>.</summary>
    public static string LevelJson(string children, string levelFields = "\"nb_kill\": 1", string handFields = "") => $$"""
        { "name": "fixture",
          "components": [ { "type": "LevelContent", "fields": { {{levelFields}}, "objHint": "HintLine" } } ],
          "children": [
            { "name": "HintLine", "active": false },
            { "name": "Sign", "transform": { "scale": 0 } },
            { "prefab": "prefabs/level/hand/hand_rig", "transform": { "position": [0, -4] },
              "overrides": { "Hand:DragHand": { "Lvme": ".", "sttTarget": "Sign"{{handFields}} } } }
            {{(children.Length > 0 ? "," + children : "")}}
          ] }
        """;

    /// <summary>A plain target (DEFAULT) named "target" at <paramref name="x"/>, <paramref name="y"/>, landing at its centre.</summary>
    public static string Target(float x, float y, string name = "target", string kind = "DEFAULT", string extra = "") =>
        $$"""
        { "name": "{{name}}", "layer": "Target", "transform": { "position": [{{F(x)}}, {{F(y)}}] },
          "components": [
            { "type": "SkeletonAnimation", "fields": { "SkeletonName": "troublemaker", "AnimationName": "idle" } },
            { "type": "BoxCollider", "fields": { "Size": [0.8, 0.8], "IsTrigger": true } },
            { "type": "TargetEffect", "fields": { "model_Target": "{{kind}}"{{extra}} } } ],
          "children": [ { "name": "Landing" }, { "name": "S1" }, { "name": "S2", "active": false } ] }
        """;

    public static string Wall(float x, float y, float w, float h, string name = "Wall") => $$"""
        { "name": "{{name}}", "tag": "Respawn", "layer": "Wall", "transform": { "position": [{{F(x)}}, {{F(y)}}] },
          "components": [ { "type": "BoxCollider", "fields": { "Size": [{{F(w)}}, {{F(h)}}] } } ] }
        """;

    public static string Trap(float x, float y, float w, float h, string tag = "Player", string name = "Trap") => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "layer": "Trap", "transform": { "position": [{{F(x)}}, {{F(y)}}] },
          "components": [ { "type": "BoxCollider", "fields": { "Size": [{{F(w)}}, {{F(h)}}], "IsTrigger": true } } ] }
        """;

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public HandFixture(string levelJson, PreferenceStore? store = null, Action<GameTestHost>? beforeLevel = null)
    {
        store ??= PreferenceStore.InMemory();
        store.SetInt("CurrentLevelKey", Level);
        store.SetInt("LastLevelKey", Level);
        Host = new GameTestHost(store, new Dictionary<int, string> { [Level] = levelJson });
        Host.StartGame(1080, 1920);
        beforeLevel?.Invoke(Host);
        // The first frame chooses the first screen (straight into the level); 0.1 s later the hand has its rest pose.
        Host.Frames(8);
    }

    public GameTestHost Host { get; }
    public LevelContent LevelRoot => Host.Game.currentLevel!;
    public GameObject Root => Host.Game.currentLevelPrefab!;
    public GameObject Find(string path) => Root.Transform.Find(path)!.GameObject;
    public DragHand Hand => Find("HandRig/Hand").GetComponent<DragHand>()!;
    public Vector2 HandPosition => Hand.Transform.Position;

    private Vector2 Screen(Vector2 world) => Host.Engine.MainCamera!.WorldToScreenPoint(world);

    public void Press(Vector2 world)
    {
        var s = Screen(world);
        Host.Engine.Input.PointerDown(s.X, s.Y);
        Host.Frames(1);
    }

    public void MoveTo(Vector2 world, int frames = 1)
    {
        var s = Screen(world);
        Host.Engine.Input.PointerMove(s.X, s.Y);
        Host.Frames(frames);
    }

    public void Release(Vector2 world)
    {
        var s = Screen(world);
        Host.Engine.Input.PointerUp(s.X, s.Y);
        Host.Frames(1);
    }

    /// <summary>Presses at the hand, glides the finger through <paramref name="points"/> (0.1 unit a frame), holds there.</summary>
    public void DragThrough(params Vector2[] points)
    {
        var at = HandPosition;
        Press(at);
        foreach (var p in points)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at, p) / 0.1f));
            for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(at, p, i / (float)steps));
            at = p;
        }
        MoveTo(at, 40);
    }

    /// <summary>Drags through <paramref name="points"/> and lets go at the last one.</summary>
    public void Stroke(params Vector2[] points)
    {
        DragThrough(points);
        Release(points[^1]);
    }
}
