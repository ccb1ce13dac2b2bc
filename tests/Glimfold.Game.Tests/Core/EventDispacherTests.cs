/*
 * Tests the static event tables, where handlers are registered under a name and called by Dispatch
 * with matching arguments. Each test registers handlers, dispatches, and reads the effect from a
 * Listener's list or a counter.
 */
namespace Glimfold.Game.Tests.Core;

public class EventDispacherTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with tables emptied of the
    /// handlers an earlier one left behind.
    /// </summary>
    public EventDispacherTests() => GameStatics.Reset();

    private sealed class Listener
    {
        public readonly List<int> Seen = new();
        public void OnCoinChanged(int coins) => Seen.Add(coins);
        public void OnPing() => Seen.Add(-1);
    }

    [Fact]
    public void Handler_added_twice_is_called_twice_and_removed_one_occurrence_at_a_time()
    {
        var l = new Listener();
        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, l.OnCoinChanged);
        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, l.OnCoinChanged);
        EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, 5);
        Assert.Equal(new[] { 5, 5 }, l.Seen);

        // A separately built delegate of the same object and method removes the registered one.
        EventDispacher<int>.RemoveListener(EventName.On_Coin_Changed, new Callback<int>(l.OnCoinChanged));
        EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, 6);
        Assert.Equal(new[] { 5, 5, 6 }, l.Seen);

        // Removing the last handler removes the name as well, so the table keeps no empty entry.
        EventDispacher<int>.RemoveListener(EventName.On_Coin_Changed, l.OnCoinChanged);
        Assert.False(EventDispacher<int>.eventTable.ContainsKey(EventName.On_Coin_Changed));
    }

    /// <summary>
    /// The same name is dispatched with no argument, a string and two integers; the handler
    /// registered for one integer must hear none of them.
    /// </summary>
    [Fact]
    public void Tables_of_different_signatures_never_share_handlers()
    {
        var l = new Listener();
        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, l.OnCoinChanged);
        EventDispacher.Dispatch(EventName.On_Coin_Changed);
        EventDispacher<string>.Dispatch(EventName.On_Coin_Changed, "x");
        EventDispacher<int, int>.Dispatch(EventName.On_Coin_Changed, 1, 2);
        Assert.Empty(l.Seen);
    }

    [Fact]
    public void Removing_unknown_handlers_or_names_and_dispatching_without_listeners_change_nothing()
    {
        var l = new Listener();
        EventDispacher.RemoveListener("never used", l.OnPing);
        EventDispacher.AddListener("ping", l.OnPing);
        // The method is the same but the object is another, so nothing is removed and the ping
        // below still arrives once.
        EventDispacher.RemoveListener("ping", new Listener().OnPing);
        EventDispacher.Dispatch("nobody");
        EventDispacher.Dispatch("ping");
        Assert.Equal(new[] { -1 }, l.Seen);
    }

    [Fact]
    public void A_handler_removing_itself_during_dispatch_is_called_once_then_never()
    {
        var calls = 0;
        Callback? self = null;
        self = () => { calls++; EventDispacher.RemoveListener("e", self!); };
        EventDispacher.AddListener("e", self);
        Callback late = () => calls += 100;
        // This handler adds late on each dispatch. The first dispatch only runs self, giving 1.
        // The second runs the late added by the first, giving 101, while the one added during the
        // second has to wait.
        EventDispacher.AddListener("e", () => EventDispacher.AddListener("e", late));
        EventDispacher.Dispatch("e");
        Assert.Equal(1, calls); // the handler added during the dispatch waits for the next one
        EventDispacher.Dispatch("e");
        Assert.Equal(101, calls);
    }
}
