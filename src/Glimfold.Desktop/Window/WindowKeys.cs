using Microsoft.Xna.Framework.Input;

namespace Glimfold.Desktop.Window;

/// <summary>The window's own keys, which never reach the game: F11 and Alt+Enter toggle fullscreen.</summary>
public static class WindowKeys
{
    public static bool AltHeld(KeyboardState k) => k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);

    /// <summary>True in the poll where F11, or Enter with Alt held, goes down.</summary>
    public static bool TogglesFullscreen(KeyboardState now, KeyboardState before) =>
        (now.IsKeyDown(Keys.F11) && !before.IsKeyDown(Keys.F11)) ||
        (AltHeld(now) && now.IsKeyDown(Keys.Enter) && !before.IsKeyDown(Keys.Enter));
}
