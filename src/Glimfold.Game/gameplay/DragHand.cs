using System.Numerics;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Physics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Timing;

namespace Glimfold;

/// <summary>
/// The player's piece: a hand on a stretchy arm from a fixed shoulder. A press anywhere starts a drag and the hand
/// chases the finger as a physics body (velocity set every frame, so walls stop it); a release over a target strikes
/// it, and the hand then pulls back along its arm's bend points to its rest position, striking what it passes.
/// Main thread: Update reads the pointer and moves the returning hand, LateUpdate turns the hand while dragging,
/// contact call-ins come after each 50 Hz physics step, and the strike's timeline runs on ownerless delays
/// (<see cref="Utility.Delay"/>), which are never cancelled. Units: world units, seconds, degrees.
/// <para>Scene layout: child 0 draws the hand (<see cref="sprHandMe"/>), child 1 is the wrist where the arm ends
/// (<see cref="posCotay"/>), child 2 holds the strike effect (<see cref="animDam"/>, inactive at rest).</para>
/// </summary>
public sealed partial class DragHand : Component
{
    /// <summary>Velocity per unit of distance to the aim point, per second of frame time: the drag's stiffness.</summary>
    internal const float ChaseGain = 500f;

    /// <summary>Seconds after start-up at which the rest pose is taken (the level has settled by then).</summary>
    internal const float RestPoseDelay = 0.1f;

    /// <summary>Distance at which the returning hand counts as arrived at a waypoint.</summary>
    internal const float ArriveDistance = 0.01f;

    public Rigidbody? rdMe;
    public Vector2 playerLook;
    public Vector2 myPosition;
    public Vector2 direction;
    public Vector2 posStart;
    public bool Block;
    public Collider? boxFind;
    public bool move;
    public Vector2 posmoveve;
    public float speednow;
    public float movementSpeed = 10f;
    public bool GameOver;
    public RopeRenderer? hand;
    public float widthHand = 0.12f;
    public LineRenderer? handShow;
    public SpriteRenderer? sprHandMe;
    public string nameAnimWeapon = "dao";
    public Transform? posCotay;
    public SkeletonAnimation? animDam;
    public LevelContent? Lvme;

    /// <summary>The rest rotation (degrees), recorded with <see cref="posStart"/>.</summary>
    public float gocStart;

    public Vector2 offSet;
    public Vector2 MoveTarget;
    public bool CreatHint;
    public StripRenderer? meshHand;
    public bool checkkeutay;
    public bool offMove;
    public int layerTrap;
    public int ChekTarget;
    public int Counttarget;
    public GameObject? OtherKill;
    public bool MoveAgain = true;
    public Collider? boxMoveAgain;
    public GameObject? Tutorial;
    public GameObject? sttTarget;
    public Coroutine? demgiay;
    public bool contacStt = true;

    // A level that has ended by another way (a countdown) takes no more input either.
    private bool Blocked => Lvme.IsAlive() && Lvme.Ended;

    protected override void Awake()
    {
        rdMe = GetComponent<Rigidbody>();
        if (hand.IsAlive()) hand.Width = widthHand;
        var t = Transform;
        if (!sprHandMe.IsAlive() && t.ChildCount > 0) sprHandMe = t.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (posCotay is null && t.ChildCount > 1) posCotay = t.GetChild(1);
        if (!animDam.IsAlive() && t.ChildCount > 2) animDam = t.GetChild(2).GameObject.GetComponent<SkeletonAnimation>();
        if (!meshHand.IsAlive() && hand.IsAlive()) meshHand = hand;
        foreach (var c in GameObject.GetComponents<Collider>())
            if (!c.IsTrigger) { _body = c; break; }
    }

    /// <summary>The solid circle that walls stop while dragging; off from the first strike, when the triggers alone meet things.</summary>
    private Collider? _body;

