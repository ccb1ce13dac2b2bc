/*
 * Builds the workshop's interface for a given WorkshopLayout and keeps it in step with the
 * document, the selection and the armed palette entry. BuildInterface throws the old widget tree
 * away and makes a new one piece by piece; the Refresh methods then write current state into the
 * widgets those builders left in fields. The palette must be built before the field panel is
 * filled, because _paletteItems also supplies part titles and the list of target kinds. Buttons
 * and steppers either call Apply or change _doc and then call Rebuild. DrawOverlay is separate: it
 * redraws the grid, outlines, handles and points from a pool of images on each call.
 */
using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using W = Glimfold.WorkshopWidgets;

namespace Glimfold;

// The interface: frame round the view, top bar, palette, field panel, actions, the overlay on the view, popups.
public sealed partial class WorkshopScreen
{
    /// <summary>
    /// Root of the current interface; the other widget fields point into its tree, so they go stale
    /// together when it is destroyed.
    /// </summary>
    private RectTransform? _ui;
    private Image? _viewCatcher;
    private RectTransform? _paletteContent;
    private RectTransform? _fieldsContent;
    private Text? _titleText;
    private Text? _statusText;
    private Text? _checkLabel;
    private Image? _checkPicture;
    /// <summary>
    /// Images under _overlay, reused from one draw to the next. The first _overlayUsed of them
    /// belong to the draw in progress.
    /// </summary>
    private readonly List<Image> _overlayPool = new();
    private int _overlayUsed;

    private static readonly Color Frame = Color.FromBytes(0x3A, 0x3D, 0x5C);
    private static readonly Color GridLine = new(1f, 1f, 1f, 0.35f);
    private static readonly Color GridAxis = new(1f, 1f, 1f, 0.6f);
    private static readonly Color SelectionColor = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color HintDot = Color.FromBytes(0xFF, 0x6B, 0x5B);
    private static readonly Color HudShade = new(0.17f, 0.18f, 0.26f, 0.28f);

    /// <summary>
    /// The layout and _canvasSize must describe the same canvas, since the frame mixes edges from
    /// both.
    /// </summary>
    private void BuildInterface(WorkshopLayout l)
    {
        if (_root is null) return;
        // The old tree is switched off before Destroy, so it cannot show or take presses beside
        // the new one.
        if (_ui is { } old && old) { old.GameObject.SetActive(false); Destroy(old.GameObject); }
        // The keys are card objects of the tree just destroyed, and the pooled images were
        // children of its overlay, so neither collection may outlive it.
        _paletteItems.Clear();
        _overlayPool.Clear();
        var e = Engine;
        _ui = W.Box(e, "Interface", _root.Transform, new Rect(-_canvasSize.X / 2, -_canvasSize.Y / 2, _canvasSize.X, _canvasSize.Y));
        var ui = _ui.Transform;

        // The frame: four panels round the view, so only the level's 9:16 shows.
        var v = l.View;
        var half = _canvasSize / 2;
        var frame = W.Box(e, "Frame", ui, new Rect(-half.X, -half.Y, _canvasSize.X, _canvasSize.Y));
        var frameNote = frame.GameObject.AddComponent<LayoutNote>();
        frameNote.overlapMeant = true;
        frameNote.why = "the workshop's backdrop round the level view: its panels and buttons sit on it";
        var f = frame.Transform;
        // Top and bottom span the whole canvas, while left and right reach only from the view's
        // lower edge to its upper one, so the four meet without overlapping at the corners.
        W.Fill(e, "FrameTop", f, Rect.FromMinMax(new Vector2(-half.X, v.YMax), half), Frame, raycast: true);
        W.Fill(e, "FrameBottom", f, Rect.FromMinMax(-half, new Vector2(half.X, v.YMin)), Frame, raycast: true);
        W.Fill(e, "FrameLeft", f, Rect.FromMinMax(new Vector2(-half.X, v.YMin), new Vector2(v.XMin, v.YMax)), Frame, raycast: true);
        W.Fill(e, "FrameRight", f, Rect.FromMinMax(new Vector2(v.XMax, v.YMin), new Vector2(half.X, v.YMax)), Frame, raycast: true);
        // Alpha zero leaves the level visible through this image, while raycast stays on so that
        // the view area still has something to hit.
        _viewCatcher = W.Fill(e, "View", ui, v, new Color(1, 1, 1, 0), raycast: true);
        _overlay = W.Box(e, "Overlay", ui, new Rect(-half.X, -half.Y, _canvasSize.X, _canvasSize.Y));
        var note = _overlay.GameObject.AddComponent<LayoutNote>();
        note.overlapMeant = true;
        note.why = "the grid, the selection and its handles are drawn over the level view";

        BuildTopBar(l, ui);
        BuildPalette(l, ui);
        BuildFields(l, ui);
        BuildActions(l, ui);
        BuildPopups(ui);
        // Comes after the builders: the rows need _fieldsContent, _statusText and the filled
        // _paletteItems, and the buttons need the title and the CHECK widgets.
        RefreshFields();
        RefreshButtons();
    }

