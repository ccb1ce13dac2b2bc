using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>
/// Random drags in random worlds, every frame checked by <see cref="ArmChecker"/>. Fixed seeds: a failure names its
/// seed, drag and frame, and reproduces.
/// </summary>
public class RandomDragTests
{
    private const int FramesPerDrag = 40;

    [Theory]
    [InlineData(1000, 250)]
    [InlineData(2000, 250)]
    [InlineData(3000, 250)]
    [InlineData(4000, 250)]
    public void Static_worlds_keep_the_arm_valid_every_frame(int seed, int drags)
    {
        var failures = new List<string>();
        var wrapped = 0;
        var maxBends = 0;
        var checker = new ArmChecker();
        for (var d = 0; d < drags && failures.Count < 5; d++)
        {
            var world = new ArmWorld(seed + d);
            world.Scatter(world.Random.Next(6, 22));
            world.Report();
            var wrist = world.StartWrist();
            world.Arm.Update(world.Anchor, wrist);
            for (var f = 0; f < FramesPerDrag; f++)
            {
                var max = world.Random.NextDouble() < 0.2 ? 10f : 2f;
                wrist = world.NextWrist(wrist, max);
                checker.Before(world.Arm);
                world.Report();
                world.Arm.Update(world.Anchor, wrist);
                var problem = checker.After(world.Arm);
                maxBends = Math.Max(maxBends, world.Arm.BendCount);
                if (f == FramesPerDrag - 1 && world.Arm.BendCount > 0) wrapped++;
                if (problem is null) continue;
                failures.Add($"seed {seed + d} frame {f}: {problem}");
                break;
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The worlds must actually wrap the arm, or the check above proves nothing.
        Assert.True(wrapped > drags / 5, $"only {wrapped} of {drags} drags ended wrapped");
        Assert.True(maxBends >= 8, $"at most {maxBends} bends");
    }
}
