/*
 * Builds a real rope between a shoulder and a wrist, attaches the watcher to it, and checks what
 * the watcher does as the arm is moved, wrapped and crossed by things. A test places its objects
 * through the nested Arm class, moves the wrist, steps frames so that the rope and then the
 * watcher can react, and reads the outcome from the watcher, the hand and the level. Obstacles
 * with a RopeObstacle bend the arm, while colliders on the two test layers are what the watcher
 * looks for across it. Geometry helpers check the resulting pieces independently of the rope.
 */
using System.Numerics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;

namespace Glimfold.Game.Tests.LevelObjects;

/// <summary>The arm watcher: the piece limit and its band, obstacles across the arm, lit targets and outlined anchors.</summary>
public class ManagerLightTests
{
    /// <summary>
    /// Layer numbers, not masks: the watcher gets 1 &lt;&lt; 8 = 256 and 1 &lt;&lt; 9 = 512, while
    /// objects get the plain number.
    /// </summary>
    private const int TrapLayer = 8;
    private const int TargetLayer = 9;

    /// <summary>A level with a shoulder at (-3, 0), the hand (the wrist) at (3, 0) and its watched arm.</summary>
    private sealed class Arm
    {
        public Arm(float handX = 3f)
        {
            F = new LevelObjectFixture(withSound: false);
            Level = F.WithLevel();
            // The instance exists only because WithLevel has just added a controller, so this must
            // come after that call.
            var controller = GameController.instance!;
            controller.sprhandbasic = F.Engine.Rendering.Sprites.Load("level/arm_basic");
            controller.sprhadLight = F.Engine.Rendering.Sprites.Load("level/arm_light");
            var shoulder = F.Obj("Shoulder", -3, 0, Level.GameObject);
            var handObj = F.Obj("Hand", handX, 0, Level.GameObject);
            var armObj = F.Obj("Arm", 0, 0, Level.GameObject);
            // Keeps colliders out of the rope's scene, so a saw's box can lie across the arm
            // instead of bending it; tests that want a bend add a RopeObstacle.
            armObj.AddComponent<RopeSceneSource>().IncludeColliders = false;
            Rope = armObj.AddComponent<RopeRenderer>();
            Rope.StartPoint = shoulder.Transform;
            // The rope ends at the hand's own transform, so moving Wrist is all a test needs to do
            // to swing the arm.
            Rope.EndPoint = handObj.Transform;
            Hand = handObj.AddComponent<DragHand>();
            Hand.Lvme = Level;
            Hand.hand = Rope;
            Hand.meshHand = Rope;
            Watcher = armObj.AddComponent<ManagerLight>();
            Watcher.layer = 1 << TrapLayer;
            Watcher.layerTarget = 1 << TargetLayer;
            Watcher.mater = new Material { Name = "outline", OutlineWidth = 0.06f };
            Watcher.materStart = new Material { Name = "plain" };
        }

        public LevelObjectFixture F { get; }
        public LevelContent Level { get; }
        public RopeRenderer Rope { get; }
        public DragHand Hand { get; }
        public ManagerLight Watcher { get; }
        public Transform Wrist => Hand.Transform;

        /// <summary>
        /// Moves the wrist in equal steps with one frame after each, ending exactly on the target.
        /// The frame count sets the speed: with 1 the whole move happens between two frames, so
        /// several bends can form at once.
        /// </summary>
        public void Drag(Vector2 to, int frames = 10)
        {
            var from = Wrist.Position;
            for (var i = 1; i <= frames; i++)
            {
                Wrist.Position = Vector2.Lerp(from, to, i / (float)frames);
                F.Frames(1);
            }
        }

