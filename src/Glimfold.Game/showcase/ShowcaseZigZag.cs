using System.Numerics;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;

namespace Glimfold.Showcase;

/// <summary>Demo only: gives the <see cref="LineRenderer"/> on this object a zig-zag in local space (world units), once at Awake.</summary>
public sealed class ShowcaseZigZag : Component
{
    /// <summary>Corners of the zig-zag; at least 2.</summary>
    public int Corners { get; set; } = 9;

    /// <summary>Total width and peak-to-peak height, world units, centred on the object.</summary>
    public Vector2 Extent { get; set; } = new(4.6f, 0.4f);

    protected override void Awake()
    {
        if (GetComponent<LineRenderer>() is not { } line) return;
        var n = Math.Max(2, Corners);
        line.UseWorldSpace = false;
        line.PositionCount = n;
        for (var i = 0; i < n; i++)
        {
            var x = -Extent.X / 2 + Extent.X * i / (n - 1);
            var y = (i % 2 == 0 ? -0.5f : 0.5f) * Extent.Y;
            line.SetPosition(i, new Vector2(x, y));
        }
    }
}
