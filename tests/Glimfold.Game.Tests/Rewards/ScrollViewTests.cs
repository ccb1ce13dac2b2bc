/*
 * Checks the carousel's selection, scrolling and cell reuse. SelectCell, a pressed cell and a
 * settling drag all lead to a selected index that is reported through onSelectionChanged and to
 * which the Scroller moves. Scroller.Position is counted in cells, and a change of it places the
 * live cells, with 0.5 as the centre of the view. A scroll to a selected cell takes 0.35 s, or 21
 * frames, which is why the tests wait at least that long before reading the end position.
 */
using System.Numerics;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Rewards;

public class ScrollViewTests
{
    [Fact]
    public void Selecting_a_cell_reports_it_once_and_eases_it_to_the_centre_in_0_35_s()
    {
        var c = new CarouselScene();

        c.View.SelectCell(3);
        Assert.Equal(new[] { 3 }, c.Selections);
        Assert.Equal(3, c.View.Context.SelectedIndex);

        c.Host.Frames(10);
        // At 10 of 21 frames, OutCubic gives 1 − (11/21)³ ≈ 0.856, so the position is about 2.57.
        var expected = 3 * Easing.Evaluate(Ease.OutCubic, 10 * GameTestHost.Dt / 0.35f);
        Assert.Equal(expected, c.Scroller.Position, 4);

        c.Host.Frames(11); // 21 frames = 0.35 s
        Assert.Equal(3f, c.Scroller.Position);
        var centred = c.CellFor(3)!;
        Assert.Equal(0.5f, centred.currentPosition, 5);
        Assert.Equal(Vector2.Zero, centred.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector2.One, centred.Transform.LocalScale);
        Assert.Equal(new[] { 3 }, c.Selections);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(2)] // already selected
    public void Out_of_range_or_selected_indices_are_ignored(int index)
    {
        var c = new CarouselScene();
        c.View.SelectCell(2);
        // The first scroll must be over, or it could hide a movement set off by the ignored index.
        c.Host.Frames(30);
        c.Selections.Clear();

        c.View.SelectCell(index);
        c.Host.Frames(30);

        Assert.Empty(c.Selections);
        Assert.Equal(2, c.View.Context.SelectedIndex);
        Assert.Equal(2f, c.Scroller.Position);
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends()
    {
        var c = new CarouselScene(items: 3);

        c.View.SelectPrevCell(); // nothing selected yet: −2 is out of range
        // The index starts at −1, so Next gives 0, 1 and 2; a fourth Next asks for 3 of three
        // items and is ignored, and Prev returns to 1. The reports come inside the calls, as no
        // frame runs between them.
        c.View.SelectNextCell();
        c.View.SelectNextCell();
        c.View.SelectNextCell();
        c.View.SelectNextCell();
        c.View.SelectPrevCell();

        Assert.Equal(new[] { 0, 1, 2, 1 }, c.Selections);
    }

    [Fact]
    public void Only_cells_within_the_view_are_live_and_they_are_reused_while_scrolling()
    {
        var c = new CarouselScene(items: 20);
        Assert.Equal(new[] { 0, 1, 2 }, c.LiveCells.Select(x => x.Index).OrderBy(i => i));

        // Assigning the position lays out the cells at once, without a frame. Cells 8 to 12 lie at
        // 0, 0.25, 0.5, 0.75 and 1, both ends included.
        c.Scroller.Position = 10f;

        Assert.Equal(Enumerable.Range(8, 5), c.LiveCells.Select(x => x.Index).OrderBy(i => i));
        // Five objects in all: the three from the start are reused and two are added.
        Assert.Equal(5, c.View.Cells.Count);
        var edge = c.CellFor(12)!;
        Assert.Equal(1f, edge.currentPosition, 5);
        Assert.Equal(new Vector2(1000, 0), edge.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f), edge.Transform.LocalScale);
        Assert.Same(c.View.ItemsSource[12], edge.Data);
    }

