using System.Collections;
using System.Numerics;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;
using Glimfold.Engine.UI;

namespace Glimfold;

/// <summary>Told that n coins of a collection have been credited.</summary>
public delegate void Receive(double n);

/// <summary>
/// Credits coin rewards in visible pieces: icons appear at a point, scatter, fly along curved paths to the coin
/// counter's icon, and every arrival counts its share up on the counter and pulses it. The whole reward is saved
/// in <see cref="SectionSettings.Coin"/> the moment it is collected, so a game closed or killed mid-flight keeps
/// it; the flight only animates the counter (<see cref="ShownBalance"/> is the balance minus what is still flying).
/// One per scene. All of its routines run on this component (main thread); positions are world units, times seconds.
/// </summary>
public class FlyViewManager : Component
{
    public const float ScatterDuration = 0.5f;
    public const float ScatterRadius = 0.5f;
    public const float FlightDuration = 0.75f;
    public const float ZoomScale = 1.2f;
    public const float ZoomHalfDuration = 0.25f;

    public static FlyViewManager? instance;

    /// <summary>Template of a flying icon (both kinds); kept inactive in the scene, copies are switched on.</summary>
    public ObjFly? coinObj;

    /// <summary>Parent of all flying icons.</summary>
    public Transform? flyParentContainer;

    /// <summary>The counter's label; only handed out through <see cref="StoreSth"/>.</summary>
    public Text? targetText;

    /// <summary>The counter's icon: where every flight ends, and what pulses on a credit.</summary>
    public Transform? targetTrans;

    /// <summary>Icons now in flight, shared by every collection that runs.</summary>
    public List<ObjFly> listFlyObj = new();

    /// <summary>Coins announced and not yet credited.</summary>
    public double coinFake;

    private bool _warnedNoTemplate;

    public Text? StoreSth
    {
        get => targetText;
        set => targetText = value;
    }

    public Camera? TargetCamera => Engine.MainCamera;

    /// <summary>The world point under the pointer (the view centre's world point when there is no camera).</summary>
    public Vector2 MouseUIPos => TargetCamera is { } c ? c.ScreenToWorldPoint(Engine.Input.Position) : Vector2.Zero;

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 CenterUIPos => TargetCamera is { } c ? c.ViewportToWorldPoint(new Vector2(0.5f, 0.5f)) : Vector2.Zero;

    /// <summary>A fresh notification on every read; invoking it with n lowers <see cref="coinFake"/> by n.</summary>
    public Receive OnReceive => new(LowerFake);

