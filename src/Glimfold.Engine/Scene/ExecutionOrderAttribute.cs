namespace Glimfold.Engine.Scene;

/// <summary>
/// Orders a component type's Start, Update, LateUpdate and FixedUpdate against other types: lower runs first.
/// Components without it have order 0; equal orders run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
