/*
 * Keeps the ordered list of root objects and answers searches over the trees below them. Only
 * roots are stored here; children live in each Transform, which also calls in to read or change
 * the sibling index of an object without a parent. Lookups go through the roots in list order and
 * then descend, so root order decides which of several matches wins.
 */
namespace Glimfold.Engine.Scene;

/// <summary>The engine's single scene: its root objects in order, and lookups over the whole tree.</summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> _roots = new();

    internal SceneGraph(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        // Adding a root again keeps its present position.
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // An object that is not a root is left alone, not inserted.
        if (!_roots.Remove(go)) return;
        // The clamp uses the count after removal: with roots A, B, C, moving A to int.MaxValue
        // gives index 2 and the order B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The first active object with this name, or a path "root/child/..." from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        // A leading slash (index 0) does not make a path; the whole string is then matched as a
        // name.
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName && !r.IsDestroyed)
                {
                    // Paths skip destroyed objects but, unlike plain names, also match inactive
                    // ones. If the rest is missing here, a later root of the same name is tried.
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null) return t.GameObject;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || !r.ActiveInHierarchy) continue;
            if (r.Name == nameOrPath) return r;
            var t = FindActive(r.Transform, nameOrPath);
            if (t is not null) return t;
        }
        return null;

        static GameObject? FindActive(Transform t, string name)
        {
            foreach (var c in t.Children)
            {
                var go = c.GameObject;
                // Skipping an inactive object skips its whole subtree.
                if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
                if (go.Name == name) return go;
                var r = FindActive(c, name);
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The first component of type T on an object active in hierarchy (or any, when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>Every object in the scene, depth-first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse so that the first root is popped first. Destroyed and inactive objects
        // are not filtered out.
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            // Runs when the caller asks for the next object, so it sees child changes made in the
            // loop body.
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
