using System.Diagnostics.CodeAnalysis;

namespace Glimfold.Engine.Scene;

/// <summary>
/// The one question "is this scene object still there?". A destroyed object or component stays a valid reference
/// (and compares equal to null through <see cref="EngineObject"/>'s operators), which nullable analysis cannot see;
/// these checks can be, so after <c>if (x.IsAlive())</c> the compiler knows <c>x</c> is set. A bare <c>?.</c> on a
/// scene object calls straight through on a destroyed one: the receiver goes through <see cref="IfAlive{T}"/>
/// first (a source test holds src/ to this).
/// </summary>
public static class Liveness
{
    /// <summary>True when <paramref name="o"/> is set and not destroyed (an object being destroyed at the end of
    /// this frame is still alive).</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when <paramref name="t"/> is set and its object not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.GameObject.IsDestroyed;

    /// <summary><paramref name="o"/> while it is alive, else null: the receiver of a <c>?.</c> call, so that a
    /// destroyed object is skipped like a missing one (<c>sound.IfAlive()?.Play()</c>).</summary>
    public static T? IfAlive<T>(this T? o) where T : EngineObject => o.IsAlive() ? o : null;

    /// <summary><paramref name="t"/> while its object is alive, else null.</summary>
    public static Transform? IfAlive(this Transform? t) => t.IsAlive() ? t : null;
}
