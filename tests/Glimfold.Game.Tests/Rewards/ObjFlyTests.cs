/*
 * Checks the movement of one flying icon: a curved flight to a Transform that may move, and a
 * straight flight to a fixed point. Both follow FlyCurve.GetX and call back on arrival. FlyTo
 * makes its first step inside the call, so n later frames amount to n + 1 steps.
 */
using System.Numerics;

namespace Glimfold.Game.Tests.Rewards;

public class ObjFlyTests
{
    private const float Dt = GameTestHost.Dt;

    private static (GameTestHost host, ObjFly fly) MakeIcon(Vector2 at)
    {
        var host = new GameTestHost();
        var fly = host.Engine.CreateObject("Icon").AddComponent<ObjFly>();
        fly.Position = at;
        host.Frames(1); // so the first step of a flight sees a frame time
        return (host, fly);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_curved_flight_follows_the_bow_with_ease_out_and_lands_on_the_moving_target(int index)
    {
        var origin = new Vector2(1, -2);
        var (host, fly) = MakeIcon(origin);
        var target = host.Engine.CreateObject("Counter").Transform;
        target.Position = new Vector2(3, 4);
        // The bow is fixed at take-off from the origin and the first target position: x is 3 for
        // index 0 and −3 for index 1.
        var control = new Vector2(index == 0 ? 3f : -3f, 4f / 3f);
        var arrivals = 0;

        fly.FlyTo(target, 0.75f, () => arrivals++, index);
        // The first step runs inside the call and already counts one frame.
        for (var step = 1; step <= 20; step++)
        {
            var expected = FlyCurve.QuadraticCurveLerp(origin, control, target.Position, FlyCurve.GetX(step * Dt / 0.75f));
            Assert.True(Vector2.Distance(expected, fly.Position) < 1e-4f, $"step {step}: {fly.Position} instead of {expected}");
            host.Frames(1);
        }

        // The counter moves: the end point follows, the control point stays.
        target.Position = new Vector2(-2, 5);
        host.Frames(1);
        // One step in the call, 20 in the loop and one after the move make 22.
        var t = 22 * Dt / 0.75f;
        Assert.True(Vector2.Distance(FlyCurve.QuadraticCurveLerp(origin, control, target.Position, FlyCurve.GetX(t)), fly.Position) < 1e-4f);

        // The flight lasts 0.75 s, or 45 steps; 22 + 30 passes that, and arrivals must stay at
        // one.
        host.Frames(30);
        Assert.Equal(target.Position, fly.Position);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void A_straight_flight_eases_out_and_ends_exactly_on_the_point()
    {
        var (host, fly) = MakeIcon(Vector2.Zero);
        var arrived = false;
        var goal = new Vector2(0.5f, -0.25f);

        fly.FlyTo(goal, 0.5f, () => arrived = true);
        host.Frames(14); // 15 frame times counted: t = 0.25 s, halfway in time
        // GetX(0.5) = 1 − 0.5³ = 0.875 of the way.
        Assert.True(Vector2.Distance(goal * 0.875f, fly.Position) < 1e-4f);
        Assert.False(arrived);

        host.Frames(16);
        Assert.True(arrived);
        Assert.Equal(goal, fly.Position);
    }

    [Fact]
    public void Starting_a_movement_drops_the_running_one_and_its_callback()
    {
        var (host, fly) = MakeIcon(Vector2.Zero);
        var first = 0;
        var second = 0;

        fly.FlyTo(new Vector2(5, 0), 0.5f, () => first++);
        host.Frames(5);
        fly.FlyTo(new Vector2(0, 5), 0.2f, () => second++);
        // 60 frames outlast both flights, so the dropped callback would have shown up by now.
        host.Frames(60);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(new Vector2(0, 5), fly.Position);
    }
}
