using System.Collections;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// The day-night switch: every <see cref="delay"/> seconds, forever, day and night swap: the night objects show at
/// night, the day objects and <see cref="box"/> by day. The pictures on the box's object go with it: drawn fully by
/// day, as a faint ghost (<see cref="GhostAlpha"/>) by night, so a part is never drawn solid while it is not.
/// Nothing changes before the first switch, so the level starts as its template shows it. Main thread; the routine
/// is owned by this component.
/// </summary>
public sealed class MoonSunEnable : Component
{
    public List<GameObject?> listMoonObj = new();
    public List<GameObject?> listSunObj = new();
    public Collider? box;
    public float delay = 3f;
    public bool isSun = true;

    /// <summary>The opacity of the box's pictures while it is not solid.</summary>
    public const float GhostAlpha = 0.3f;

    protected override void Start()
    {
        StartCoroutine(IEMoonSun());
    }

    public IEnumerator IEMoonSun()
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            isSun = !isSun;
            foreach (var o in listMoonObj) Optional.SetActive(o, !isSun);
            foreach (var o in listSunObj) Optional.SetActive(o, isSun);
            if (box.IsAlive())
            {
                box.Enabled = isSun;
                foreach (var picture in box.GameObject.GetComponents<SpriteRenderer>()) picture.Alpha = isSun ? 1f : GhostAlpha;
            }
        }
    }
}
