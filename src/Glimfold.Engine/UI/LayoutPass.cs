using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>
/// The top-down layout walk over one canvas tree: on each active object a size fitter sizes it first, then a layout
/// group places its children, then the walk goes on into the children (whose rectangles now depend on the sizes
/// just set). Each step only writes values that changed, so a settled tree costs one visit per object.
/// </summary>
internal static class LayoutPass
{
    public static void Run(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled && !f.IsDestroyed) f.Apply();
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is GridLayoutGroup g && g.Enabled && !g.IsDestroyed) g.Apply();
        go.GetComponent<RectTransform>()?.EnsureLayout();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Run(children[i]);
    }
}
