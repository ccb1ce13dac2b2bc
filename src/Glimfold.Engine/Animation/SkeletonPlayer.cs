using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// What the world and interface skeleton components share: the rig named by <see cref="SkeletonName"/> loaded on
/// first need from the engine's <see cref="SkeletonLibrary"/>, the skin and initial animation from the template,
/// the skeleton and its animation state. Main thread.
/// </summary>
internal sealed class SkeletonPlayer
{
    private string _skeletonName = "";
    private bool _loaded;

    public SkeletonPlayer()
    {
        Skeleton = new Skeleton();
        State = new AnimationState(Skeleton);
    }

    public Skeleton Skeleton { get; }
    public AnimationState State { get; }

    public string SkeletonName
    {
        get => _skeletonName;
        set
        {
            value ??= "";
            if (value == _skeletonName) return;
            _skeletonName = value;
            _loaded = false;
        }
    }

    public string AnimationName = "";
    public bool Loop = true;
    public string SkinName = "";

    public bool IsLoaded => _loaded;

    /// <summary>
    /// Loads the rig if the name changed since the last load: setup pose, the template's skin and initial animation
    /// (no blend). A missing rig leaves an empty skeleton that draws nothing.
    /// </summary>
    public void EnsureLoaded(Engine engine)
    {
        if (_loaded) return;
        _loaded = true;
        var data = _skeletonName.Length == 0 ? null : engine.Skeletons.Load(_skeletonName);
        State.ClearTrack(0);
        Skeleton.SetData(data ?? SkeletonData.Empty);
        if (data is null) return;
        if (SkinName.Length > 0) Skeleton.SetSkin(SkinName);
        if (AnimationName.Length > 0) State.SetAnimation(0, AnimationName, Loop);
        State.Apply();
    }

    public void Update(Engine engine, float dt)
    {
        EnsureLoaded(engine);
        State.Update(dt);
    }

    public void Apply(Engine engine)
    {
        EnsureLoaded(engine);
        State.Apply();
    }

    public Color Color
    {
        get => Skeleton.Color;
        set => Skeleton.Color = value;
    }
}
