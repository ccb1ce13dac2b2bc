using System.Globalization;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Rendering;

namespace Glimfold;

/// <summary>
/// One skin of the hand: its pictures and animation names (scene content) and its saved state, which lives only
/// in the preference store and is read and written on every access (main thread; each write is one store upsert,
/// ~20 microseconds). Keys are the constant followed by <see cref="ID"/> in decimal ("SkinItemUnlock12").
/// </summary>
public sealed class SkinItem
{
    public const string UnlockKey = "SkinItemUnlock";
    public const string UseKey = "SkinItemUse";
    public const string VideoCountKey = "SkinItemVideoCount";

    /// <summary>The most rewarded videos a skin ever needs.</summary>
    public const int MaxVideoCount = 3;

    public int ID;
    public string skinName = "";
    public string animWeapon = "dao";
    public string nameAnimShop = "idle_dao";
    public string nameAnimShopShow = "idle_dao";
    public Sprite? avatar;
    public Sprite? sprPlayWeapon;

    /// <summary>Owned. Skin 0 is always owned and never looked up.</summary>
    [DoNotSerialize]
    public bool unlock
    {
        get => ID == 0 || PrefsBool.GetBool(Key(UnlockKey));
        set => PrefsBool.SetBool(Key(UnlockKey), value);
    }

    /// <summary>Worn. The first read of skin 0 on a fresh install stores true, so a new player wears skin 0.</summary>
    [DoNotSerialize]
    public bool use
    {
        get
        {
            var key = Key(UseKey);
            if (ID == 0 && !GamePrefs.Store.HasKey(key))
            {
                PrefsBool.SetBool(key, true);
                return true;
            }
            return PrefsBool.GetBool(key);
        }
        set => PrefsBool.SetBool(Key(UseKey), value);
    }

    /// <summary>Rewarded videos watched toward this skin (0 to <see cref="MaxVideoCount"/>; the shop writes at most that).</summary>
    [DoNotSerialize]
    public int videoCount
    {
        get => GamePrefs.Store.GetInt(Key(VideoCountKey), 0);
        set => GamePrefs.Store.SetInt(Key(VideoCountKey), value);
    }

    private string Key(string constant) => constant + ID.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => $"SkinItem {ID} '{skinName}'";
}
