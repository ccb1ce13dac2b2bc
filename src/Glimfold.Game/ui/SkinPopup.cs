namespace Glimfold;

/// <summary>
/// The skin shop. This part holds the skin records: <see cref="skinItems"/> in shop order (scene content), the worn
/// skin <see cref="currentUsedItem"/>, wearing a skin and drawing a random locked one. Main thread. The shop's
/// screens and carousel build on these.
/// </summary>
public sealed class SkinPopup : UIScreen
{
    public List<SkinItem> skinItems = new();

    /// <summary>The worn skin: the first record whose <c>use</c> is true; null until <see cref="InitData"/> (or with no skins).</summary>
    public SkinItem? currentUsedItem;

    /// <summary>Draws for <see cref="GetRandomUnlockSkinItem"/>; tests may seed it.</summary>
    internal Random random = new();

    /// <summary>Loads the worn skin, then the carousel (called once at start-up by the screen controller).</summary>
    public void InitData()
    {
        currentUsedItem = FirstUsed();
        ReloadScrollViewData();
    }

    /// <summary>Wears <paramref name="item"/>, unlocking it first when it is locked; every other owned skin is taken off.</summary>
    public void UseItem(SkinItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var s in skinItems)
        {
            if (s is null) continue;
            if (!s.unlock && ReferenceEquals(s, item)) s.unlock = true;
            // Locked skins other than the chosen one keep their (false) use flag untouched.
            if (s.unlock) s.use = ReferenceEquals(s, item);
        }
        currentUsedItem = FirstUsed();
        ReloadScrollViewData();
    }

    /// <summary>A locked skin drawn uniformly at random, or null when every skin is owned.</summary>
    public SkinItem? GetRandomUnlockSkinItem()
    {
        var locked = skinItems.Where(s => s is not null && !s.unlock).ToList();
        return locked.Count == 0 ? null : locked[random.Next(locked.Count)];
    }

    /// <summary>Asks the carousel to rebuild its cells from the records; nothing to do until the carousel exists.</summary>
    public void ReloadScrollViewData()
    {
    }

    private SkinItem? FirstUsed()
    {
        foreach (var s in skinItems)
            if (s is not null && s.use) return s;
        return null;
    }
}
