using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.Tests.Tweening;

/// <summary>A stand-in for a sprite or image: stores alpha, colour and fill as given (no clamping).</summary>
internal sealed class FakeSprite : Component, IAlphaTarget, IColorTarget, IFillTarget
{
    public float Alpha { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; }
}

/// <summary>Runs a component's code in its Update, to make tweens from inside a frame.</summary>
internal sealed class UpdateHook : Component
{
    public Action? OnUpdate;

    protected internal override void Update()
    {
        var a = OnUpdate;
        OnUpdate = null;
        a?.Invoke();
    }
}

internal static class TweenTestExtensions
{
    public const float Dt = 1f / 60f;

    public static void Frames(this Engine engine, int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++) engine.Frame(dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; returns the frame count then (or -1).</summary>
    public static long FramesUntil(this Engine engine, Func<bool> done, int max = 600, float dt = Dt)
    {
        for (var i = 0; i < max; i++)
        {
            engine.Frame(dt);
            if (done()) return engine.Time.FrameCount;
        }
        return -1;
    }

    /// <summary>An engine whose exceptions fail the test unless the test expects them.</summary>
    public static Engine NewEngine(List<Exception>? reported = null)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        engine.ExceptionRaised += (e, where) =>
        {
            if (reported is null) throw new Xunit.Sdk.XunitException($"Unexpected exception in {where}: {e}");
            reported.Add(e);
        };
        return engine;
    }
}
