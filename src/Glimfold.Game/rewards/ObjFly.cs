using System.Collections;
using System.Numerics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// A flying reward icon. Its movements are routines on this icon (one at a time: starting one stops the running
/// one, whose callback then never runs). Each movement steps once per frame in the routine phase, in world units.
/// </summary>
public class ObjFly : Component
{
    /// <summary>The running movement routine, or null.</summary>
    public Coroutine? coFly;

    /// <summary>The (x, y) of the icon's world position.</summary>
    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Straight flight to a fixed point with cubic ease-out; <paramref name="callBack"/> runs on arrival.</summary>
    public void FlyTo(Vector2 position, float duration, Callback callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartMovement(IEFlyStraight(position, duration, callBack));
    }

    /// <summary>
    /// Curved flight to <paramref name="target"/>, which may move: the end point is read every frame, the bow's
    /// control point only at the start. <paramref name="index"/> picks the side of the bow.
    /// </summary>
    public void FlyTo(Transform target, float duration, Callback? callBack, int index)
    {
        ArgumentNullException.ThrowIfNull(target);
        StartMovement(IEFlyCurved(target, duration, callBack, index));
    }

    /// <summary>Straight flight whose arrival does nothing (the scatter before the curved flight).</summary>
    public void FlySlowDownTo(Vector2 position, float duration) => FlyTo(position, duration, static () => { });

    public float GetX(float t) => FlyCurve.GetX(t);

    public Vector2 QuadraticCurveLerp(Vector2 a, Vector2 b, Vector2 c, float t) => FlyCurve.QuadraticCurveLerp(a, b, c, t);

    public Vector2 Lefp(Vector2 a, Vector2 b, float t) => FlyCurve.Lefp(a, b, t);

    private void StartMovement(IEnumerator routine)
    {
        // Stopping a finished or missing routine is harmless; the old movement's callback is dropped with it.
        StopCoroutine(coFly);
        coFly = StartCoroutine(routine);
    }

    private IEnumerator IEFlyStraight(Vector2 target, float duration, Callback callBack)
    {
        var from = Position;
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            Position = Vector2.Lerp(from, target, Math.Clamp(GetX(t / duration), 0f, 1f));
            yield return null;
        }
        Position = target;
        callBack();
    }

    private IEnumerator IEFlyCurved(Transform target, float duration, Callback? callBack, int index)
    {
        var origin = Position;
        var end = target.Position;
        var control = FlyCurve.ControlPoint(origin, end, index);
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            // A counter destroyed mid-flight leaves its last position as the goal.
            if (target.GameObject.IsAlive()) end = target.Position;
            Position = QuadraticCurveLerp(origin, control, end, GetX(t / duration));
            yield return null;
        }
        if (target.GameObject.IsAlive()) end = target.Position;
        Position = end;
        callBack?.Invoke();
    }
}
