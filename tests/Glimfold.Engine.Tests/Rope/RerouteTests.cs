/*
 * Drags arms through seeded random worlds, or winds one round a pillar along a fixed circle, then
 * calls Reroute once and judges the arm that remains. The random test notes length and bend count
 * before the call, compares them afterwards and resumes dragging, so a reroute that leaves the arm
 * unusable fails too. Obstacles are reported anew before every Update in both tests.
 */
using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>
/// Cutting a wound arm back: the arm becomes the shortest arm from the anchor to the wrist that crosses nothing,
/// whichever way round the obstacles, and keeps working from there. Checked by <see cref="ArmChecker"/>.
/// </summary>
public class RerouteTests
{
    private const float Skin = 0.06f;

    [Theory]
    [InlineData(5000, 150)]
    [InlineData(6000, 150)]
    public void After_random_drags_the_rerouted_arm_crosses_nothing_is_no_longer_and_drags_on(int seed, int drags)
    {
        var failures = new List<string>();
        var changed = 0;
        var checker = new ArmChecker();
        for (var d = 0; d < drags && failures.Count < 5; d++)
        {
            // Seeds run on from the row's own, so 5000 with 150 drags covers 5000 to 5149, and a
            // reported seed rebuilds that world alone.
            var world = new ArmWorld(seed + d);
            world.Scatter(world.Random.Next(6, 22));
            world.Report();
            var wrist = world.StartWrist();
            world.Arm.Update(world.Anchor, wrist);
            for (var f = 0; f < 40; f++)
            {
                wrist = world.NextWrist(wrist, world.Random.NextDouble() < 0.2 ? 10f : 2f);
                world.Report();
                world.Arm.Update(world.Anchor, wrist);
            }
            var before = world.Arm.Length;
            var bends = world.Arm.BendCount;
            if (!world.Arm.Reroute())
            {
                failures.Add($"seed {seed + d}: no free arm found");
                continue;
            }
            // A new shape with the same number of bends goes uncounted, so this is a lower bound;
            // the last assertion needs more than 15 of 150.
            if (world.Arm.BendCount != bends) changed++;
            // Going round the other side of an obstacle is allowed here, so the winding comparison
            // is switched off.
            var problem = checker.After(world.Arm, windingCheck: false);
            if (problem is null && world.Arm.Length > before + 1e-4f) problem = $"longer: {before} -> {world.Arm.Length}";
            // The arm goes on wrapping and unwrapping normally from its new shape.
            for (var f = 0; f < 10 && problem is null; f++)
            {
                wrist = world.NextWrist(wrist, 1f);
                checker.Before(world.Arm);
                world.Report();
                world.Arm.Update(world.Anchor, wrist);
                problem = checker.After(world.Arm);
            }
            if (problem is not null) failures.Add($"seed {seed + d}: {problem}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(changed > drags / 10, $"only {changed} of {drags} arms changed");
    }

    [Fact]
    public void An_arm_wound_round_a_pillar_is_cut_back_to_the_taut_arm_beside_it()
    {
        var arm = new RopeArm();
        var anchor = new Vector2(-4, 0);
        var pillar = WrapShape.Circle(Vector2.Zero, 0.5f, Skin, 16);
        var wall = WrapShape.Box(Vector2.Zero, new Vector2(0.4f, 3f), Skin);
        void Frame(Vector2 wrist)
        {
            arm.World.BeginFrame();
            arm.World.Report("pillar", pillar, new Vector2(0, 1), 0);
            arm.World.Report("wall", wall, new Vector2(-2.5f, 3.8f), 0);
            arm.World.EndFrame();
            arm.Update(anchor, wrist);
        }
        Frame(new Vector2(2, 1));
        // 320 steps of 5.625 degrees circle the pillar's centre (0, 1) at radius 2; the first
        // frame stood at (2, 1), and the last one comes back there.
        for (var i = 1; i <= 5 * 64; i++)
        {
            var a = i * MathF.Tau / 64;
            Frame(new Vector2(MathF.Cos(a) * 2, 1 + MathF.Sin(a) * 2)); // five turns round the pillar
        }
        Assert.True(arm.BendCount > 40, $"{arm.BendCount} bends");

        Assert.True(arm.Reroute());
        Assert.InRange(arm.BendCount, 0, 4);
        Assert.Null(new ArmChecker().After(arm, windingCheck: false));
        Assert.Equal(anchor, arm.Anchor);
        // After five turns the sine and cosine carry rounding error, so the wrist is compared
        // within a tolerance.
        Assert.True(Vector2.Distance(new Vector2(2, 1), arm.Wrist) < 1e-4f);
    }
}
