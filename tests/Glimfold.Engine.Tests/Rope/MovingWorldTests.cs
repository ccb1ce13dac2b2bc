/*
 * Builds a random world per seed, sets some of its bodies spinning or sliding and drags the wrist
 * through it for up to 60 frames. Each frame moves the bodies, picks the wrist's next position,
 * then updates and checks the arm. Failures are gathered with seed and frame so that a single drag
 * can be replayed.
 */
using System.Numerics;
using Glimfold.Engine.Rope;

namespace Glimfold.Engine.Tests.Rope;

/// <summary>Random drags among spinning and sliding obstacles: bends ride along, and the arm stays valid every frame.</summary>
public class MovingWorldTests
{
    private const int FramesPerDrag = 60;

    [Theory]
    [InlineData(50_000, 120)]
    [InlineData(60_000, 120)]
    [InlineData(70_000, 120)]
    public void Spinning_and_sliding_worlds_keep_the_arm_valid_every_frame(int seed, int drags)
    {
        var failures = new List<string>();
        var checker = new ArmChecker();
        var wrappedOnMovers = 0;
        for (var d = 0; d < drags && failures.Count < 5; d++)
        {
            var world = new ArmWorld(seed + d);
            world.Scatter(world.Random.Next(6, 16));
            world.Animate(world.Random.Next(2, 6));
            world.Report();
            var wrist = world.StartWrist(world.OutsideMovers);
            world.Arm.Update(world.Anchor, wrist);
            var sawMover = false;
            var movingKeys = world.Bodies.Where(b => b.IsMoving).SelectMany(b => b.Parts.Select(p => p.Key)).ToHashSet();
            for (var f = 0; f < FramesPerDrag; f++)
            {
                world.StepBodies(f);
                // The bodies have already moved, so the wrist stops at their new hulls. The filter
                // keeps it out of the swept areas, where a moving body could run over it.
                wrist = world.NextWrist(wrist, world.Random.NextDouble() < 0.2 ? 10f : 2f, world.OutsideMovers);
                checker.Before(world.Arm);
                world.Report();
                world.Arm.Update(world.Anchor, wrist);
                for (var i = 0; i < world.Arm.BendCount; i++) sawMover |= movingKeys.Contains(world.Arm.GetBend(i).Obstacle.Key);
                var problem = checker.After(world.Arm);
                if (problem is null) continue;
                failures.Add($"seed {seed + d} frame {f}: {problem}");
                break;
            }
            if (sawMover) wrappedOnMovers++;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Guards against runs in which the moving bodies hardly matter: of 120 drags, at least 13
        // must bend around one.
        Assert.True(wrappedOnMovers > drags / 10, $"only {wrappedOnMovers} of {drags} drags bent around a moving obstacle");
    }
}
