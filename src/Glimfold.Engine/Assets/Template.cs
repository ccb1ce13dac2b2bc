using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// A loaded, validated object tree (a level, a prefab or a scene), immutable and shared: instantiate it as often as
/// needed with <see cref="Engine.Instantiate(Template, Transform?)"/>. Objects are kept flat in depth-first order
/// with their field assignments precompiled, so instantiating costs object creation and delegate calls only.
/// </summary>
public sealed class Template
{
    internal Template(string file, NodeData[] nodes, ComponentData[] components, int[] roots)
    {
        File = file;
        Nodes = nodes;
        Components = components;
        Roots = roots;
    }

    /// <summary>The file it came from, relative to the content root ("levels/lv7.json").</summary>
    public string File { get; }

    /// <summary>Name of the first root object.</summary>
    public string Name => Nodes[Roots[0]].Name;

    /// <summary>Objects in the tree, prefab contents included.</summary>
    public int ObjectCount => Nodes.Length;

    public int ComponentCount => Components.Length;

    /// <summary>Top-level objects: one for levels and prefabs, any number for scenes.</summary>
    public int RootCount => Roots.Length;

    internal NodeData[] Nodes { get; }
    internal ComponentData[] Components { get; }
    internal int[] Roots { get; }

    public override string ToString() => $"Template {File} ({Nodes.Length} objects)";
}

/// <summary>One object of a template; <see cref="Parent"/> is an index into the same array, -1 for a root.</summary>
internal sealed record NodeData(
    string Name, string Tag, int Layer, bool Active, Vector2 Position, float Rotation, Vector2 Scale, int Parent);

/// <summary>One component of a template, attached to <see cref="Node"/>; assignments run in order.</summary>
internal sealed record ComponentData(Type Type, Func<object> Factory, bool Enabled, int Node, Assignment[] Assignments);

/// <summary>
/// Sets one member of a component. References inside <see cref="Value"/> are indices relative to the template
/// the value was written in; <see cref="NodeBase"/> and <see cref="ComponentBase"/> place that template (a
/// prefab embedded in a level) in the flat arrays of the one being instantiated.
/// </summary>
internal readonly record struct Assignment(SerializedMember Member, ValueMaker Value, int NodeBase, int ComponentBase, string Place)
{
    public Assignment Rebase(int nodes, int components) =>
        this with { NodeBase = NodeBase + nodes, ComponentBase = ComponentBase + components };
}
