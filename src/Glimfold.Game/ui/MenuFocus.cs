using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The keyboard's and the controller's way through menus and popups: the arrows (or the D-pad) and Tab move a ring
/// between the front screen's buttons (<see cref="FocusOrder"/>), Enter or Space presses the one in the ring. A press
/// is a finger's tap at the button's centre through the engine's pointer, so every button behaves as it does under
/// the mouse. The ring shows from the first key and hides when the mouse is used. Nothing happens in a level in
/// play (the keys drive the finger there) or while the screen is busy. Main thread, on real time.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>Canvas units the ring stands out round the button.</summary>
    public float ringMargin = 18f;

    /// <summary>The ring (a sliced image on the top canvas, passing touches through).</summary>
    public RectTransform? ring;

    private readonly List<Button> _buttons = new();
    private readonly List<Button> _found = new(); // reused every frame
    private readonly List<Rect> _rects = new();
    private GameObject? _root;
    private Button? _focused;
    private bool _shown;
    private Vector2? _releaseAt;
    private Vector2 _lastPointer;
    private FrontKind _kind = FrontKind.None;

    /// <summary>The button in the ring, or null.</summary>
    public Button? Focused => _shown ? _focused : null;

    protected override void Update()
    {
        var input = Engine.Input;
        // The frame that sees our own tap is not the mouse's doing.
        var ourTap = false;
        if (_releaseAt is { } at)
        {
            input.PointerUp(at.X, at.Y);
            _releaseAt = null;
            _lastPointer = at;
            ourTap = true;
        }
        var (kind, root) = FrontScreen.Find();
        if (kind != _kind)
        {
            _kind = kind;
            if (kind != FrontKind.Busy) Log.Info($"Keys: {kind} in front");
        }
        // The workshop reads the arrows itself (they nudge the selection); it is a mouse tool.
        if (root is null || kind is FrontKind.Play or FrontKind.Outcome or FrontKind.Busy or FrontKind.Workshop)
        {
            _root = null;
            _focused = null;
            Show(false);
            return;
        }
        if (!ReferenceEquals(root, _root))
        {
            _root = root;
            _focused = null;
        }
        // The mouse has taken over: the ring steps aside until the next key.
        if (_shown && !ourTap && (input.Position != _lastPointer || input.IsPressedThisFrame)) Show(false);
        _lastPointer = input.Position;

        Collect(root);
        var at0 = _focused is null ? -1 : _buttons.IndexOf(_focused);
        var next = at0;
        var moved = false;
        if (Pressed(Key.Tab)) { next = FocusOrder.Tab(_rects, at0, input.IsKeyHeld(Key.Shift)); moved = true; }
        else if (Direction(input) is { } dir)
        {
            moved = true;
            next = at0 < 0 ? FocusOrder.Nearest(_rects, ScreenCentre()) : StepFrom(at0, dir);
            if (next < 0) next = at0;
        }
        else if ((Pressed(Key.Enter) || Pressed(Key.Space)) && _focused is not null && at0 >= 0 && _shown)
        {
            var c = _rects[at0].Center;
            input.PointerDown(c.X, c.Y);
            _releaseAt = c;
        }
        else if ((Pressed(Key.Enter) || Pressed(Key.Space)) && _buttons.Count > 0)
        {
            moved = true; // the first press shows where the ring is; the next one presses
            next = at0 >= 0 ? at0 : FocusOrder.Nearest(_rects, ScreenCentre());
        }
        if (moved)
        {
            _focused = next >= 0 ? _buttons[next] : null;
            if (_focused is not null) BringIntoView(_focused);
            Show(_focused is not null);
        }
        if (_focused is not null && _buttons.IndexOf(_focused) is var k && k < 0) { _focused = null; Show(false); }
        Place();
        if (_shown) input.Cursor = PointerCursor.Hidden;
    }

    /// <summary>Within a scrolled list the arrows walk the list to its end before they leave it for the screen's
    /// other buttons.</summary>
    private int StepFrom(int from, Vector2 dir)
    {
        var list = FindUp<ScrollRect>(_buttons[from].GameObject);
        if (list is not null)
        {
            var inList = FocusOrder.Step(_rects, from, dir, i => ReferenceEquals(FindUp<ScrollRect>(_buttons[i].GameObject), list));
            if (inList >= 0) return inList;
        }
        return FocusOrder.Step(_rects, from, dir);
    }

    /// <summary>The front screen's buttons that a finger could press now, with their screen rectangles.</summary>
    private void Collect(GameObject root)
    {
        _buttons.Clear();
        _rects.Clear();
        var cam = Engine.MainCamera;
        if (cam is null) return;
        var screen = new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        root.GetComponentsInChildren(_found);
        foreach (var b in _found)
        {
            if (!b.IsInteractable() || b.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            // A slider's track takes drags, not presses: the keys reach its value through the -/+ buttons beside it.
            if (b.GameObject.GetComponent<VolumeSlider>() is not null) continue;
            var w = rt.WorldBounds;
            var r = Rect.FromMinMax(cam.WorldToScreenPoint(w.Min), cam.WorldToScreenPoint(w.Max));
            if (r.Width < 4 || r.Height < 4) continue; // folded away (scale 0)
            // A button of a scrolled list may lie outside the view: the ring scrolls it in.
            if (!screen.Contains(r.Center) && FindUp<ScrollRect>(b.GameObject) is null) continue;
            _buttons.Add(b);
            _rects.Add(r);
        }
    }

    private static void BringIntoView(Button b)
    {
        if (FindUp<ScrollRect>(b.GameObject) is not { } view || b.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var bounds = rt.WorldBounds;
        var viewBounds = view.ViewRect.WorldBounds;
        if (viewBounds.Contains(bounds.Min) && viewBounds.Contains(bounds.Max)) return;
        view.StopMovement();
        view.CenterOnItem(rt);
    }

    private void Place()
    {
        if (!ring.IsAlive() || !_shown || _focused is null || _focused.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var b = rt.WorldBounds;
        var canvas = ring.GameObject.GetComponentInParent<Canvas>();
        var unit = canvas is null ? 0.01f : canvas.WorldUnitsPerCanvasUnit;
        ring.Transform.Position = b.Center;
        ring.SizeDelta = new Vector2(b.Width / unit + 2 * ringMargin, b.Height / unit + 2 * ringMargin);
    }

    private void Show(bool show)
    {
        _shown = show;
        if (ring is { } r && r.IsAlive() && r.GameObject.ActiveSelf != show) r.GameObject.SetActive(show);
    }

    private Vector2 ScreenCentre() => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    private bool Pressed(Key key) => Engine.Input.IsKeyPressedThisFrame(key);

    private Vector2? Direction(PointerInput input)
    {
        if (input.IsKeyPressedThisFrame(Key.Left)) return -Vector2.UnitX;
        if (input.IsKeyPressedThisFrame(Key.Right)) return Vector2.UnitX;
        if (input.IsKeyPressedThisFrame(Key.Up)) return Vector2.UnitY;
        if (input.IsKeyPressedThisFrame(Key.Down)) return -Vector2.UnitY;
        return null;
    }

    private static T? FindUp<T>(GameObject go) where T : Component
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } c) return c;
        return null;
    }
}
