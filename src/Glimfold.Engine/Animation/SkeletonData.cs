using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// A rig as loaded from content/skeletons/NAME.json: bones (parents first), slots in draw order, skins of
/// attachments and named animations. Immutable after loading and shared by every skeleton made from it.
/// Units: world units (100 SVG pixels each) for positions and lengths, degrees counter-clockwise for rotations.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>An empty rig: no bones, slots or animations (what a skeleton shows before its file loads).</summary>
    public static readonly SkeletonData Empty = new("", [], [], [new SkinData(DefaultSkinName)], []);

    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkinData> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots,
        IReadOnlyList<SkinData> skins, IReadOnlyList<AnimationClip> animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        for (var i = 0; i < bones.Count; i++) _boneIndex[bones[i].Name] = i;
        for (var i = 0; i < slots.Count; i++) _slotIndex[slots[i].Name] = i;
        foreach (var s in skins) _skins[s.Name] = s;
        foreach (var a in animations) _animations[a.Name] = a;
        DefaultSkin = FindSkin(DefaultSkinName) ?? new SkinData(DefaultSkinName);
    }

    /// <summary>The name the rig was loaded by ("troublemaker").</summary>
    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<SkinData> Skins { get; }
    public IReadOnlyList<AnimationClip> Animations { get; }
    public SkinData DefaultSkin { get; }

    public int FindBoneIndex(string name) => _boneIndex.GetValueOrDefault(name, -1);
    public int FindSlotIndex(string name) => _slotIndex.GetValueOrDefault(name, -1);
    public SkinData? FindSkin(string name) => _skins.GetValueOrDefault(name);
    public AnimationClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);
}

/// <summary>A bone's setup pose relative to its parent (or to the skeleton's object for the root bones).</summary>
public sealed record BoneData(string Name, int Index, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY, float Length);

/// <summary>A drawing place bound to a bone; slots draw in their list order (later on top).</summary>
public sealed record SlotData(string Name, int Index, int Bone, string? Attachment, Color Color);

/// <summary>
/// A picture hung on a slot: an SVG part sprite placed by its pivot (the sprite's own unless <see cref="Pivot"/>
/// is set, normalised from the bottom-left) at an offset, rotation and scale in the bone's space.
/// </summary>
public sealed record AttachmentData(string Name, string Sprite, float X, float Y, float Rotation, float ScaleX, float ScaleY, Vector2? Pivot)
{
    /// <summary>The attachment's placement in its bone's space.</summary>
    public Matrix3x2 LocalMatrix { get; } = Matrix3x2.CreateScale(ScaleX, ScaleY)
        * Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad)
        * Matrix3x2.CreateTranslation(X, Y);
}

/// <summary>A named set of attachments per slot. Lookups fall back to the rig's "default" skin.</summary>
public sealed class SkinData(string name)
{
    private readonly Dictionary<(int Slot, string Name), AttachmentData> _attachments = new();

    public string Name { get; } = name;

    public void Add(int slot, AttachmentData attachment) => _attachments[(slot, attachment.Name)] = attachment;

    public AttachmentData? Find(int slot, string name) => _attachments.GetValueOrDefault((slot, name));

    public int Count => _attachments.Count;
}
