using Glimfold.Engine.Scene;
using Glimfold.Engine.Tweening;

namespace Glimfold.Showcase;

/// <summary>Demo only: a button handler that restarts the tween animations with an id under <see cref="Root"/>.</summary>
public sealed class ShowcaseReplay : Component
{
    public GameObject? Root { get; set; }

    /// <summary>How many animations the last replay restarted.</summary>
    public int LastRestarted { get; private set; }

    /// <summary>Bound to the button's OnClick in the scene with the id as its argument.</summary>
    public void Replay(string id)
    {
        if (Root is null) return;
        LastRestarted = TweenAnimation.RestartById(Root, id);
    }
}
