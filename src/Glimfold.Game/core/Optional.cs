using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The game's rule for optional references set in templates: an empty or destroyed one is skipped silently.
/// </summary>
internal static class Optional
{
    /// <summary>Sets the active flag of a set, living object; does nothing otherwise.</summary>
    public static void SetActive(GameObject? o, bool value)
    {
        if (o.IsAlive()) o.SetActive(value);
    }
}
