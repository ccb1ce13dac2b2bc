using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.Gameplay;

/// <summary>
/// A rope fixed at the origin whose moving end is a small kinematic ball the test moves by hand, and helpers to
/// place wall boxes. Kinematic, so the constraints leave the ball exactly where the test puts it.
/// </summary>
internal sealed class RopeFixture
{
    public const float BallRadius = 0.2f;

    public RopeFixture(float thickness = 0f, float ballRadius = BallRadius, Vector2? ballStart = null, bool ballInMask = false)
    {
        Host.Engine.ExceptionRaised += (e, where) => throw new Xunit.Sdk.XunitException($"{where}: {e}");
        Ball = Host.Engine.CreateObject("Ball");
        Ball.Layer = Layers.Hand;
        Ball.Transform.Position = ballStart ?? new Vector2(0, -6);
        var body = Ball.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        Ball.AddComponent<CircleCollider>().Radius = ballRadius;

        Root = Host.Engine.CreateObject("Rope");
        Line = Root.AddComponent<LineRenderer>();
        Rope = Root.AddComponent<RopeDJ>();
        Rope.connectedObject = body;
        Rope.collisionMask = Layers.GetMask("Wall") | (ballInMask ? 1 << Layers.Hand : 0);
        Rope.thickness = thickness;
    }

    public GameTestHost Host { get; } = new();
    public GameObject Ball { get; }
    public GameObject Root { get; }
    public RopeDJ Rope { get; }
    public LineRenderer Line { get; }

    public List<Joint> Joints => Rope.joints!;

    public GameObject Wall(Vector2 center, Vector2 size)
    {
        var go = Host.Engine.CreateObject("Wall");
        go.Layer = Layers.Wall;
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Moves the ball in a straight line to <paramref name="to"/>, <paramref name="perFrame"/> units a frame.</summary>
    public void MoveBall(Vector2 to, float perFrame = 0.05f)
    {
        while (true)
        {
            var from = Ball.Transform.Position;
            var left = to - from;
            if (left.Length() <= perFrame)
            {
                Ball.Transform.Position = to;
                Host.Frames(2); // enough for at least one physics step at the end point
                return;
            }
            Ball.Transform.Position = from + Vector2.Normalize(left) * perFrame;
            Host.Frames(1);
        }
    }

    public Vector2 AnchorPosition(int index) => Joints[index].dj!.Transform.Position;

    /// <summary>Only the newest anchor holds the ball; every older one is welded to the next.</summary>
    public void AssertChainInvariant()
    {
        Assert.NotEmpty(Joints);
        for (var i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            Assert.NotNull(j.dj);
            Assert.Equal(RopeDJ.AnchorName, j.dj!.GameObject.Name);
            Assert.Same(Root.Transform, j.dj.Transform.Parent);
            Assert.Equal(RigidbodyType.Static, j.dj.GetComponent<Rigidbody>()!.BodyType);
            if (i == Joints.Count - 1)
            {
                Assert.True(j.dj.Enabled);
                Assert.Null(j.fj);
                Assert.Same(Rope.connectedObject, j.dj.ConnectedBody);
            }
            else
            {
                var next = Joints[i + 1].dj!.GetComponent<Rigidbody>();
                Assert.False(j.dj.Enabled);
                Assert.NotNull(j.fj);
                Assert.Same(next, j.dj.ConnectedBody);
                Assert.Same(next, j.fj!.ConnectedBody);
            }
        }
    }

    public Vector2[] LinePoints()
    {
        var points = new Vector2[Line.PositionCount];
        for (var i = 0; i < points.Length; i++) points[i] = Line.GetPosition(i);
        return points;
    }
}
