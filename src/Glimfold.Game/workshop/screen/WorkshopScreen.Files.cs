/*
 * Runs the workshop's popups and the jobs behind them: recording a hint line, checking, playing,
 * and saving or managing level files. Dialogs are built through Popup, which closes the one before
 * it, so a single popup is up at a time and closing it also ends typing. A check runs in the
 * background and leaves its result in _checkDone for PollCheck to collect. Play closes the screen
 * and hands over callbacks that open it again with the same document. _savedFile and _savedName
 * tie the open level to its file, and saving, renaming, deleting and opening must keep them in
 * step.
 */
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;
using W = Glimfold.WorkshopWidgets;

namespace Glimfold;

// Record, Check, Play, Save, the author's levels and the message panel.
public sealed partial class WorkshopScreen
{
    private RectTransform? _popupRoot;
    private bool _checking;
    /// <summary>
    /// The one handover point between the background check and the main thread: RunCheck writes it,
    /// PollCheck reads and clears it, both through Volatile.
    /// </summary>
    private WorkshopCheckView? _checkDone;
    private Action? _cancelCheck;
    /// <summary>
    /// The level text the last check was started on. Comparing it with the document's present text
    /// shows whether the verdict still applies, so an edit that is undone makes the verdict count
    /// again.
    /// </summary>
    private string? _checkedFor;
    private bool _checkGreen;
    private CheckResult? _lastCheck;
    /// <summary>
    /// File of the open level, or null when it has none of its own: a new level, a copy of a
    /// read-only one, or one whose file was deleted.
    /// </summary>
    private string? _savedFile;
    private string? _savedName;
    /// <summary>
    /// Not null while a text field is open; ReadKeys then sends the keyboard to ReadTyping.
    /// </summary>
    private Text? _typing;
    private Action<string>? _typed;
    // The given text starts selected, so typing replaces it; the caret shows where typing goes.
    private bool _typingFresh;
    private Image? _typingMark, _typingCaret;
    private float _typingLeft;

    internal bool PopupOpen => _popupRoot is { } p && p && p.Transform.ChildCount > 0;

    /// <summary>True when the last check was green for exactly the level as it is now.</summary>
    internal bool CheckedGreen => _doc is not null && _checkGreen && _checkedFor == _doc.Template();

    /// <summary>
    /// Has to run before Popup, which uses the root without a null check. The box is as large as
    /// the canvas and centred on it.
    /// </summary>
    private void BuildPopups(Transform ui) =>
        _popupRoot = W.Box(Engine, "Popups", ui, new Rect(-_canvasSize.X / 2, -_canvasSize.Y / 2, _canvasSize.X, _canvasSize.Y));

    /// <summary>
    /// Drops the typing state along with the objects, since the label and marks are about to be
    /// destroyed. The pending callback goes too, so closing a text popup amounts to cancelling it.
    /// </summary>
    private void ClosePopups()
    {
        _typing = null;
        _typed = null;
        _typingMark = _typingCaret = null;
        if (_popupRoot is not { } root || !root) return;
        // Runs backwards so the remaining indexes stay right if a child leaves the list as it is
        // destroyed.
        for (var i = root.Transform.ChildCount - 1; i >= 0; i--)
        {
            var c = root.Transform.GetChild(i).GameObject;
            c.SetActive(false);
            Destroy(c);
        }
    }