    private void BuildTopBar(WorkshopLayout l, Transform ui)
    {
        var e = Engine;
        var t = l.TopBar;
        W.Picture(e, "TopBar", ui, t, "ui/panel_blue");
        var y = t.Center.Y;
        var side = 110f;
        // Button centres, 20 in from the bar's edge. At 110 wide and 130 apart, neighbours keep a
        // gap of 20.
        var x = t.XMin + 20 + side / 2;
        W.Round(e, "BtnBack", ui, new Vector2(x, y), side, "ui/round_red", "icons/back", OnClickBack);
        W.Round(e, "BtnUndo", ui, new Vector2(x + 130, y), side, "ui/round_blue", "icons/replay", () => Apply(WorkshopAction.Undo));
        var redo = W.Round(e, "BtnRedo", ui, new Vector2(x + 260, y), side, "ui/round_blue", "icons/replay", () => Apply(WorkshopAction.Redo));
        // Only the first child is mirrored, not the round button itself; the count check skips
        // this when the button has no child.
        if (redo.Transform.ChildCount > 0) redo.Transform.GetChild(0).LocalScale = new Vector2(-1, 1); // the undo arrow, mirrored
        var right = t.XMax - 20 - side / 2;
        W.Round(e, "BtnMyLevels", ui, new Vector2(right, y), side, "ui/round_purple", "icons/list", OpenMyLevels);
        W.Round(e, "BtnDelete", ui, new Vector2(right - 130, y), side, "ui/round_coral", "icons/delete", () => Apply(WorkshopAction.Delete));
        var titleLeft = x + 260 + side / 2 + 16;
        var titleRight = right - 130 - side / 2 - 16;
        // The title gets what the five buttons leave, which is the bar's width less 682: 398 on a
        // bar of 1080. The floor of 10 keeps the width positive on very narrow canvases.
        _titleText = W.Label(e, "Title", ui, new Rect(titleLeft, t.YMin + 10, MathF.Max(10, titleRight - titleLeft), t.Height - 20),
            _title, 46, TextAnchor.MiddleCenter, W.Ink);
        _titleText.ResizeTextForBestFit = true;
        _titleText.ResizeTextMinSize = 22;
        _titleText.ResizeTextMaxSize = 46;
    }

    private ScrollRect? _paletteScroll;
    /// <summary>
    /// Scroll offset of each category's first card. A category missing here has no card, so it gets
    /// no tab either.
    /// </summary>
    private readonly Dictionary<string, float> _categoryAt = new();

