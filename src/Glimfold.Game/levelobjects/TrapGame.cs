using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The kind of everything the drag hand can hit: traps, targets, the spring fist. The hand, a beam or the arm
/// watcher calls <see cref="HitMe"/> on the main thread; one contact may deliver it twice, so every kind must
/// tolerate repeated calls.
/// </summary>
public abstract class TrapGame : Component
{
    /// <summary>Drawing order recorded by targets when they are created.</summary>
    public int nb_OderLayer;

    /// <summary>
    /// Set in the template: when the arm watcher finds this object across the arm during a drag it calls
    /// <see cref="HitMe"/> but the stroke is not lost.
    /// </summary>
    public bool checkHitOne;

    /// <summary>The object was hit. Main thread; may be called more than once per contact.</summary>
    public abstract void HitMe();
}