    [Fact]
    public void Pressing_a_cell_selects_it()
    {
        var c = new CarouselScene();

        c.CellFor(1)!.button!.Press();
        c.Host.Frames(25);

        Assert.Equal(new[] { 1 }, c.Selections);
        Assert.Equal(1f, c.Scroller.Position);
    }

    [Fact]
    public void A_drag_that_comes_to_rest_snaps_to_the_nearest_cell_and_reports_it()
    {
        var c = new CarouselScene();

        // 680 / 1000 × 4 = 2.72, nearest to 3. Holding still lets the drag's speed die away, so
        // the release snaps instead of coasting.
        c.Drag(dx: -680, holdFrames: 40); // 2.72 cells to the left
        Assert.Equal(new[] { 3 }, c.Selections);
        c.Host.Frames(30);

        Assert.Equal(3f, c.Scroller.Position);
        Assert.Equal(3, c.View.Context.SelectedIndex);
    }

    [Fact]
    public void A_fling_coasts_and_still_settles_on_a_cell_inside_the_list()
    {
        var c = new CarouselScene(items: 6);

        // 500 pixels are two cells, and letting go without a hold leaves speed to coast on, hence
        // a range from 2 to the last cell, 5.
        c.Drag(dx: -500, holdFrames: 0);
        c.Host.Frames(240);

        var last = Assert.Single(c.Selections);
        Assert.InRange(last, 2, 5);
        Assert.Equal(last, c.Scroller.Position);
        Assert.False(c.Scroller.IsScrolling);
    }

    [Fact]
    public void Pulling_past_the_first_cell_springs_back_without_a_new_selection()
    {
        var c = new CarouselScene();
        // With cell 0 already selected, settling there is no change and must not be reported.
        c.View.SelectCell(0);
        c.Selections.Clear();

        c.Drag(dx: 400, holdFrames: 10);
        c.Host.Frames(120);

        Assert.Equal(0f, c.Scroller.Position);
        Assert.Empty(c.Selections);
    }
}

public class ScrollViewDrawOrderTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(2.4f)]
    public void The_cell_nearest_the_centre_is_drawn_last(float position)
    {
        var c = new CarouselScene();

        c.Scroller.Position = position;

        var live = c.LiveCells.ToList();
        var top = live.OrderBy(x => x.Transform.GetSiblingIndex()).Last();
        Assert.Equal(CarouselMath.NearestIndex(position, 6), top.Index);
    }
}

public class ScrollViewBeforeCreationTests
{
    [Fact]
    public void A_carousel_filled_while_never_active_scrolls_to_its_selection_once_shown()
    {
        var scene = new Glimfold.Game.Tests.LevelSelect.CanvasScene();
        var shop = scene.Engine.CreateObject("Shop", scene.Canvas.Transform);
        // Inactive before its children are added, so data and selection reach components that have
        // not been activated yet.
        shop.SetActive(false);
        var view = scene.Element("Carousel", new System.Numerics.Vector2(1000, 400), shop.Transform);
        var scroller = view.GameObject.AddComponent<Scroller>();
        var carousel = view.GameObject.AddComponent<ScrollView>();
        var template = scene.Engine.CreateObject("CellTemplate", shop.Transform);
        template.AddComponent<Cell>();
        template.SetActive(false);
        carousel.cellPrefab = template;
        var selected = new List<int>();
        carousel.onSelectionChanged.AddListener(selected.Add);

        carousel.UpdateData(Enumerable.Range(0, 5).Select(i => new ItemData(i)).ToList());
        carousel.SelectCell(3);
        shop.SetActive(true);
        scene.Host.Frames(25);

        // One report: showing the carousel must not repeat the selection made while it was hidden.
        Assert.Equal(new[] { 3 }, selected);
        Assert.Equal(3f, scroller.Position);
        Assert.Contains(carousel.Cells, c => c.Index == 3 && c.GameObject.ActiveInHierarchy);
    }
}
