using Glimfold.Engine.Animation;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: plays the looping animations <see cref="Names"/> on the skeleton on this object in turn, each for
/// <see cref="Seconds"/>, so the blend between them shows too. Switches in Update.
/// </summary>
public sealed class ShowcaseAnimationCycle : Component
{
    public string[] Names { get; set; } = [];
    public float Seconds { get; set; } = 2.5f;

    /// <summary>The animation playing now (empty before the first switch).</summary>
    public string Current { get; private set; } = "";

    private ISkeletonComponent? _skeleton;
    private int _index = -1;
    private float _left;

    protected override void Start() => _skeleton = GetComponent<ISkeletonComponent>();

    protected override void Update()
    {
        if (_skeleton is null || Names.Length == 0) return;
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        _left = Seconds;
        _index = (_index + 1) % Names.Length;
        Current = Names[_index];
        _skeleton.AnimationState.SetAnimation(0, Current, true);
    }
}
