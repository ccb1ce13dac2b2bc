using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// Builds a template's objects. Every root is made inactive, all components are attached and all fields set
/// (references point at this copy's own objects), then each root is parented and given its own active flag, so
/// Awake and OnEnable run only once everything is wired, and not at all under an inactive parent.
/// Main thread. Cost: object and component creation plus one delegate call per field (the bench tool measures it).
/// </summary>
internal static class TemplateInstantiator
{
    public static GameObject[] Instantiate(Engine engine, Template template, Transform? parent)
    {
        var nodes = template.Nodes;
        var objects = new GameObject[nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var go = new GameObject(engine, n.Name) { Tag = n.Tag, Layer = n.Layer };
            if (n.Parent < 0 || !n.Active) go.SetActive(false);
            var t = go.Transform;
            t.LocalPosition = n.Position;
            t.LocalRotation = n.Rotation;
            t.LocalScale = n.Scale;
            if (n.Parent >= 0) t.SetParent(objects[n.Parent].Transform, worldPositionStays: false);
            objects[i] = go;
        }

        var data = template.Components;
        var components = new Component[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var c = (Component)data[i].Factory();
            if (!data[i].Enabled) c.Enabled = false;
            objects[data[i].Node].AddComponent(c);
            components[i] = c;
        }

        var ctx = new BuildContext(objects, components);
        for (var i = 0; i < data.Length; i++)
        {
            var target = components[i];
            foreach (var a in data[i].Assignments)
            {
                try { a.Member.Set(target, a.Value.Produce(ctx, a.NodeBase, a.ComponentBase)); }
                catch (Exception e)
                {
                    // A property setter that rejects its value: content error, the rest of the level still loads.
                    Log.Error($"{template.File}: {a.Place}: setting the field failed: {e.Message}");
                }
            }
        }

        var roots = new GameObject[template.Roots.Length];
        for (var i = 0; i < roots.Length; i++)
        {
            var index = template.Roots[i];
            var root = objects[index];
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            else engine.Scene.AddRoot(root);
            roots[i] = root;
        }
        for (var i = 0; i < roots.Length; i++)
            if (nodes[template.Roots[i]].Active && !roots[i].IsDestroyed) roots[i].SetActive(true);
        return roots;
    }
}
