using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Glimfold.Engine.Physics;

/// <summary>
/// Base of every collider shape. While its object is active and the component enabled, the collider has fixtures
/// in the physics world: on the nearest enabled <see cref="Rigidbody"/> of its object or an ancestor, else on an
/// implicit static body that follows the object's transform. Shapes are given in the object's local space
/// (before its scale, plus <see cref="Offset"/>) and rebuilt when a shape property, the scale or the pose relative
/// to the body changes. Main thread only.
/// </summary>
public abstract partial class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps (trigger enter) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Shift of the shape in the object's local space (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; MarkShapeDirty(); } }
    }

    /// <summary>Mass per square unit; only matters for bodies with <see cref="Rigidbody.UseAutoMass"/> and for inertia.</summary>
    public float Density
    {
        get => _density;
        set { ThrowIfNegativeOrNaN(value); if (_density != value) { _density = value; MarkShapeDirty(); } }
    }

    public float Friction
    {
        get => _friction;
        set { ThrowIfNegativeOrNaN(value); if (_friction != value) { _friction = value; MarkShapeDirty(); } }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { ThrowIfNegativeOrNaN(value); if (_bounciness != value) { _bounciness = value; MarkShapeDirty(); } }
    }

    /// <summary>The body the collider moves with, or null for a collider on its own implicit static body.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider has shapes in the world (active, enabled, and a valid shape).</summary>
    public bool IsInWorld => Fixtures.Count > 0;

    /// <summary>World-space bounding box of the shapes; empty at the transform's position when not in the world.</summary>
    public Rect Bounds
    {
        get
        {
            if (Fixtures.Count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            // Computed from the body's pose: the fixtures' cached boxes lag behind a teleport.
            Fixtures[0].Body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
            Fixtures[0].Shape.ComputeAABB(out AABB box, ref xf, 0);
            for (var i = 1; i < Fixtures.Count; i++)
            {
                Fixtures[i].Shape.ComputeAABB(out AABB other, ref xf, 0);
                box.Combine(ref other);
            }
            return Rect.FromMinMax(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics());
        }
    }

    /// <summary>True when <paramref name="point"/> (world) lies inside one of the shapes.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Engine.Physics.Prepare();
        var p = point.ToAether();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    // ---- bookkeeping owned by PhysicsWorld (main thread) ----

    internal readonly List<Fixture> Fixtures = new();
    /// <summary>The Aether body the fixtures are on (the rigidbody's or the implicit one).</summary>
    internal Body? Body;
    internal Body? ImplicitBody;
    internal bool Registered;
    internal bool Dirty;
    internal int SeenVersion;
    internal int BuiltLayer;
    internal Vector2 BuiltScale;
    internal Vector2 BuiltRelativePosition;
    internal float BuiltRelativeRotation;
    /// <summary>A content problem was logged for the current shape values (one line per change, not per rebuild).</summary>
    internal bool ShapeWarningLogged;

    protected internal override void OnEnable() => Engine.Physics.Register(this);
    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>Subclasses call this from their shape setters; the fixtures are rebuilt before the next step or query.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeWarningLogged = false;
        if (GameObject is not null && Registered) Engine.Physics.MarkDirty(this);
    }

    /// <summary>Adds the collider's shapes, in its object's local space, to <paramref name="builder"/>.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    private static void ThrowIfNegativeOrNaN(float value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null)
    {
        if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a finite value of zero or more.");
    }
}
