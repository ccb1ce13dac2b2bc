using System.Globalization;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// A label that always shows the coin balance: from before its first frame it follows "On_Coin_Changed", and it
/// stops following when destroyed. Main thread.
/// </summary>
public class CoinText : Component
{
    public Text? coinText;

    protected override void Start()
    {
        EventDispacher<int>.AddListener(EventName.On_Coin_Changed, OnCoinChanged);
        OnCoinChanged(FlyViewManager.ShownBalance);
    }

    protected override void OnDestroy() => EventDispacher<int>.RemoveListener(EventName.On_Coin_Changed, OnCoinChanged);

    /// <summary>Writes the balance as a plain decimal integer.</summary>
    public void OnCoinChanged(int coin)
    {
        if (!coinText.IsAlive()) return;
        coinText.Value = coin.ToString(CultureInfo.InvariantCulture);
    }
}
