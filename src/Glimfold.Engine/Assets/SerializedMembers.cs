using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Assets;

/// <summary>
/// One member that templates set and live instantiation copies: a public instance field, a public property with
/// a public getter and setter, or a non-public field marked <see cref="SerializeFieldAttribute"/>; never one marked
/// <see cref="DoNotSerializeAttribute"/> or <see cref="NonSerializedAttribute"/>, never a readonly field.
/// Accessors start as reflection (nothing to compile, so start-up does not pay ~0.3 ms per member); a member used
/// <see cref="CompileAfterUses"/> times gets compiled accessors, made on a worker thread and swapped in when ready.
/// Either way a setter's own exception comes through unwrapped.
/// </summary>
internal sealed class SerializedMember
{
    /// <summary>Uses of an accessor before it is compiled (a level's worth of instantiations).</summary>
    internal const int CompileAfterUses = 48;

    private readonly MemberInfo _member;
    private readonly Action<object, object?> _reflectedSet;
    private readonly Func<object, object?> _reflectedGet;
    private Action<object, object?>? _set;
    private Func<object, object?>? _get;
    private int _setUses, _getUses;

    public SerializedMember(MemberInfo member, Type type)
    {
        _member = member;
        Type = type;
        (_reflectedSet, _reflectedGet) = member switch
        {
            FieldInfo f => ((Action<object, object?>)f.SetValue, (Func<object, object?>)f.GetValue),
            PropertyInfo p => ((t, v) => p.SetValue(t, v, BindingFlags.DoNotWrapExceptions, null, null, null),
                t => p.GetValue(t, BindingFlags.DoNotWrapExceptions, null, null, null)),
            _ => throw new ArgumentException("a field or a property", nameof(member)),
        };
        // Setting a member of a boxed struct through a compiled cast would write into a copy; reflection writes
        // into the box itself, so value types keep reflection.
        if (member.DeclaringType!.IsValueType) (_set, _get) = (_reflectedSet, _reflectedGet);
    }

    public string Name => _member.Name;
    public Type Type { get; }

    public Action<object, object?> Set
    {
        get
        {
            var compiled = Volatile.Read(ref _set);
            if (compiled is not null) return compiled;
            if (Interlocked.Increment(ref _setUses) == CompileAfterUses)
                ThreadPool.UnsafeQueueUserWorkItem(static m => Volatile.Write(ref m._set, m.CompileSetter()), this, preferLocal: false);
            return _reflectedSet;
        }
    }

    public Func<object, object?> Get
    {
        get
        {
            var compiled = Volatile.Read(ref _get);
            if (compiled is not null) return compiled;
            if (Interlocked.Increment(ref _getUses) == CompileAfterUses)
                ThreadPool.UnsafeQueueUserWorkItem(static m => Volatile.Write(ref m._get, m.CompileGetter()), this, preferLocal: false);
            return _reflectedGet;
        }
    }

    private Action<object, object?> CompileSetter()
    {
        var declaring = _member.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, declaring);
        Expression access = _member is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)_member);
        var body = Expression.Assign(access, Expression.Convert(value, Type));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    private Func<object, object?> CompileGetter()
    {
        var declaring = _member.DeclaringType!;
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Convert(target, declaring);
        Expression access = _member is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)_member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
    }
}

/// <summary>
/// The serialized members of a type, most derived first, with a parameterless factory when the type has one.
/// For components the walk stops at <see cref="Component"/> (its own state is the lifecycle's, and Enabled is
/// handled separately). Cached process-wide: these are facts of the type.
/// </summary>
internal sealed class SerializedType
{
    private static readonly ConcurrentDictionary<Type, SerializedType> Cache = new();

    private readonly Dictionary<string, SerializedMember> _byName = new(StringComparer.Ordinal);
    private readonly Func<object>? _factory;
    private Func<object>? _create;
    private Func<object>? _compiledFactory;
    private int _factoryUses;

    private SerializedType(Type type)
    {
        Type = type;
        var members = new List<SerializedMember>();
        var stop = typeof(Component).IsAssignableFrom(type) ? typeof(Component) : typeof(object);
        for (var t = type; t is not null && t != stop && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) continue;
                if (f.IsDefined(typeof(DoNotSerializeAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                Add(members, f, f.FieldType);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (p.IsDefined(typeof(DoNotSerializeAttribute), true)) continue;
                Add(members, p, p.PropertyType);
            }
        }
        Members = members;
        if (!type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            _factory = () => Activator.CreateInstance(type)!;
    }

    public Type Type { get; }

    /// <summary>Most derived first; a member hidden by a derived one of the same name is left out.</summary>
    public IReadOnlyList<SerializedMember> Members { get; }

    /// <summary>
    /// Null when the type has no parameterless constructor (it cannot be made from data). Starts as
    /// <see cref="Activator"/> and switches to a compiled constructor call after
    /// <see cref="SerializedMember.CompileAfterUses"/> instances, compiled on a worker thread.
    /// </summary>
    public Func<object>? Factory => _factory is null ? null : _create ??= Create;

    private object Create()
    {
        var compiled = Volatile.Read(ref _compiledFactory);
        if (compiled is not null) return compiled();
        if (!Type.IsValueType && Interlocked.Increment(ref _factoryUses) == SerializedMember.CompileAfterUses)
            ThreadPool.UnsafeQueueUserWorkItem(static t => Volatile.Write(ref t._compiledFactory,
                Expression.Lambda<Func<object>>(Expression.New(t.Type)).Compile()), this, preferLocal: false);
        return _factory!();
    }

    public static SerializedType For(Type type) => Cache.GetOrAdd(type, static t => new SerializedType(t));

    /// <summary>Exact name first, then a case-insensitive match (so "speed" finds Speed).</summary>
    public SerializedMember? Find(string name)
    {
        if (_byName.TryGetValue(name, out var m)) return m;
        foreach (var candidate in Members)
            if (string.Equals(candidate.Name, name, StringComparison.OrdinalIgnoreCase)) return candidate;
        return null;
    }

    private void Add(List<SerializedMember> members, MemberInfo info, Type type)
    {
        if (_byName.ContainsKey(info.Name)) return;
        var m = new SerializedMember(info, type);
        _byName[info.Name] = m;
        members.Add(m);
    }
}
