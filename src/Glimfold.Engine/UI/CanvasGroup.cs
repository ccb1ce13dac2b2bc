using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.UI;

/// <summary>
/// Alpha and input switches for a whole subtree. Groups combine down the hierarchy: the effective alpha is the
/// product of the groups above an element, Interactable and BlocksRaycasts are ANDed. A group with
/// <see cref="IgnoreParentGroups"/> starts a fresh chain. A disabled group counts as absent.
/// Elements under a group with alpha 0 still take touches unless <see cref="BlocksRaycasts"/> is false.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Multiplies the alpha of everything below; values outside 0..1 are clamped when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, buttons and scroll views below do not respond (they still block touches).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the interface's ray test; touches pass through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, the groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined state of every group on <paramref name="go"/> and above it.</summary>
    public static GroupState Resolve(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var state = GroupState.Default;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                state = state.Combine(g);
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }
}

/// <summary>The combined effect of the canvas groups above an element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
