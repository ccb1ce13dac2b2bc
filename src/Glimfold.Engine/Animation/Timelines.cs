using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// Keys of one animated property over an animation's time, in seconds, sorted by time. <see cref="Apply"/> writes
/// the value at a time into a pose: before the first key the first key's value, after the last the last's.
/// Bone values are relative to the setup pose (rotation and translation added, scale multiplied); slot colour and
/// alpha replace the slot's. Applying allocates nothing.
/// </summary>
public abstract class Timeline
{
    protected Timeline(int target, float[] times)
    {
        if (times.Length == 0) throw new ArgumentException("A timeline needs at least one key.", nameof(times));
        Target = target;
        Times = times;
    }

    /// <summary>The bone or slot index.</summary>
    public int Target { get; }
    public float[] Times { get; }
    public float Duration => Times[^1];

    public abstract void Apply(Pose pose, float time);

    /// <summary>The key span holding <paramref name="time"/>: the earlier key's index (or -1 before the first).</summary>
    protected int KeyBefore(float time)
    {
        var times = Times;
        if (time < times[0]) return -1;
        // Binary search: the last key whose time is at or before the given time.
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A timeline of one or more floats per key with a curve per key span.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly int _stride;

    protected CurveTimeline(int target, float[] times, float[] values, KeyCurve[] curves, int stride) : base(target, times)
    {
        if (values.Length != times.Length * stride) throw new ArgumentException("One value set per key is needed.", nameof(values));
        if (curves.Length != times.Length) throw new ArgumentException("One curve per key is needed.", nameof(curves));
        Values = values;
        Curves = curves;
        _stride = stride;
    }

    /// <summary><c>stride</c> floats per key.</summary>
    public float[] Values { get; }
    public KeyCurve[] Curves { get; }

    /// <summary>Value <paramref name="component"/> (0..stride-1) at <paramref name="time"/>.</summary>
    public float Sample(float time, int component)
    {
        var k = KeyBefore(time);
        if (k < 0) return Values[component];
        if (k >= Times.Length - 1) return Values[k * _stride + component];
        var span = Times[k + 1] - Times[k];
        var u = span > 0 ? (time - Times[k]) / span : 1f;
        var p = Curves[k].Evaluate(u);
        var a = Values[k * _stride + component];
        return a + (Values[(k + 1) * _stride + component] - a) * p;
    }
}

public sealed class RotateTimeline(int bone, float[] times, float[] degrees, KeyCurve[] curves)
    : CurveTimeline(bone, times, degrees, curves, 1)
{
    public override void Apply(Pose pose, float time) => pose.Rotation[Target] = pose.Data.Bones[Target].Rotation + Sample(time, 0);
}

public sealed class TranslateTimeline(int bone, float[] times, float[] xy, KeyCurve[] curves)
    : CurveTimeline(bone, times, xy, curves, 2)
{
    public override void Apply(Pose pose, float time)
    {
        var b = pose.Data.Bones[Target];
        pose.X[Target] = b.X + Sample(time, 0);
        pose.Y[Target] = b.Y + Sample(time, 1);
    }
}

public sealed class ScaleTimeline(int bone, float[] times, float[] xy, KeyCurve[] curves)
    : CurveTimeline(bone, times, xy, curves, 2)
{
    public override void Apply(Pose pose, float time)
    {
        var b = pose.Data.Bones[Target];
        pose.ScaleX[Target] = b.ScaleX * Sample(time, 0);
        pose.ScaleY[Target] = b.ScaleY * Sample(time, 1);
    }
}

public sealed class ColorTimeline(int slot, float[] times, float[] rgba, KeyCurve[] curves)
    : CurveTimeline(slot, times, rgba, curves, 4)
{
    public override void Apply(Pose pose, float time) =>
        pose.SlotColor[Target] = new Color(Sample(time, 0), Sample(time, 1), Sample(time, 2), Sample(time, 3));
}

public sealed class AlphaTimeline(int slot, float[] times, float[] alpha, KeyCurve[] curves)
    : CurveTimeline(slot, times, alpha, curves, 1)
{
    public override void Apply(Pose pose, float time) => pose.SlotColor[Target] = pose.SlotColor[Target] with { A = Sample(time, 0) };
}

/// <summary>Switches a slot's attachment at each key (always stepped); a null name hides the slot.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int slot, float[] times, string?[] names) : base(slot, times)
    {
        if (names.Length != times.Length) throw new ArgumentException("One name per key is needed.", nameof(names));
        Names = names;
    }

    public string?[] Names { get; }

    public override void Apply(Pose pose, float time)
    {
        var k = KeyBefore(time);
        if (k >= 0) pose.Attachment[Target] = Names[k];
    }
}