    internal static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Switched off mid-flight, the icons never land: show the saved balance rather than hold coins back for ever.
    protected override void OnDisable()
    {
        if (coinFake == 0) return;
        coinFake = 0;
        EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, SectionSettings.Coin);
    }

    /// <summary>The balance the counters show: the saved balance less the coins still in flight.</summary>
    public static int ShownBalance
    {
        get
        {
            var flying = instance is { } fly && fly.IsAlive() ? (int)Math.Round(fly.coinFake) : 0;
            return Math.Max(0, SectionSettings.Coin - flying);
        }
    }

    /// <summary>
    /// Saves <paramref name="n"/> coins at once and starts showing them arrive from <paramref name="position"/>.
    /// </summary>
    public virtual void Collect(int n, Vector2 position, bool flyEffect, ObjectFlyType objectFlyType, Callback? callBack)
    {
        Earn(n);
        StartCoroutine(IECollectMore(n, position, flyEffect, objectFlyType, callBack));
    }

    /// <summary>
    /// Saves <paramref name="n"/> coins now and holds them back from the counters until <see cref="ShowEarned"/>
    /// flies them in: for a reward that must be saved together with what earned it, but is shown later.
    /// </summary>
    public void Earn(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        coinFake += n;
        SectionSettings.StoreCoinQuietly(SectionSettings.Coin + n);
    }

    /// <summary>Flies in <paramref name="n"/> coins saved earlier by <see cref="Earn"/>; when the hold was let go
    /// meanwhile (the view was switched off), the counters already show them and nothing flies.</summary>
    public void ShowEarned(int n, Vector2 position, bool flyEffect, ObjectFlyType objectFlyType, Callback? callBack)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (n == 0 || coinFake < n) return;
        StartCoroutine(IECollectMore(n, position, flyEffect, objectFlyType, callBack));
    }

    /// <summary>Collects from the view's centre; 0 does nothing (and never calls back).</summary>
    public void CollectInCenter(int n, bool flyingEffect, ObjectFlyType objectFlyType, Callback? callBack)
    {
        if (n == 0) return;
        Collect(n, CenterUIPos, flyingEffect, objectFlyType, callBack);
    }

    /// <summary>Collects from under the pointer with icons; 0 does nothing.</summary>
    public void CollectFromMousePosition(int n, ObjectFlyType objectFlyType, Callback? callBack)
    {
        if (n == 0) return;
        Collect(n, MouseUIPos, true, objectFlyType, callBack);
    }

    /// <summary>Copies the icon template under the container at <paramref name="position"/> and lists it as in flight.</summary>
    public ObjFly? GenerateFlyObj(Vector2 position, ObjectFlyType flyType)
    {
        if (!coinObj.IsAlive()) return null;
        var copy = Engine.Instantiate(coinObj.GameObject);
        copy.Transform.SetParent(flyParentContainer is { } p && p.GameObject.IsAlive() ? p : null, worldPositionStays: true);
        var fly = copy.GetComponent<ObjFly>()!;
        fly.Position = position;
        copy.Transform.LocalScale = Vector2.One;
        copy.SetActive(true);
        AddFlyObjToList(fly);
        return fly;
    }

    public void AddFlyObjToList(ObjFly obj) => listFlyObj.Add(obj);

    public void RemoveFlyObjToList(ObjFly obj) => listFlyObj.Remove(obj);

    /// <summary>Pulses the counter's icon to 1.2 and back in 0.25 s each way; every call starts its own pulse.</summary>
    public void ZoomIcon()
    {
        var target = targetTrans;
        if (!target.IsAlive()) return;
        Engine.Tweens.Scale(target, ZoomScale, ZoomHalfDuration)
            .OnComplete(() =>
            {
                if (target.GameObject.IsAlive()) Engine.Tweens.Scale(target, 1f, ZoomHalfDuration);
            });
    }

    private void LowerFake(double n) => coinFake -= n;

    private IEnumerator IECollectMore(int totalValue, Vector2 position, bool flyEffect, ObjectFlyType objectFlyType, Callback? callBack)
    {
        foreach (var piece in CoinSplit.Pieces(totalValue))
        {
            StartCoroutine(IECollectOne(piece.Value, position, flyEffect, piece.Index, objectFlyType));
            if (piece.WaitAfter) yield return new WaitForSeconds(CoinSplit.Spacing);
        }
        // Shared by every collection: a callback waits until no icon of any collection is left in flight.
        yield return new WaitUntil(NothingInFlight);
        callBack?.Invoke();
    }

    private bool NothingInFlight()
    {
        // An icon destroyed by anything but its arrival would otherwise hold every callback forever.
        listFlyObj.RemoveAll(static o => !o.IsAlive());
        return listFlyObj.Count == 0;
    }

    private IEnumerator IECollectOne(int n, Vector2 position, bool flyEffect, int index, ObjectFlyType flyType)
    {
        if (!flyEffect)
        {
            yield return null;
            Credit(n);
            yield break;
        }

        var fly = GenerateFlyObj(position, flyType);
        if (fly is null)
        {
            if (!_warnedNoTemplate)
            {
                Log.Warning($"FlyViewManager on '{GameObject.Name}' has no icon template; coins are credited without icons.");
                _warnedNoTemplate = true;
            }
            yield return null;
            Credit(n);
            yield break;
        }

        var scatter = new Vector2(NextScatter(), NextScatter());
        fly.FlySlowDownTo(position + scatter, ScatterDuration);
        yield return new WaitForSeconds(ScatterDuration);

        if (!targetTrans.IsAlive())
        {
            Arrive(fly, n);
            yield break;
        }
        fly.FlyTo(targetTrans, FlightDuration, () => Arrive(fly, n), index);
    }

    private float NextScatter() => (float)(Engine.Random.NextDouble() * 2 * ScatterRadius - ScatterRadius);

    private void Arrive(ObjFly fly, int n)
    {
        Credit(n);
        RemoveFlyObjToList(fly);
        Destroy(fly.GameObject);
    }

    private void Credit(int n)
    {
        OnReceive(n);
        // The coins are saved already; each arrival tells every coin label the balance it may show now.
        EventDispacher<int>.Dispatch(EventName.On_Coin_Changed, ShownBalance);
        ZoomIcon();
    }
}
