using System.Collections;
using System.Numerics;
using Glimfold.Engine.Timing;
using Glimfold.Engine.Scene;

namespace Glimfold;

// The status sign (sttTarget): shown at rest, hidden after a press held 5 s, grown back 3 s after the next release.
public sealed partial class DragHand
{
    internal const float SignHideAfter = 5f;
    internal const float SignShowAfter = 3f;
    internal const float SignTweenSeconds = 0.5f;

    /// <summary>Press (<paramref name="model"/> true) or release: restarts the sign's countdown when it applies.</summary>
    public void ManagerStt(bool model)
    {
        StopCountdown();
        if (!sttTarget.IsAlive()) return;
        var scaleX = sttTarget.Transform.LocalScale.X;
        if (model)
        {
            if (scaleX == 1f)
            {
                demgiay = StartCoroutine(DemGiay(SignHideAfter));
                contacStt = false;
            }
        }
        else if (scaleX < 1f)
        {
            demgiay = StartCoroutine(DemGiay(SignShowAfter));
            contacStt = true;
        }
    }

    /// <summary>Grows the sign in (when <see cref="contacStt"/>) or shrinks it away over 0.5 s.</summary>
    public void ShowOff()
    {
        StopCountdown();
        if (!sttTarget.IsAlive()) return;
        var to = contacStt ? Vector2.One : Vector2.Zero;
        Engine.Tweens.Scale(sttTarget.Transform, to, SignTweenSeconds);
    }

    /// <summary>The countdown: waits <paramref name="Giay"/> seconds on this component, then <see cref="ShowOff"/>.</summary>
    public IEnumerator DemGiay(float Giay)
    {
        yield return new WaitForSeconds(Giay);
        demgiay = null;
        if (sttTarget.IsAlive()) ShowOff();
    }

    private void StopCountdown()
    {
        if (demgiay is null) return;
        StopCoroutine(demgiay);
        demgiay = null;
    }
}
