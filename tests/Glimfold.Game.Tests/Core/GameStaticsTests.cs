using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glimfold.Engine.Storage;

namespace Glimfold.Game.Tests.Core;

/// <summary>
/// Every static the game keeps between engines goes back to its first-start state in <see cref="GameStatics.Reset"/>:
/// a new singleton or switch that is not added there fails here, before it leaks from one engine (or test) into the
/// next.
/// </summary>
public class GameStaticsTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Static collections that are state by design and emptied by the reset (checked by the event test below), and
    // the registry of the generic tables' clears, which must outlive a reset so later resets still reach them.
    private static readonly string[] KnownCollections = ["EventDispacher.Table", "EventDispacher`1.Table", "EventDispacher`2.Table", "HandlerTables.Clears"];

    private static IEnumerable<Type> GameTypes() =>
        typeof(GameStatics).Assembly.GetTypes().Where(t => !IsCompilerMade(t));

    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.Name.StartsWith('<') || x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    [Fact]
    public void Every_writable_static_field_of_the_game_is_back_to_its_first_start_value_after_a_reset()
    {
        var fields = GameTypes().SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsLiteral && !f.IsInitOnly).ToList();
        // The scan must see the singletons, or it checks nothing.
        Assert.Contains(fields, f => f.DeclaringType == typeof(GameController) && f.Name == nameof(GameController.instance));

        var onGenericTypes = fields.Where(f => f.DeclaringType!.ContainsGenericParameters).Select(Name).ToList();
        Assert.True(onGenericTypes.Count == 0, $"static state on a generic type cannot be planted here: {string.Join(", ", onGenericTypes)}");

        var planted = fields.ToDictionary(f => f, Plant);
        GameStatics.Reset();

        var kept = new List<string>();
        foreach (var (f, value) in planted)
        {
            var now = f.GetValue(null);
            var isFirstStart = f.DeclaringType == typeof(GamePrefs)
                ? now is PreferenceStore && !ReferenceEquals(now, value) // a fresh in-memory store, never the old one
                : Equals(now, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            if (!isFirstStart) kept.Add(Name(f));
        }
        Assert.True(kept.Count == 0, $"not reset by GameStatics.Reset: {string.Join(", ", kept)}");
    }

    [Fact]
    public void Static_collections_hold_only_the_known_event_tables()
    {
        var collections = GameTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && IsMutableCollection(f.FieldType))
            .Select(Name).Order().ToList();
        Assert.Equal(KnownCollections.Order(), collections);
    }

    [Fact]
    public void A_reset_empties_the_event_tables_of_every_signature()
    {
        GameStatics.Reset();
        EventDispacher.AddListener("statics-a", () => { });
        EventDispacher<int>.AddListener("statics-b", _ => { });
        EventDispacher<string, float>.AddListener("statics-c", (_, _) => { });

        GameStatics.Reset();

        Assert.Empty(EventDispacher.eventTable);
        Assert.Empty(EventDispacher<int>.eventTable);
        Assert.Empty(EventDispacher<string, float>.eventTable);
    }

    // Arrays are the game's fixed tables (rating levels, store keys); a collection that grows is state.
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray && (typeof(ICollection).IsAssignableFrom(t)
            || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HandlerTable<>))
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    /// <summary>Puts a value other than the first-start one into <paramref name="f"/> and returns it.</summary>
    private static object Plant(FieldInfo f)
    {
        var t = f.FieldType;
        object value = t == typeof(bool) ? true
            : t == typeof(int) ? 7
            : t == typeof(long) ? 7L
            : t == typeof(float) ? 7f
            : t == typeof(double) ? 7d
            : t == typeof(string) ? "planted"
            : !t.IsValueType && !t.IsAbstract && !t.IsInterface ? RuntimeHelpers.GetUninitializedObject(t)
            : throw new InvalidOperationException($"{Name(f)}: no value to plant in a {t.Name}; extend this test");
        f.SetValue(null, value);
        return value;
    }
}
