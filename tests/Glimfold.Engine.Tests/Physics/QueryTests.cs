/*
 * Checks the line, ray, circle and overlap queries of the physics world against known positions.
 * The constructor runs before each test and lays three unit boxes along the x axis: "near" spans
 * 1.5 to 2.5, "mid" 3.5 to 4.5 and "far" 5.5 to 6.5, on layers 0, 1 and 2, with "mid" as the one
 * trigger. Tests query this row directly, or first move boxes or add shapes. No frame is run in
 * them, so the results must not depend on a physics step.
 */
using System.Numerics;
using Glimfold.Engine.Physics;

namespace Glimfold.Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    public QueryTests()
    {
        // Created out of order so that the broadphase order is not the distance order.
        Box("far", new Vector2(6, 0), Vector2.One, layer: 2);
        Box("near", new Vector2(2, 0), Vector2.One, layer: 0);
        Box("mid", new Vector2(4, 0), Vector2.One, trigger: true, layer: 1);
    }

    /// <summary>
    /// Bit n of the mask selects layer n, so (1 &lt;&lt; 0) | (1 &lt;&lt; 2) keeps "near" and "far"
    /// and drops "mid". No box is on layer 7.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, "near,mid,far")]
    [InlineData(1 << 1, "mid")]
    [InlineData((1 << 0) | (1 << 2), "near,far")]
    [InlineData(1 << 7, "")]
    public void Line_queries_report_every_collider_nearest_first_within_the_mask(int mask, string expected)
    {
        var names = string.Join(",", Physics.LinecastAll(new Vector2(-1, 0), new Vector2(10, 0), mask).Select(h => h.GameObject.Name));
        Assert.Equal(expected, names);
        // The single-hit form must agree with the first name of the full list, or find nothing
        // when the list is empty.
        Assert.Equal(expected.Split(',')[0], Physics.Linecast(new Vector2(-1, 0), new Vector2(10, 0), mask)?.GameObject.Name ?? "");
        Assert.Equal(expected, string.Join(",", Physics.RaycastAll(new Vector2(-1, 0), Vector2.UnitX, 20, mask).Select(h => h.GameObject.Name)));
    }

    [Fact]
    public void A_line_hit_gives_point_normal_fraction_and_distance()
    {
        // The line is 10 long and meets the face at x 1.5 after 2.5 units, which gives the
        // fraction 2.5 / 10 = 0.25.
        var hit = Physics.Linecast(new Vector2(-1, 0), new Vector2(9, 0));
        Assert.NotNull(hit);
        Assert.Equal(1.5f, hit.Value.Point.X, 2);
        Assert.Equal(new Vector2(-1, 0), hit.Value.Normal);
        Assert.Equal(0.25f, hit.Value.Fraction, 2);
        Assert.Equal(2.5f, hit.Value.Distance, 2);

        // Two units from -1 end at x 1, half a unit before the face.
        Assert.Null(Physics.Raycast(new Vector2(-1, 0), Vector2.UnitX, 2f)); // stops short of the near box
        Assert.Null(Physics.Raycast(new Vector2(-1, 0), Vector2.Zero, 5f));  // no direction: nothing, no crash
    }

    [Fact]
    public void Triggers_can_be_left_out_of_queries()
    {
        Physics.QueriesHitTriggers = false;
        Assert.Equal("near,far", string.Join(",", Physics.LinecastAll(new Vector2(-1, 0), new Vector2(10, 0)).Select(h => h.GameObject.Name)));
        Assert.Null(Physics.OverlapPoint(new Vector2(4, 0)));
    }

    [Fact]
    public void A_zero_length_line_is_a_point_test_and_a_line_starting_inside_reports_that_collider_first()
    {
        // Spans 3.8 to 4.8, so x 4.2 lies inside both this box and "mid". The names are sorted
        // because the test does not rely on an order among hits at the same point.
        Box("overlapping", new Vector2(4.3f, 0), Vector2.One);
        var atPoint = Physics.LinecastAll(new Vector2(4.2f, 0), new Vector2(4.2f, 0)).Select(h => h.GameObject.Name).Order();
        Assert.Equal(["mid", "overlapping"], atPoint);

        // Starts at the centre of "near". With no face crossed on the way in, the hit has fraction
        // 0 and a normal pointing against the line's direction.
        var fromInside = Physics.LinecastAll(new Vector2(2, 0), new Vector2(10, 0));
        Assert.Equal("near", fromInside[0].GameObject.Name);
        Assert.Equal(0f, fromInside[0].Fraction);
        Assert.Equal(new Vector2(-1, 0), fromInside[0].Normal);
        // x 3 lies in the gap between "near" and "mid".
        Assert.Empty(Physics.LinecastAll(new Vector2(3, 0), new Vector2(3, 0)));
    }

    [Fact]
    public void Queries_see_colliders_moved_by_scripts_and_rebuilt_shapes_at_once()
    {
        var near = Engine.Scene.Find("near")!;
        near.Transform.Position = new Vector2(2, 3); // moved out of the line
        Assert.Equal("mid", Physics.Linecast(new Vector2(-1, 0), new Vector2(10, 0))?.GameObject.Name);

        near.Transform.Position = new Vector2(2, 0);
        near.Transform.LocalScale = new Vector2(2, 2); // now spans x 1..3
        Assert.Equal(1f, Physics.Linecast(new Vector2(-1, 0), new Vector2(10, 0))!.Value.Point.X, 2);

        // The offset of 5 is multiplied by the scale of 2 set above, so the box now covers y 9 to
        // 11.
        near.GetComponent<BoxCollider>()!.Offset = new Vector2(0, 5); // local offset, scaled: centre at y 10
        Assert.Equal("near", Physics.OverlapPoint(new Vector2(2, 10))?.GameObject.Name);
    }

    [Fact]
    public void A_circle_cast_stops_where_the_circle_first_touches()
    {
        // The centre travels from -1 to 1, where a radius of 0.5 reaches the face at 1.5. Distance
        // is the centre's path, while Point lies on the box.
        var straight = Physics.CircleCast(new Vector2(-1, 0), 0.5f, Vector2.UnitX, 20f);
        Assert.NotNull(straight);
        Assert.Equal("near", straight.Value.GameObject.Name);
        Assert.Equal(2f, straight.Value.Distance, 1);        // centre stops at x = 1
        Assert.Equal(1.5f, straight.Value.Point.X, 1);
        Assert.Equal(-1f, straight.Value.Normal.X, 2);

        // A line along y = 1 passes over every box; a circle of radius 0.6 grazes the near one.
        Assert.Null(Physics.Linecast(new Vector2(-1, 1), new Vector2(10, 1)));
        // The boxes' tops are at y 0.5 and the circle reaches down to 0.4, an overlap of only 0.1.
        var grazing = Physics.CircleCast(new Vector2(-1, 1), 0.6f, Vector2.UnitX, 20f);
        Assert.Equal("near", grazing?.GameObject.Name);

        // After one unit the circle's front is at x 0.5, still short of 1.5.
        Assert.Null(Physics.CircleCast(new Vector2(-1, 0), 0.5f, Vector2.UnitX, 1f)); // too short
        Assert.Equal(0f, Physics.CircleCast(new Vector2(2, 0), 0.2f, Vector2.UnitX, 5f)!.Value.Fraction); // starts inside
    }

    [Fact]
    public void Overlap_tests_find_what_contains_a_point_or_touches_a_circle()
    {
        Assert.Equal("near", Physics.OverlapPoint(new Vector2(2.4f, 0.4f))?.GameObject.Name);
        Assert.Null(Physics.OverlapPoint(new Vector2(3, 0)));
        // The circle covers x 2.4 to 3.6 and so passes both neighbouring faces, at 2.5 and 3.5.
        Assert.Equal("near", Physics.OverlapCircle(new Vector2(3, 0), 0.6f)?.GameObject.Name);
        // Sorting and reversing gives "near", "mid" whatever order the query used, so only the set
        // of names is checked.
        Assert.Equal(["near", "mid"], Physics.OverlapCircleAll(new Vector2(3, 0), 0.6f).Select(c => c.GameObject.Name).Order().Reverse());
    }

    [Fact]
    public void Polygon_and_edge_colliders_are_hit_where_their_outline_is()
    {
        // An L: the notch (upper right) is empty.
        var l = Engine.CreateObject("L");
        l.Transform.Position = new Vector2(0, 5);
        // Points are local: the object's y of 5 puts the notch at x 1 to 2, y 6 to 7 in the world.
        l.AddComponent<PolygonCollider>().Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        Assert.Equal("L", Physics.OverlapPoint(new Vector2(0.5f, 6.5f))?.GameObject.Name);
        Assert.Null(Physics.OverlapPoint(new Vector2(1.5f, 6.5f)));
        // Runs from right to left through the empty notch and first meets the inner wall at x 1,
        // not the outer side at x 2.
        Assert.Equal(1f, Physics.Linecast(new Vector2(3, 6.5f), new Vector2(-1, 6.5f))!.Value.Point.X, 2);

        var edge = Engine.CreateObject("edge");
        edge.AddComponent<EdgeCollider>().Points = [new(-1, -3), new(0, -2), new(1, -3)];
        // Comes straight down onto the peak at (0, -2), the point the two segments share.
        var hit = Physics.Linecast(new Vector2(0, 0), new Vector2(0, -5));
        Assert.Equal("edge", hit?.GameObject.Name);
        Assert.Equal(-2f, hit!.Value.Point.Y, 2);
        Assert.Null(Physics.OverlapPoint(new Vector2(0, -2.5f))); // an edge has no inside
    }
}
