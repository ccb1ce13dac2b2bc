using System.Collections;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// The leaping fish: leaps up to local height <see cref="y"/> and drops back to where it started, for as long as
/// it lives, flipping between two frames every 0.5 s. Its colliders are live only above their set heights.
/// Main thread; heights in local units, times in seconds; its first delay and its frame routine are owned by it.
/// </summary>
public sealed class CaLv2 : Component
{
    /// <summary>Seconds between the fish's two picture frames.</summary>
    internal const float FrameSeconds = 0.5f;

    private readonly WaitForSeconds _frameWait = new(FrameSeconds);

    public float y = 0.114f;
    public float delaymove;
    public float delaymoveUp;
    public float yStart;
    public bool contac;
    public float[] mocShowUp = [];
    public float[] mocShowDow = [];
    public Collider?[] boxx = [];
    public Sprite? piranha1;
    public Sprite? piranha2;
    public SpriteRenderer? sprme;
    public float timeMoveFish = 3f;
    public bool contacSpr;

    protected override void Start()
    {
        yStart = Transform.LocalPosition.Y;
        TaskUtil.Delay(this, Move, delaymove);
        StartCoroutine(AnimationPlay());
    }

    /// <summary>One leap up (after a rest of <see cref="delaymoveUp"/>) or one drop; the next starts when it ends.</summary>
    public void Move()
    {
        if (contac)
        {
            Transform.LocalScale = new(1f, 1f);
            Engine.Tweens.LocalMoveY(Transform, y, timeMoveFish).SetDelay(delaymoveUp).OnComplete(Move);
        }
        else
        {
            Transform.LocalScale = new(1f, -1f); // pointing down while it falls
            Engine.Tweens.LocalMoveY(Transform, yStart, timeMoveFish).OnComplete(Move);
        }
        contac = !contac;
    }

    /// <summary>Flips the picture between its two frames every 0.5 s, forever.</summary>
    public IEnumerator AnimationPlay()
    {
        while (true)
        {
            if (sprme.IsAlive()) sprme.Sprite = contacSpr ? piranha1 : piranha2;
            contacSpr = !contacSpr;
            yield return _frameWait;
        }
    }

    protected override void Update()
    {
        var scaleY = Transform.LocalScale.Y;
        var height = Transform.LocalPosition.Y;
        if (scaleY == 1f)
        {
            for (var i = 0; i < mocShowUp.Length && i < boxx.Length; i++)
            {
                if (height >= mocShowUp[i] && boxx[i] is { } box && box.IsAlive() && !box.Enabled) box.Enabled = true;
            }
        }
        else if (scaleY == -1f)
        {
            for (var i = 0; i < mocShowDow.Length && i < boxx.Length; i++)
            {
                if (height <= mocShowDow[i] && boxx[i] is { } box && box.IsAlive() && box.Enabled) box.Enabled = false;
            }
        }
    }
}
