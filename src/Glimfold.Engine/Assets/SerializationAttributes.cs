namespace Glimfold.Engine.Assets;

/// <summary>
/// Makes a non-public instance field settable from templates and copied by live instantiation, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Hides a public field or property from templates and from live instantiation (a copy keeps the value its
/// constructor gave it). <see cref="NonSerializedAttribute"/> on a field has the same effect.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class DoNotSerializeAttribute : Attribute;
