using System.Numerics;

namespace Glimfold.Engine.Rendering;

/// <summary>Per-renderer scratch arrays for building a strip; grown by doubling and kept, so steady frames do not allocate.</summary>
internal sealed class StripBuffers
{
    public Vector2[] Points = new Vector2[16];
    public float[] Widths = new float[16];
    public PremultipliedColor[] Colors = new PremultipliedColor[16];
    public float[] Distances = new float[16];
    public float[] U = new float[16];

    public void Ensure(int n)
    {
        if (Points.Length >= n) return;
        var size = Math.Max(n, Points.Length * 2);
        Array.Resize(ref Points, size);
        Array.Resize(ref Widths, size);
        Array.Resize(ref Colors, size);
        Array.Resize(ref Distances, size);
        Array.Resize(ref U, size);
    }
}
