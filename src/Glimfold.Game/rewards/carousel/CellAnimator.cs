using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>One key of a cell animation: at normalized time <see cref="time"/> the cell sits at <see cref="position"/>.</summary>
public sealed class CellPoseKey
{
    /// <summary>Normalized time, 0..1.</summary>
    public float time;

    /// <summary>Anchored position (canvas units) of a cell with a rectangle, else local position.</summary>
    public Vector2 position;

    /// <summary>Uniform local scale.</summary>
    public float scale = 1f;

    /// <summary>Alpha of the cell's canvas group, when it has one.</summary>
    public float alpha = 1f;
}

/// <summary>A named cell animation: keys in time order, blended linearly between them.</summary>
public sealed class CellAnimationState
{
    public string name = "";
    public List<CellPoseKey> keys = new();
}

/// <summary>
/// The animation controller of a carousel cell: named states made of pose keys (position, scale, alpha) that the
/// cell shows at a chosen normalized time. The carousel uses the state "scroll" frozen at the cell's placement
/// (speed 0), so the cell's size and place along the carousel come from the template's keys. With a non-zero
/// speed the shown time advances by speed × frame time each Update, clamped to the state's end.
/// Main thread; applying a pose costs a few key lookups.
/// </summary>
public class CellAnimator : Component
{
    public List<CellAnimationState> states = new();

    /// <summary>Playback speed in state lengths per second; 0 holds the shown time.</summary>
    public float speed = 1f;

    private CellAnimationState? _current;
    private float _time;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public string? CurrentState => _current?.name;
    public float NormalizedTime => _time;

    /// <summary>Shows <paramref name="stateName"/> at <paramref name="normalizedTime"/> (clamped to 0..1). The layer is accepted for familiarity and ignored.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        _ = layer;
        var state = Find(stateName);
        if (state is null)
        {
            if (_warned.Add(stateName)) Log.Warning($"CellAnimator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }
        _current = state;
        _time = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_current is null || speed == 0 || _time >= 1f) return;
        _time = Math.Clamp(_time + speed * Time.DeltaTime, 0f, 1f);
        Apply();
    }

    /// <summary>The pose of a state's keys at normalized time t, linearly blended; identity when the state has no keys.</summary>
    public static CellPoseKey Evaluate(IReadOnlyList<CellPoseKey> keys, float t)
    {
        if (keys.Count == 0) return new CellPoseKey { time = t };
        if (t <= keys[0].time) return keys[0];
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            var k = span <= 0 ? 1f : (t - a.time) / span;
            return new CellPoseKey
            {
                time = t,
                position = Vector2.Lerp(a.position, b.position, k),
                scale = a.scale + (b.scale - a.scale) * k,
                alpha = a.alpha + (b.alpha - a.alpha) * k,
            };
        }
        return keys[^1];
    }

    private CellAnimationState? Find(string name)
    {
        foreach (var s in states)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    private void Apply()
    {
        if (_current is null) return;
        var pose = Evaluate(_current.keys, _time);
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = pose.position;
        else Transform.LocalPosition = pose.position;
        Transform.LocalScale = new Vector2(pose.scale);
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = pose.alpha;
    }
}