    private void BuildPalette(WorkshopLayout l, Transform ui)
    {
        var e = Engine;
        var p = l.Palette;
        W.Picture(e, "PalettePanel", ui, p, "ui/panel_small");
        const float tabsH = 58f;
        // Leaves 14 of padding on each side and room for one row of tabs; further rows on a wide
        // layout are taken off at the end of this method.
        var inner = new Rect(p.X + 14, p.Y + 14, p.Width - 28, p.Height - 28 - tabsH);
        var (scroll, content) = W.Scroll(e, "Palette", ui, inner, horizontal: !l.Wide);
        scroll.ScrollSensitivity = 160f; // about a card a notch
        _paletteScroll = scroll;
        _paletteContent = content;
        _categoryAt.Clear();
        var entries = WorkshopDocuments.Palette(e);
        // At least two columns. A side column of 340 gives an inner width of 312, and (312 - 12) /
        // 162 rounds down to 1, so 2 is used with cards 138 wide; a column of 800 gives 4.
        var cols = l.Wide ? Math.Max(2, (int)((inner.Width - 12) / 162f)) : 1;
        var cell = l.Wide ? new Vector2((inner.Width - 12) / cols - 12, 170) : new Vector2(150, inner.Height);
        for (var i = 0; i < entries.Count; i++)
        {
            var prefab = entries[i];
            var (name, sprite) = (prefab.DisplayName, prefab.Sprite);
            // Wide offsets run from the content's top centre, so y is negative: with two columns
            // the first row sits at x -75 and 75 when cards are 138 wide, y -91. Narrow offsets
            // run from the left edge, the first card covering 6 to 156. The anchor passed to the
            // card below must match.
            Vector2 at = l.Wide
                ? new Vector2((i % cols - (cols - 1) / 2f) * (cell.X + 12), -(i / cols) * (cell.Y + 12) - cell.Y / 2 - 6)
                : new Vector2(i * (cell.X + 12) + cell.X / 2 + 6, 0);
            // Only the first card of a category is recorded. The offset leaves out the 6 units of
            // lead-in, so a jump shows a small gap before the card.
            if (!_categoryAt.ContainsKey(prefab.Category))
                _categoryAt[prefab.Category] = l.Wide ? (i / cols) * (cell.Y + 12) : i * (cell.X + 12);
            var item = W.Picture(e, "Item " + name, content.Transform, new Rect(at.X - cell.X / 2, at.Y - cell.Y / 2, cell.X, cell.Y), "ui/card_skin_normal",
                raycast: true, anchor: l.Wide ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f));
            // Ties the card to its entry for RefreshPalette, PartTitle and KindsLike.
            _paletteItems[item.GameObject] = prefab;
            var thumb = W.Picture(e, "Thumb", item.Transform, new Rect(-cell.X / 2 + 14, -cell.Y / 2 + 44, cell.X - 28, cell.Y - 64), sprite);
            thumb.PreserveAspect = true;
            var label = W.Label(e, "Name", item.Transform, new Rect(-cell.X / 2 + 6, -cell.Y / 2 + 6, cell.X - 12, 38), name, 24);
            label.ResizeTextForBestFit = true;
            label.ResizeTextMinSize = 14;
            label.ResizeTextMaxSize = 24;
        }
        // The row count is rounded up: 7 cards in 2 columns make 4 rows, so 4 * 182 + 12 = 740
        // high.
        content.SizeDelta = l.Wide
            ? new Vector2(inner.Width, (entries.Count + cols - 1) / cols * (cell.Y + 12) + 12)
            : new Vector2(entries.Count * (cell.X + 12) + 12, inner.Height);

