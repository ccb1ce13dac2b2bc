using System.Collections;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// A lamp that switches itself on and off forever: after <see cref="timeDelayStart"/> seconds it switches, fades
/// its indicator sprites over 1 s, switches its colliders 0.2 s later (on the tween clock) and waits
/// <see cref="timeDelay"/> seconds for the next switch. <see cref="modelFade"/> inverts which phase has the
/// colliders on. Main thread; the waits are owned by the lamp and end with it.
/// </summary>
public sealed class LampOnOff : Component
{
    /// <summary>Seconds of the indicator fade.</summary>
    internal const float FadeSeconds = 1f;

    /// <summary>Seconds from a switch to its collider step.</summary>
    internal const float ColliderStepSeconds = 0.2f;

    public bool modelFade;
    public SpriteRenderer?[] DenBao = [];
    public Collider? boxNvp;
    public Collider?[] boxEnable = [];
    public float timeDelay = 3f;
    public float timeDelayStart = 3f;
    public bool contac = true;
    public bool daochieu;
    public float anpha = 1f;
    public SkeletonAnimation? skeLamp;

    protected override void Start()
    {
        StartCoroutine(ShowSuong(timeDelayStart));
    }

    /// <summary>One phase: waits, plays the figure's animation for the new state and switches.</summary>
    public IEnumerator ShowSuong(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (skeLamp.IsAlive()) skeLamp.AnimationState.SetAnimation(0, contac ? "off" : "on", true);
        contac = !contac;
        battat(contac);
    }

    /// <summary>Switches the lamp on (true) or off; its colliders follow 0.2 s later, then the next phase starts.</summary>
    public void battat(bool model)
    {
        contac = model;
        var from = model ? 0f : anpha;
        var to = model ? anpha : 0f;
        Engine.Tweens.Value(from, to, FadeSeconds, SetIndicatorAlpha).SetTarget(GameObject);
        Utility.Delay(() => StepColliders(model), ColliderStepSeconds);
    }

    private void StepColliders(bool model)
    {
        // The step runs on the tween clock, which outlives the lamp: a lamp that is gone stops here.
        if (IsDestroyed || IsDestroying) return;
        daochieu = modelFade ? !model : model;
        foreach (var box in boxEnable)
        {
            if (box.IsAlive()) box.Enabled = daochieu;
        }
        if (boxNvp.IsAlive()) boxNvp.GameObject.SetActive(daochieu);
        if (IsActiveAndEnabled) StartCoroutine(ShowSuong(timeDelay));
    }

    private void SetIndicatorAlpha(float alpha)
    {
        var color = Color.White with { A = alpha };
        foreach (var sprite in DenBao)
        {
            if (sprite.IsAlive()) sprite.Color = color;
        }
    }
}
