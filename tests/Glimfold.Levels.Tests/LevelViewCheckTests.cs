using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Levels.Tests;

/// <summary>
/// A player trusts what they see. Each case loads a level headless and watches it for one longest cycle
/// (10 s, a sample every frame): every solid part is drawn where it is solid and only while it is solid, every
/// picture from the wall kit is solid unless its level marks it as <see cref="Decoration"/>. What must stay clear of
/// the HUD and inside the view is <see cref="LevelFrameCheckTests"/>'s.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LevelViewCheckTests
{
    /// <summary>How far a solid part's box may differ from its picture's box, per edge (world units): the kit's
    /// pictures have soft edges and shadows.</summary>
    public const float BoundsTolerance = 0.15f;

    /// <summary>A picture at or above this opacity reads as solid; below it, as a ghost.</summary>
    public const float SolidAlpha = 0.5f;

    /// <summary>The longest a part may be drawn solid without being solid, or the other way round (a fade, a
    /// frame of switching).</summary>
    public const float MismatchGrace = 0.25f;

    /// <summary>Pictures of the wall kit: whoever sees one expects it to stop the hand.</summary>
    public static readonly string[] WallKitPictures = ["level/wall_", "level/block_", "level/peg", "level/door_", "level/platform_"];

    private const float Watch = 10f;

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void What_is_drawn_solid_is_solid(int level)
    {
        var failures = DrawnSolidFaults(LevelPlay.Start(level), Watch);
        Assert.True(failures.Count == 0, $"level {level}: " + string.Join("; ", failures.Take(12)));
    }

    /// <summary>The check finds each kind of fault, shown on level 15 broken on purpose after it loads.</summary>
    [Theory]
    [InlineData("collider off", "lv15/DayNight/Bridge is drawn solid but not solid")]
    [InlineData("box too wide", "lv15/DayNight/Bridge: solid box")]
    [InlineData("picture hidden", "lv15/Ledge is solid but not drawn solid")]
    [InlineData("no collider", "lv15/Ledge is drawn as a wall (level/wall_thin) but is not solid")]
    [InlineData("decoration", "")]
    [InlineData("rotated", "")]
    [InlineData("second box", "")]
    public void The_check_finds_a_part_drawn_unlike_its_collider(string fault, string expected)
    {
        var play = LevelPlay.Start(15);
        var bridge = play.Level.Transform.Find("DayNight/Bridge")!.GameObject;
        var ledge = play.Level.Transform.Find("Ledge")!.GameObject;
        switch (fault)
        {
            case "collider off": bridge.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "box too wide": bridge.GetComponent<BoxCollider>()!.Size *= new Vector2(1.5f, 1); break;
            case "picture hidden": ledge.GetComponent<SpriteRenderer>()!.Alpha = 0.2f; break;
            case "no collider": Component.Destroy(ledge.GetComponent<BoxCollider>()); play.Frame(); break;
            case "decoration": Component.Destroy(ledge.GetComponent<BoxCollider>()); ledge.AddComponent<Decoration>(); play.Frame(); break;
            case "rotated": ledge.Transform.LocalRotation = 30; play.Frame(); break;
            case "second box":
                // A wall of two boxes under one picture: together they are its shape.
                var own = ledge.GetComponent<BoxCollider>()!;
                var half = new Vector2(own.Size.X / 2, own.Size.Y);
                own.Size = half;
                own.Offset = new Vector2(-half.X / 2, 0);
                var other = ledge.AddComponent<BoxCollider>();
                other.Size = half;
                other.Offset = new Vector2(half.X / 2, 0);
                play.Frame();
                break;
        }
        var failures = DrawnSolidFaults(play, 1f);
        if (expected == "") Assert.Empty(failures);
        else Assert.Contains(failures, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Every way the level's solid parts and their pictures disagree, watched frame by frame for
    /// <paramref name="watch"/> seconds.</summary>
    public static SortedSet<string> DrawnSolidFaults(LevelPlay play, float watch)
    {
        var parts = SolidParts(play);
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in parts)
            if (p.Pictures.Length == 0) failures.Add($"{p.Path} is solid but has no picture");
        foreach (var picture in WallKitSprites(play))
            if (!parts.Any(p => p.Pictures.Contains(picture)) && !IsDecoration(picture.GameObject))
                failures.Add($"{Path(picture.GameObject)} is drawn as a wall ({picture.Sprite!.Name}) but is not solid; " +
                             "make it solid or mark it as Decoration");

        var mismatch = new Dictionary<SolidPart, float>();
        var reported = new HashSet<(SolidPart, string)>();
        for (var t = 0f; t <= watch; t += LevelPlay.Dt)
        {
            foreach (var p in parts)
            {
                var live = p.Colliders.Where(c => !c.IsDestroyed).ToArray();
                if (p.Pictures.Length == 0 || live.Length == 0) continue;
                var solid = live.Any(c => c.IsActiveAndEnabled);
                var drawn = p.Pictures.Any(DrawnSolid);
                if (solid == drawn) { mismatch[p] = 0; }
                else
                {
                    var since = mismatch.GetValueOrDefault(p) + LevelPlay.Dt;
                    mismatch[p] = since;
                    if (since > MismatchGrace && reported.Add((p, solid ? "solid" : "drawn")))
                        failures.Add(solid
                            ? $"{p.Path} is solid but not drawn solid (from {play.Time - since:0.0} s)"
                            : $"{p.Path} is drawn solid but not solid (from {play.Time - since:0.0} s)");
                }
                if (solid && drawn && live.Where(c => c.IsActiveAndEnabled).All(c => c.IsInWorld))
                {
                    var box = Union(live.Where(c => c.IsActiveAndEnabled).Select(c => c.Bounds));
                    var pic = Union(p.Pictures.Where(DrawnSolid));
                    if (!Near(box, pic, BoundsTolerance) && reported.Add((p, "bounds")))
                        failures.Add($"{p.Path}: solid box {Format(box)} differs from its picture {Format(pic)} by more than {BoundsTolerance} (at {play.Time:0.0} s)");
                }
            }
            if (failures.Count > 12) break;
            play.Frame();
        }
        return failures;
    }

    /// <summary>One object's solid colliders and the pictures that show them.</summary>
    public sealed record SolidPart(Collider[] Colliders, SpriteRenderer[] Pictures, string Path);

    /// <summary>Every object with colliders that would stop the hand or be wrapped by the arm (layer Wall or tag
    /// "Respawn", not triggers), on or off, outside the hand rig; its colliders count together (a compound wall),
    /// its pictures are the sprites on the object, else under it.</summary>
    public static List<SolidPart> SolidParts(LevelPlay play)
    {
        var rig = play.Hand.Transform.Parent;
        var parts = new List<SolidPart>();
        var byObject = new Dictionary<GameObject, List<Collider>>();
        foreach (var c in play.Level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger || c is EdgeCollider) continue;
            var go = c.GameObject;
            if (go.Layer != Layers.Wall && !go.CompareTag(DragHand.WallTag)) continue;
            if (rig is not null && (go.Transform == rig || go.Transform.IsChildOf(rig))) continue;
            if (!byObject.TryGetValue(go, out var list)) byObject[go] = list = [];
            list.Add(c);
        }
        foreach (var (go, colliders) in byObject)
        {
            var own = go.GetComponents<SpriteRenderer>().Where(s => s.Sprite is not null).ToArray();
            if (own.Length == 0) own = go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Where(s => s.Sprite is not null).ToArray();
            parts.Add(new SolidPart(colliders.ToArray(), own, Path(go)));
        }
        return parts;
    }

    public static IEnumerable<SpriteRenderer> WallKitSprites(LevelPlay play) =>
        play.Level.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(s => s.Sprite is { } sp && WallKitPictures.Any(k => sp.Name.StartsWith(k, StringComparison.Ordinal)));

    public static bool IsDecoration(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Decoration>() is not null) return true;
        return false;
    }

    public static bool DrawnSolid(SpriteRenderer s) =>
        s.IsActiveAndEnabled && s.Sprite is not null && s.Color.A >= SolidAlpha && s.Transform.LossyScale is { X: not 0, Y: not 0 };

    public static Rect Union(IEnumerable<SpriteRenderer> pictures) =>
        Union(pictures.Select(s => s.WorldBounds).OfType<Rect>());

    public static Rect Union(IEnumerable<Rect> boxes)
    {
        Rect? r = null;
        foreach (var b in boxes) r = r is { } a ? Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
        return r ?? default;
    }

    public static bool Near(Rect a, Rect b, float tolerance) =>
        MathF.Abs(a.XMin - b.XMin) <= tolerance && MathF.Abs(a.XMax - b.XMax) <= tolerance &&
        MathF.Abs(a.YMin - b.YMin) <= tolerance && MathF.Abs(a.YMax - b.YMax) <= tolerance;

    public static string Path(GameObject go)
    {
        var path = go.Transform.GetPath();
        var cut = path.IndexOf('/');
        return cut < 0 ? path : path[(path.IndexOf("/lv", StringComparison.Ordinal) is var i and >= 0 ? i + 1 : cut + 1)..];
    }

    public static string Format(Rect r) => $"[{r.XMin:0.00}..{r.XMax:0.00} x {r.YMin:0.00}..{r.YMax:0.00}]";
}
