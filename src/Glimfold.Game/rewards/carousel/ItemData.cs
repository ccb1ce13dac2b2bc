namespace Glimfold;

/// <summary>
/// The data one carousel cell shows, made from an index into the shop's list. The shop's cells read what they
/// draw through the index; the carousel itself only counts the items.
/// </summary>
public class ItemData
{
    public ItemData(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        this.index = index;
    }

    /// <summary>Position of the item in the shop's list.</summary>
    public readonly int index;
}
