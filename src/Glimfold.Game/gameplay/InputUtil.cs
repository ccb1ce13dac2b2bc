using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using GameEngine = Glimfold.Engine.Engine;

namespace Glimfold;

/// <summary>
/// Stateless pointer tests against the interface layer of <see cref="GameRuntime.Engine"/> (main thread). Each
/// runs one interface ray test (~35 µs). Without an engine they log one line and answer "nothing there".
/// </summary>
public static class InputUtil
{
    /// <summary>Interface elements on this layer mark places where the pointer should not draw.</summary>
    public const string DontDrawLayerName = "DontDraw";

    /// <summary>Whether any interface element lies under the pointer's current position.</summary>
    public static bool CheckTouchUI()
    {
        if (!TryGetEngine(nameof(CheckTouchUI), out var engine)) return false;
        return engine.UI.IsPointerOverUI(engine.Input.Position);
    }

    /// <summary>
    /// The interface elements (top-most first) under the touch when exactly one touch is down, otherwise under the
    /// screen point (0, 0). A new list.
    /// </summary>
    public static List<UIRaycastResult> GetEventSystemRaycastResults()
    {
        if (!TryGetEngine(nameof(GetEventSystemRaycastResults), out var engine)) return new List<UIRaycastResult>();
        return GetEventSystemRaycastResults(engine, engine.Input.TouchCount, engine.Input.Position);
    }

    /// <summary>As <see cref="GetEventSystemRaycastResults()"/> for a given touch count and first-touch position.</summary>
    internal static List<UIRaycastResult> GetEventSystemRaycastResults(GameEngine engine, int touchCount, Vector2 touchPosition)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.UI.RaycastAll(touchCount == 1 ? touchPosition : Vector2.Zero);
    }

    /// <summary>Whether the touch (see <see cref="GetEventSystemRaycastResults()"/>) is over a "DontDraw" element.</summary>
    public static bool IsPointerOverUIElement() => IsPointerOverUIElement(GetEventSystemRaycastResults());

    /// <summary>Whether any of the hits is on the "DontDraw" layer.</summary>
    public static bool IsPointerOverUIElement(List<UIRaycastResult> eventSystemRaysastResults)
    {
        ArgumentNullException.ThrowIfNull(eventSystemRaysastResults);
        var layer = Layers.NameToLayer(DontDrawLayerName);
        foreach (var hit in eventSystemRaysastResults)
            if (hit.GameObject.Layer == layer) return true;
        return false;
    }

    private static bool TryGetEngine(string what, out GameEngine engine)
    {
        if (GameRuntime.HasEngine)
        {
            engine = GameRuntime.Engine;
            return true;
        }
        GameRuntime.LogMissingEngine($"InputUtil.{what}");
        engine = null!;
        return false;
    }
}
