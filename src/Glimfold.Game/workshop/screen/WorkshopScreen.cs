using System.Globalization;
using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Input;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>
/// The level workshop: the 9:16 level view on a grid beside a palette of the kit's parts, a field panel for the
/// selection, and the Record / Check / Play / Save buttons with the author's own levels. The level being made is
/// built live in the level's place with the world clock stopped, so what is drawn is what the game will play;
/// after every edit it is built again from the document. The main camera is narrowed onto the view while the
/// workshop is open and given back when it closes. Main thread; real time.
/// </summary>
public sealed partial class WorkshopScreen : UIScreen
{
    private IWorkshopDocument? _doc;
    private GameObject? _live;
    private readonly SortedSet<int> _selected = new();
    private WorkshopLayout? _layout;
    private Vector2 _canvasSize;
    private float _savedOrtho = 5f;
    private Vector2 _savedCameraPosition;
    private bool _cameraTaken;
    private RectTransform? _root;
    private RectTransform? _overlay;
    private PaletteEntry? _armed;
    private bool _snap = true;
    private string _title = "New level";

    internal IWorkshopDocument? Document => _doc;
    internal IReadOnlyCollection<int> Selection => _selected;
    internal WorkshopLayout? Layout => _layout;
    internal GameObject? LiveLevel => _live;
    internal PaletteEntry? Armed => _armed;

    protected override void Awake()
    {
        _root = GetComponent<RectTransform>();
    }

    /// <summary>Opens the workshop on a new level (from home).</summary>
    public override void OnOpen() => Open(null);

    /// <summary>Opens the workshop on the document given (a new level when null).</summary>
    public void Open(IWorkshopDocument? document, string? title = null)
    {
        GameObject.SetActive(true);
        SetState(UIController.State.None);
        ShowMenuBackground(false);
        if (UI.IfAlive()?.coinCanvasGroup is { } coins && coins) coins.GameObject.SetActive(false);
        var restored = document is null && _doc is null && RestoreDraft();
        _doc = document ?? _doc ?? NewDocument();
        if (title is not null) _title = title;
        _selected.Clear();
        _armed = null;
        _mode = Mode.Edit;
        Engine.Time.WorldTimeScale = 0f;
        Relayout(force: true);
        Rebuild();
        if (Sound is { } s) s.PlayBackgroundSound(s.listMusicMainMenu);
        if (restored)
            ShowMessage("Welcome back", _savedName is { } name
                ? $"Your changes to \"{name}\" were not saved when the workshop last closed. They are back, as you left them."
                : "Your level was not saved when the workshop last closed. It is back, as you left it.");
    }

    // The draft on disk belongs to the level on the view: written after every change, dropped once it is saved or
    // its edits are given up, so closing the window (or a crash) loses no work.
    private bool _draftKept;

    private void KeepDraft(string? template = null)
    {
        if (_doc is null || _mode != Mode.Edit) return;
        if (_doc.Changed) { WorkshopDocuments.KeepDraft(Engine, template ?? _doc.Template(), _savedName); _draftKept = true; }
        else if (_draftKept) { WorkshopDocuments.DropDraft(Engine); _draftKept = false; }
    }

    /// <summary>Puts the last run's unsaved level on the view; false when there was none.</summary>
    private bool RestoreDraft()
    {
        if (WorkshopDocuments.TakeDraft(Engine) is not { } draft) return false;
        var row = draft.SavedName is { } n ? WorkshopDocuments.List(Engine).FirstOrDefault(r => !r.ReadOnly && r.Name == n) : null;
        _savedName = row?.Name;
        _savedFile = row?.File;
        _title = row?.Name ?? "Unsaved level";
        draft.Document.MarkUnsaved();
        _doc = draft.Document;
        _draftKept = true;
        Log.Info($"Workshop: brought back the unsaved level '{_title}'");
        return true;
    }

    /// <summary>--editor: opens on the file given (a refused file leaves a new level and says why), else a new level.</summary>
    public void OpenAtStart(string file)
    {
        if (file.Length == 0) { Open(null); return; }
        var loaded = WorkshopDocuments.OpenPath(Engine, file);
        Open(loaded.Document, loaded.Document is null ? null : Path.GetFileNameWithoutExtension(file));
        if (loaded.Error is { } err) ShowMessage("This file was refused", err);
    }