        // The category tabs jump the palette to their first part.
        var cats = WorkshopPalette.Categories.Where(_categoryAt.ContainsKey).ToList();
        var tabsRow = new Rect(p.X + 14, p.YMax - 14 - tabsH, p.Width - 28, tabsH - 6);
        // A narrow layout puts all tabs in one row. A wide one wraps them, at least two to a row:
        // five tabs in two columns take three rows.
        var perRow = l.Wide ? Math.Max(2, (int)(tabsRow.Width / 170f)) : cats.Count;
        var rows = (cats.Count + perRow - 1) / perRow;
        // Grows the tab area downwards from the same top edge, 58 a row less the last gap of 6.
        if (l.Wide) tabsRow = new Rect(p.X + 14, p.YMax - 14 - rows * tabsH, p.Width - 28, rows * tabsH - 6);
        var tw = (tabsRow.Width - (perRow - 1) * 8) / perRow;
        for (var i = 0; i < cats.Count; i++)
        {
            // The click handler captures this per-pass local. Capturing i instead would make every
            // tab read the loop's final value.
            var cat = cats[i];
            var col = i % perRow;
            var row = i / perRow;
            var r = new Rect(tabsRow.X + col * (tw + 8), tabsRow.YMax - (row + 1) * tabsH + 6, tw, tabsH - 6);
            var (_, text, _) = W.Button(e, "Tab " + cat, ui, r, ShortCategory(cat), "ui/button_purple", 26, () => JumpTo(cat));
            if (text is not null) { text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 14; text.ResizeTextMaxSize = 26; }
        }
        if (l.Wide)
        {
            // The list starts below the tabs.
            var shrink = rows * tabsH - tabsH;
            // One row is already reserved in inner, so only the extra ones are taken off. With
            // three rows that is 116, and the list's top edge then meets the tabs' lower edge
            // exactly.
            W.Place(scroll.GetComponent<RectTransform>()!, new Rect(inner.X, inner.Y, inner.Width, inner.Height - shrink));
        }
        RefreshPalette();
    }

    /// <summary>
    /// Shortens the caption alone; JumpTo and _categoryAt still use the full category as key.
    /// </summary>
    private static string ShortCategory(string c) => c switch
    {
        WorkshopPalette.Walls => "Walls",
        WorkshopPalette.Moving => "Moving",
        WorkshopPalette.People => "People",
        _ => c,
    };

    private void JumpTo(string category)
    {
        if (_paletteContent is not { } content || _paletteScroll is not { } scroll || !_categoryAt.TryGetValue(category, out var at)) return;
        // Stops any scrolling still under way, which would otherwise carry the content past the
        // position set below.
        scroll.StopMovement();
        // Read at the time of the click, so it reflects the list's height after the tab rows were
        // taken off.
        var view = scroll.ViewRect.Rect.Size;
        // Going right means moving the content left, hence the minus; going down moves it up,
        // hence none below. The limit stops at the content's end: an offset of 1620 in content
        // 2000 wide, seen through 1000, gives -1000. Content shorter than the view stays at 0.
        if (scroll.Horizontal)
            content.AnchoredPosition = new Vector2(-Math.Clamp(at, 0, MathF.Max(0, content.SizeDelta.X - view.X)), content.AnchoredPosition.Y);
        else
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(at, 0, MathF.Max(0, content.SizeDelta.Y - view.Y)));
        Log.Info($"Workshop: palette at {category}");
    }

    private void RefreshPalette()
    {
        // A card is highlighted only when _armed is the very object stored for it; an equal copy
        // would not count. With _armed null, all cards look normal.
        foreach (var (go, prefab) in _paletteItems)
            if (go && go.GetComponent<Image>() is { } img)
                img.Sprite = W.LoadSprite(Engine, ReferenceEquals(prefab, _armed) ? "ui/card_skin_selected" : "ui/card_skin_normal");
    }

    private void BuildFields(WorkshopLayout l, Transform ui)
    {
        var e = Engine;
        var r = l.Fields;
        W.Picture(e, "FieldPanel", ui, new Rect(r.X + 8, r.Y + 6, r.Width - 16, r.Height - 12), "ui/panel_popup");
        _statusText = W.Label(e, "Status", ui, new Rect(r.X + 50, r.YMax - 78, r.Width - 100, 50), "", 30, TextAnchor.MiddleLeft);
        var (_, content) = W.Scroll(e, "Fields", ui, new Rect(r.X + 24, r.Y + 18, r.Width - 48, r.Height - 90), horizontal: false);
        _fieldsContent = content;
        // The width set here is what RefreshFields later reads to choose its columns; the height
        // is a placeholder until the rows are known.
        content.SizeDelta = new Vector2(r.Width - 48, 10);
    }

    private void BuildActions(WorkshopLayout l, Transform ui)
    {
        var e = Engine;
        var a = l.Actions;
        W.Picture(e, "ActionsPanel", ui, a, "ui/panel_blue");
        // The three arrays run in parallel, so a change of order must be made in all of them and
        // in the index test for CHECK below.
        string[] labels = ["RECORD", "CHECK", "PLAY", "SAVE"];
        string[] sprites = ["ui/button_coral", "ui/button_yellow", "ui/button_mint", "ui/button_blue"];
        Action[] actions = [OnClickRecord, OnClickCheck, OnClickPlay, OnClickSave];
        for (var i = 0; i < 4; i++)
        {
            Rect cell;
            if (l.Wide)
            {
                // Two by two with gaps of 20: the panel is 390 high here, so each button is (390 -
                // 60) / 2 = 165 high, and row 0 is the upper one.
                var col = i % 2; var row = i / 2;
                var w = (a.Width - 60) / 2; var h = (a.Height - 60) / 2;
                cell = new Rect(a.X + 20 + col * (w + 20), a.YMax - 20 - (row + 1) * h - row * 20, w, h);
            }
            else
            {
                var w = (a.Width - 30 - 3 * 14) / 4;
                cell = new Rect(a.X + 15 + i * (w + 14), a.Y + 18, w, a.Height - 36);
            }
            var (_, label, pic) = W.Button(e, "Btn" + labels[i], ui, cell, labels[i], sprites[i], 40, actions[i]);
            // Index 1 is CHECK; its label and picture are kept because RefreshButtons changes both
            // while a check runs.
            if (i == 1) { _checkLabel = label; _checkPicture = pic; }
        }
    }

    // ---- field panel -------------------------------------------------------------------------------------------

    /// <summary>A part as its palette card names it ("Pacing guard", not the file's "TargetPatrol").</summary>
    private string PartTitle(ScreenPart part)
    {
        // Matches by prefab, so a part whose prefab has no card, or that has no prefab, falls
        // through to its own name.
        if (part.Prefab is { } prefab)
            foreach (var entry in _paletteItems.Values)
                if (entry.Prefab == prefab) return entry.DisplayName;
        return part.Name == "HelpSign" ? "Status sign" : part.Name;
    }

    /// <summary>
    /// Replaces all rows with ones for the current selection: a single part's placement and fields,
    /// the level's fields when nothing is selected, or no rows when several parts are.
    /// </summary>
    private void RefreshFields()
    {
        if (_fieldsContent is not { } content || _doc is null) return;
        var t = content.Transform;
        // Runs from the last child down, so the indices still to visit stay valid even if a child
        // leaves the list at once.
        for (var i = t.ChildCount - 1; i >= 0; i--) { var c = t.GetChild(i).GameObject; c.SetActive(false); Destroy(c); }
        var width = content.SizeDelta.X;
        var rows = new List<(string Label, string Value, Action? Less, Action? More)>();
        var one = SingleSelected();
        if (_statusText is { } status)
            status.Value = one is { } sel ? PartTitle(sel) : _selected.Count > 1 ? $"{_selected.Count} parts" : "The level";
        if (one is { } p)
        {
            rows.Add(("X", Num(p.Position.X), () => Nudge(p, new Vector2(-WorkshopGrid.Step, 0)), () => Nudge(p, new Vector2(WorkshopGrid.Step, 0))));
            rows.Add(("Y", Num(p.Position.Y), () => Nudge(p, new Vector2(0, -WorkshopGrid.Step)), () => Nudge(p, new Vector2(0, WorkshopGrid.Step))));
            // Left is the step up because angles grow anticlockwise. Angle and Size go through
            // Apply, which is given no part, whereas X and Y pass this part to Nudge.
            rows.Add(("Angle", Num(p.Rotation), () => Apply(WorkshopAction.RotateRight), () => Apply(WorkshopAction.RotateLeft)));
            rows.Add(("Size", Num(p.Scale.X), () => Apply(WorkshopAction.Shrink), () => Apply(WorkshopAction.Grow)));
            // A target steps through the other kinds of target in place (first, so it shows without scrolling).
            if (KindsLike(p) is { Count: > 1 } kinds)
            {
                // Always found, because KindsLike returns a filled list only when it contains the
                // part's prefab. Adding the count before the remainder wraps backwards: from 0 of
                // 5, (0 - 1 + 5) % 5 = 4.
                var at = kinds.FindIndex(k => k.Prefab == p.Prefab);
                rows.Insert(0, ("Kind", kinds[at].DisplayName, () => ChangeKind(p, kinds[(at - 1 + kinds.Count) % kinds.Count]),
                    () => ChangeKind(p, kinds[(at + 1) % kinds.Count])));
            }
        }
        // A null id asks the document for the level's own fields, matching the status text "The
        // level".
        if (_selected.Count <= 1)
            foreach (var f in _doc.Fields(one?.Id))
                rows.Add((f.Label, f.Value, () => StepField(one?.Id, f, -1), () => StepField(one?.Id, f, +1)));
        const float rowH = 72f;
        // Two columns of fields where the panel is wide enough (a narrow window's field panel runs across it).
        var cols = width >= 860 ? 2 : 1;
        // A canvas 1080 wide in the narrow layout gives a width of 1032, so two columns of 516. A
        // wide layout's column is at most 800, leaving 752, so it always has one.
        var cw = width / cols;
        for (var i = 0; i < rows.Count; i++)
        {
            var (label, value, less, more) = rows[i];
            // Counted down from the content's top: with two columns, item 2 starts the second row
            // at -72 - 36 = -108.
            var y = -(i / cols) * rowH - rowH / 2;
            var x = -width / 2 + (i % cols) * cw + cw / 2;
            var row = W.Box(Engine, "Row " + label, t, new Rect(x - cw / 2, y - rowH / 2, cw, rowH));
            // Placed a second time to set the anchor to the content's top centre, the point that
            // the x and y above are measured from.
            W.Place(row, new Rect(x - cw / 2, y - rowH / 2, cw, rowH), new Vector2(0.5f, 1));
            // The label on the left half, the stepper on the right: [<] value [>].
            var split = -cw / 2 + cw * 0.48f;
            // The label ends a little before split. Each 60-wide button is centred 34 inside its
            // end of the right part, and the value takes what lies between, 70 in from both ends.
            var lt = W.Label(Engine, "Label", row.Transform, new Rect(-cw / 2 + 24, -rowH / 2, split + cw / 2 - 30, rowH), label, 30, TextAnchor.MiddleLeft);
            lt.ResizeTextForBestFit = true; lt.ResizeTextMinSize = 16; lt.ResizeTextMaxSize = 30;
            var vt = W.Label(Engine, "Value", row.Transform, new Rect(split + 70, -rowH / 2, cw / 2 - split - 140, rowH), value, 30);
            vt.ResizeTextForBestFit = true; vt.ResizeTextMinSize = 16; vt.ResizeTextMaxSize = 30;
            if (less is not null) W.Round(Engine, "Less", row.Transform, new Vector2(split + 34, 0), 60, "ui/round_coral", "icons/arrow_left", less);
            if (more is not null) W.Round(Engine, "More", row.Transform, new Vector2(cw / 2 - 34, 0), 60, "ui/round_mint", "icons/arrow_right", more);
        }
        // Set last, as the height depends on the number of rows: 7 rows in two columns need 4 * 72
        // = 288.
        content.SizeDelta = new Vector2(width, MathF.Max(10, (rows.Count + cols - 1) / cols * rowH));
    }

    private void Nudge(ScreenPart p, Vector2 by)
    {
        if (_doc is null) return;
        // Only the id and the distance are used, so the position the part had when its row was
        // made does not matter.
        _doc.Move([p.Id], by);
        Rebuild();
    }

    /// <summary>The palette's targets when the part is one of them (in card order); else empty.</summary>
    private List<PaletteEntry> KindsLike(ScreenPart part)
    {
        // Needs a prefab and no ObjectJson. Sorting by name, compared ordinally, gives the stepper
        // a fixed order that does not rest on the dictionary's.
        var kinds = _paletteItems.Values.Where(e => e.Category == WorkshopPalette.Targets && e.Prefab is not null && e.ObjectJson is null)
            .Distinct().OrderBy(e => e.DisplayName, StringComparer.Ordinal).ToList();
        return kinds.Exists(k => k.Prefab == part.Prefab) ? kinds : [];
    }

    private void ChangeKind(ScreenPart part, PaletteEntry to)
    {
        // The document may turn the change down by returning false; then nothing is logged or
        // rebuilt.
        if (_doc is null || !_doc.ChangeKind(part.Id, to)) return;
        Log.Info($"Workshop: changed {PartTitle(part)} to {to.DisplayName}");
        Rebuild();
    }

    /// <summary>
    /// Works out the next value as text, in the invariant format it also parses, and hands it to
    /// the document. A null id means the level; dir is -1 or +1.
    /// </summary>
    private void StepField(int? id, PanelField f, int dir)
    {
        if (_doc is null) return;
        string next;
        switch (f.Kind)
        {
            // Wraps at both ends. A value not in the list counts as the first choice, so stepping
            // up gives the second. With no choices the field falls to default and stays as it is.
            case PanelFieldKind.Choice when f.Choices is { Count: > 0 } ch:
                var at = Math.Max(0, ch.ToList().IndexOf(f.Value));
                next = ch[(at + dir + ch.Count) % ch.Count];
                break;
            case PanelFieldKind.Bool:
                next = f.Value == "true" ? "false" : "true";
                break;
            case PanelFieldKind.Whole:
                // Text that does not parse counts as 0, and the result never drops below 0.
                next = (Math.Max(0, (int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0) + dir)).ToString(CultureInfo.InvariantCulture);
                break;
            case PanelFieldKind.Number:
                var v = float.TryParse(f.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0f;
                // The step grows with the size of the current value: 1.5 goes to 1.6, 2 to 2.5 and
                // 20 to 25. It is chosen before stepping, so 2 goes down to 1.5 and from there to
                // 1.4.
                var step = MathF.Abs(v) >= 20 ? 5f : MathF.Abs(v) >= 2 ? 0.5f : 0.1f;
                next = Num(v + dir * step);
                break;
            default: return;
        }
        _doc.SetField(id, f, next);
        Rebuild();
    }

    /// <summary>
    /// Two decimals at most, no trailing zeros and always a point: 0.25 gives "0.25", 15 gives
    /// "15". StepField stores this text, so the format must stay one that it can parse back.
    /// </summary>
    private static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Safe to call at any stage of the build, since widgets not made yet are skipped. The yellow
    /// sprite repeats the one in BuildActions, so change them together.
    /// </summary>
    private void RefreshButtons()
    {
        if (_titleText is { } t) t.Value = _title + (_doc is { Changed: true } ? " *" : "");
        if (_checkLabel is { } label) label.Value = _checking ? "CHECKING" : "CHECK";
        if (_checkPicture is { } pic) pic.Sprite = W.LoadSprite(Engine, _checking ? "ui/button_grey" : "ui/button_yellow");
    }

    // ---- the overlay on the view: grid, selection boxes, handles, the hint's points --------------------------------

    private void DrawOverlay()
    {
        if (_overlay is null || _doc is null || _layout is null) return;
        // Starts taking images from the front of the pool again; those not reached this time are
        // hidden at the end.
        _overlayUsed = 0;
        var v = _layout.View;
        var (xs, ys) = WorkshopGrid.Lines();
        // Lines are 0.5 world units apart, which gives 11 vertical ones from -2.5 to 2.5 and 21
        // horizontal ones. The exact test for 0 works because the middle line is computed as 0
        // times the spacing.
        foreach (var x in xs) { var c = WorldToCanvas(new Vector2(x, 0)); Bar(new Rect(c.X - 1, v.Y, 2, v.Height), x == 0 ? GridAxis : GridLine); }
        foreach (var y in ys) { var c = WorldToCanvas(new Vector2(0, y)); Bar(new Rect(v.X, c.Y - 1, v.Width, 2), y == 0 ? GridAxis : GridLine); }

        // The HUD's band: the bar covers it in play.
        var hud = WorldToCanvas(new Vector2(0, WorkshopGrid.HudTop));
        // Covers world y 3.94 to the view's top at 5, about a tenth of its height.
        Bar(Rect.FromMinMax(new Vector2(v.XMin, hud.Y), new Vector2(v.XMax, v.YMax)), HudShade);
        var hint = _doc.HintPoints;
        for (var i = 0; i < hint.Count; i++)
        {
            var c = WorldToCanvas(hint[i]);
            Dot(c, 22, HintDot);
        }
        if (SingleSelected() is { } owner)
            foreach (var (_, pts) in _doc.PointsOf(owner.Id))
                foreach (var pt in pts) Dot(WorldToCanvas(pt), 26, Color.FromBytes(0xB3, 0x7F, 0xEB));
        var boxes = PartBoxes();
        var parts = _doc.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (!_selected.Contains(parts[i].Id)) continue;
            // Boxes share the index of the parts list. A part without one gets a square of half a
            // unit round its position, so its selection still shows.
            var b = boxes.Count > i && boxes[i] is { } bb ? bb : new Rect(parts[i].Position.X - 0.25f, parts[i].Position.Y - 0.25f, 0.5f, 0.5f);
            // During a move the outline is shifted by the snapped drag distance, so it advances in
            // the same steps as the drag.
            if (_drag == Drag.Move) b = b with { X = b.X + SnappedDelta(_dragLast).X, Y = b.Y + SnappedDelta(_dragLast).Y };
            Outline(b);
        }
        // The knobs are hidden during a move and for multiple selections. Their places come from
        // WorkshopHandles: a 1 x 1 box at the origin puts them at (0, 0.95) and (0.5, 0.5).
        if (_drag != Drag.Move && SingleSelected() is { } one && HandleBox(one) is { } hb)
        {
            Dot(WorldToCanvas(WorkshopHandles.RotateKnob(hb.Center, hb.Size / 2)), 34, Color.FromBytes(0x4C, 0xC9, 0xF0));
            Dot(WorldToCanvas(WorkshopHandles.ScaleKnob(hb.Center, hb.Size / 2)), 34, Color.FromBytes(0x2E, 0xD3, 0x9B));
        }
        if (_drag == Drag.Box)
        {
            var a = WorldToCanvas(_dragFrom);
            var z = WorldToCanvas(_dragLast);
            // The drag may run in any direction, so the corners are sorted first: from (3, 1) to
            // (1, 4) becomes (1, 1) to (3, 4).
            var r = Rect.FromMinMax(Vector2.Min(a, z), Vector2.Max(a, z));
            Bar(r, new Color(1f, 0.85f, 0.3f, 0.18f));
            OutlineCanvas(r);
        }
        // Hides the images an earlier, fuller draw used and this one did not; otherwise old marks
        // would linger.
        for (var i = _overlayUsed; i < _overlayPool.Count; i++)
            if (_overlayPool[i].GameObject.ActiveSelf) _overlayPool[i].GameObject.SetActive(false);
    }

    /// <summary>
    /// Converts two corners only, which holds as long as world and canvas axes point the same way.
    /// </summary>
    private void Outline(Rect world) =>
        OutlineCanvas(Rect.FromMinMax(WorldToCanvas(world.Min), WorldToCanvas(world.Max)));

    /// <summary>
    /// The bars lie just outside the rectangle, leaving its inside uncovered. Top and bottom run 4
    /// further at each end to fill the corners, and the sides stop short of them.
    /// </summary>
    private void OutlineCanvas(Rect r)
    {
        const float w = 4f;
        Bar(new Rect(r.X - w, r.YMax, r.Width + 2 * w, w), SelectionColor);
        Bar(new Rect(r.X - w, r.Y - w, r.Width + 2 * w, w), SelectionColor);
        Bar(new Rect(r.X - w, r.Y, w, r.Height), SelectionColor);
        Bar(new Rect(r.XMax, r.Y, w, r.Height), SelectionColor);
    }

    private void Dot(Vector2 at, float size, Color color)
    {
        var img = Next();
        // Sprite, type and colour are all set each time, because the pooled image may have been a
        // bar in the last draw.
        img.Sprite = W.LoadSprite(Engine, "ui/round_grey");
        img.Type = ImageType.Simple;
        img.Color = color;
        W.Place(img.RectTransform, new Rect(at.X - size / 2, at.Y - size / 2, size, size));
    }

    private void Bar(Rect r, Color color)
    {
        var img = Next();
        // Clears the disc a pooled image may still carry from use as a dot, leaving a plain
        // coloured rectangle.
        img.Sprite = null;
        img.Color = color;
        W.Place(img.RectTransform, r);
    }

    /// <summary>
    /// Hands out the next pooled image, switched on, and makes one only when the pool runs out, so
    /// the pool grows to the largest draw so far. _overlay must exist, which DrawOverlay checks
    /// first, and the caller must set the look and place.
    /// </summary>
    private Image Next()
    {
        if (_overlayUsed < _overlayPool.Count)
        {
            var img = _overlayPool[_overlayUsed++];
            if (!img.GameObject.ActiveSelf) img.GameObject.SetActive(true);
            return img;
        }
        var made = W.Picture(Engine, "Mark", _overlay!.Transform, new Rect(0, 0, 1, 1), null);
        _overlayPool.Add(made);
        _overlayUsed++;
        return made;
    }
}
