using Glimfold.Engine.Assets;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Tweening;

namespace Glimfold.Engine.Animation;

/// <summary>
/// A skeletal figure in the world: the rig <see cref="SkeletonName"/> (content/skeletons/NAME.json) drawn at its
/// object's transform as one sprite quad per visible slot, sorted like any <see cref="Renderer"/> (sorting layer,
/// then order). Time advances in Update (scaled by <see cref="TimeScale"/>); the pose is applied in LateUpdate,
/// after tweens and routines, so an animation set anywhere in the frame shows in the same frame's drawing.
/// Fades and tints (<see cref="IAlphaTarget"/>, <see cref="IColorTarget"/>) act on <see cref="Skeleton"/>'s colour.
/// <code>skeleton.AnimationState.SetAnimation(0, "idle", true);</code>
/// </summary>
public sealed class SkeletonAnimation : Renderer, ISkeletonComponent
{
    private readonly SkeletonPlayer _player = new();

    /// <summary>The rig's name: a path under content/skeletons without ".json".</summary>
    public string SkeletonName { get => _player.SkeletonName; set => _player.SkeletonName = value; }

    /// <summary>Animation started when the rig loads (empty: the setup pose).</summary>
    public string AnimationName { get => _player.AnimationName; set => _player.AnimationName = value ?? ""; }

    /// <summary>Whether <see cref="AnimationName"/> loops.</summary>
    public bool Loop { get => _player.Loop; set => _player.Loop = value; }

    /// <summary>Skin worn when the rig loads (empty: "default").</summary>
    public string SkinName { get => _player.SkinName; set => _player.SkinName = value ?? ""; }

    /// <summary>Playback speed (1 = real time).</summary>
    public float TimeScale { get => _player.State.TimeScale; set => _player.State.TimeScale = value; }

    /// <summary>Blend time, in seconds, into each newly set animation.</summary>
    public float MixDuration { get => _player.State.DefaultMix; set => _player.State.DefaultMix = MathF.Max(0f, value); }

    /// <summary>The skeleton's tint (straight RGBA); alpha 0 hides the figure.</summary>
    public Color Color { get => _player.Color; set => _player.Color = value; }

    public float Alpha { get => _player.Color.A; set => _player.Color = _player.Color with { A = value }; }

    /// <summary>The posed instance (skins, attachments, colour, bone matrices).</summary>
    [DoNotSerialize]
    public Skeleton Skeleton
    {
        get { EnsureLoaded(); return _player.Skeleton; }
    }

    /// <summary>Track 0: <c>SetAnimation(0, name, loop)</c>, the Complete and Event notifications.</summary>
    [DoNotSerialize]
    public AnimationState AnimationState
    {
        get { EnsureLoaded(); return _player.State; }
    }

    /// <summary>The world box of the slots as posed now (null when nothing shows): drawing skips a figure out of
    /// view, and a click finds it by what it draws.</summary>
    public override Rect? WorldBounds
    {
        get { EnsureLoaded(); return _player.Skeleton.Bounds(Engine.Rendering, Transform.LocalToWorld); }
    }

    protected internal override void Awake() => _player.EnsureLoaded(Engine);

    protected internal override void Update() => _player.Update(Engine, Time.DeltaTime);

    protected internal override void LateUpdate() => _player.Apply(Engine);

    protected internal override void Draw(DrawContext context) =>
        _player.Skeleton.Draw(context.List, context.Rendering, Transform.LocalToWorld, Color.White);

    private void EnsureLoaded()
    {
        if (GameObject is not null) _player.EnsureLoaded(Engine);
    }
}
