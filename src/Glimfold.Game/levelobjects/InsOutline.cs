using Glimfold.Engine.Rendering;
using Glimfold.Engine.Rope;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// The outline of one object the arm is wrapped around, on the piece that starts at the bend. Added by the arm
/// watcher; when the arm unwraps, the rope destroys the piece and this gives the anchor its own material back.
/// Main thread.
/// </summary>
public sealed class InsOutline : Component
{
    public RopePiece? SpriteMe;
    public SpriteRenderer? sprIns;
    public ManagerLight? managerMe;

    /// <summary>Outlines the anchor that <paramref name="piece"/> bends around with the watcher's outline material.</summary>
    public void On(RopePiece? piece, ManagerLight? watcher)
    {
        SpriteMe = piece;
        managerMe = watcher;
        if (!piece.IsAlive() || ManagerLight.AnchorOf(piece) is not { } anchor) return;
        sprIns = anchor.GetComponent<SpriteRenderer>();
        if (sprIns is not null && watcher is not null) sprIns.Material = watcher.mater;
    }

    protected override void OnDestroy()
    {
        if (sprIns is null) return;
        if (!managerMe.IsAlive()) return;
        if (sprIns.IsAlive()) sprIns.Material = managerMe.materStart;
        managerMe.DeleteNeo(sprIns.GameObject);
    }
}
