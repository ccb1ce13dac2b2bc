using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Tweening;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Animation;

/// <summary>
/// A skeletal figure inside a canvas, drawn in hierarchy order with the other interface graphics and faded by
/// canvas groups. The skeleton's origin sits at the element's pivot; <see cref="Scale"/> canvas units make one
/// rig unit (100 by default, so one SVG pixel of a part is one reference pixel). The drawn colour is the graphic's
/// <see cref="Graphic.Color"/> x the skeleton's colour x the slot's; fades and tints act on the skeleton's colour.
/// Time advances in Update, the pose is applied in LateUpdate. Not a touch target unless asked.
/// </summary>
public sealed class SkeletonGraphic : Graphic, IAlphaTarget, IColorTarget
{
    private readonly SkeletonPlayer _player = new();

    public SkeletonGraphic() => RaycastTarget = false;

    public string SkeletonName { get => _player.SkeletonName; set => _player.SkeletonName = value; }
    public string AnimationName { get => _player.AnimationName; set => _player.AnimationName = value ?? ""; }
    public bool Loop { get => _player.Loop; set => _player.Loop = value; }
    public string SkinName { get => _player.SkinName; set => _player.SkinName = value ?? ""; }
    public float TimeScale { get => _player.State.TimeScale; set => _player.State.TimeScale = value; }
    public float MixDuration { get => _player.State.DefaultMix; set => _player.State.DefaultMix = MathF.Max(0f, value); }

    /// <summary>Canvas units per rig unit.</summary>
    public float Scale { get; set; } = 100f;

    [DoNotSerialize]
    public Skeleton Skeleton
    {
        get { EnsureLoaded(); return _player.Skeleton; }
    }

    [DoNotSerialize]
    public AnimationState AnimationState
    {
        get { EnsureLoaded(); return _player.State; }
    }

    // The tween interfaces drive the skeleton's colour (what the game sets to make a figure vanish); the
    // graphic's own Color stays the element tint.
    Color IColorTarget.Color { get => _player.Color; set => _player.Color = value; }
    float IAlphaTarget.Alpha { get => _player.Color.A; set => _player.Color = _player.Color with { A = value }; }

    protected internal override void Awake()
    {
        base.Awake();
        _player.EnsureLoaded(Engine);
    }

    protected internal override void Update() => _player.Update(Engine, Time.DeltaTime);

    protected internal override void LateUpdate() => _player.Apply(Engine);

    internal override void Populate(UIDrawContext context)
    {
        var tint = DrawColor(context.GroupAlpha);
        if (tint.A <= 0) return;
        var m = Matrix3x2.CreateScale(Scale) * Transform.LocalToWorld;
        _player.Skeleton.Draw(context.List, context.Rendering, m, tint);
    }

    private void EnsureLoaded()
    {
        if (GameObject is not null) _player.EnsureLoaded(Engine);
    }
}
