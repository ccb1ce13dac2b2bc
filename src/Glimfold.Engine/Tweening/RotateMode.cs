namespace Glimfold.Engine.Tweening;

/// <summary>How a rotation tween travels from its start angle to its end angle (degrees).</summary>
public enum RotateMode
{
    /// <summary>The shorter way round (at most 180 degrees); the end angle is written as given.</summary>
    Shortest = 0,
    /// <summary>Literally from the start number to the end number, so 0 to 720 spins twice.</summary>
    Full,
}
