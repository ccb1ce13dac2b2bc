/*
 * Opens the level select over a host with chosen saved levels and checks what it builds and how it
 * reacts. Most tests go through the Open helper, then read the item list, where index 0 is level
 * 1, or the children of the scroll content, which hold the same items followed by a filler and a
 * panel. Tests that leave the screen click twice and step past the fade, since the new screen
 * appears only when the view is covered.
 */
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Screens;

/// <summary>The level select: the grid's children, the item looks, centring, the visible band and choosing a level.</summary>
public class ListLevelTests
{
    /// <summary>
    /// Closes the home screen first, as the game shows one of the two at a time, and runs one frame
    /// after opening before a test reads positions.
    /// </summary>
    private static ListLevel Open(GameTestHost host, bool scrollToLast = false)
    {
        host.UI.home!.OnClose();
        host.UI.listLevel!.OnOpen(scrollToLast);
        host.Frames(1);
        return host.UI.listLevel;
    }

    [Theory]
    // furthest level, passed, in progress (0: none)
    [InlineData(1, 0, 1)]
    [InlineData(17, 16, 17)]
    [InlineData(99, 99, 0)]
    // Stored values out of range read as the nearest level: a damaged store still leaves level 1 playable.
    [InlineData(0, 0, 1)]
    [InlineData(-5, 0, 1)]
    [InlineData(500, 99, 0)]
    public void Items_look_passed_current_or_locked_from_the_furthest_level(int last, int passed, int current)
    {
        var host = ScreenHost.AtHome(lastLevel: last);
        var list = Open(host);
        Assert.Equal(99, list.listItemLevel.Count);
        foreach (var item in list.listItemLevel)
        {
            // Item numbers start at 1, so a passed or current value of 0 matches no item. That is
            // how the rows say that nothing is passed or nothing is in progress.
            var want = item.ID <= passed ? ItemLevel.Look.Passed : item.ID == current ? ItemLevel.Look.InProgress : ItemLevel.Look.Locked;
            Assert.Equal(want, item.CurrentLook);
            Assert.Equal(want != ItemLevel.Look.Locked, item.button!.Interactable);
            Assert.Equal(want == ItemLevel.Look.Passed, item.passObj!.ActiveSelf);
            Assert.Equal(want == ItemLevel.Look.Locked, item.lockObj!.ActiveSelf);
            Assert.Equal(want == ItemLevel.Look.InProgress, item.processingObj!.ActiveSelf);
        }
    }

    [Fact]
    public void The_last_level_shows_in_progress_right_after_level_98_and_refreshes_singly()
    {
        var host = ScreenHost.InLevel(98, 98, 99);
        var list = Open(host);
        ScreenHost.OpenWin(host); // unlocks 99 while the controller remembers that 98 was played
        // The list was opened before the win, when 98 was the furthest level, so these looks prove
        // that the win refreshes items already built. Index 98 is level 99.
        Assert.Equal(ItemLevel.Look.InProgress, list.listItemLevel[98].CurrentLook);
        Assert.Equal(ItemLevel.Look.Passed, list.listItemLevel[97].CurrentLook);
        list.UpdateCurrentLevel(0); // no item: nothing happens
    }

