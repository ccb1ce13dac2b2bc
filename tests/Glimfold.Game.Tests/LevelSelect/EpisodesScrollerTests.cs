/*
 * Checks the paging of a horizontal episode list, first as plain arithmetic in EpisodePaging, then
 * through EpisodesScroller on a ScrollRect. Positions are normalized scroll values, with nine
 * pages 0.125 apart from 0 to 1. A scroll reported during a frame updates nextIndex and holds the
 * view within its limits; MouseUp then takes nextIndex as itemIndex and starts a coroutine that
 * settles the view on that page.
 */
using System.Numerics;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.LevelSelect;

public class EpisodePagingTests
{
    /// <summary>
    /// Page 2 rests at 0.25. A drag 0.003 to either side stays there, while 0.01 above heads for
    /// page 3 and 0.006 below for page 1.
    /// </summary>
    [Theory]
    [InlineData(0.26f, 2, 3)]
    [InlineData(0.253f, 2, 2)]
    [InlineData(0.247f, 2, 2)]
    [InlineData(0.244f, 2, 1)]
    [InlineData(0.9f, 2, 3)]      // one page per drag, however far
    [InlineData(1.06f, 8, 8)]     // not past the last page
    [InlineData(-0.06f, 0, 0)]    // nor before the first
    public void A_drag_heads_one_page_on_once_past_the_threshold(float p, int itemIndex, int expected) =>
        Assert.Equal(expected, EpisodePaging.NextIndex(p, itemIndex, 0.125f, 9));

    /// <summary>
    /// The allowed range is -0.0625 to 1.0625, so 1.06 is already past the end and still comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.0625f)]
    [InlineData(-0.3f, -0.0625f)]
    [InlineData(1.06f, 1.06f)]
    [InlineData(0.5f, 0.5f)]
    public void The_view_is_held_within_half_a_gap_past_its_ends(float p, float expected) =>
        Assert.Equal(expected, EpisodePaging.Clamp(p, 0.0625f));

    [Theory]
    [InlineData(0.25f, 2, false)]
    [InlineData(0f, 0, false)]
    [InlineData(1f, 1, false)]    // the page number itself never settles
    [InlineData(0.3f, 2, true)]
    public void A_release_settles_unless_the_view_rests_on_the_page(float p, int itemIndex, bool settles) =>
        Assert.Equal(settles, EpisodePaging.NeedsSettle(p, itemIndex, 0.125f));
}

public class EpisodesScrollerTests
{
    /// <summary>Nine 1000-unit pages in a 1000-unit view: 8000 units hidden, one page an eighth apart.</summary>
    private static (CanvasScene scene, ScrollRect view, EpisodesScroller pager) Pager(int page = 2)
    {
        var scene = new CanvasScene();
        var view = scene.View(new Vector2(1000, 500), new Vector2(9000, 500), horizontal: true, vertical: false, MovementType.Unrestricted);
        var go = scene.Engine.CreateObject("Episodes");
        // Kept inactive until the fields are set, so that the pager finds its view and press test
        // when activation starts it.
        go.SetActive(false);
        var pager = go.AddComponent<EpisodesScroller>();
        pager.PressOnScroller = () => true; // the touch input's object test, answered here
        pager.scrollRect = view;
        pager.spaceBetween = 0.3f; // whatever the template says, the geometry is reset at creation
        pager.maxItems = 4;
        go.SetActive(true);
        // Both indices and the scroll position must describe the same page, or the first drag
        // would be measured from the wrong place.
        pager.itemIndex = page;
        pager.nextIndex = page;
        view.HorizontalNormalizedPosition = page * 0.125f;
        scene.Host.Frames(1);
        return (scene, view, pager);
    }

    private static void DragTo(CanvasScene scene, ScrollRect view, float p)
    {
        view.HorizontalNormalizedPosition = p;
        scene.Host.Frames(1); // the view reports the move in its late update
    }

    [Theory]
    [InlineData(0.26f, 3, 0.375f)]
    [InlineData(0.253f, 2, 0.25f)]
    [InlineData(0.2f, 1, 0.125f)]
    public void A_release_rests_on_the_page_the_drag_headed_for_and_settles_there(float dragTo, int page, float rest)
    {
        var (scene, view, pager) = Pager();
        Assert.Equal(0.125f, pager.spaceBetween);
        Assert.Equal(9, pager.maxItems);

        pager.MouseDown();
        DragTo(scene, view, dragTo);
        pager.MouseUp();

        Assert.Equal(page, pager.itemIndex);
        // The page is decided at release, but the view only travels there over the next frames;
        // the coroutine field returns to null once it has arrived.
        Assert.NotNull(pager.fixedPositionCoroutine);
        Assert.False(pager.isMousePressed);
        scene.Host.Frames(30);
        Assert.Null(pager.fixedPositionCoroutine);
        Assert.Equal(rest, view.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(8, 1.3f, 1.0625f)]
    [InlineData(0, -0.2f, -0.0625f)]
    public void Dragging_past_an_end_is_held_at_the_limit(int page, float dragTo, float limit)
    {
        var (scene, view, pager) = Pager(page);

        pager.MouseDown();
        DragTo(scene, view, dragTo);

        // The limit applies during the drag, before any release.
        Assert.Equal(limit, view.HorizontalNormalizedPosition, 4);
        Assert.Equal(page, pager.nextIndex);
    }

    [Fact]
    public void A_press_that_did_not_start_on_the_scroller_is_ignored()
    {
        var (scene, view, pager) = Pager();
        pager.PressOnScroller = () => false;

        pager.MouseDown();
        DragTo(scene, view, 0.3f);
        pager.MouseUp();

        // Tracking follows the view whether or not a press was accepted; only the release, which
        // commits nextIndex to itemIndex, is ignored.
        Assert.Equal(3, pager.nextIndex);
        Assert.Equal(2, pager.itemIndex);
        Assert.Null(pager.fixedPositionCoroutine);
    }

    [Fact]
    public void A_new_press_stops_settling_and_tracking_resumes()
    {
        var (scene, view, pager) = Pager();
        pager.MouseDown();
        DragTo(scene, view, 0.3f);
        pager.MouseUp();
        scene.Host.Frames(5);

        pager.MouseDown();
        Assert.Null(pager.fixedPositionCoroutine);
        var stoppedAt = view.HorizontalNormalizedPosition;
        scene.Host.Frames(30);
        // Exact equality over 30 frames shows that nothing moves the view any more.
        Assert.Equal(stoppedAt, view.HorizontalNormalizedPosition);

        DragTo(scene, view, 1.5f);
        Assert.Equal(1.0625f, view.HorizontalNormalizedPosition, 4);
        // The release at 0.3 had made page 3 current, so even a drag to 1.5 heads only one page
        // on, to 4.
        Assert.Equal(4, pager.nextIndex);
    }
}
