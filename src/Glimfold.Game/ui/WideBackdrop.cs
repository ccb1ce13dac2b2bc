using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// Fills the room beside the level on a window wider than 9:16: the level's own backdrop (its lowest sprite from
/// backgrounds/) is carried on to both sides, mirrored at every seam so the pattern runs on, and shaded a little
/// darker so the 9:16 view where the play happens stands out. Shown only while the level fills the screen (not while
/// the menu background is up behind a popup that holds its picture) and only when the window is wider than the backdrop. On the level's place; rebuilt
/// when the level or the window changes. Main thread.
/// </summary>
public sealed class WideBackdrop : Component
{
    /// <summary>The sides' brightness against the backdrop's own (1 = the same).</summary>
    public float shade = 0.8f;

    private readonly List<SpriteRenderer> _sides = new();
    private GameObject? _level;
    private bool _shown;
    private (int W, int H) _screen;

    /// <summary>The sides drawn now (none when there is nothing to fill).</summary>
    public IReadOnlyList<SpriteRenderer> Sides => _sides;

    protected override void LateUpdate()
    {
        var level = GameController.instance.IfAlive()?.currentLevelPrefab;
        // While the menu background is up (a popup holds the level's picture), the sides would cover it.
        var menus = UIController.instance.IfAlive()?.uiBackground is { } bg && bg.IsAlive() && bg.ActiveInHierarchy;
        var inPlace = level.IsAlive() && level.Transform.IsChildOf(Transform) && !menus;
        var screen = (Engine.Screen.Width, Engine.Screen.Height);
        if (ReferenceEquals(level, _level) && inPlace == _shown && screen == _screen) return;
        _level = level;
        _shown = inPlace;
        _screen = screen;
        Clear();
        if (inPlace) Build(level!);
    }

    private void Build(GameObject level)
    {
        var cam = Engine.MainCamera;
        if (cam is null) return;
        SpriteRenderer? backdrop = null;
        foreach (var r in level.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.Sprite is not { } s || !s.Name.StartsWith("backgrounds/", StringComparison.Ordinal)) continue;
            if (backdrop is null || r.SortingOrder < backdrop.SortingOrder) backdrop = r;
        }
        if (!backdrop.IsAlive() || backdrop.WorldBounds is not { } bounds || bounds.Width <= 0.01f) return;
        var reach = cam.HalfWidth + MathF.Abs(cam.Transform.Position.X - bounds.Center.X);
        var c = backdrop.Color;
        var tint = new Engine.Mathematics.Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        for (var k = 1; (k - 0.5f) * bounds.Width < reach && k < 16; k++)
        {
            foreach (var side in (ReadOnlySpan<int>)[-1, 1])
            {
                var go = Engine.CreateObject($"Side {side * k}", Transform);
                go.Transform.Position = new Vector2(backdrop.Transform.Position.X + side * k * bounds.Width, backdrop.Transform.Position.Y);
                go.Transform.Rotation = backdrop.Transform.Rotation;
                go.Transform.LocalScale = backdrop.Transform.LossyScale / Transform.LossyScale;
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = backdrop.Sprite;
                r.Size = backdrop.Size;
                r.DrawMode = backdrop.DrawMode;
                r.SortingOrder = backdrop.SortingOrder - 1;
                r.FlipX = backdrop.FlipX ^ (k % 2 == 1); // mirrored at each seam, so edges meet
                r.FlipY = backdrop.FlipY;
                r.Color = tint;
                _sides.Add(r);
            }
        }
    }

    private void Clear()
    {
        foreach (var r in _sides)
            if (r.IsAlive()) Destroy(r.GameObject);
        _sides.Clear();
    }
}
