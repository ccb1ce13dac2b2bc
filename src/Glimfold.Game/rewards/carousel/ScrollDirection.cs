namespace Glimfold;

/// <summary>The axis a carousel scrolls along.</summary>
public enum ScrollDirection
{
    Horizontal,
    Vertical,
}
