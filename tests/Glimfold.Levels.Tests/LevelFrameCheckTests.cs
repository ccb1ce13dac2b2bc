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
/// from the HUD's own layout on a 1080x1920 screen; moving parts are watched for one longest cycle (10 s). The rule's
/// code is <see cref="LevelFrame"/>, which the workshop's check shares.
/// </summary>
[Collection(LevelCheckCollection.Name)]
public class LevelFrameCheckTests
{
    /// <summary>Room kept below the HUD bar's lowest edge (world units): a target's arrow touching the buttons
    /// reads as part of them.</summary>
    public const float HudMargin = LevelFrame.HudMargin;

    /// <summary>How far a picture's box may poke past the playfield's edge: the kit's pictures keep a clear
    /// margin round what they show (the target arrow's is 0.08).</summary>
    public const float EdgeTolerance = LevelFrame.EdgeTolerance;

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
    public static SortedSet<string> FrameFaults(LevelPlay play, float watch) => LevelFrame.FrameFaults(play, watch);

    /// <summary>The arm's bend points (shoulder and wrist left out), world units.</summary>
    public static List<Vector2> ArmBends(LevelPlay play) => LevelFrame.ArmBends(play);

    /// <summary>The view at 1080x1920 with its top cut at the HUD bar.</summary>
    public static Rect Playfield(LevelPlay play) => LevelFrame.Playfield(play);

    /// <summary>The lowest edge of the HUD's top row (its buttons and title), less <see cref="HudMargin"/>.</summary>
    public static float PlayfieldTop(LevelPlay play) => LevelFrame.PlayfieldTop(play);

    /// <summary>What an object and everything under it draws: sprites and skeletons, by their draw commands.</summary>
    public static Rect Drawn(GameObject go) => LevelFrame.Drawn(go);
}