        public GameObject Obstacle(string name, Vector2 at, string tag = "Player", int layer = TrapLayer)
        {
            var go = F.Obj(name, at.X, at.Y, Level.GameObject);
            go.Tag = tag;
            go.Layer = layer;
            // The box is 2 units tall, so at height 0 it reaches from -1 to 1 and is sure to cross
            // the level arm.
            go.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 2f);
            return go;
        }
    }

    /// <summary>Counts the hits it is told about.</summary>
    private sealed class CountingTrap : TrapGame
    {
        public int Hits;
        /// <summary>
        /// Does not call the base method, so a hit is counted and nothing else happens.
        /// </summary>
        public override void HitMe() => Hits++;
    }

    [Theory]
    [InlineData(70, false)]
    [InlineData(71, true)]
    [InlineData(100, true)]
    public void The_arm_warns_past_its_limit(int pieces, bool warning)
    {
        var arm = new Arm();
        arm.F.Frames(2);
        // Starts at 1 because the straight arm already has one piece as a child. The extras are
        // plain objects, which shows that the warning goes by child count and not by the rope's
        // own pieces: 70 is still allowed, 71 warns.
        for (var i = 1; i < pieces; i++) arm.F.Obj("Extra", parent: arm.Rope.GameObject);
        Assert.Equal(pieces, arm.Rope.Transform.ChildCount);

        arm.F.Frames(1);
        Assert.Equal(warning, arm.Watcher.chekGioiHan);
        Assert.Equal(pieces, arm.Rope.Transform.ChildCount);
        Assert.True(arm.Watcher.Check);
    }

    [Fact]
    public void An_arm_wound_past_the_band_is_cut_back_to_a_taut_arm_that_crosses_nothing()
    {
        var arm = new Arm(handX: 2f);
        var pillar = arm.F.Obj("Pillar", 0, 0.5f, arm.Level.GameObject);
        var ring = new Vector2[24];
        for (var i = 0; i < ring.Length; i++) ring[i] = new Vector2(MathF.Cos(i * MathF.Tau / ring.Length), MathF.Sin(i * MathF.Tau / ring.Length)) * 0.4f;
        pillar.AddComponent<RopeObstacle>().Points = ring;
        var wall = arm.F.Obj("Wall", -1.8f, 1.5f, arm.Level.GameObject);
        wall.AddComponent<RopeObstacle>().Points = [new(-0.2f, -1f), new(0.2f, -1f), new(0.2f, 1f), new(-0.2f, 1f)];
        // This is the point at angle 0 of the circle followed below, (0, 0.5) plus 1.5 to the
        // right, so the winding starts without a jump. The circle reaches only to x = -1.5, which
        // keeps the wrist clear of the wall's edge at -1.6.
        arm.Wrist.Position = new Vector2(1.5f, 0.5f);
        arm.F.Frames(2);

        var most = 0;
        var cut = false;
        // At 48 frames a turn this allows eight turns. The pillar has 24 corners, so each full
        // turn can add about 24 pieces and the limit is passed well before the loop runs out. The
        // first drop in the piece count is taken as the cut, and the peak before it is kept in
        // most.
        for (var i = 1; i <= 8 * 48 && !cut; i++)
        {
            var a = i * MathF.Tau / 48;
            arm.Wrist.Position = new Vector2(0, 0.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.5f; // round and round the pillar
            arm.F.Frames(1);
            var n = arm.Rope.PieceCount;
            if (n < most) cut = true;
            most = Math.Max(most, n);
        }
        Assert.True(cut, $"the arm was never cut back (at most {most} pieces)");
        Assert.InRange(most, ManagerLight.BaseLimit + ManagerLight.WarningBand + 1, 200);
        arm.F.Frames(1);
        Assert.InRange(arm.Rope.Transform.ChildCount, 1, 6);
        Assert.Equal(arm.Rope.PieceCount, arm.Rope.Transform.ChildCount);
        // The cut must leave the arm's last piece still tied to the wrist, or the hand would no
        // longer pull it.
        Assert.Same(arm.Wrist.GameObject, arm.Rope.GetPiece(arm.Rope.PieceCount - 1).BackAttachment);
        // No piece runs through the pillar or the wall.
        for (var i = 0; i < arm.Rope.PieceCount; i++)
        {
            var p = arm.Rope.GetPiece(i);
            Assert.True(DistanceToSegment(new Vector2(0, 0.5f), p.FrontPoint, p.BackPoint) >= 0.4f - 1e-3f, $"piece {i} crosses the pillar");
            Assert.False(SegmentHitsBox(p.FrontPoint, p.BackPoint, new Vector2(-2f, 0.5f), new Vector2(-1.6f, 2.5f)), $"piece {i} crosses the wall");
        }
        Assert.True(arm.Watcher.neoSave.Count(o => o == pillar) <= 1);
        Assert.False(arm.Watcher.chekGioiHan);
        Assert.True(arm.Watcher.Check);
    }

    private static float DistanceToSegment(Vector2 c, Vector2 a, Vector2 b)
    {
        var d = b - a;
        // A piece of almost no length is treated as the point a, which avoids dividing by zero.
        // Otherwise the clamp keeps the nearest point on the segment: for c (0, 0.5), a (-1, 0)
        // and b (1, 0), t is 2 / 4 = 0.5 and the distance 0.5.
        var t = d.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(c - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(c, a + d * t);
    }

    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        // Tests 201 evenly spaced points instead of solving for the crossing, so on a 4-unit piece
        // they lie 0.02 apart and a shorter clip of a corner can slip between them. The box is
        // shrunk by 0.001 on each side, so a piece resting on an edge does not count as crossing.
        for (var i = 0; i <= 200; i++)
        {
            var p = Vector2.Lerp(a, b, i / 200f);
            if (p.X > min.X + 1e-3f && p.X < max.X - 1e-3f && p.Y > min.Y + 1e-3f && p.Y < max.Y - 1e-3f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(70, 70, 70)] // an ordinary wrap leaves the limit alone
    [InlineData(1, 61, 70)] // a wrap in the warning band raises it; the unwrap lowers it, never below 70
    public void Wrapping_outlines_the_anchor_and_unwrapping_gives_its_material_back(int limit, int wrapped, int unwrapped)
    {
        var arm = new Arm();
        var peg = arm.F.Obj("Peg", 0, 0, arm.Level.GameObject);
        peg.AddComponent<RopeObstacle>().Points = [new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0.2f, 0.2f), new(-0.2f, 0.2f)];
        var look = peg.AddComponent<SpriteRenderer>();
        // From here the straight arm passes about 0.5 above the peg's centre, clear of its top at
        // 0.2. Dragging the wrist down to -1 would take it below the peg, so it catches on the top
        // corners.
        arm.Wrist.Position = new Vector2(3, 1);
        arm.F.Frames(2);
        // Set only after the arm has settled. With a limit of 1, the 2 or 3 pieces of the wrap are
        // over it and it rises by 60 to 61; the unwrap then ends at 70, not back at 1.
        arm.Watcher.gioihan = limit;

        arm.Drag(new Vector2(3, -1));
        Assert.InRange(arm.Rope.Transform.ChildCount, 2, 3); // over one or both top corners
        Assert.Contains(peg, arm.Watcher.neoSave);
        Assert.Same(arm.Watcher.mater, look.Material);
        Assert.Equal(wrapped, arm.Watcher.gioihan);

        arm.Drag(new Vector2(3, 1));
        arm.F.Frames(1);
        Assert.Equal(1, arm.Rope.Transform.ChildCount);
        Assert.DoesNotContain(peg, arm.Watcher.neoSave);
        Assert.Same(arm.Watcher.materStart, look.Material);
        Assert.Equal(unwrapped, arm.Watcher.gioihan);
    }

    [Theory]
    [InlineData(true, "Player", false, 0)] // a trap marked to be hit once: told, collider off, the stroke goes on
    [InlineData(false, "Player", true, 0)]
    [InlineData(false, "Player2", true, 1)] // the alternative losing ending
    public void An_obstacle_across_the_arm_is_told_and_loses_the_stroke_unless_marked(bool hitOne, string tag, bool lost, int closeModel)
    {
        var arm = new Arm();
        var wall = arm.Obstacle("Saw", new Vector2(0, 0), tag);
        var trap = wall.AddComponent<CountingTrap>();
        trap.checkHitOne = hitOne;
        // The saw lies across the arm for all three frames, yet one hit is expected: its collider
        // goes off with the first, leaving nothing to find again.
        arm.F.Frames(3);

        Assert.Equal(1, trap.Hits);
        Assert.False(wall.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(lost, arm.Hand.GameOver);
        Assert.Equal(lost, arm.Level.blockLv);
        Assert.Equal(!lost, arm.Watcher.Check);
        Assert.Equal(closeModel, arm.Level.idModelClose);
    }

    private static GameObject Peg(Arm arm, string name, Vector2 at)
    {
        var peg = arm.F.Obj(name, at.X, at.Y, arm.Level.GameObject);
        peg.AddComponent<RopeObstacle>().Points = [new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0.2f, 0.2f), new(-0.2f, 0.2f)];
        return peg;
    }

    [Theory]
    [InlineData(1)]  // both pegs wrapped in one frame: the new pieces include one in the middle of the arm
    [InlineData(20)]
    public void A_trap_across_any_piece_of_the_arm_loses_however_fast_the_arm_wrapped(int frames)
    {
        var arm = new Arm();
        Peg(arm, "PegA", new Vector2(-1, 0.5f));
        Peg(arm, "PegB", new Vector2(1, 0.5f));
        // The arm starts above both pegs, whose tops are at 0.7, and the drag to -2 lays it over
        // them.
        arm.Wrist.Position = new Vector2(3, 4);
        arm.F.Frames(2);
        arm.Drag(new Vector2(3, -2), frames);
        Assert.False(arm.Hand.GameOver);

        // A saw on the piece from one peg to the other only.
        var bridge = Bridge(arm);
        // Each end must lie within 0.3 of its peg's centre, which proves this is the span between
        // the pegs.
        Assert.InRange(bridge.FrontPoint.X, -1.3f, -0.7f);
        Assert.InRange(bridge.BackPoint.X, 0.7f, 1.3f);
        SawOn(arm, bridge);
        arm.F.Frames(2);
        Assert.True(arm.Hand.GameOver);
        Assert.False(arm.Watcher.Check);
        // The watcher's saved list must match the rope piece for piece; a missing entry would be a
        // piece no trap is tested against.
        Assert.Equal(arm.Rope.PieceCount, arm.Watcher.piceSave.Count);
    }

    /// <summary>The longest piece that starts and ends at a bend.</summary>
    private static RopePiece Bridge(Arm arm)
    {
        Assert.True(arm.Rope.PieceCount >= 3, $"the arm has {arm.Rope.PieceCount} pieces");
        var best = arm.Rope.GetPiece(1);
        // Skips the first piece, which starts at the shoulder, and the last, which ends at the
        // wrist. Taking the longest also passes over the short pieces along a peg's 0.4-wide top,
        // since the span between the pegs is about 1.6.
        for (var i = 2; i < arm.Rope.PieceCount - 1; i++)
            if (arm.Rope.GetPiece(i).Length > best.Length) best = arm.Rope.GetPiece(i);
        return best;
    }

    private static void SawOn(Arm arm, RopePiece piece)
    {
        var saw = arm.Obstacle("Saw", (piece.FrontPoint + piece.BackPoint) / 2);
        // Shrinks the usual tall box to 0.1 square at the piece's midpoint, so it touches no other
        // piece and a loss can only come from this one.
        saw.GetComponent<BoxCollider>()!.Size = new Vector2(0.1f, 0.1f);
    }

    [Fact]
    public void An_obstacle_sliding_into_the_arm_near_the_shoulder_makes_a_watched_piece()
    {
        var arm = new Arm();
        Peg(arm, "PegB", new Vector2(1, 0.5f));
        arm.Wrist.Position = new Vector2(3, 4);
        arm.F.Frames(2);
        arm.Drag(new Vector2(3, -2), 10);
        var before = arm.Rope.PieceCount; // over peg B
        var peg = Peg(arm, "PegA", new Vector2(-1, -1.5f));
        for (var i = 1; i <= 20; i++)
        {
            // Rises 0.1 a frame from -1.5 to 0.5. The first piece runs at about 0.37 above x = -1,
            // so the peg's top meets it partway and bends it, which puts new pieces at the
            // shoulder end while the wrist stays still.
            peg.Transform.Position = new Vector2(-1, -1.5f + 0.1f * i); // up into the first piece, lifting it
            arm.F.Frames(1);
        }
        Assert.True(arm.Rope.PieceCount > before);
        Assert.False(arm.Hand.GameOver);
        // A saw appears on the new piece from peg A to peg B, clear of the others.
        var bridge = Bridge(arm);
        Assert.InRange(bridge.FrontPoint.X, -1.3f, -0.7f);
        SawOn(arm, bridge);
        arm.F.Frames(2);
        Assert.True(arm.Hand.GameOver);
    }

    [Fact]
    public void An_obstacle_on_another_layer_or_a_blocked_level_is_left_alone()
    {
        var arm = new Arm();
        var other = arm.Obstacle("Scenery", Vector2.Zero, "Respawn", layer: 0);
        arm.F.Frames(3);
        Assert.True(other.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(arm.Hand.GameOver);

        // This second saw is on the watched layer, so only the blocked level can explain why it is
        // left alone.
        arm.Level.blockLv = true;
        var wall = arm.Obstacle("Saw", new Vector2(1, 0));
        arm.F.Frames(3);
        Assert.True(wall.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(arm.Watcher.Check);
    }

    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.045f, false)]
    [InlineData(0.07f, true)]
    public void Pieces_of_five_hundredths_or_less_are_never_tested(float length, bool lost)
    {
        var arm = new Arm(handX: -3f + length);
        var wall = arm.Obstacle("Saw", new Vector2(-3f + length / 2, 0));
        // At 0.01 wide and centred on the piece, the saw crosses even the 0.04 arm, so the length
        // alone decides the result.
        wall.GetComponent<BoxCollider>()!.Size = new Vector2(0.01f, 1f);
        arm.F.Frames(3);
        Assert.Equal(lost, arm.Hand.GameOver);
    }

    /// <summary>
    /// Makes a target with three children in a fixed order: body, plain look, lit look. The lit one
    /// starts hidden, and a touch by the arm is expected to swap the last two.
    /// </summary>
    private static (GameObject Target, GameObject Plain, GameObject Lit) Target(Arm arm, Vector2 at)
    {
        var t = arm.F.Obj("target", at.X, at.Y, arm.Level.GameObject);
        t.Layer = TargetLayer;
        t.AddComponent<CircleCollider>().Radius = 0.3f;
        arm.F.Obj("Body", at.X, at.Y, t);
        var plain = arm.F.Obj("Plain", at.X, at.Y, t);
        var lit = arm.F.Obj("Lit", at.X, at.Y, t, active: false);
        return (t, plain, lit);
    }

    [Fact]
    public void A_target_under_the_arm_is_lit_while_the_arm_lies_on_it_and_the_arm_shows_its_light_texture()
    {
        var arm = new Arm();
        var (_, plain, lit) = Target(arm, new Vector2(0, 0));
        var far = Target(arm, new Vector2(0, 2.5f));
        var light = GameController.instance!.sprhadLight;
        var basic = GameController.instance.sprhandbasic;
        arm.F.Frames(2);
        Assert.False(plain.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        Assert.True(far.Plain.ActiveSelf);
        Assert.Same(light, arm.Rope.Sprite);
        Assert.Single(arm.Watcher.listSave);

        // With the wrist at (3, 5) the arm passes x = 0 at height 2.5, through the far target's
        // centre and almost 2 units from the first.
        arm.Drag(new Vector2(3, 5)); // the arm swings off the first target and onto the second
        Assert.True(plain.ActiveSelf);
        Assert.False(lit.ActiveSelf);
        Assert.False(far.Plain.ActiveSelf); // the arm now runs across it
        // The arm now lies wholly left of x = -3, off both targets, so the list empties and the
        // basic texture returns.
        arm.Drag(new Vector2(-4, 5));
        Assert.True(far.Plain.ActiveSelf);
        Assert.Empty(arm.Watcher.listSave);
        Assert.Same(basic, arm.Rope.Sprite);
    }
}
