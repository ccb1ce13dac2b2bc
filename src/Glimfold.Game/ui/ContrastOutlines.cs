using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The bold-outlines setting: while it is on, every sprite of the level's traps and targets that has no material of
/// its own draws with <see cref="Material"/> (a wide black edge); off, they draw as made. Renderers that already carry
/// a material (an arm watcher's highlight) are left alone, and only what this set is taken back. Looks at the level
/// in play and the setting once a frame. Main thread.
/// </summary>
public sealed class ContrastOutlines : Component
{
    public const string Material = "materials/outline_contrast";

    private readonly List<SpriteRenderer> _outlined = new();
    private GameObject? _level;
    private bool _on;
    private Material? _material;

    protected override void Update()
    {
        var level = GameController.instance.IfAlive()?.currentLevelPrefab;
        var on = GameSettings.HighContrast && level.IsAlive();
        if (ReferenceEquals(level, _level) && on == _on) return;
        TakeBack();
        _level = level;
        _on = on;
        if (!on) return;
        _material ??= Engine.Rendering.Materials.Load(Material);
        if (_material is null) return;
        foreach (var trap in level!.GetComponentsInChildren<TrapGame>(includeInactive: true))
        foreach (var sprite in trap.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (sprite.Material is not null) continue;
            sprite.Material = _material;
            _outlined.Add(sprite);
        }
    }

    private void TakeBack()
    {
        foreach (var s in _outlined)
            if (s.IsAlive() && ReferenceEquals(s.Material, _material)) s.Material = null;
        _outlined.Clear();
    }
}
