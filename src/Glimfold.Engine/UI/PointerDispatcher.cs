using System.Numerics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into button presses and clicks, scroll-view drags and wheel scrolls. Runs once
/// per frame at the start of phase 3. Only the top-most element under the pointer is considered (what lies under
/// it is blocked); from it the dispatcher looks up the hierarchy for the nearest button and the nearest scroll view.
/// A press becomes a drag of that scroll view once the pointer has moved <see cref="UISystem.DragThresholdPixels"/>
/// from the press point; from then on the button's press is cancelled.
/// </summary>
internal sealed class PointerDispatcher(UISystem ui)
{
    private Button? _pressed;
    private ScrollRect? _candidate;
    private bool _pressActive;
    private Vector2 _pressPoint;

    public ScrollRect? Dragging { get; private set; }

    public void Dispatch(PointerInput input)
    {
        if (input.ScrollDelta != 0)
        {
            var hit = ui.RaycastTop(input.Position);
            if (hit is { } h && FindUp<ScrollRect>(h.GameObject) is { } wheel && ScrollAllowed(wheel))
            {
                try { wheel.Scroll(input.ScrollDelta); }
                catch (Exception e) { Report(e); }
            }
        }

        if (input.IsPressedThisFrame) BeginPress(input.PressPosition);

        if (!_pressActive) return;

        if (input.IsHeld || input.IsReleasedThisFrame)
        {
            if (Dragging is null && _candidate is not null &&
                Vector2.Distance(input.Position, _pressPoint) > ui.DragThresholdPixels)
            {
                if (_candidate.IsAlive() && ScrollAllowed(_candidate))
                {
                    Dragging = _candidate;
                    _pressed?.SetPressed(false);
                    _pressed = null;
                    try { Dragging.BeginDrag(_pressPoint); }
                    catch (Exception e) { Report(e); }
                }
                _candidate = null;
            }
            if (Dragging is { } drag)
            {
                try { if (drag.IsAlive()) drag.Drag(input.Position); }
                catch (Exception e) { Report(e); }
            }
            else if (_pressed is { } b && b.IsAlive())
            {
                b.SetPressed(Resolve(input.Position) == b);
            }
        }

        if (input.IsReleasedThisFrame) Release(input.Position);
    }

    private void BeginPress(Vector2 point)
    {
        Cancel();
        _pressActive = true;
        _pressPoint = point;
        var hit = ui.RaycastTop(point);
        if (hit is not { } h) return;
        var button = FindUp<Button>(h.GameObject);
        if (button is not null && button.IsInteractable())
        {
            _pressed = button;
            button.SetPressed(true);
        }
        _candidate = FindUp<ScrollRect>(h.GameObject);
    }

    private void Release(Vector2 point)
    {
        if (Dragging is { } drag)
        {
            Dragging = null;
            if (drag.IsAlive()) Guard(drag.EndDrag);
        }
        else if (_pressed is { } b && b.IsAlive())
        {
            b.SetPressed(false);
            if (b.IsInteractable() && Resolve(point) == b) Guard(b.OnClick.Invoke);
        }
        _pressed = null;
        _candidate = null;
        _pressActive = false;
    }

    private void Cancel()
    {
        if (_pressed is { } b && b.IsAlive()) b.SetPressed(false);
        if (Dragging is { } d && d.IsAlive()) Guard(d.EndDrag);
        _pressed = null;
        _candidate = null;
        Dragging = null;
        _pressActive = false;
    }

    private Button? Resolve(Vector2 point) => ui.RaycastTop(point) is { } h ? FindUp<Button>(h.GameObject) : null;

    private static bool ScrollAllowed(ScrollRect s) => s.IsActiveAndEnabled && CanvasGroup.Resolve(s.GameObject).Interactable;

    private static T? FindUp<T>(GameObject go) where T : Component
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T c && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Report(e); }
    }

    private void Report(Exception e) => ui.Engine.ReportException(e, "interface pointer handler");
}
