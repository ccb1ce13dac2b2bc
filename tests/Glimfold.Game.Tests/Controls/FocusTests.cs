/*
 * Drives the real screens with key presses and checks which button the focus ring lands on and
 * what a press does. Tap sends one key press through the engine's input, and TabWalk strings Tabs
 * together and notes the focused button's name after each. Focus carries over from one tap to the
 * next, so the order of taps within a test matters. The last two tests skip the screens and check
 * FocusOrder's reading order and direction choice on bare rectangles.
 */
using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Game.Tests.Screens;

namespace Glimfold.Game.Tests.Controls;

/// <summary>The focus ring's walk through each screen's buttons, and the press it makes.</summary>
public class FocusTests
{
    /// <summary>
    /// The key is down for exactly one frame, so the game sees one press; the release is followed
    /// by at least one frame by default, and more where an animation or scrolling has to finish.
    /// </summary>
    private static void Tap(GameTestHost host, Key key, int frames = 1)
    {
        host.Engine.Input.KeyDown(key);
        host.Frames(1);
        host.Engine.Input.KeyUp(key);
        host.Frames(frames);
    }

    /// <summary>The names of the focused buttons over <paramref name="count"/> Tabs.</summary>
    private static List<string> TabWalk(GameTestHost host, int count)
    {
        var focus = host.Engine.Scene.FindObjectOfType<MenuFocus>()!;
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            Tap(host, Key.Tab);
            // Notes the button reached after each Tab, so the first name is where the first Tab
            // lands; a dash stands for no focus. Asking for one Tab more than there are buttons
            // shows the wrap back to the first.
            names.Add(focus.Focused?.GameObject.Name ?? "-");
        }
        return names;
    }

    [Fact]
    public void Home_is_walked_in_reading_order_and_round()
    {
        var host = ScreenHost.AtHome(5, 5);
        host.Frames(40);
        // The settings group is folded (its switches at scale 0), so only what a finger could press is walked.
        Assert.Equal(["BtnPlay", "BtnSelectLevel", "CrossAds", "BtnSkins", "BtnWorkshop", "BtnSettings", "BtnPlay"], TabWalk(host, 7));
        // Shift stays down around the whole tap, since it has to be held in the frame that sees
        // Tab.
        host.Engine.Input.KeyDown(Key.Shift);
        Tap(host, Key.Tab); // back round, from Play to the last
        host.Engine.Input.KeyUp(Key.Shift);
        var focus = host.Engine.Scene.FindObjectOfType<MenuFocus>()!;
        Assert.Equal("BtnSettings", focus.Focused!.GameObject.Name);
        Tap(host, Key.Space, frames: 60); // unfolds the group
        Assert.True(host.UI.home!.settingGroupShowing);
        Assert.Contains("BtnSound", TabWalk(host, 8));
    }

    [Fact]
    public void The_pause_is_walked_resume_restart_list_settings_and_the_arrows_go_that_way()
    {
        var host = ScreenHost.InLevel(4, 9);
        Tap(host, Key.Escape);
        Assert.Equal(["BtnResume", "BtnRestart", "BtnLevels", "BtnSettings", "BtnResume"], TabWalk(host, 5));
        var focus = host.Engine.Scene.FindObjectOfType<MenuFocus>()!;
        // The Tab walk above ended on Resume again, which is where the arrows start. The buttons
        // form a column with Settings to the right of Levels, so Right and Left move between those
        // two and Up climbs back through Restart.
        Tap(host, Key.Down); // from Resume
        Assert.Equal("BtnRestart", focus.Focused!.GameObject.Name);
        Tap(host, Key.Down);
        Tap(host, Key.Right);
        Assert.Equal("BtnSettings", focus.Focused!.GameObject.Name);
        Tap(host, Key.Left);
        Assert.Equal("BtnLevels", focus.Focused!.GameObject.Name);
        Tap(host, Key.Up);
        Assert.Equal("BtnRestart", focus.Focused!.GameObject.Name);
        Tap(host, Key.Up);
        Tap(host, Key.Up); // nothing above Resume: it stays
        Assert.Equal("BtnResume", focus.Focused!.GameObject.Name);
    }

    [Fact]
    public void Enter_presses_the_focused_button_as_a_finger_would()
    {
        var host = ScreenHost.InLevel(4, 9);
        Tap(host, Key.Escape);
        var pause = KeyControls.instance!.pauseOverlay!;
        Assert.True(pause.IsOpen);
        Tap(host, Key.Tab); // Resume
        Tap(host, Key.Enter, frames: 20); // the press, the release, the button's 0.1 s animation
        Assert.False(pause.IsOpen);
        // Closing the overlay is only half of resuming: the world clock must run at normal speed
        // again too.
        Assert.Equal(1f, host.Engine.Time.WorldTimeScale);
    }

    [Fact]
    public void The_ring_stays_on_a_button_pressed_by_the_keys_so_it_can_be_pressed_again()
    {
        var host = ScreenHost.AtHome(3, 3);
        KeyControls.instance!.OpenSettings();
        var popup = KeyControls.instance.settingsPopup!;
        var focus = host.Engine.Scene.FindObjectOfType<MenuFocus>()!;
        Tap(host, Key.Tab); // the first in reading order: the music's minus
        Assert.Equal("BtnDown", focus.Focused!.GameObject.Name);
        Tap(host, Key.Enter, frames: 20);
        // No Tab comes between the two presses, so this one works only if the ring is still on
        // BtnDown; had it been lost after the first, the music value would be one step short of 80
        // %.
        Tap(host, Key.Enter, frames: 20);
        Assert.NotNull(focus.Focused);
        Assert.Equal("80 %", popup.musicValue!.Value);
    }

    [Fact]
    public void The_win_and_lose_popups_have_their_buttons_in_reach()
    {
        var host = ScreenHost.InLevel(4, 9);
        ScreenHost.OpenWin(host);
        host.Frames(120);
        var win = TabWalk(host, 8);
        Assert.Contains("BtnNext", win);
        Assert.Contains("BtnReplay", win);
        Assert.Contains("BtnList", win);

        // The lose popup gets a game of its own, so nothing left from the win can influence it.
        // Only the presence of the buttons is checked, not their order.
        var lost = ScreenHost.InLevel(4, 9);
        ScreenHost.OpenLose(lost);
        lost.Frames(120);
        var lose = TabWalk(lost, 6);
        Assert.Contains("BtnReplay", lose);
        Assert.Contains("BtnHome", lose);
    }

    [Fact]
    public void In_the_level_list_the_arrows_walk_the_grid_and_scroll_the_ring_into_view()
    {
        var host = ScreenHost.AtHome(98, 40); // every level open, so every item takes a press
        host.UI.home!.OnClose();
        host.UI.listLevel!.OnOpen(false);
        host.Frames(30);
        var focus = host.Engine.Scene.FindObjectOfType<MenuFocus>()!;
        Tap(host, Key.Down); // the first arrow takes the button nearest the middle
        // Each Down gets 20 frames, so that the list has time to scroll before the next arrow
        // picks its neighbour.
        for (var i = 0; i < 12; i++) Tap(host, Key.Down, frames: 20);
        var far = focus.Focused!;
        Assert.StartsWith("Level ", far.GameObject.Name);
        // The number follows the six characters of "Level ", so "Level 75" is read as 75.
        Assert.True(int.Parse(far.GameObject.Name[6..], CultureInfo.InvariantCulture) > 70, $"{far.GameObject.Name} is not a dozen rows down");
        // Focus alone is not enough: the centre of the focused item has to lie within the scroll
        // view's visible rectangle, in the same world coordinates.
        var view = host.UI.listLevel.GameObject.GetComponentInChildren<Glimfold.Engine.UI.ScrollRect>()!.ViewRect.WorldBounds;
        var at = far.GameObject.GetComponent<Glimfold.Engine.UI.RectTransform>()!.WorldBounds.Center;
        Assert.True(view.Contains(at), $"the focused level at {at} is outside the list's view {view}");
    }

    [Fact]
    public void In_a_level_in_play_the_keys_drive_the_finger_and_no_ring_shows()
    {
        var host = ScreenHost.InLevel(4, 9);
        Tap(host, Key.Tab);
        // While a level is in play Tab must not give any button the focus, and the ring object
        // itself has to be inactive rather than merely left without a target.
        Assert.Null(host.Engine.Scene.FindObjectOfType<MenuFocus>()!.Focused);
        Assert.False(host.Engine.Scene.FindObjectOfType<MenuFocus>()!.ring!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Small height differences do not split a row. In the second case y = 2 counts with y = 0, so
    /// x decides: 0, 15, 30 gives 1, 2, 0. In the third, y = 30 and 31 are one row, and rectangle 2
    /// comes before the slightly higher 3 because it is further left.
    /// </summary>
    public static readonly TheoryData<string, float[], int[]> Reading = new()
    {
        // name, rectangles as x, y, w, h (y up), expected reading order
        { "a column from the top", [0, 0, 10, 10, 0, 40, 10, 10, 0, 20, 10, 10], [1, 2, 0] },
        { "a row left to right", [30, 0, 10, 10, 0, 0, 10, 10, 15, 2, 10, 10], [1, 2, 0] },
        { "rows, then left to right", [50, 0, 10, 10, 0, 0, 10, 10, 0, 30, 10, 10, 50, 31, 10, 10], [2, 3, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Reading))]
    public void Reading_order_goes_by_rows_from_the_top(string name, float[] r, int[] expected)
    {
        _ = name;
        // Cuts the flat array into groups of four, as 12 numbers make three rectangles and i = 1
        // reads numbers 4 to 7. The results are indexes into this list.
        var rects = Enumerable.Range(0, r.Length / 4).Select(i => new Rect(r[4 * i], r[4 * i + 1], r[4 * i + 2], r[4 * i + 3])).ToList();
        Assert.Equal(expected, FocusOrder.Reading(rects));
    }

    [Fact]
    public void An_arrow_prefers_the_button_straight_that_way_over_a_nearer_one_to_the_side()
    {
        // From the middle one: above it straight (far), and up to the right (near but mostly sideways).
        var rects = new List<Rect> { new(0, 0, 10, 10), new(0, 100, 10, 10), new(60, 20, 10, 10) };
        // Rectangle 2 is nearer, about 63 away against 100, but lies mostly to the side, so Up
        // goes to 1. Right can only reach 2, and with nothing below the start Down gives -1.
        Assert.Equal(1, FocusOrder.Step(rects, 0, Vector2.UnitY));
        Assert.Equal(2, FocusOrder.Step(rects, 0, Vector2.UnitX));
        Assert.Equal(-1, FocusOrder.Step(rects, 0, -Vector2.UnitY));
        // By rows from the top the order is 1, 2, 0, at y = 100, 20 and 0, so the Tab after 2 is
        // 0.
        Assert.Equal(0, FocusOrder.Tab(rects, 2, back: false)); // round the end to the top-left... by rows
    }
}
