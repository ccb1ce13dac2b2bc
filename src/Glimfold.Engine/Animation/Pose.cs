using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// The animatable state of a skeleton: each bone's local x, y, rotation and scale, each slot's colour and
/// attachment name. Arrays are sized once for a rig; resetting and blending allocate nothing.
/// </summary>
public sealed class Pose
{
    public Pose(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var b = data.Bones.Count;
        X = new float[b]; Y = new float[b]; Rotation = new float[b]; ScaleX = new float[b]; ScaleY = new float[b];
        SlotColor = new Color[data.Slots.Count];
        Attachment = new string?[data.Slots.Count];
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    public float[] X { get; }
    public float[] Y { get; }
    /// <summary>Degrees counter-clockwise.</summary>
    public float[] Rotation { get; }
    public float[] ScaleX { get; }
    public float[] ScaleY { get; }
    public Color[] SlotColor { get; }
    /// <summary>Attachment name per slot; null hides the slot.</summary>
    public string?[] Attachment { get; }

    /// <summary>Resets to the rig's setup pose; <paramref name="attachments"/> replaces the slots' setup attachments.</summary>
    public void SetToSetupPose(string?[]? attachments = null)
    {
        var bones = Data.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            X[i] = b.X; Y[i] = b.Y; Rotation[i] = b.Rotation; ScaleX[i] = b.ScaleX; ScaleY[i] = b.ScaleY;
        }
        var slots = Data.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            SlotColor[i] = slots[i].Color;
            Attachment[i] = attachments is null ? slots[i].Attachment : attachments[i];
        }
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.X, X, X.Length);
        Array.Copy(other.Y, Y, Y.Length);
        Array.Copy(other.Rotation, Rotation, Rotation.Length);
        Array.Copy(other.ScaleX, ScaleX, ScaleX.Length);
        Array.Copy(other.ScaleY, ScaleY, ScaleY.Length);
        Array.Copy(other.SlotColor, SlotColor, SlotColor.Length);
        Array.Copy(other.Attachment, Attachment, Attachment.Length);
    }

    /// <summary>
    /// This pose becomes <paramref name="from"/> blended towards <paramref name="to"/> by <paramref name="alpha"/>
    /// (0..1). Rotations take the shorter way round; attachments switch to <paramref name="to"/>'s at once.
    /// </summary>
    public void Blend(Pose from, Pose to, float alpha)
    {
        for (var i = 0; i < X.Length; i++)
        {
            X[i] = MathUtil.Lerp(from.X[i], to.X[i], alpha);
            Y[i] = MathUtil.Lerp(from.Y[i], to.Y[i], alpha);
            var delta = to.Rotation[i] - from.Rotation[i];
            delta -= 360f * MathF.Round(delta / 360f);
            Rotation[i] = from.Rotation[i] + delta * alpha;
            ScaleX[i] = MathUtil.Lerp(from.ScaleX[i], to.ScaleX[i], alpha);
            ScaleY[i] = MathUtil.Lerp(from.ScaleY[i], to.ScaleY[i], alpha);
        }
        for (var i = 0; i < SlotColor.Length; i++)
        {
            SlotColor[i] = Color.Lerp(from.SlotColor[i], to.SlotColor[i], alpha);
            Attachment[i] = to.Attachment[i];
        }
    }
}
