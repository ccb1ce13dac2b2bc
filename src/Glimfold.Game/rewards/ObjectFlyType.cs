namespace Glimfold;

/// <summary>The kind of a flying reward icon. Both kinds are drawn with the same icon template.</summary>
public enum ObjectFlyType
{
    DiamondSmall = 0,
    DiamondBig = 1,
}