    /// <summary>A popup: the dim over everything, a panel, a title ribbon, a close button. Returns the panel.</summary>
    private RectTransform Popup(string title, Vector2 size, Color? ribbon = null)
    {
        // Clears the typing fields too, so AskText must set them after this call and not before.
        ClosePopups();
        var e = Engine;
        var root = _popupRoot!.Transform;
        // The dim takes raycasts over the whole canvas, so Press finds it on top instead of the
        // view and leaves the level alone.
        var dim = W.Picture(e, "Dim", root, new Rect(-_canvasSize.X / 2, -_canvasSize.Y / 2, _canvasSize.X, _canvasSize.Y), "ui/dim", raycast: true);
        dim.Type = ImageType.Simple;
        // The panel can come out smaller than asked: on a canvas 1080 wide, a request for 1200
        // gives 1040. Callers therefore lay out from the returned panel's SizeDelta, not from the
        // size they passed.
        size = Vector2.Min(size, _canvasSize - new Vector2(40, 40));
        var panel = W.Picture(e, "Panel", dim.Transform, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), "ui/panel_popup");
        // The ribbon leaves the corner to the close button.
        var ribW = size.X - 220;
        // The ribbon argument works as a flag: any colour picks the mint picture, null the coral
        // one, and the colour value itself is not used.
        var rib = W.Picture(e, "Ribbon", panel.Transform, new Rect(-size.X / 2 + 30, size.Y / 2 - 150, ribW, 130), ribbon is null ? "ui/ribbon_coral" : "ui/ribbon_mint");
        var t = W.Label(e, "Title", rib.Transform, new Rect(-ribW / 2 + 80, -40, ribW - 160, 90), title, 56, TextAnchor.MiddleCenter, Color.White);
        t.ResizeTextForBestFit = true; t.ResizeTextMinSize = 24; t.ResizeTextMaxSize = 56;
        // The cross just closes. Neither the yes nor the keep action of a Confirm runs.
        W.Round(e, "BtnClose", panel.Transform, new Vector2(size.X / 2 - 60, size.Y / 2 - 60), 100, "ui/round_red", "icons/close", ClosePopups);
        return panel.RectTransform;
    }

    /// <summary>The message panel: what went wrong and where, in words; the screen stays as it was.</summary>
    internal void ShowMessage(string title, string body)
    {
        Log.Info($"Workshop: {title}: {body.Replace('\n', ' ')}");
        // Before the popups are built, the message goes to the log alone.
        if (_popupRoot is null) return;
        // As tall as the words need at full size (a short note is a small panel), up to a panel that shrinks them.
        var height = 900f;
        if (Engine.UI.DefaultFont is { } font)
        {
            var layout = new TextLayout();
            layout.Run(font, body, 32, new Vector2(900 - 120, float.PositiveInfinity), wrap: true, lineSpacing: 1f);
            // The 300 covers the ribbon and margins. Text 200 high asks for 500 and gets the
            // minimum of 560; 700 gives 1000; 1500 is held at 1400, and best fit then shrinks the
            // words. The wrap width of 780 matches the label below, so both must change together.
            height = Math.Clamp(layout.Height + 300, 560, 1400);
        }
        var panel = Popup(title, new Vector2(900, height));
        var s = panel.SizeDelta;
        var text = W.Label(Engine, "Message", panel.Transform, new Rect(-s.X / 2 + 60, -s.Y / 2 + 60, s.X - 120, s.Y - 260), body, 32, TextAnchor.UpperLeft);
        text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 18; text.ResizeTextMaxSize = 32;
    }

    // ---- Record: the player's stroke becomes the hint line --------------------------------------------------------

    private HintRecording? _recording;

    public void OnClickRecord()
    {
        if (_mode != Mode.Edit || _doc is null) return;
        // Played in place from a fresh build: the world runs and the hand's arm path becomes the hint line.
        Rebuild(ghosts: false);
        var level = _live.IfAlive()?.GetComponent<LevelContent>();
        // Begin can refuse as well as a missing LevelContent; in either case the mode stays Edit
        // and the world clock is not started.
        _recording = level is null ? null : HintRecording.Begin(level);
        if (_recording is null)
        {
            ShowMessage("Nothing to record", "The level needs the shoulder (the hand rig) and its hint line to record a solution.");
            return;
        }
        _selected.Clear();
        _stroke.Clear();
        _mode = Mode.Record;
        // The world stands still while editing; EndRecording sets this back to 0.
        Engine.Time.WorldTimeScale = 1f;
        if (_statusText is { } st) st.Value = "Recording: drag the hand to the target and let go (Esc stops)";
        if (_overlay is { } o) o.GameObject.SetActive(false);
        Log.Info("Workshop: recording a stroke");
    }

    /// <summary>
    /// The finger's path in the level's own coordinates, oldest point first, with neighbours at
    /// least HintRecording.MinGap apart.
    /// </summary>
    private readonly List<Vector2> _stroke = new();

    /// <summary>
    /// Follows the finger while the hand is dragged: its path, not the arm's wrapped corners (which hug the walls
    /// closer than the hand's own circle can pass), is what a player has to repeat, so it becomes the hint line once
    /// the hand has struck: from where the finger let go back to the shoulder.
    /// </summary>
    private void WatchRecording()
    {
        // Passing null leaves the old hint line untouched.
        if (Engine.Input.IsKeyPressedThisFrame(Key.Escape) || _recording is null) { EndRecording(null); return; }
        var input = Engine.Input;
        // A new press starts the path over, so a failed first try does not end up in the hint
        // line.
        if (input.IsPressedThisFrame) _stroke.Clear();
        // The release frame is read too, so the place where the finger let go is part of the path.
        if ((input.IsHeld || input.IsReleasedThisFrame) && _live is { } live)
        {
            var p = live.Transform.InverseTransformPoint(PointerWorld());
            if (_stroke.Count == 0 || Vector2.Distance(_stroke[^1], p) >= HintRecording.MinGap) _stroke.Add(p);
        }
        // Nothing is stored until the recorder reports the stroke as done; until then the path
        // keeps growing.
        if (!_recording.Recorded) return;
        // The last point of the existing hint line is taken as the shoulder, so the new line ends
        // where the old one did.
        var shoulder = _doc?.HintPoints is { Count: > 0 } old ? old[^1] : (Vector2?)null;
        // With too short a path, or no old hint line to take the shoulder from, the recorder's own
        // points are used.
        if (_stroke.Count < 2 || shoulder is null) { EndRecording(_recording.Points.ToList()); return; }
        // The press itself is the hand at rest; the finger's way from there is the solution.
        var path = new List<Vector2>();
        // Walks the path backwards and leaves out point 0. A stroke s0, s1, s2 becomes s2, s1,
        // shoulder.
        for (var i = _stroke.Count - 1; i >= 1; i--) path.Add(_stroke[i]);
        path.Add(shoulder.Value);
        EndRecording(WorkshopStroke.Simplify(path));
    }

    /// <summary>
    /// The single way out of Record mode: it stops the world clock and brings the overlay back.
    /// Fewer than two points make no line, so the old hint stays. The rebuild runs either way,
    /// because playing has moved the live objects.
    /// </summary>
    private void EndRecording(List<Vector2>? points)
    {
        _mode = Mode.Edit;
        _recording = null;
        Engine.Time.WorldTimeScale = 0f;
        if (_overlay is { } o) o.GameObject.SetActive(true);
        if (points is { Count: >= 2 } && _doc is not null)
        {
            _doc.SetHint(points);
            Log.Info($"Workshop: recorded a stroke of {points.Count} points as the hint line");
        }
        else Log.Info("Workshop: recording stopped, the hint line is as it was");
        Rebuild();
    }

    // ---- Check -----------------------------------------------------------------------------------------------

    public void OnClickCheck()
    {
        // One check at a time: _checking is set here and cleared by PollCheck.
        if (_doc is null || _checking || _mode != Mode.Edit) return;
        var template = _doc.Template();
        _checkedFor = template;
        // Green is withdrawn before the check starts, so CheckedGreen is false while it runs, even
        // for a level that passed before.
        _checkGreen = false;
        _checking = true;
        var cts = new CancellationTokenSource();
        _cancelCheck = cts.Cancel;
        // Not awaited, so the screen stays usable. RunCheck disposes of the token source, and its
        // result comes back through _checkDone.
        _ = RunCheck(template, cts);
        RefreshButtons();
        if (_statusText is { } st) st.Value = "Checking in the background...";
    }

    /// <summary>Runs off the main thread; only hands its result over, which the screen's next frame shows.</summary>
    private async Task RunCheck(string template, CancellationTokenSource cts)
    {
        WorkshopCheckView view;
        // ConfigureAwait(false) lets the rest run on a pool thread, so nothing after the await may
        // touch the UI. Cancelling and the failures listed below become a red result, which lets
        // PollCheck end the check in the normal way.
        try { view = await WorkshopDocuments.CheckAsync(Engine, template, cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { view = new WorkshopCheckView(false, ["the check was stopped"], ""); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            view = new WorkshopCheckView(false, ["the check could not run: " + e.Message], "");
        }
        finally { cts.Dispose(); }
        Volatile.Write(ref _checkDone, view);
    }

    private void PollCheck()
    {
        if (Volatile.Read(ref _checkDone) is not { } result) return;
        // Emptied at once, so a result is shown a single time.
        Volatile.Write(ref _checkDone, null);
        _checking = false;
        _cancelCheck = null;
        _checkGreen = result.Green;
        _lastCheck = result.Result;
        Log.Info($"Workshop: check {(result.Green ? "green" : "red")}{(result.Green ? "" : ": " + string.Join("; ", result.Failures))}");
        RefreshButtons();
        RefreshFields();
        ShowCheck(result);
    }

    internal void ShowCheck(WorkshopCheckView r)
    {
        if (_popupRoot is null) return;
        // The level may have been edited while the check ran. The verdict is still shown, but with
        // a note that it is out of date.
        var stale = _doc is not null && _checkedFor != _doc.Template();
        var panel = Popup(r.Green ? "Solvable!" : "Not solvable yet", new Vector2(900, 1000), r.Green ? Color.Green : null);
        var s = panel.SizeDelta;
        var body = (r.Green ? "The hint path wins at a calm and at a quick pace, and a straight drag does not." : string.Join("\n", r.Failures.Select(f => "- " + f)))
            + (string.IsNullOrEmpty(r.Figures) ? "" : "\n\n" + r.Figures)
            + (stale ? "\n\nThe level changed while it was checked: check again." : "");
        var text = W.Label(Engine, "Result", panel.Transform, new Rect(-s.X / 2 + 60, -s.Y / 2 + 220, s.X - 120, s.Y - 420), body, 34, TextAnchor.UpperLeft);
        text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 18; text.ResizeTextMaxSize = 34;
        var mark = W.Picture(Engine, "Mark", panel.Transform, new Rect(-70, -s.Y / 2 + 50, 140, 140), r.Green ? "icons/check" : "icons/close");
        mark.PreserveAspect = true;
    }

    // ---- Play and Save ---------------------------------------------------------------------------------------

    public void OnClickPlay()
    {
        if (_doc is null || _mode != Mode.Edit) return;
        // Text, document and title are taken before OnClose, because the callbacks below need them
        // after the screen has closed. Reopening uses the same document object rather than reading
        // the level back from its text.
        var template = _doc.Template();
        var doc = _doc;
        var title = _title;
        Switch(() =>
        {
            OnClose();
            // False means the game did not start, so the screen closed just above is opened again
            // before the message is shown.
            if (!WorkshopDocuments.Play(Engine, template, title, () => Open(doc, title), won => AfterPlay(doc, title, won)))
            {
                Open(doc, title);
                ShowMessage("Cannot play this level", "The game could not start it; the log says why.");
            }
        });
    }

    /// <summary>A played level has ended: after its outcome shows, back to the workshop with the result and a replay.</summary>
    private void AfterPlay(IWorkshopDocument doc, string title, bool won)
    {
        Log.Info($"Workshop: the custom level '{title}' was {(won ? "won" : "lost")}");
        TaskUtil.Delay(Game!, () =>
        {
            // During the 1.5 second delay the player may have left the custom level; then there is
            // nothing to go back from.
            if (Game is not { PlayingCustom: true } g) return;
            Switch(() =>
            {
                g.ExitCustom();
                // Opens the screen only when it is not already showing. The popup has to come
                // after that.
                if (!GameObject.ActiveSelf) Open(doc, title);
                var panel = Popup(won ? "You won!" : "Lost!", new Vector2(820, 700), won ? Color.Green : null);
                var s = panel.SizeDelta;
                W.Label(Engine, "Message", panel.Transform, new Rect(-s.X / 2 + 60, -40, s.X - 120, 160),
                    won ? "Your level can be beaten. Play it again or go on building." : "Try it again, or change the level.", 34);
                W.Button(Engine, "BtnReplay", panel.Transform, new Rect(-200, -s.Y / 2 + 50, 400, 140), "PLAY AGAIN", "ui/button_mint", 44,
                    () => { ClosePopups(); OnClickPlay(); });
            });
        }, 1.5f);
    }

    public void OnClickSave()
    {
        if (_doc is null || _mode != Mode.Edit) return;
        // Suggests the saved name first, then the title; an untouched "New level" is offered as
        // "My level".
        AskText("Save as", _savedName ?? (_title == "New level" ? "My level" : _title), name =>
        {
            // Worked out when the name is accepted, so the file gets a check result only if it was
            // green for exactly the text being saved.
            var check = CheckedGreen ? _lastCheck : null;
            // Replacing is asked for only when the typed name equals the one this level was saved
            // under. Any other name is passed on as a new file, so another level is not
            // overwritten unasked.
            var result = WorkshopDocuments.Save(Engine, _doc, name, replace: name == _savedName, check);
            if (result.Error is { } err) { ShowMessage("Not saved", err); return; }
            _savedFile = result.File;
            // The name that was really stored may differ from the typed one; title and later saves
            // follow the stored one.
            _savedName = result.Name ?? name;
            _title = _savedName;
            name = _savedName;
            Log.Info($"Workshop: saved '{name}' ({(check is not null ? "solvable" : "not checked green")}) to {result.File}");
            _doc.MarkSaved();
            KeepDraft();
            RefreshButtons();
            ShowMessage("Saved", $"\"{name}\" is in your levels{(CheckedGreen ? ", marked solvable" : " (not checked green yet, so not marked solvable)")}.\n\n{result.File}");
        });
    }

    // ---- My levels -------------------------------------------------------------------------------------------

    public void OpenMyLevels()
    {
        if (_mode != Mode.Edit) return;
        var panel = Popup("My levels", new Vector2(980, 1500));
        var s = panel.SizeDelta;
        // Leaves 190 at the bottom for the two buttons and 180 at the top for the ribbon.
        var (_, content) = W.Scroll(Engine, "List", panel.Transform, new Rect(-s.X / 2 + 40, -s.Y / 2 + 190, s.X - 80, s.Y - 370), horizontal: false);
        var rows = WorkshopDocuments.List(Engine);
        var width = s.X - 80;
        const float rowH = 120;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Middle of the row, counted down from the top of the content: row 0 is at -60, row 2
            // at -300. The box is 108 of the 120 high, which leaves a gap of 12.
            var y = -i * rowH - rowH / 2;
            var box = W.Picture(Engine, "Row", content.Transform, new Rect(-width / 2, y - rowH / 2 + 6, width, rowH - 12), "ui/label_back", anchor: new Vector2(0.5f, 1));
            // The room kept free on the right fits the buttons, which stand 100 apart: 250 for the
            // two on a read-only row, 570 for five.
            var name = W.Label(Engine, "Name", box.Transform, new Rect(-width / 2 + 24, -40, width - (row.ReadOnly ? 250 : 570), 80),
                row.Name + (row.ReadOnly ? "  (the game's: opens as a copy)" : row.Solvable ? "  (solvable)" : ""), 32, TextAnchor.MiddleLeft);
            name.ResizeTextForBestFit = true; name.ResizeTextMinSize = 18; name.ResizeTextMaxSize = 32;
            var r = row;
            var x = width / 2 - 60;
            // Plays only if the file could be opened; otherwise OpenFile's message stays up.
            W.Round(Engine, "Play", box.Transform, new Vector2(x, 0), 90, "ui/round_mint", "icons/play", () => UnlessUnsaved(() => { if (OpenFile(r)) OnClickPlay(); }));
            W.Round(Engine, "Open", box.Transform, new Vector2(x - 100, 0), 90, "ui/round_yellow", "icons/workshop", () => UnlessUnsaved(() => OpenFile(r)));
            if (!r.ReadOnly)
            {
                W.Round(Engine, "Export", box.Transform, new Vector2(x - 200, 0), 90, "ui/round_blue", "icons/share", () => Export(r));
                W.Round(Engine, "Rename", box.Transform, new Vector2(x - 300, 0), 90, "ui/round_purple", "icons/more", () => Rename(r));
                W.Round(Engine, "Delete", box.Transform, new Vector2(x - 400, 0), 90, "ui/round_red", "icons/delete", () => DeleteFile(r));
            }
        }
        // The content is sized by hand so the list can scroll; the floor of 10 keeps it from
        // having no height when there are no rows.
        content.SizeDelta = new Vector2(width, MathF.Max(10, rows.Count * rowH));
        // Three margins of 40 are taken off before halving: on a panel 980 wide, each button is
        // 430.
        var bw = (s.X - 120) / 2;
        W.Button(Engine, "BtnNew", panel.Transform, new Rect(-s.X / 2 + 40, -s.Y / 2 + 40, bw, 130), "NEW", "ui/button_mint", 44, () => UnlessUnsaved(NewLevel));
        W.Button(Engine, "BtnImport", panel.Transform, new Rect(-s.X / 2 + 80 + bw, -s.Y / 2 + 40, bw, 130), "IMPORT", "ui/button_blue", 44, Import);
    }

    /// <summary>Runs <paramref name="go"/> (which replaces the level on the view) at once, or after asking when the
    /// level has edits that are not saved.</summary>
    private void UnlessUnsaved(Action go)
    {
        if (_doc is not { Changed: true }) { go(); return; }
        // KEEP leads back to the list, where the user came from.
        Confirm("Unsaved changes", $"\"{_title}\" has changes that are not saved. Open another level and lose them?", "LOSE THEM", go, keep: OpenMyLevels);
    }

    private void NewLevel()
    {
        ClosePopups();
        // The link to the former file is cut first, so saving the new level cannot be taken for a
        // save of the old one.
        _savedFile = null;
        _savedName = null;
        _title = "New level";
        Open(NewDocument());
    }

    /// <summary>Opens a row's level in the workshop; false (with the message up) when it was refused.</summary>
    private bool OpenFile(WorkshopFileView row)
    {
        var loaded = WorkshopDocuments.Open(Engine, row);
        // Refusal is handled before any field changes, so the level already open stays as it was.
        if (loaded.Error is { } err) { ShowMessage("This level cannot be opened", err); return false; }
        ClosePopups();
        // A read-only level gets no file and no name, so a save has nothing to replace and makes a
        // file of its own.
        _savedFile = row.ReadOnly ? null : row.File;
        _savedName = row.ReadOnly ? null : row.Name;
        _title = row.ReadOnly ? row.Name + " (copy)" : row.Name;
        _doc = loaded.Document;
        Open(_doc);
        return true;
    }

    private void Rename(WorkshopFileView row) => AskText("Rename", row.Name, name =>
    {
        var (renamed, err) = WorkshopDocuments.Rename(Engine, row, name);
        // On refusal the fields that tie the open level to its file are left alone.
        if (err is not null || renamed is null) { ShowMessage("Not renamed", err ?? $"'{row.Name}' could not be renamed."); return; }
        // The open level follows its file, so the next save writes the new name instead of bringing back the old.
        if (IsOpen(row)) { _savedFile = renamed.File; _savedName = _title = renamed.Name; KeepDraft(); }
        Log.Info($"Workshop: renamed '{row.Name}' to '{renamed.Name}'");
        OpenMyLevels();
    });

    /// <summary>A deleted level is gone for good, so it is asked once more.</summary>
    private void DeleteFile(WorkshopFileView row) => Confirm("Delete this level?",
        $"\"{row.Name}\" will be gone for good: there is no undo for this.", "DELETE", () =>
        {
            if (WorkshopDocuments.Delete(Engine, row) is { } err) { ShowMessage("Not deleted", err); return; }
            // The open copy stays on the view, now unsaved: saving it makes a new file.
            if (IsOpen(row)) { _savedFile = null; _savedName = null; _doc?.MarkUnsaved(); KeepDraft(); RefreshButtons(); }
            Log.Info($"Workshop: deleted '{row.Name}'");
            OpenMyLevels();
        }, keep: OpenMyLevels);

    /// <summary>
    /// Compares full paths, so a relative and an absolute spelling of one file match. Letter case
    /// counts. With no saved file, nothing matches.
    /// </summary>
    private bool IsOpen(WorkshopFileView row) => _savedFile is { } f && string.Equals(Path.GetFullPath(f), Path.GetFullPath(row.File), StringComparison.Ordinal);

    /// <summary>A question with a red button that does it and a mint one that keeps things as they are.</summary>
    private void Confirm(string title, string body, string yes, Action done, Action? keep = null)
    {
        var panel = Popup(title, new Vector2(900, 700));
        var s = panel.SizeDelta;
        var text = W.Label(Engine, "Message", panel.Transform, new Rect(-s.X / 2 + 60, -s.Y / 2 + 230, s.X - 120, s.Y - 420), body, 36, TextAnchor.MiddleCenter);
        text.ResizeTextForBestFit = true; text.ResizeTextMinSize = 20; text.ResizeTextMaxSize = 36;
        var bw = (s.X - 150) / 2;
        // Both buttons close the popup before acting. The other way round, ClosePopups would
        // remove whatever popup the action had just opened.
        W.Button(Engine, "BtnKeep", panel.Transform, new Rect(-s.X / 2 + 50, -s.Y / 2 + 50, bw, 130), "KEEP", "ui/button_mint", 44, () => { ClosePopups(); keep?.Invoke(); });
        W.Button(Engine, "BtnYes", panel.Transform, new Rect(s.X / 2 - 50 - bw, -s.Y / 2 + 50, bw, 130), yes, "ui/button_red", 44, () => { ClosePopups(); done(); });
    }

    private void Export(WorkshopFileView row) => AskText("Export to", WorkshopDocuments.ExportDefault(Engine, row), path =>
    {
        if (WorkshopDocuments.Export(Engine, row, path) is { } err) ShowMessage("Not exported", err);
        else ShowMessage("Exported", path);
    });

    /// <summary>Import: a typed file is taken in; a typed folder lists its .json files to choose from.</summary>
    private void Import() => AskText("Import from (a file or a folder)", WorkshopDocuments.ImportDefault(Engine), ImportPath);

    /// <summary>
    /// Calls itself once for a folder: each row's button passes a file path back in, which then
    /// takes the import branch at the end.
    /// </summary>
    private void ImportPath(string path)
    {
        if (Directory.Exists(path))
        {
            var files = WorkshopDocuments.JsonFilesIn(path);
            if (files.Count == 0) { ShowMessage("Nothing to import", $"{path} holds no .json files."); return; }
            var panel = Popup("Import", new Vector2(980, 1300));
            var s = panel.SizeDelta;
            var (_, content) = W.Scroll(Engine, "Files", panel.Transform, new Rect(-s.X / 2 + 40, -s.Y / 2 + 40, s.X - 80, s.Y - 220), horizontal: false);
            var width = s.X - 80;
            const float rowH = 120;
            for (var i = 0; i < files.Count; i++)
            {
                var file = files[i];
                var box = W.Picture(Engine, "Row", content.Transform, new Rect(-width / 2, -i * rowH - rowH + 6, width, rowH - 12), "ui/label_back", anchor: new Vector2(0.5f, 1));
                var name = W.Label(Engine, "Name", box.Transform, new Rect(-width / 2 + 24, -40, width - 170, 80), Path.GetFileName(file), 32, TextAnchor.MiddleLeft);
                name.ResizeTextForBestFit = true; name.ResizeTextMinSize = 18; name.ResizeTextMaxSize = 32;
                W.Round(Engine, "Take", box.Transform, new Vector2(width / 2 - 60, 0), 90, "ui/round_mint", "icons/check", () => ImportPath(file));
            }
            content.SizeDelta = new Vector2(width, files.Count * rowH);
            return;
        }
        var err = WorkshopDocuments.Import(Engine, path);
        if (err is not null) ShowMessage("This file was refused", err);
        else OpenMyLevels();
    }

    // ---- a text field --------------------------------------------------------------------------------------

    /// <summary>A small popup with one line of text to type (Enter or OK accepts, Escape or the cross cancels).</summary>
    private void AskText(string title, string prefill, Action<string> done)
    {
        var panel = Popup(title, new Vector2(960, 560));
        var s = panel.SizeDelta;
        var field = W.Picture(Engine, "Field", panel.Transform, new Rect(-s.X / 2 + 50, -20, s.X - 100, 110), "ui/label_back");
        // Left edge of the text within the field, shared by the label, the selection mark and the
        // caret so that they line up.
        _typingLeft = -s.X / 2 + 80;
        _typingMark = W.Fill(Engine, "Selection", field.Transform, new Rect(_typingLeft, -26, 0, 52), new Color(0.45f, 0.7f, 1f, 0.45f));
        _typing = W.Label(Engine, "Text", field.Transform, new Rect(_typingLeft, -45, s.X - 160, 90), prefill, 36, TextAnchor.MiddleLeft);
        _typing.ResizeTextForBestFit = true; _typing.ResizeTextMinSize = 16; _typing.ResizeTextMaxSize = 36;
        _typingCaret = W.Fill(Engine, "Caret", field.Transform, new Rect(_typingLeft, -24, 4, 48), W.Ink);
        // With nothing filled in there is nothing to select, so typing starts with the caret.
        _typingFresh = prefill.Length > 0;
        _typed = done;
        PlaceTypingMarks();
        W.Button(Engine, "BtnOk", panel.Transform, new Rect(-160, -s.Y / 2 + 40, 320, 130), "OK", "ui/button_mint", 50, AcceptText);
    }

    private void AcceptText()
    {
        if (_typing is null || _typed is null) return;
        var value = _typing.Value.Trim();
        // Value and callback are read before ClosePopups, which clears both fields. The callback
        // runs last because it may open a popup of its own. Blank text closes the field without
        // calling it.
        var done = _typed;
        ClosePopups();
        if (value.Length > 0) done(value);
    }

    private void ReadTyping()
    {
        var input = Engine.Input;
        if (_typing is null) return;
        if (input.IsKeyPressedThisFrame(Key.Enter)) { AcceptText(); return; }
        if (input.IsKeyPressedThisFrame(Key.Escape)) { ClosePopups(); return; }
        var text = _typing.Value;
        var erase = input.IsKeyPressedThisFrame(Key.Backspace);
        // While the given text is still selected, the first input replaces it: "My level" becomes
        // "A" on typing A, and empty on Backspace. The erase is used up here.
        if (_typingFresh && (erase || input.TypedText.Length > 0)) { text = ""; erase = false; _typingFresh = false; }
        // Erasing comes before adding, so a Backspace and a letter in the same frame swap the last
        // character.
        if (erase && text.Length > 0) text = text[..^1];
        if (input.TypedText.Length > 0) text += input.TypedText;
        if (text.Length > 240) text = text[..240];
        _typing.Value = text;
        PlaceTypingMarks();
    }

    private void PlaceTypingMarks()
    {
        if (_typing is null) return;
        // Held to the label's width, so mark and caret stay inside the field when the text is
        // longer.
        var width = MathF.Min(_typing.Layout.Width, _typing.RectTransform.SizeDelta.X);
        if (_typingMark is { } mark)
        {
            mark.Enabled = _typingFresh;
            mark.RectTransform.SizeDelta = new Vector2(width + 8, mark.RectTransform.SizeDelta.Y);
            // The position is the middle of the mark, which reaches 4 past the text on both sides:
            // text 100 wide gives a mark of 108 centred 50 right of the left edge.
            mark.RectTransform.AnchoredPosition = new Vector2(_typingLeft - 4 + (width + 8) / 2, mark.RectTransform.AnchoredPosition.Y);
        }
        if (_typingCaret is { } caret)
        {
            // Blinks twice a second on the frames' clock (the world clock stands still in the workshop).
            caret.Enabled = !_typingFresh && (long)(Engine.Time.TimeAsDouble * 2) % 2 == 0;
            caret.RectTransform.AnchoredPosition = new Vector2(_typingLeft + width + 4, caret.RectTransform.AnchoredPosition.Y);
        }
    }
}