    protected override void Start()
    {
        // The inert copy kept for the level picture stays exactly as the template made it.
        if (Lvme.IsAlive() && Lvme.isCaptureLevel) return;
        OkChem(true);
        Utility.Delay(() =>
        {
            if (!this.IsAlive()) return;
            posStart = Transform.Position;
            gocStart = Transform.Rotation;
            if (sttTarget.IsAlive()) ShowOff();
            if (Tutorial.IsAlive()) Tutorial.SetActive(true);
        }, RestPoseDelay);

        var skin = UIController.instance.IfAlive()?.skinPopup is { } shop && shop.IsAlive() ? shop.currentUsedItem : null;
        if (skin is not null)
        {
            if (sprHandMe.IsAlive() && skin.sprPlayWeapon is not null) sprHandMe.Sprite = skin.sprPlayWeapon;
            nameAnimWeapon = skin.animWeapon;
            // The strike rig draws the hand too: it wears the same skin (rig skins are named after the skin's ID).
            if (animDam.IsAlive()) animDam.SkinName = StrikeRigSkin(skin.ID);
        }
    }

    protected override void Update()
    {
        if (Blocked)
        {
            FreezeArm();
            return;
        }
        var dt = Time.DeltaTime;
        if (move) ReturnStep(dt);

        var input = Engine.Input;
        if (input.IsPressedThisFrame)
        {
            if (move || ChekTarget == 2) return;
            if (Tutorial.IsAlive()) Tutorial.SetActive(false);
            if (sttTarget.IsAlive()) ManagerStt(true);
            var position = Transform.Position;
            offSet = position - PointerWorld();
            MoveTarget = position;
            ChekTarget = 0;
            SetEnabled(boxFind, true);
            SetEnabled(boxMoveAgain, false);
            Block = true;
        }

        if (Block) DragStep(dt);

        if (input.IsReleasedThisFrame && Block)
        {
            Block = false;
            checkkeutay = false;
            if (sttTarget.IsAlive()) ManagerStt(false);
            if (rdMe.IsAlive()) rdMe.Velocity = Vector2.Zero;
            // Enabling the strike collider over a target makes the physics report an entry: the strike follows.
            ChekTarget = 1;
            SetEnabled(boxFind, false);
            SetEnabled(boxMoveAgain, true);
            if (Tutorial.IsAlive()) Tutorial.SetActive(true);
        }
    }

    private void DragStep(float dt)
    {
        MoveTarget = playerLook = PointerWorld() + offSet;
        myPosition = Transform.Position;
        direction = playerLook - myPosition;
        var velocity = direction * ChaseGain * dt;
        if (rdMe.IsAlive()) rdMe.Velocity = velocity;
        if (!checkkeutay && velocity != Vector2.Zero)
        {
            checkkeutay = true;
            Sound().IfAlive()?.PlaySlide();
        }
    }

    /// <summary>Facing: while dragging, the hand turns toward where the finger wants it, measured on screen.</summary>
    protected override void LateUpdate()
    {
        if (!Block) return;
        var cam = Engine.MainCamera;
        if (cam is null) return;
        var here = cam.WorldToScreenPoint(Transform.Position);
        var there = cam.WorldToScreenPoint(MoveTarget);
        var d = there - here;
        if (d.Length() <= HandFacing.MinScreenDistance) return;
        var wanted = HandFacing.AngleOf(d.X, d.Y);
        Transform.Rotation = HandFacing.Blend(Transform.Rotation, wanted, Time.DeltaTime * HandFacing.TurnRate);
    }

    /// <summary>The arm's texture: the ordinary one (<paramref name="data"/> true) or the lit one.</summary>
    public void OkChem(bool data)
    {
        if (!meshHand.IsAlive()) return;
        var game = GameController.instance;
        if (!game.IsAlive()) return;
        var sprite = data ? game.sprhandbasic : game.sprhadLight;
        if (sprite is not null) meshHand.Sprite = sprite;
    }

    internal static string StrikeRigSkin(int skinId) => "skin" + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Vector2 PointerWorld()
    {
        var cam = Engine.MainCamera;
        var screen = Engine.Input.Position;
        return cam is null ? screen : cam.ScreenToWorldPoint(screen);
    }

    private Vector2 WristPosition => posCotay.IsAlive() ? posCotay.Position : Transform.Position;

    private static SoundManager? Sound() => SoundManager.instance is { } s && s.IsAlive() ? s : null;

    private static void SetEnabled(Collider? c, bool value)
    {
        if (c.IsAlive()) c.Enabled = value;
    }
}
