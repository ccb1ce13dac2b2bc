/*
 * Tests the workshop screen's calculations as plain function calls, with no engine or window
 * started. Inputs are points, boxes, keys and canvas sizes, and each expected value can be worked
 * out by hand from them. The tests share just the read-only list of boxes, so they can run in any
 * order. Where floats are compared, three decimals are usually enough, since the results come from
 * divisions and angles.
 */
using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Game.Tests.Workshop.Screen;

/// <summary>The workshop screen's pure rules: snapping, picking, the handles' maths, the keys, the layout, strokes.</summary>
public sealed class ScreenRulesTests
{
    /// <summary>
    /// With a step of 0.25, 0.12 falls to 0 and 0.13 rises to 0.25, as the halfway point is 0.125.
    /// The limit 2.8125 is half the width of a 9:16 view 10 units high and is no multiple of the
    /// step: limiting must come after snapping, or 9 would end at 2.75.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 0.13f, true, 0f, 0.25f)]     // to the nearest quarter
    [InlineData(-0.38f, 1.1f, true, -0.5f, 1f)]
    [InlineData(0.12f, 0.13f, false, 0.12f, 0.13f)] // Alt: free
    [InlineData(9f, -7f, true, 2.8125f, -5f)]       // never outside the view, snapped or not
    [InlineData(9f, -7f, false, 2.8125f, -5f)]
    public void Positions_snap_to_the_grid_and_stay_in_the_view(float x, float y, bool snap, float ex, float ey)
    {
        var p = WorkshopGrid.SnapPosition(new Vector2(x, y), snap);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    /// <summary>
    /// Snapping goes by 15 degrees: 22 is nearer to 15 than to 30, and 365 snaps to 360, which
    /// wraps to 0. Wrapping also applies without snapping, where -190 gains a full turn and becomes
    /// 170.
    /// </summary>
    [Theory]
    [InlineData(22f, true, 15f)]
    [InlineData(181f, true, 180f)]   // kept in (-180, 180]
    [InlineData(-190f, false, 170f)]
    [InlineData(365f, true, 0f)]
    public void Angles_snap_and_wrap(float degrees, bool snap, float expected)
    {
        var a = WorkshopGrid.SnapAngle(degrees, snap);
        Assert.Equal(expected, a, 3);
        // The lower bound sits just above -180 because that angle has to be written as 180; each
        // direction then has a single value.
        Assert.InRange(a, -179.999f, 180f);
    }

    /// <summary>
    /// The limits hold in both modes. A scale of 0.01 would snap to zero and make the part vanish,
    /// so the minimum must win over the step.
    /// </summary>
    [Theory]
    [InlineData(1.04f, true, 1f)]
    [InlineData(0.01f, true, WorkshopGrid.MinScale)]
    [InlineData(80f, false, WorkshopGrid.MaxScale)]
    public void Scales_snap_and_stay_within_limits(float s, bool snap, float expected) =>
        Assert.Equal(expected, WorkshopGrid.SnapScale(s, snap), 3);

    /// <summary>
    /// A part's index is both its identity in the results and its place in the drawing order, later
    /// ones on top. Inserting a box shifts the numbers expected below.
    /// </summary>
    private static readonly List<Rect> Boxes =
    [
        new(-2, -2, 4, 4),    // 0: a big part
        new(0, 0, 1, 1),      // 1: small, inside it
        new(0, 0, 1, 1),      // 2: the same box drawn above 1
        new(3, 3, 1, 1),      // 3: apart
    ];

    [Fact]
    public void A_click_takes_the_smallest_part_under_it_and_the_top_most_of_equals()
    {
        // Boxes 0, 1 and 2 all hold this point. Box 0 loses by its area of 16 against 1, and of
        // the two equals the later one is taken.
        Assert.Equal(2, WorkshopSelection.Pick(Boxes, new Vector2(0.5f, 0.5f)));
        Assert.Equal(0, WorkshopSelection.Pick(Boxes, new Vector2(-1.5f, -1.5f)));
        // Lies in the gap between box 0, which ends at 2, and box 3, which starts at 3.
        Assert.Null(WorkshopSelection.Pick(Boxes, new Vector2(2.5f, 2.5f)));
    }

    [Fact]
    public void A_box_takes_every_part_it_touches()
    {
        // The drag reaches just 0.2 into boxes 1 and 2 and covers none of them whole: touching is
        // enough.
        Assert.Equal([0, 1, 2], WorkshopSelection.InBox(Boxes, new Vector2(-0.5f, -0.5f), new Vector2(0.2f, 0.2f)));
        Assert.Equal([3], WorkshopSelection.InBox(Boxes, new Vector2(4.5f, 4.5f), new Vector2(3.5f, 3.5f))); // corners in any order
        Assert.Empty(WorkshopSelection.InBox(Boxes, new Vector2(2.2f, -3), new Vector2(2.8f, -2.5f)));
    }

    [Theory]
    [InlineData(new int[] { 1 }, 2, false, new int[] { 2 })]
    [InlineData(new int[] { 1 }, 2, true, new int[] { 1, 2 })]
    [InlineData(new int[] { 1, 2 }, 2, true, new int[] { 1 })]  // Shift toggles
    [InlineData(new int[] { 1, 2 }, -1, false, new int[] { })]  // empty floor clears
    [InlineData(new int[] { 1, 2 }, -1, true, new int[] { 1, 2 })]
    public void Clicks_select_replace_add_and_toggle(int[] current, int picked, bool shift, int[] expected)
    {
        // A negative number in the data means that no part was hit. With Shift held such a click
        // keeps the selection, so a near miss does not lose it.
        var next = WorkshopSelection.Click(current.ToHashSet(), picked < 0 ? null : picked, shift);
        Assert.Equal(expected, next);
    }

    [Fact]
    public void The_rotation_handle_turns_by_the_swept_angle_and_the_scale_handle_by_the_distance_ratio()
    {
        var c = new Vector2(1, 1);
        // The finger goes from 0 to 90 degrees around c, so 10 becomes 100. Its distance from c
        // also doubles, which must not matter here; in the scale case below that same doubling
        // turns 1.5 into 3.
        Assert.Equal(100f, WorkshopHandles.Rotate(10f, c, c + new Vector2(1, 0), c + new Vector2(0, 2)), 3);
        Assert.Equal(10f, WorkshopHandles.Rotate(10f, c, c, c + Vector2.One), 3); // from the centre: no angle to take
        Assert.Equal(3f, WorkshopHandles.Scale(1.5f, c, c + new Vector2(1, 0), c + new Vector2(0, 2)), 3);
        // Starting on the centre gives a distance of zero, and a ratio would divide by it, so the
        // scale stays as it was.
        Assert.Equal(1.5f, WorkshopHandles.Scale(1.5f, c, c, c + Vector2.One), 3);
        var half = new Vector2(0.5f, 0.25f);
        // The knob sits above the box by RotateOffset, measured from the half height; the point is
        // 0.05 to the side, which must still count as a hit.
        Assert.True(WorkshopHandles.Near(WorkshopHandles.RotateKnob(c, half), c + new Vector2(0.05f, 0.25f + WorkshopHandles.RotateOffset)));
        Assert.False(WorkshopHandles.Near(WorkshopHandles.ScaleKnob(c, half), c));
    }

    /// <summary>
    /// Ctrl decides for Z, Y, D and S, and Shift turns Ctrl+Z into redo. Q and E work without it.
    /// </summary>
    [Theory]
    [InlineData(Key.Z, true, false, WorkshopAction.Undo)]
    [InlineData(Key.Z, true, true, WorkshopAction.Redo)]
    [InlineData(Key.Y, true, false, WorkshopAction.Redo)]
    [InlineData(Key.Y, false, false, WorkshopAction.None)]
    [InlineData(Key.D, true, false, WorkshopAction.Duplicate)]
    [InlineData(Key.S, true, false, WorkshopAction.Save)]
    [InlineData(Key.S, false, false, WorkshopAction.None)]
    [InlineData(Key.D, false, false, WorkshopAction.None)] // D alone is the keyboard finger's, not an edit
    [InlineData(Key.Delete, false, false, WorkshopAction.Delete)]
    [InlineData(Key.Backspace, false, false, WorkshopAction.Delete)]
    [InlineData(Key.Q, false, false, WorkshopAction.RotateLeft)]
    [InlineData(Key.E, false, false, WorkshopAction.RotateRight)]
    [InlineData(Key.Plus, false, false, WorkshopAction.Grow)]
    [InlineData(Key.Minus, false, false, WorkshopAction.Shrink)]
    [InlineData(Key.Escape, false, false, WorkshopAction.Deselect)]
    [InlineData(Key.Left, false, false, WorkshopAction.Nudge)]
    public void Keys_map_to_edits(Key key, bool ctrl, bool shift, WorkshopAction expected) =>
        Assert.Equal(expected, WorkshopKeys.For(key, ctrl, shift));

    [Theory]
    [InlineData(1080f, 1920f, false)]
    [InlineData(1247f, 1663f, false)]
    [InlineData(1920f, 1080f, true)]
    [InlineData(3413f, 1920f, true)]
    [InlineData(2560f, 1080f, true)]
    public void The_view_keeps_9_16_inside_the_canvas_clear_of_every_other_piece(float w, float h, bool wide)
    {
        var l = WorkshopLayout.For(new Vector2(w, h));
        Assert.Equal(wide, l.Wide);
        Assert.Equal(9f / 16f, l.View.Width / l.View.Height, 3);
        Assert.True(l.View.Height > h * 0.5f, $"the view is only {l.View.Height} of {h}");
        // The canvas has its origin in the middle, so its edges lie at plus and minus half the
        // size.
        var canvas = new Rect(-w / 2, -h / 2, w, h);
        foreach (var (name, r) in new[] { ("top", l.TopBar), ("fields", l.Fields), ("palette", l.Palette), ("actions", l.Actions) })
        {
            Assert.True(r.XMin >= canvas.XMin - 0.01f && r.XMax <= canvas.XMax + 0.01f && r.YMin >= canvas.YMin - 0.01f && r.YMax <= canvas.YMax + 0.01f, $"{name} leaves the canvas");
            // Two boxes share an area when the overlap is positive on both axes. Pieces that meet
            // at an edge give 0 and pass, and 0.01 allows for rounding.
            var overlapX = MathF.Min(r.XMax, l.View.XMax) - MathF.Max(r.XMin, l.View.XMin);
            var overlapY = MathF.Min(r.YMax, l.View.YMax) - MathF.Max(r.YMin, l.View.YMin);
            Assert.False(overlapX > 0.01f && overlapY > 0.01f, $"{name} lies on the view");
        }
        // The camera shows the level's 10 units exactly in the view: its top edge is world y 5.
        var (ortho, at) = l.Camera(h);
        // An orthographic size is half the visible height, so twice that over the canvas height
        // converts canvas units to world units.
        var worldPerUnit = 2 * ortho / h;
        Assert.Equal(5f, at.Y + l.View.YMax * worldPerUnit, 3);
        Assert.Equal(-5f, at.Y + l.View.YMin * worldPerUnit, 3);
        Assert.Equal(0f, at.X + l.View.Center.X * worldPerUnit, 3);
    }

    [Fact]
    public void A_stroke_keeps_its_corners_and_drops_its_straight_stretches()
    {
        var pts = new List<Vector2>();
        // The last point has an even index, so it lies exactly on (2, 0); the second loop starts
        // at 1 and does not repeat this corner.
        for (var i = 0; i <= 10; i++) pts.Add(new Vector2(i * 0.2f, 0.01f * (i % 2))); // along x, a little jitter
        for (var i = 1; i <= 10; i++) pts.Add(new Vector2(2f, i * 0.2f));              // then up
        var s = WorkshopStroke.Simplify(pts);
        // Rounding to one decimal removes the 0.01 jitter and float error, leaving the start, the
        // corner and the end of 21 points.
        Assert.Equal([new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2)], s.Select(p => new Vector2(MathF.Round(p.X, 1), MathF.Round(p.Y, 1))));
        Assert.Equal(2, WorkshopStroke.Simplify([Vector2.Zero, Vector2.One]).Count);
    }
}