    public override void OnClose()
    {
        DestroyLive();
        GiveCameraBack();
        Engine.Time.WorldTimeScale = 1f;
        ClosePopups();
        GameObject.SetActive(false);
    }

    /// <summary>Back to home, behind the fade.</summary>
    public void OnClickBack()
    {
        if (_leaving) return;
        _leaving = true;
        _cancelCheck?.Invoke();
        Switch(() =>
        {
            _leaving = false;
            OnClose();
            ShowMenuBackground(true);
            if (UI.IfAlive()?.home is { } home && home) home.OnOpen();
        });
    }

    private bool _leaving;

    private IWorkshopDocument NewDocument() => WorkshopDocuments.New(Engine);

    protected override void Update()
    {
        Relayout(force: false);
        if (_doc is null) return;
        if (_mode == Mode.Record) { WatchRecording(); return; }
        PollCheck();
        if (_mode != Mode.Edit) return;
        if (PopupOpen)
        {
            if (_typing is not null) ReadTyping();
            else if (Engine.Input.IsKeyPressedThisFrame(Key.Escape) || Engine.Input.IsKeyPressedThisFrame(Key.Enter)) ClosePopups();
            return;
        }
        ReadKeys();
        ReadPointer();
        DrawOverlay();
    }

    // ---- layout -----------------------------------------------------------------------------------------------

    private Canvas? RootCanvas => GetComponentInParent<Canvas>() is { } c ? c.RootCanvas : null;

    private void Relayout(bool force)
    {
        if (RootCanvas is not { } canvas || _root is null) return;
        var size = canvas.Size;
        if (!force && size == _canvasSize && _layout is not null) return;
        _canvasSize = size;
        _layout = WorkshopLayout.For(size);
        Log.Info($"Workshop: laid out for a canvas of {size.X:0} x {size.Y:0} ({(_layout.Wide ? "wide" : "narrow")})");
        BuildInterface(_layout);
        TakeCamera();
    }

    private void TakeCamera()
    {
        if (Engine.MainCamera is not { } cam || _layout is null) return;
        if (!_cameraTaken)
        {
            _savedOrtho = cam.OrthographicSize;
            _savedCameraPosition = cam.Transform.Position;
            _cameraTaken = true;
        }
        var (ortho, at) = _layout.Camera(_canvasSize.Y);
        cam.OrthographicSize = ortho;
        cam.Transform.Position = at;
    }

    private void GiveCameraBack()
    {
        if (!_cameraTaken) return;
        _cameraTaken = false;
        if (Engine.MainCamera is not { } cam) return;
        cam.OrthographicSize = _savedOrtho;
        cam.Transform.Position = _savedCameraPosition;
    }

    /// <summary>Canvas units (from the canvas centre) to world units and back, through the narrowed camera.</summary>
    private Vector2 CanvasToWorld(Vector2 c) => RootCanvas is { } canvas && Engine.MainCamera is { } cam
        ? cam.Transform.Position + c * canvas.WorldUnitsPerCanvasUnit : c;

    private Vector2 WorldToCanvas(Vector2 w) => RootCanvas is { } canvas && Engine.MainCamera is { } cam
        ? (w - cam.Transform.Position) / canvas.WorldUnitsPerCanvasUnit : w;

    private Vector2 PointerWorld() => Engine.MainCamera is { } cam ? cam.ScreenToWorldPoint(Engine.Input.Position) : Vector2.Zero;

    private bool PointerInView()
    {
        if (_layout is null) return false;
        return _layout.View.Contains(WorldToCanvas(PointerWorld()));
    }

    // ---- the live level ---------------------------------------------------------------------------------------

