using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Levels.Tests;

/// <summary>
/// Nothing the player needs lies under the HUD's top bar or off the 9:16 view: the targets with their markers,
/// the traps, the captive, the countdown, the hint line and the arm's bends at the hint path's wrapped pose. The bar is measured
/// from the HUD's own layout on a 1080x1920 screen; moving parts are watched for one longest cycle (10 s).
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LevelFrameCheckTests
{
    /// <summary>Room kept below the HUD bar's lowest edge (world units): a target's arrow touching the buttons
    /// reads as part of them.</summary>
    public const float HudMargin = 0.15f;

    /// <summary>How far a picture's box may poke past the playfield's edge: the kit's pictures keep a clear
    /// margin round what they show (the target arrow's is 0.08).</summary>
    public const float EdgeTolerance = 0.08f;

    [Fact]
    public void The_hud_bar_is_measured_where_its_buttons_end()
    {
        var play = LevelPlay.Start(1);
        var line = PlayfieldTop(play);
        Assert.InRange(line, 3.7f, 4.1f);
    }

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void Nothing_the_player_needs_is_under_the_hud_or_off_the_view(int level)
    {
        var play = LevelPlay.Start(level);
        var failures = FrameFaults(play, 10f);
        var field = Playfield(play);
        // The arm's bends where the hint path holds it: the corners it wraps must be seen.
        var wrapped = LevelPlay.Start(level);
        if (wrapped.Drag(wrapped.HintPath()))
            foreach (var bend in ArmBends(wrapped))
                if (!field.Contains(bend))
                    failures.Add($"the arm's bend at {LevelCheckTests.Format(bend)} (wrapped pose) lies outside the playfield {LevelViewCheckTests.Format(field)}");
        Assert.True(failures.Count == 0, $"level {level}: " + string.Join("; ", failures.Take(12)));
    }

    /// <summary>The check finds a needed part in the wrong place, shown on level 15 changed after it loads.</summary>
    [Theory]
    [InlineData("target up", "target lv15/target reaches under the HUD bar")]
    [InlineData("bomb aside", "trap lv15/Bomb lies off the view")]
    [InlineData("captive down", "captive lv15/Captive lies off the view")]
    public void The_check_finds_a_needed_part_out_of_the_playfield(string change, string expected)
    {
        var play = LevelPlay.Start(15);
        var t = play.Level.Transform;
        switch (change)
        {
            case "target up": t.Find("target")!.Position += new Vector2(0, 0.5f); break;
            case "bomb aside": t.Find("Bomb")!.Position = new Vector2(2.9f, -0.9f); break;
            case "captive down": t.Find("Captive")!.Position += new Vector2(0, -2f); break;
        }
        play.Frame();
        var failures = FrameFaults(play, 0.2f);
        Assert.Contains(failures, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Every needed part seen outside the playfield over <paramref name="watch"/> seconds, and every hint point.</summary>
    public static SortedSet<string> FrameFaults(LevelPlay play, float watch)
    {
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        var field = Playfield(play);
        void Check(string what, Rect r)
        {
            if (r.Width == 0 && r.Height == 0 && r.Min == Vector2.Zero) return;
            if (r.YMax > field.YMax + EdgeTolerance)
                failures.Add($"{what} reaches under the HUD bar (its top {r.YMax:0.00} is above {field.YMax + EdgeTolerance:0.00}, " +
                             $"the playfield's top {field.YMax:0.00} plus a picture's margin {EdgeTolerance}: lower it by {r.YMax - field.YMax - EdgeTolerance + 0.005f:0.00})");
            if (r.XMin < field.XMin - EdgeTolerance || r.XMax > field.XMax + EdgeTolerance || r.YMin < field.YMin - EdgeTolerance)
                failures.Add($"{what} lies off the view ({LevelViewCheckTests.Format(r)} outside {LevelViewCheckTests.Format(field)})");
        }

        var line = play.HintLine();
        for (var i = 0; i < line.Count; i++) Check($"hint point P{i}", new Rect(line[i].X, line[i].Y, 0.001f, 0.001f));

        for (var t = 0f; t <= watch; t += 0.1f)
        {
            foreach (var target in play.Level.GetComponentsInChildren<TargetEffect>())
                Check($"target {LevelViewCheckTests.Path(target.GameObject)}", Drawn(target.GameObject));
            foreach (var c in play.Level.GetComponentsInChildren<Collider>())
                if (c.GameObject.Layer == Layers.Trap && c.IsInWorld)
                    Check($"trap {LevelViewCheckTests.Path(c.GameObject)}", c.Bounds);
            foreach (var captive in play.Level.GetComponentsInChildren<SkeletonAnimation>())
                if (captive.SkeletonName == "captive") Check($"captive {LevelViewCheckTests.Path(captive.GameObject)}", Drawn(captive.GameObject));
            foreach (var clock in play.Level.GetComponentsInChildren<ReserveTime>())
                foreach (var picture in clock.GetComponentsInChildren<Image>())
                    Check($"countdown {LevelViewCheckTests.Path(picture.GameObject)}", picture.RectTransform.WorldBounds);
            if (play.Hand.sttTarget is { } sign && sign && sign.ActiveInHierarchy && sign.Transform.LocalScale.X > 0.5f)
                Check($"status sign {LevelViewCheckTests.Path(sign)}", Drawn(sign));
            play.Wait(0.1f);
        }
        return failures;
    }

    /// <summary>The arm's bend points (shoulder and wrist left out), world units.</summary>
    public static List<Vector2> ArmBends(LevelPlay play)
    {
        var arm = play.Hand.hand!.Arm;
        var bends = new List<Vector2>();
        for (var i = 1; i <= arm.BendCount; i++) bends.Add(arm.GetNode(i));
        return bends;
    }

    /// <summary>The view at 1080x1920 with its top cut at the HUD bar.</summary>
    public static Rect Playfield(LevelPlay play)
    {
        var view = play.Engine.MainCamera!.WorldRect;
        return Rect.FromMinMax(view.Min, new Vector2(view.XMax, PlayfieldTop(play)));
    }

    /// <summary>The lowest edge of the HUD's top row (its buttons and title), less <see cref="HudMargin"/>.</summary>
    public static float PlayfieldTop(LevelPlay play)
    {
        var hud = UIController.instance?.gamePlay ?? throw new InvalidOperationException("no HUD");
        var lowest = float.PositiveInfinity;
        foreach (var child in hud.Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rt)
                lowest = MathF.Min(lowest, rt.WorldBounds.YMin);
        return lowest - HudMargin;
    }

    /// <summary>What an object and everything under it draws: sprites and skeletons, by their draw commands.</summary>
    public static Rect Drawn(GameObject go)
    {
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
}
