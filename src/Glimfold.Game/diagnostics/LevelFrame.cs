using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// "In view": nothing the player needs lies under the HUD's top bar or off the 9:16 view: the targets with their
/// markers, the traps, the captive, the countdown, the status sign, the hint line and the arm's bends at the hint
/// path's wrapped pose. The bar is measured from the HUD's own layout on the play's 1080x1920 screen; moving parts
/// are watched over time. One implementation for the level check and the workshop's check. Main thread.
/// </summary>
public static class LevelFrame
{
    /// <summary>Room kept below the HUD bar's lowest edge (world units): a target's arrow touching the buttons
    /// reads as part of them.</summary>
    public const float HudMargin = 0.15f;

    /// <summary>How far a picture's box may poke past the playfield's edge: the kit's pictures keep a clear
    /// margin round what they show (the target arrow's is 0.08).</summary>
    public const float EdgeTolerance = 0.08f;

    /// <summary>Every needed part seen outside the playfield over <paramref name="watch"/> seconds, and every hint point.</summary>
    public static SortedSet<string> FrameFaults(LevelPlay play, float watch)
    {
        ArgumentNullException.ThrowIfNull(play);
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        var field = Playfield(play);
        void Check(string what, Rect r)
        {
            if (r.Width == 0 && r.Height == 0 && r.Min == Vector2.Zero) return;
            if (r.YMax > field.YMax + EdgeTolerance)
                failures.Add($"{what} reaches under the HUD bar (its top {r.YMax:0.00} is above {field.YMax + EdgeTolerance:0.00}, " +
                             $"the playfield's top {field.YMax:0.00} plus a picture's margin {EdgeTolerance}: lower it by {r.YMax - field.YMax - EdgeTolerance + 0.005f:0.00})");
            if (r.XMin < field.XMin - EdgeTolerance || r.XMax > field.XMax + EdgeTolerance || r.YMin < field.YMin - EdgeTolerance)
                failures.Add($"{what} lies off the view ({Format(r)} outside {Format(field)})");
        }

        var line = play.HintLine();
        for (var i = 0; i < line.Count; i++) Check($"hint point P{i}", new Rect(line[i].X, line[i].Y, 0.001f, 0.001f));

        for (var t = 0f; t <= watch; t += 0.1f)
        {
            foreach (var target in play.Level.GetComponentsInChildren<TargetEffect>())
                Check($"target {PathOf(target.GameObject)}", Drawn(target.GameObject));
            foreach (var c in play.Level.GetComponentsInChildren<Collider>())
                if (c.GameObject.Layer == Layers.Trap && c.IsInWorld)
                    Check($"trap {PathOf(c.GameObject)}", c.Bounds);
            foreach (var captive in play.Level.GetComponentsInChildren<SkeletonAnimation>())
                if (captive.SkeletonName == "captive") Check($"captive {PathOf(captive.GameObject)}", Drawn(captive.GameObject));
            foreach (var clock in play.Level.GetComponentsInChildren<ReserveTime>())
                foreach (var picture in clock.GetComponentsInChildren<Image>())
                    Check($"countdown {PathOf(picture.GameObject)}", picture.RectTransform.WorldBounds);
            if (play.Hand.sttTarget is { } sign && sign.IsAlive() && sign.ActiveInHierarchy && sign.Transform.LocalScale.X > 0.5f)
                Check($"status sign {PathOf(sign)}", Drawn(sign));
            play.Wait(0.1f);
        }
        return failures;
    }

    /// <summary>The arm's bends at the hint path's wrapped pose that lie outside the playfield (a fresh play).</summary>
    public static List<string> WrappedBendFaults(LevelPlay fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        var failures = new List<string>();
        var field = Playfield(fresh);
        if (fresh.Drag(fresh.HintPath()))
            foreach (var bend in ArmBends(fresh))
                if (!field.Contains(bend))
                    failures.Add($"the arm's bend at ({bend.X:0.00}, {bend.Y:0.00}) (wrapped pose) lies outside the playfield {Format(field)}");
        return failures;
    }

    /// <summary>The arm's bend points (shoulder and wrist left out), world units.</summary>
    public static List<Vector2> ArmBends(LevelPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var arm = play.Hand.hand!.Arm;
        var bends = new List<Vector2>();
        for (var i = 1; i <= arm.BendCount; i++) bends.Add(arm.GetNode(i));
        return bends;
    }

    /// <summary>The view at 1080x1920 with its top cut at the HUD bar.</summary>
    public static Rect Playfield(LevelPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var view = play.Engine.MainCamera!.WorldRect;
        return Rect.FromMinMax(view.Min, new Vector2(view.XMax, PlayfieldTop(play)));
    }

    /// <summary>The lowest edge of the HUD's top row (its buttons and title), less <see cref="HudMargin"/>.</summary>
    public static float PlayfieldTop(LevelPlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var hud = UIController.instance.IfAlive()?.gamePlay ?? throw new InvalidOperationException("no HUD");
        var lowest = float.PositiveInfinity;
        foreach (var child in hud.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rt)
                lowest = MathF.Min(lowest, rt.WorldBounds.YMin);
        return lowest - HudMargin;
    }

    /// <summary>What an object and everything under it draws: sprites and skeletons, by their draw commands.</summary>
    public static Rect Drawn(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var s in go.GetComponentsInChildren<SpriteRenderer>())
            if (s.Color.A > 0.05f && s.Transform.LossyScale is { X: not 0, Y: not 0 } && s.WorldBounds is { } b) { min = Vector2.Min(min, b.Min); max = Vector2.Max(max, b.Max); }
        var list = new DrawList();
        foreach (var k in go.GetComponentsInChildren<SkeletonAnimation>())
        {
            list.Clear();
            k.Skeleton.Draw(list, go.Engine.Rendering, k.Transform.LocalToWorld, Color.White);
            foreach (var v in list.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        }
        return float.IsInfinity(min.X) ? default : Rect.FromMinMax(min, max);
    }

    /// <summary>An object's path from the level's root ("lv15/DayNight/Bridge"), for messages.</summary>
    public static string PathOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var path = go.Transform.GetPath();
        var cut = path.IndexOf('/');
        return cut < 0 ? path : path[(path.IndexOf("/lv", StringComparison.Ordinal) is var i and >= 0 ? i + 1 : cut + 1)..];
    }

    public static string Format(Rect r) => $"[{r.XMin:0.00}..{r.XMax:0.00} x {r.YMin:0.00}..{r.YMax:0.00}]";
}
