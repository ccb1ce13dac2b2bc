/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into a local
 * position and a rectangle, and how it reacts when parents or the transform itself change. Tests
 * set properties on elements of a UIFixture and read the results directly, mostly without a layout
 * pass, so values must be up to date on read. World-space checks use 10 / 1920 world units per
 * canvas unit: the camera sees 10 units over a 1920-pixel window.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta; position is the point at the pivot's fraction
    /// between the anchors plus anchoredPosition; the rect is measured from the pivot. In the last
    /// row the anchors span x -100 to 100 of the 400-wide parent, so the width is 200 + 10 = 210
    /// and x is -100 + 5 = -95.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local position in the parent, own rect
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), Vector2.Zero, new Rect(-190, -95, 380, 190) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -5), new(50, 30), new(-190, 95), new Rect(0, -30, 50, 30) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 40), new(0, -90), new Rect(-200, 0, 400, 40) },
        { new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(60, 20), new(192, 0), new Rect(-60, -10, 60, 20) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(5, 5), new(10, 0), new(-95, -95), new Rect(0, 0, 210, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_element_in_its_parent(Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 expectedLocal, Rect expectedRect)
    {
        var f = new UIFixture();
        // The parent sits off centre to show that a child's local position does not depend on
        // where its parent is.
        var parent = f.Element("parent", new Vector2(400, 200), new Vector2(100, 50));
        var child = f.Element("child", Vector2.Zero, parent: parent.Transform);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchored;
        child.SizeDelta = sizeDelta;

        Assert.Equal(expectedLocal, child.Transform.LocalPosition);
        Assert.Equal(expectedRect, child.Rect);
    }

    [Fact]
    public void Resizing_a_parent_moves_stretched_and_anchored_children_at_once()
    {
        var f = new UIFixture();
        var parent = f.Element("parent", new Vector2(400, 200));
        var right = f.Element("right", new Vector2(20, 20), parent: parent.Transform);
        right.AnchorMin = right.AnchorMax = new Vector2(1, 0.5f);
        var grandchild = f.Element("gc", new Vector2(4, 4), parent: right.Transform);
        grandchild.AnchorMin = grandchild.AnchorMax = new Vector2(1, 1);

        // The right edge moves from 200 to 300. The grandchild hangs on the top right corner of
        // its 20-wide parent, 10 further on, so the change has to pass through two levels.
        parent.SizeDelta = new Vector2(600, 300);

        // Plain transform reads, no layout call in between.
        Assert.Equal(new Vector2(300, 0), right.Transform.LocalPosition);
        var unit = 10f / 1920f;
        Assert.Equal((300 + 10) * unit, grandchild.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void Moving_the_transform_from_outside_is_adopted_as_the_anchored_position()
    {
        var f = new UIFixture();
        var e = f.Element("e", new Vector2(50, 50));
        e.AnchorMin = e.AnchorMax = new Vector2(0, 0); // bottom-left corner of the canvas

        // A tween or game code places the element in world space.
        e.Transform.Position = new Vector2(1, 2);

        var unit = 10f / 1920f;
        // World (1, 2) is (192, 384) canvas units from the centre, and the anchor corner lies at
        // (-540, -960), which gives an anchored position of (732, 1344).
        Assert.Equal(new Vector2(540 + 1 / unit, 960 + 2 / unit).X, e.AnchoredPosition.X, 0.01f);
        Assert.Equal(960 + 2 / unit, e.AnchoredPosition.Y, 0.01f);
        // A layout pass must keep the adopted position and not pull the element back to its
        // earlier place.
        f.Engine.UI.ForceUpdateCanvases();
        Assert.Equal(1f, e.Transform.Position.X, 1e-4f);
        Assert.Equal(2f, e.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Reparenting_lays_out_against_the_new_parent()
    {
        var f = new UIFixture();
        var a = f.Element("a", new Vector2(100, 100), new Vector2(-200, 0));
        var b = f.Element("b", new Vector2(300, 300), new Vector2(200, 0));
        var child = f.Element("child", new Vector2(10, 10), parent: a.Transform);
        child.AnchorMin = child.AnchorMax = Vector2.One;

        // With worldPositionStays false the anchored position of zero is kept, so the child goes
        // to the new parent's top right corner, from (50, 50) in a to (150, 150) in b.
        child.Transform.SetParent(b.Transform, worldPositionStays: false);

        Assert.Equal(new Vector2(150, 150), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, 0), child.AnchoredPosition);
    }

    [Fact]
    public void World_corners_follow_rotation_and_scale()
    {
        var f = new UIFixture();
        var e = f.Element("e", new Vector2(200, 100));
        e.Transform.LocalRotation = 90;
        e.Transform.LocalScale = new Vector2(2, 2);
        Span<Vector2> c = stackalloc Vector2[4];
        e.GetWorldCorners(c);
        var unit = 10f / 1920f;
        // Bottom-left (-100, -50) doubled and turned a quarter: (100, -200) canvas units.
        Assert.Equal(100 * unit, c[0].X, 1e-5f);
        Assert.Equal(-200 * unit, c[0].Y, 1e-5f);
        // After the quarter turn the element reaches 100 units sideways and 200 up and down. These
        // two points would give the opposite answers without the rotation.
        Assert.True(e.ContainsWorldPoint(new Vector2(0, 190 * unit)));
        Assert.False(e.ContainsWorldPoint(new Vector2(190 * unit, 0)));
    }
}
