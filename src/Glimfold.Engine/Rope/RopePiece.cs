using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.Rope;

/// <summary>
/// One straight piece of the arm, on its own child object of the <see cref="RopeRenderer"/>'s object; children are
/// in arm order, from the shoulder to the hand. The rope refreshes the values in its LateUpdate (world units).
/// </summary>
public sealed class RopePiece : Component
{
    private GameObject? _backAttachment;

    /// <summary>The rope that owns this piece.</summary>
    public RopeRenderer? Rope { get; internal set; }

    /// <summary>Shoulder-side end (world).</summary>
    public Vector2 FrontPoint { get; internal set; }

    /// <summary>Hand-side end (world).</summary>
    public Vector2 BackPoint { get; internal set; }

    public float Length { get; internal set; }

    /// <summary>Unit direction from the back point to the front point (toward the shoulder); zero for a zero-length piece.</summary>
    public Vector2 Right { get; internal set; }

    /// <summary>
    /// The object the front point is attached to: the shoulder for the first piece; for a piece after a bend, a child
    /// object the rope made under the obstacle's object (so its parent is the obstacle).
    /// </summary>
    public GameObject? FrontAttachment { get; internal set; }

    /// <summary>
    /// The object the back point follows: the next bend's attachment, or the wrist for the last piece. Setting it
    /// cuts the arm after this piece: the later bends and pieces go, and this piece's back point follows the given
    /// object, which becomes the rope's <see cref="RopeRenderer.EndPoint"/> (null: the current end point).
    /// </summary>
    public GameObject? BackAttachment
    {
        get => _backAttachment;
        set
        {
            if (Rope is { } rope && !rope.IsDestroyed) rope.CutAfter(this, value);
            else _backAttachment = value;
        }
    }

    internal void SetBackAttachment(GameObject? value) => _backAttachment = value;

    /// <summary>The bend this piece starts at (0 for the first piece).</summary>
    internal long FrontId { get; set; }
}
