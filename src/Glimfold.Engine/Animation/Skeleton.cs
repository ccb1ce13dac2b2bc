using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Animation;

/// <summary>
/// One posed instance of a rig: the current <see cref="Pose"/>, each bone's matrix in skeleton space (the
/// skeleton's object is the origin; world units), the worn skin, per-slot attachment choices and an overall
/// <see cref="Color"/> tint (alpha 0 hides the whole figure). Main thread; posing and drawing allocate nothing.
/// </summary>
public sealed class Skeleton
{
    private Matrix3x2[] _boneWorld = [];
    private string?[] _setupAttachments = [];
    private string?[] _resolvedName = [];
    private AttachmentData?[] _resolved = [];
    private Sprite?[] _sprites = [];
    private RenderingSystem? _spritesOwner;

    public Skeleton(SkeletonData? data = null)
    {
        Data = SkeletonData.Empty;
        Pose = new Pose(Data);
        Skin = Data.DefaultSkin;
        SetData(data ?? SkeletonData.Empty);
    }

    public SkeletonData Data { get; private set; }
    public Pose Pose { get; private set; }
    public SkinData Skin { get; private set; }

    /// <summary>Straight RGBA tint over every slot; alpha may leave 0..1 (fades overshoot), drawing clamps.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bone matrices in skeleton space, valid after <see cref="UpdateWorldTransforms"/>.</summary>
    public ReadOnlySpan<Matrix3x2> BoneMatrices => _boneWorld;

    /// <summary>Rebinds to another rig: setup pose, default skin; the tint is kept.</summary>
    public void SetData(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Pose = new Pose(data);
        Skin = data.DefaultSkin;
        _boneWorld = new Matrix3x2[data.Bones.Count];
        _setupAttachments = data.Slots.Select(s => s.Attachment).ToArray();
        _resolvedName = new string?[data.Slots.Count];
        _resolved = new AttachmentData?[data.Slots.Count];
        _sprites = new Sprite?[data.Slots.Count];
        UpdateWorldTransforms();
    }

