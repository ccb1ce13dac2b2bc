namespace Glimfold;

/// <summary>Booleans in the preference store: written as 1 or 0; only a stored 1 reads as true.</summary>
public static class PrefsBool
{
    /// <summary>Writes 1 or 0 under <paramref name="name"/>; false when the store failed (the old value stays).</summary>
    public static bool SetBool(string name, bool value)
    {
        try { return GamePrefs.Store.SetInt(name, value ? 1 : 0); }
        catch (Exception) { return false; }
    }

    /// <summary>True exactly when the integer under <paramref name="name"/> is 1; a missing key reads false.</summary>
    public static bool GetBool(string name) => GamePrefs.Store.GetInt(name, 0) == 1;

    /// <summary>True exactly when the integer under <paramref name="name"/> (default 1 or 0) is 1.</summary>
    public static bool GetBool(string name, bool defaultValue) => GamePrefs.Store.GetInt(name, defaultValue ? 1 : 0) == 1;
}
