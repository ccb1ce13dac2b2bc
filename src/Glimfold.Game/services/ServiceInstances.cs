using System.Diagnostics.CodeAnalysis;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>The services' singleton lookups: a stored instance counts only while it is alive on the game's engine.</summary>
internal static class ServiceInstances
{
    /// <summary>True when <paramref name="c"/> is a live component of the engine the game runs on now.</summary>
    public static bool IsLive([NotNullWhen(true)] Component? c) =>
        c.IsAlive() && !c.IsDestroying && (!GameRuntime.HasEngine || ReferenceEquals(c.Engine, GameRuntime.Engine));

    /// <summary>The stored instance when live, else the first live one in the scene (which is then stored).</summary>
    public static T? Resolve<T>(ref T? stored) where T : Component
    {
        if (IsLive(stored)) return stored;
        stored = GameRuntime.HasEngine ? GameRuntime.Engine.Scene.FindObjectOfType<T>() : null;
        return stored;
    }
}
