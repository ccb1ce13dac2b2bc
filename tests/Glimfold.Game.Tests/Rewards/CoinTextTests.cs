/*
 * Checks the label that mirrors the coin balance. Setting SectionSettings.Coin raises an event
 * through the static EventDispacher table, and the component, once its first frame has run, writes
 * the new value into its Text. Its listener must leave that table when the object is destroyed, or
 * later changes would reach a dead label.
 */
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Game.Tests.Rewards;

public class CoinTextTests
{
    [Fact]
    public void Shows_the_balance_from_its_first_frame_follows_it_and_lets_go_when_destroyed()
    {
        var host = new GameTestHost();
        // Set before the label exists, so it must read the balance itself rather than wait for a
        // change event.
        SectionSettings.Coin = 1234;
        var go = host.Engine.CreateObject("CoinLabel");
        var label = go.AddComponent<Text>();
        var coinText = go.AddComponent<CoinText>();
        coinText.coinText = label;

        host.Frames(1);
        Assert.Equal("1234", label.Value);

        // No frame runs between the assignment and the check: the label is updated inside the
        // setter.
        SectionSettings.Coin = 1000000;
        Assert.Equal("1000000", label.Value);
        SectionSettings.Coin = -5;
        Assert.Equal("-5", label.Value);

        Component.Destroy(go);
        host.Frames(1);
        Assert.False(EventDispacher<int>.eventTable.ContainsKey(EventName.On_Coin_Changed));
        SectionSettings.Coin = 7; // nobody left to tell: must not touch the destroyed label
    }

    [Fact]
    public void Two_labels_both_follow_and_one_leaving_keeps_the_other()
    {
        var host = new GameTestHost();
        var labels = new List<Text>();
        var owners = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            var go = host.Engine.CreateObject("CoinLabel" + i);
            var text = go.AddComponent<Text>();
            go.AddComponent<CoinText>().coinText = text;
            labels.Add(text);
            owners.Add(go);
        }
        host.Frames(1);

        Component.Destroy(owners[0]);
        host.Frames(1);
        SectionSettings.Coin = 250;

        Assert.Equal("250", labels[1].Value);
        Assert.Single(EventDispacher<int>.eventTable[EventName.On_Coin_Changed]);
    }
}
