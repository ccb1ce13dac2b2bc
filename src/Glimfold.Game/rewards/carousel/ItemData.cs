using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>The data one carousel cell shows: a skin of the shop, made from its index in the shop's list.</summary>
public class ItemData
{
    /// <summary>The skin at <paramref name="index"/> of the screen controller's shop (none when there is no shop or no such skin).</summary>
    public ItemData(int index)
        : this(index, ShopSkin(index))
    {
    }

    /// <summary>A cell item for the skin at <paramref name="index"/> of a list the caller holds.</summary>
    public ItemData(int index, SkinItem? skinItem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        this.index = index;
        this.skinItem = skinItem;
    }

    /// <summary>Position of the item in the shop's list.</summary>
    public readonly int index;

    /// <summary>The skin the cell shows.</summary>
    public readonly SkinItem? skinItem;

    private static SkinItem? ShopSkin(int index) =>
        UIController.instance.IfAlive()?.skinPopup is { } shop && shop.IsAlive() && index < shop.skinItems.Count ? shop.skinItems[index] : null;
}
