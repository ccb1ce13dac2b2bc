/*
 * Turns keys and pointer input into edits of the open document. ReadKeys maps a pressed key to an
 * action that Apply runs on the selection, unless an open text field takes the keys. ReadPointer
 * runs Press, Hold and Release in that order: Press decides what is dragged and stores the
 * starting state in the drag fields, Hold previews a move, turn or resize on the live objects, and
 * Release writes the edit to the document. Rebuild then brings the view back in line with it. The
 * selection holds part ids, while live objects are found by the part's index in the document.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.UI;

namespace Glimfold;

// Editing on the view: place, pick, box, move, the handles, the hint's points, the keys.
public sealed partial class WorkshopScreen
{
    private enum Mode { Edit, Record, Busy }
    private enum Drag { None, Move, Box, Rotate, Scale, HintPoint, Palette }

    private Mode _mode = Mode.Edit;
    private Drag _drag = Drag.None;
    /// <summary>
    /// World position of the press. Drag results are worked out from here to the pointer, not from
    /// frame to frame, so rounding does not add up.
    /// </summary>
    private Vector2 _dragFrom;
    private Vector2 _dragLast;
    /// <summary>
    /// The part as it was at the press. Hold and Release compute from its position, rotation and
    /// scale, so it must not be refreshed during a drag.
    /// </summary>
    private ScreenPart _dragPart;
    /// <summary>
    /// Index of the dragged point, in the hint line or in the list named by _pointList.
    /// </summary>
    private int _hintIndex = -1;
    private PaletteEntry? _palettePressed;
    private readonly Dictionary<Engine.Scene.GameObject, PaletteEntry> _paletteItems = new();
    /// <summary>
    /// Name of the selected part's point list being dragged; empty means the point belongs to the
    /// hint line. Release chooses its case by this.
    /// </summary>
    private string _pointList = "";

    private bool Ctrl => Engine.Input.IsKeyHeld(Key.Ctrl);
    private bool Shift => Engine.Input.IsKeyHeld(Key.Shift);

    /// <summary>Snapping holds unless it is switched off or Alt is held.</summary>
    private bool Snapping => _snap && !Engine.Input.IsKeyHeld(Key.Alt);

    private void ReadKeys()
    {
        var input = Engine.Input;
        // An open text field takes the keyboard first; otherwise typing a letter or Backspace
        // could also edit the level.
        if (_typing is not null) { ReadTyping(); return; }
        foreach (var key in WorkshopKeys.Watched)
        {
            if (!input.IsKeyPressedThisFrame(key)) continue;
            var action = WorkshopKeys.For(key, Ctrl, Shift);
            if (action == WorkshopAction.None) continue;
            Apply(action, key);
            // One action a frame: the first watched key that maps to an action ends the loop.
            return;
        }
    }

    /// <summary>Runs one edit the keys (or a button) asked for on the selection.</summary>
    internal void Apply(WorkshopAction action, Key key = Key.Escape)
    {
        if (_doc is null) return;
        var one = SingleSelected();
        switch (action)
        {
            // Undo and Redo answer whether anything changed, so the view is not rebuilt for
            // nothing.
            case WorkshopAction.Undo: if (_doc.Undo()) Rebuild(); break;
            case WorkshopAction.Redo: if (_doc.Redo()) Rebuild(); break;
            case WorkshopAction.Duplicate when _selected.Count > 0:
                var made = _doc.Duplicate(_selected.ToList(), new Vector2(WorkshopGrid.Step * 2, -WorkshopGrid.Step * 2));
                // The copies become the selection, so a following nudge or drag moves them and not
                // the parts they came from.
                _selected.Clear();
                foreach (var id in made) _selected.Add(id);
                Rebuild();
                break;
            case WorkshopAction.Delete when _selected.Count > 0:
                _doc.Delete(_selected.ToList());
                _selected.Clear();
                Rebuild();
                break;
            case WorkshopAction.RotateLeft or WorkshopAction.RotateRight when one is { } p:
                var turn = action == WorkshopAction.RotateLeft ? WorkshopHandles.KeyAngle : -WorkshopHandles.KeyAngle;
                // Key turns snap even when snapping is switched off, unlike a drag of the knob,
                // which follows Snapping.
                _doc.SetTransform(p.Id, p.Position, WorkshopGrid.SnapAngle(p.Rotation + turn, true), p.Scale);
                Rebuild();
                break;
            case WorkshopAction.Grow or WorkshopAction.Shrink when one is { } p:
                var k = action == WorkshopAction.Grow ? 1 + WorkshopHandles.KeyScale : 1 - WorkshopHandles.KeyScale;
                // Snaps the X scale and turns it into a factor for the whole scale, which keeps
                // the proportions. If scale (2, 1) grows to a snapped X of 2.5, s is 1.25 and the
                // result is (2.5, 1.25). The floor of 0.001 prevents a division by zero.
                var s = WorkshopGrid.SnapScale(p.Scale.X * k, true) / MathF.Max(1e-3f, p.Scale.X);
                _doc.SetTransform(p.Id, p.Position, p.Rotation, p.Scale * s);
                Rebuild();
                break;
            case WorkshopAction.Save:
                OnClickSave();
                break;
            case WorkshopAction.Deselect:
                // Works in two stages: an armed palette part is dropped first and the selection
                // stays; with nothing armed, the selection is cleared.
                if (_armed is not null) { _armed = null; RefreshPalette(); }
                else _selected.Clear();
                RefreshFields();
                break;
            case WorkshopAction.Nudge when _selected.Count > 0:
                // Y points up here. Any key but Left, Right and Up counts as down, so a caller
                // asking for Nudge has to pass the arrow key as well.
                var d = key switch
                {
                    Key.Left => new Vector2(-1, 0), Key.Right => new Vector2(1, 0),
                    Key.Up => new Vector2(0, 1), _ => new Vector2(0, -1),
                };
                _doc.Move(_selected.ToList(), d * WorkshopGrid.Step);
                Rebuild();
                break;
        }
    }

    /// <summary>Selects one part (by its id), as a click on it would.</summary>
    internal void Select(int id)
    {
        _selected.Clear();
        _selected.Add(id);
        RefreshFields();
    }

    /// <summary>
    /// Gives the part only when exactly one is selected, which is what the knobs and the turn and
    /// scale keys need. Null also when the selected id is no longer in the document.
    /// </summary>
    private ScreenPart? SingleSelected()
    {
        if (_doc is null || _selected.Count != 1) return null;
        var id = _selected.Min;
        foreach (var p in _doc.Parts) if (p.Id == id) return p;
        return null;
    }

    /// <summary>
    /// The order lets a press and release within one frame still count as a full click: Press sets
    /// _drag before Release reads it.
    /// </summary>
    private void ReadPointer()
    {
        var input = Engine.Input;
        if (input.IsPressedThisFrame) Press();
        if (_drag != Drag.None && input.IsHeld) Hold();
        if (input.IsReleasedThisFrame) Release();
    }

    /// <summary>
    /// Tests targets from most to least specific, and the first match wins: palette entry, other
    /// UI, armed part, rotate and scale knobs, hint points, points of the selected part, then the
    /// parts themselves. Moving a test changes what can be grabbed where things overlap, for
    /// instance a knob lying over another part.
    /// </summary>
    private void Press()
    {
        _drag = Drag.None;
        var screen = Engine.Input.Position;
        var top = Engine.UI.RaycastTop(screen);
        if (top is { } hit && _paletteItems.TryGetValue(hit.GameObject, out var entry))
        {
            _palettePressed = entry;
            _paletteScrolled = false;
            _drag = Drag.Palette;
            return;
        }
        // Only the bare view takes a press: buttons and panels keep theirs.
        if (top is { } h && !ReferenceEquals(h.GameObject, _viewCatcher.IfAlive()?.GameObject)) return;
        if (!PointerInView() || _doc is null) return;
        var world = PointerWorld();
        _dragFrom = _dragLast = world;

        if (_armed is { } armed)
        {
            // _drag stays None on this path, so the release that follows does nothing more.
            if (!Shift) _armed = null; // Shift keeps placing the same part
            PlaceAt(armed, world);
            return;
        }
        if (SingleSelected() is { } one && HandleBox(one) is { } box)
        {
            var half = box.Size / 2;
            if (WorkshopHandles.Near(WorkshopHandles.RotateKnob(box.Center, half), world)) { _drag = Drag.Rotate; _dragPart = one; return; }
            if (WorkshopHandles.Near(WorkshopHandles.ScaleKnob(box.Center, half), world)) { _drag = Drag.Scale; _dragPart = one; return; }
        }
        var hint = _doc.HintPoints;
        for (var i = 0; i < hint.Count; i++)
            if (WorkshopHandles.Near(hint[i], world)) { _drag = Drag.HintPoint; _pointList = ""; _hintIndex = i; return; }
        if (SingleSelected() is { } owner)
            foreach (var (list, pts) in _doc.PointsOf(owner.Id))
                for (var i = 0; i < pts.Count; i++)
                    if (WorkshopHandles.Near(pts[i], world)) { _drag = Drag.HintPoint; _dragPart = owner; _pointList = list; _hintIndex = i; return; }

        var boxes = PartBoxes();
        // Pick answers with an index into the shortened list from Solid; map turns it back into an
        // index into Parts.
        var picked = WorkshopSelection.Pick(Solid(boxes, out var map), world) is { } k ? map[k] : (int?)null;
        var pickedId = picked is { } pi ? _doc.Parts[pi].Id : (int?)null;
        // Pressing a part that is already selected leaves the selection alone, so a group can be
        // dragged by any of its members.
        if (pickedId is { } pid && _selected.Contains(pid) && !Shift) { _drag = Drag.Move; return; }
        var next = WorkshopSelection.Click(_selected, pickedId, Shift);
        _selected.Clear();
        foreach (var id in next) _selected.Add(id);
        // A press on empty space starts a box; its parts are added on release to whatever Click
        // left selected.
        _drag = pickedId is null ? Drag.Box : Drag.Move;
        RefreshFields();
    }

    /// <summary>The boxes that can be picked, and the part index each stands for.</summary>
    private static List<Rect> Solid(List<Rect?> boxes, out List<int> map)
    {
        // Parts without a box are skipped, so the two lists run in step. For boxes A, none, C the
        // list is A, C and the map is 0, 2: a pick of 1 means part 2.
        var list = new List<Rect>();
        map = new List<int>();
        for (var i = 0; i < boxes.Count; i++)
            if (boxes[i] is { } b) { list.Add(b); map.Add(i); }
        return list;
    }

    private bool _paletteScrolled;

    private void Hold()
    {
        // Stays true until the next palette press, so letting go after scrolling the list does not
        // arm the entry under the pointer.
        if (_drag == Drag.Palette && Engine.UI.DraggedScrollRect is not null) _paletteScrolled = true;
        var world = PointerWorld();
        if (world == _dragLast) return;
        _dragLast = world;
        if (_drag == Drag.Move && _live is { } live && _doc is not null)
        {
            // The live objects follow the pointer; the document takes one move on release.
            var delta = SnappedDelta(world);
            var parts = _doc.Parts;
            // Relies on child i of the live level standing for Parts[i]. The offset is added to
            // the stored position, which stays unchanged during the drag, so repeated calls do not
            // pile up.
            for (var i = 0; i < parts.Count && i < live.Transform.ChildCount; i++)
                if (_selected.Contains(parts[i].Id)) live.Transform.GetChild(i).LocalPosition = parts[i].Position + delta;
        }
        else if (_drag is Drag.Rotate or Drag.Scale && _live is { } lv && _doc is not null)
        {
            var i = IndexOf(_dragPart.Id);
            if (i < 0 || i >= lv.Transform.ChildCount) return;
            var t = lv.Transform.GetChild(i);
            if (_drag == Drag.Rotate)
                t.LocalRotation = WorkshopGrid.SnapAngle(WorkshopHandles.Rotate(_dragPart.Rotation, _dragPart.Position, _dragFrom, world), Snapping);
            else
            {
                // The factor is the snapped new X scale over the one at the press: from 2 to 3
                // gives 1.5, applied to the whole scale. Release repeats this sum and must stay
                // the same, or the part jumps when let go.
                var f = WorkshopGrid.SnapScale(WorkshopHandles.Scale(_dragPart.Scale.X, _dragPart.Position, _dragFrom, world), Snapping) / MathF.Max(1e-3f, _dragPart.Scale.X);
                t.LocalScale = _dragPart.Scale * f;
            }
        }
    }

    /// <summary>
    /// Snaps where the anchor part lands, not the distance moved, so a part that was off the grid
    /// ends on it. If the anchor at 0.3 is dragged by 1 and 1.3 snaps to 1, the delta is 0.7. Other
    /// selected parts get the same delta and keep their places relative to the anchor.
    /// </summary>
    private Vector2 SnappedDelta(Vector2 world)
    {
        if (_doc is null) return Vector2.Zero;
        var anchor = SingleOrFirstSelected() is { } p ? p.Position : _dragFrom;
        var target = WorkshopGrid.SnapPosition(anchor + (world - _dragFrom), Snapping);
        return target - anchor;
    }

    /// <summary>
    /// The anchor is the selected part with the lowest id, so it stays the same one throughout a
    /// drag.
    /// </summary>
    private ScreenPart? SingleOrFirstSelected()
    {
        if (_doc is null || _selected.Count == 0) return null;
        var first = _selected.Min;
        foreach (var p in _doc.Parts) if (p.Id == first) return p;
        return null;
    }

    private void Release()
    {
        var drag = _drag;
        // Cleared before any early return below, so no drag outlives its release.
        _drag = Drag.None;
        if (_doc is null) return;
        var world = PointerWorld();
        switch (drag)
        {
            case Drag.Palette:
                var prefab = _palettePressed;
                _palettePressed = null;
                if (prefab is null) return;
                // A drop on the view places the part at once; letting go on the entry it started
                // from toggles it as the armed part instead.
                if (PointerInView()) PlaceAt(prefab, world);
                else if (!_paletteScrolled && Engine.UI.RaycastTop(Engine.Input.Position) is { } hit && _paletteItems.TryGetValue(hit.GameObject, out var same) && same == prefab)
                {
                    // A click arms the part: the next click on the view places it.
                    _armed = _armed == prefab ? null : prefab;
                    Log.Info(_armed is null ? "Workshop: palette choice dropped" : $"Workshop: {prefab.DisplayName} chosen; click the view to place it");
                    RefreshPalette();
                }
                break;
            case Drag.Move:
                var delta = SnappedDelta(world);
                // Moves shorter than 0.0001 are dropped (the test is on the squared length), so
                // they do not become an edit. Rotate and Scale have similar limits of 0.001.
                if (delta.LengthSquared() > 1e-8f) { _doc.Move(_selected.ToList(), delta); Rebuild(); }
                break;
            case Drag.Rotate:
                var angle = WorkshopGrid.SnapAngle(WorkshopHandles.Rotate(_dragPart.Rotation, _dragPart.Position, _dragFrom, world), Snapping);
                if (MathF.Abs(angle - _dragPart.Rotation) > 1e-3f) { _doc.SetTransform(_dragPart.Id, _dragPart.Position, angle, _dragPart.Scale); Rebuild(); }
                break;
            case Drag.Scale:
                var f = WorkshopGrid.SnapScale(WorkshopHandles.Scale(_dragPart.Scale.X, _dragPart.Position, _dragFrom, world), Snapping) / MathF.Max(1e-3f, _dragPart.Scale.X);
                if (MathF.Abs(f - 1) > 1e-3f) { _doc.SetTransform(_dragPart.Id, _dragPart.Position, _dragPart.Rotation, _dragPart.Scale * f); Rebuild(); }
                break;
            case Drag.HintPoint when _pointList.Length > 0:
                _doc.SetPoint(_dragPart.Id, _pointList, _hintIndex, WorkshopGrid.SnapPosition(world, Snapping));
                Rebuild();
                break;
            case Drag.HintPoint:
                var pts = _doc.HintPoints.ToList();
                // The index dates from the press, so it is checked against the hint line as it is
                // now.
                if (_hintIndex >= 0 && _hintIndex < pts.Count)
                {
                    pts[_hintIndex] = WorkshopGrid.SnapPosition(world, Snapping);
                    _doc.SetHint(pts);
                    Rebuild();
                }
                break;
            case Drag.Box:
                var boxes = PartBoxes();
                var solid = Solid(boxes, out var map);
                // The selection is a set, so parts already in it are not doubled.
                foreach (var k in WorkshopSelection.InBox(solid, _dragFrom, world)) _selected.Add(_doc.Parts[map[k]].Id);
                RefreshFields();
                break;
        }
    }

    /// <summary>
    /// Shared by the armed click and the palette drop. When the document gives no id, nothing is
    /// left selected, and a ModelDocument's reason is shown.
    /// </summary>
    private void PlaceAt(PaletteEntry entry, Vector2 world)
    {
        if (_doc is null) return;
        var at = WorkshopGrid.SnapPosition(world, Snapping);
        var id = _doc.Place(entry, at);
        Log.Info($"Workshop: placed {entry.DisplayName} at {at.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}, {at.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");
        _selected.Clear();
        if (id is { } made) _selected.Add(made);
        else if (_doc is ModelDocument { LastRefusal: { } why }) ShowMessage("Not placed", why);
        Rebuild();
        RefreshPalette();
    }

    private int IndexOf(int id)
    {
        if (_doc is null) return -1;
        var parts = _doc.Parts;
        for (var i = 0; i < parts.Count; i++) if (parts[i].Id == id) return i;
        return -1;
    }

    /// <summary>The box the handles sit on: the part's picture box, else a small box round its origin.</summary>
    private Rect? HandleBox(ScreenPart p)
    {
        var i = IndexOf(p.Id);
        var boxes = PartBoxes();
        if (i >= 0 && i < boxes.Count && boxes[i] is { } b) return b;
        // Half a unit wide and centred on the origin: a part at (2, 1) gets a box from (1.75,
        // 0.75) to (2.25, 1.25), so a part without a picture still has knobs to grab.
        return new Rect(p.Position.X - 0.25f, p.Position.Y - 0.25f, 0.5f, 0.5f);
    }
}