    [Fact]
    public void The_grid_holds_the_levels_one_filler_and_the_panel_and_a_second_opening_adds_nothing()
    {
        var host = ScreenHost.AtHome();
        var list = Open(host);
        var content = list.levelUIContainer!;
        Assert.Equal(101, content.ChildCount);
        for (var i = 0; i < 99; i++) Assert.Equal(i + 1, content.GetChild(i).GameObject.GetComponent<ItemLevel>()!.ID);
        Assert.Null(content.GetChild(99).GameObject.GetComponent<ItemLevel>());
        Assert.NotNull(content.GetChild(100).GameObject.GetComponentInChildren<CrossAdsEvent>(includeInactive: true));
        list.OnClose();
        list.OnOpen(false);
        Assert.Equal(101, content.ChildCount);
        // Levels and fillers together come to one more than a multiple of three: 99 + 1 = 100, 100
        // + 3 = 103, 98 + 2 = 100. The panel is therefore the second cell in a row of three. At
        // least one filler is kept, so 100 levels get three although 100 already leaves a
        // remainder of one.
        Assert.Equal(1, ListLevel.FillerCount(99));
        Assert.Equal(3, ListLevel.FillerCount(100));
        Assert.Equal(2, ListLevel.FillerCount(98));
    }

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(40, false, 39)]
    [InlineData(99, false, 98)]
    [InlineData(40, true, 99)]
    public void Opening_centres_the_current_level_or_the_filler_after_the_last(int current, bool scrollToLast, int child)
    {
        var host = ScreenHost.AtHome(lastLevel: 99, currentLevel: current);
        var list = Open(host, scrollToLast);
        var view = list.scrollRect!;
        var target = list.levelUIContainer!.GetChild(child).GameObject.GetComponent<RectTransform>()!;
        var content = view.Content!;
        // The height left to scroll. It must be above zero, or the view would have nothing to move
        // and the centring check would prove nothing.
        var room = content.Rect.Height - view.ViewRect.Rect.Height;
        // Both centres are brought into the scroll view's own space, so their difference is in its
        // units and not in world units.
        var itemY = view.Transform.InverseTransformPoint(target.WorldCenter).Y;
        var viewY = view.Transform.InverseTransformPoint(view.ViewRect.WorldCenter).Y;
        // Centred, unless the item sits within half a view of an end, where the clamp holds the view at that end.
        var atEnd = view.VerticalNormalizedPosition is <= 0.0001f or >= 0.9999f;
        Assert.True(atEnd || MathF.Abs(itemY - viewY) < 1f, $"item {child} at {itemY}, view centre {viewY}");
        Assert.True(room > 0);
        // The filler carries no ItemLevel and passes here; a level that was centred must also be
        // switched on by the visible band.
        Assert.True(target.GameObject.GetComponent<ItemLevel>() is not { } item || item.showInUI);
    }

    [Fact]
    public void Items_far_outside_the_band_are_hidden_and_come_back_when_scrolled_in()
    {
        var host = ScreenHost.AtHome(lastLevel: 99, currentLevel: 1);
        var list = Open(host);
        var first = list.listItemLevel[0];
        var last = list.listItemLevel[98];
        Assert.True(first.showInUI && first.container!.ActiveSelf);
        Assert.False(last.showInUI || last.container!.ActiveSelf);

        // Zero is the bottom end of the scroll range, which brings level 99 into the band and
        // pushes level 1 out.
        list.scrollRect!.VerticalNormalizedPosition = 0f;
        host.Frames(1);
        list.OnChangeValue();
        Assert.True(last.showInUI && last.container!.ActiveSelf);
        Assert.False(first.showInUI);
    }

    [Fact]
    public void Choosing_a_level_loads_it_behind_the_fade_once_and_keeps_the_saved_current_level()
    {
        var host = ScreenHost.AtHome(lastLevel: 9, currentLevel: 9, null, 5);
        var list = Open(host);
        list.listItemLevel[4].OnLevelButtonClick();
        // This click on level 4 comes during the fade started by level 5. If it were accepted, the
        // loaded level below would be 4.
        list.listItemLevel[3].OnLevelButtonClick();
        Assert.False(host.UI.coinCanvasGroup!.BlocksRaycasts);
        host.Frames(ScreenHost.ToCovered);
        Assert.Equal(5, host.Game.currentLevelID);
        Assert.Equal(9, SectionSettings.CurrentLevel);
        Assert.True(host.UI.gamePlay!.GameObject.ActiveSelf);
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Equal(UIController.State.Play, host.UI.currentState);
    }

    [Fact]
    public void Back_to_home_opens_the_home_screen()
    {
        var host = ScreenHost.AtHome();
        var list = Open(host);
        list.OnClickBackToHome();
        list.OnClickBackToHome();
        host.Frames(ScreenHost.ToCovered);
        Assert.True(host.UI.home!.GameObject.ActiveSelf);
        Assert.False(list.GameObject.ActiveSelf);
    }
}
