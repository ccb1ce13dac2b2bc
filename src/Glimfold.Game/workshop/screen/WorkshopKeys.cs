using Glimfold.Engine.Input;

namespace Glimfold;

/// <summary>What a key does on the workshop's view.</summary>
public enum WorkshopAction { None, Undo, Redo, Duplicate, Delete, RotateLeft, RotateRight, Grow, Shrink, Deselect, Nudge, Save }

/// <summary>
/// The workshop's key bindings: Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, Ctrl+D duplicate, Ctrl+S save, Delete or Backspace
/// delete, Q and E turn left and right, + and - grow and shrink, Escape drops the selection, the arrows nudge it
/// by one grid step. Pure: the screen feeds it the keys pressed this frame and the modifiers held.
/// </summary>
public static class WorkshopKeys
{
    public static WorkshopAction For(Key pressed, bool ctrl, bool shift) => pressed switch
    {
        Key.Z when ctrl && shift => WorkshopAction.Redo,
        Key.Z when ctrl => WorkshopAction.Undo,
        Key.Y when ctrl => WorkshopAction.Redo,
        Key.D when ctrl => WorkshopAction.Duplicate,
        Key.S when ctrl => WorkshopAction.Save,
        Key.Delete or Key.Backspace when !ctrl => WorkshopAction.Delete,
        Key.Q when !ctrl => WorkshopAction.RotateLeft,
        Key.E when !ctrl => WorkshopAction.RotateRight,
        Key.Plus when !ctrl => WorkshopAction.Grow,
        Key.Minus when !ctrl => WorkshopAction.Shrink,
        Key.Escape => WorkshopAction.Deselect,
        Key.Left or Key.Right or Key.Up or Key.Down when !ctrl => WorkshopAction.Nudge,
        _ => WorkshopAction.None,
    };

    /// <summary>The keys the workshop reads, in the order it looks at them (the first that acts wins a frame).</summary>
    public static readonly Key[] Watched =
    [
        Key.Z, Key.Y, Key.D, Key.S, Key.Delete, Key.Backspace, Key.Q, Key.E, Key.Plus, Key.Minus, Key.Escape,
        Key.Left, Key.Right, Key.Up, Key.Down,
    ];
}