    /// <summary>
    /// Wears the skin <paramref name="name"/> (attachments not in it come from "default"). An unknown name logs
    /// one line, keeps the current skin and returns false.
    /// </summary>
    public bool SetSkin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            Log.Warning($"Skeleton '{Data.Name}': no skin '{name}'");
            return false;
        }
        Skin = skin;
        Array.Clear(_resolvedName);
        return true;
    }

    /// <summary>
    /// Shows attachment <paramref name="attachment"/> on slot <paramref name="slot"/> (null hides the slot) until an
    /// animation key switches it. Unknown slot or attachment: one log line, nothing changes, false.
    /// </summary>
    public bool SetAttachment(string slot, string? attachment)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var index = Data.FindSlotIndex(slot);
        if (index < 0)
        {
            Log.Warning($"Skeleton '{Data.Name}': no slot '{slot}'");
            return false;
        }
        string? name = null;
        if (attachment is not null)
        {
            var found = FindAttachment(index, attachment);
            if (found is null)
            {
                Log.Warning($"Skeleton '{Data.Name}': no attachment '{attachment}' for slot '{slot}' in skin '{Skin.Name}'");
                return false;
            }
            name = found.Name; // the rig's own string, so the per-frame lookup stays a reference compare
        }
        _setupAttachments[index] = name;
        Pose.Attachment[index] = name;
        return true;
    }

    /// <summary>The slot's setup attachments as changed by <see cref="SetAttachment"/> (what a pose resets to).</summary>
    internal string?[] SetupAttachments => _setupAttachments;

    public AttachmentData? FindAttachment(int slot, string name) => Skin.Find(slot, name) ?? Data.DefaultSkin.Find(slot, name);

    /// <summary>The attachment the pose shows on <paramref name="slot"/> in the worn skin, or null.</summary>
    public AttachmentData? GetAttachment(int slot)
    {
        var name = Pose.Attachment[slot];
        if (name is null) return null;
        if (!ReferenceEquals(name, _resolvedName[slot]))
        {
            _resolvedName[slot] = name;
            _resolved[slot] = FindAttachment(slot, name);
            _sprites[slot] = null;
        }
        return _resolved[slot];
    }

    public void SetToSetupPose() => Pose.SetToSetupPose(_setupAttachments);

    /// <summary>Composes the bone matrices from the pose: scale, then rotation, then translation, then the parent's.</summary>
    public void UpdateWorldTransforms()
    {
        var bones = Data.BoneArray;
        var p = Pose;
        for (var i = 0; i < bones.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(p.Rotation[i] * MathUtil.Deg2Rad);
            var sx = p.ScaleX[i];
            var sy = p.ScaleY[i];
            var local = new Matrix3x2(cos * sx, sin * sx, -sin * sy, cos * sy, p.X[i], p.Y[i]);
            var parent = bones[i].Parent;
            _boneWorld[i] = parent < 0 ? local : local * _boneWorld[parent];
        }
    }

    /// <summary>Index of bone <paramref name="name"/>, or -1.</summary>
    public int FindBone(string name) => Data.FindBoneIndex(name);

    /// <summary>
    /// Adds one quad per visible slot, in draw order, to <paramref name="list"/>: each part's sprite placed by its
    /// attachment in its bone's space, then by <paramref name="skeletonToWorld"/>, tinted by <paramref name="tint"/>
    /// x <see cref="Color"/> x the slot's colour. Render phase, main thread; the first draw of a part loads its sprite.
    /// </summary>
    public void Draw(DrawList list, RenderingSystem rendering, in Matrix3x2 skeletonToWorld, Color tint)
    {
        var overall = tint * Color;
        if (overall.A <= 0) return;
        var slots = Data.SlotArray;
        for (var i = 0; i < slots.Length; i++)
        {
            var attachment = GetAttachment(i);
            if (attachment is null) continue;
            var color = PremultipliedColor.FromStraight(overall * Pose.SlotColor[i]);
            if (color.A == 0) continue;
            var sprite = SlotQuad(i, attachment, rendering, skeletonToWorld, out var local, out var m);
            var region = sprite.GetRegion();
            list.AddQuad(region.Texture, m, local, region.U0, region.V0, region.U1, region.V1, color);
        }
    }

    /// <summary>The world box of the slots as <see cref="Draw"/> would draw them now (hidden slots left out), or null
    /// when nothing shows: what a click on the figure should hit.</summary>
    public Rect? Bounds(RenderingSystem rendering, in Matrix3x2 skeletonToWorld)
    {
        if (Color.A <= 0) return null;
        Vector2? min = null, max = null;
        var slots = Data.SlotArray;
        for (var i = 0; i < slots.Length; i++)
        {
            var attachment = GetAttachment(i);
            if (attachment is null || (Color * Pose.SlotColor[i]).A <= 0) continue;
            SlotQuad(i, attachment, rendering, skeletonToWorld, out var local, out var m);
            foreach (var corner in (ReadOnlySpan<Vector2>)[local.Min, new(local.XMax, local.YMin), local.Max, new(local.XMin, local.YMax)])
            {
                var w = Vector2.Transform(corner, m);
                min = min is { } a ? Vector2.Min(a, w) : w;
                max = max is { } b ? Vector2.Max(b, w) : w;
            }
        }
        return min is { } lo && max is { } hi ? Rect.FromMinMax(lo, hi) : null;
    }

    private Sprite SlotQuad(int slot, AttachmentData attachment, RenderingSystem rendering, in Matrix3x2 skeletonToWorld, out Rect local, out Matrix3x2 m)
    {
        if (!ReferenceEquals(_spritesOwner, rendering))
        {
            Array.Clear(_sprites);
            _spritesOwner = rendering;
        }
        var sprite = _sprites[slot] ??= rendering.Sprites.Load(attachment.Sprite);
        var size = sprite.Size;
        var pivot = attachment.Pivot ?? sprite.Pivot;
        local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        m = attachment.LocalMatrix * _boneWorld[Data.SlotArray[slot].Bone] * skeletonToWorld;
        return sprite;
    }
}
