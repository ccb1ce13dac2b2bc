using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>The objects and components made so far by one instantiation, indexed like the template's arrays.</summary>
internal sealed class BuildContext(GameObject[] objects, Component[] components)
{
    public GameObject[] Objects { get; } = objects;
    public Component[] Components { get; } = components;
}

/// <summary>
/// A field value as compiled from a template: produces the value for one instantiation. Immutable values are
/// shared constants; lists and nested records are made fresh each time so copies never share mutable state.
/// </summary>
internal abstract class ValueMaker
{
    public abstract object? Produce(BuildContext ctx, int nodeBase, int componentBase);
}

internal sealed class ConstantValue(object? value) : ValueMaker
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase) => Value;
}

internal sealed class ListValue<T>(ValueMaker[] items) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase)
    {
        var list = new List<T>(items.Length);
        foreach (var item in items) list.Add((T)item.Produce(ctx, nodeBase, componentBase)!);
        return list;
    }
}

internal sealed class ArrayValue<T>(ValueMaker[] items) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase)
    {
        var array = new T[items.Length];
        for (var i = 0; i < items.Length; i++) array[i] = (T)items[i].Produce(ctx, nodeBase, componentBase)!;
        return array;
    }
}

/// <summary>A plain record (class or struct) built from a JSON object, member by member.</summary>
internal sealed class RecordValue(Func<object> factory, (SerializedMember Member, ValueMaker Value)[] members) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase)
    {
        var instance = factory();
        foreach (var (member, value) in members) member.Set(instance, value.Produce(ctx, nodeBase, componentBase));
        return instance;
    }
}

internal sealed class ObjectRefValue(int node) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase) => ctx.Objects[nodeBase + node];
}

internal sealed class TransformRefValue(int node) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase) => ctx.Objects[nodeBase + node].Transform;
}

internal sealed class ComponentRefValue(int component) : ValueMaker
{
    public override object? Produce(BuildContext ctx, int nodeBase, int componentBase) => ctx.Components[componentBase + component];
}