    /// <summary>Builds the level from the document again (after every edit): what the view shows is the template.</summary>
    /// <summary>Builds the level again from the document; <paramref name="ghosts"/> adds the editing-only ghosts of
    /// figures that join later (off for a recording, which plays the build).</summary>
    private void Rebuild(bool ghosts = true)
    {
        DestroyLive();
        if (_doc is null) return;
        var game = Game;
        var parent = game is { } g && g ? g.levelParent : null;
        var text = _doc.Template();
        var template = WorkshopWidgets.TryParse(Engine, text, "workshop level", out var problem);
        if (template is null)
        {
            ShowMessage("This level cannot be built", problem ?? "unknown problem");
            return;
        }
        try { _live = Engine.Instantiate(template, parent); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException or Glimfold.Engine.Assets.TemplateException)
        {
            Log.Error($"Workshop: the level could not be built ({e.Message})");
            ShowMessage("This level cannot be built", e.Message);
            _live = null;
        }
        if (ghosts && _live is { } built) AddGhosts(built);
        if (ghosts) KeepDraft(text);
        _selected.RemoveWhere(id => !_doc.Parts.Any(p => p.Id == id));
        RefreshFields();
        RefreshButtons();
    }

    /// <summary>Alpha of a ghost: seen and pickable, plainly not there yet.</summary>
    internal const float GhostAlpha = 0.45f;

    /// <summary>
    /// A figure hidden until play switches it on (a runner waits for another target) would be invisible, and so not
    /// pickable, while editing: each gets a faded copy in its place. A part that grows in during play (the status
    /// sign starts at size 0) is drawn at full size, faded. Only the live build holds them; the document, a save, a
    /// check and a play never see them.
    /// </summary>
    private void AddGhosts(GameObject live)
    {
        for (var i = 0; i < live.Transform.ChildCount; i++)
        {
            var part = live.Transform.GetChild(i);
            if (part.LocalScale != Vector2.Zero) continue;
            part.LocalScale = Vector2.One;
            foreach (var r in part.GameObject.GetComponentsInChildren<SpriteRenderer>())
                r.Color = r.Color with { A = r.Color.A * GhostAlpha };
        }
        foreach (var hidden in live.GetComponentsInChildren<SkeletonAnimation>(includeInactive: true))
        {
            var source = hidden.GameObject;
            if (source.ActiveInHierarchy || source.Transform.Parent is not { } parent || !parent.GameObject.ActiveInHierarchy) continue;
            var ghost = Engine.CreateObject("Ghost " + source.Name);
            ghost.Transform.SetParent(parent, worldPositionStays: false);
            ghost.Transform.LocalPosition = source.Transform.LocalPosition;
            ghost.Transform.LocalRotation = source.Transform.LocalRotation;
            ghost.Transform.LocalScale = source.Transform.LocalScale;
            var figure = ghost.AddComponent<SkeletonAnimation>();
            figure.SkeletonName = hidden.SkeletonName;
            figure.SkinName = hidden.SkinName;
            figure.AnimationName = hidden.AnimationName;
            figure.Loop = hidden.Loop;
            figure.SortingLayer = hidden.SortingLayer;
            figure.SortingOrder = hidden.SortingOrder;
            figure.Alpha = GhostAlpha;
        }
    }

    private void DestroyLive()
    {
        if (_live is { } live && live)
        {
            // Gone from the place at once, so a rebuild in the same frame never shows both.
            live.SetActive(false);
            Destroy(live);
        }
        _live = null;
    }

    /// <summary>The world box of each part (drawing order), from its pictures; parts without one get a small box at
    /// their origin. The backdrop and invisible helpers are left out (null), so they are never picked by accident.</summary>
    internal List<Rect?> PartBoxes()
    {
        var list = new List<Rect?>();
        if (_doc is null) return list;
        var parts = _doc.Parts;
        var root = _live.IfAlive()?.Transform;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Locked || root is null || i >= root.ChildCount) { list.Add(null); continue; }
            var child = root.GetChild(i).GameObject;
            Rect? box = null;
            foreach (var r in child.GetComponentsInChildren<Renderer>())
            {
                if (r.WorldBounds is not { } b) continue; // renderers without a box (lines, particles) add nothing
                box = box is { } a ? Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
            }
            if (box is { } bb && (bb.Width > 5f && bb.Height > 9f)) { list.Add(null); continue; } // a backdrop
            list.Add(box ?? (IsHelper(p) ? null : new Rect(p.Position.X - 0.25f, p.Position.Y - 0.25f, 0.5f, 0.5f)));
        }
        return list;
    }

    private static bool IsHelper(ScreenPart p) => p.Prefab is null;
}
