using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Tweening;

/// <summary>
/// Something with an opacity that fades can drive (sprites, images, canvas groups, text). Values outside 0..1
/// must be accepted and stored as given (the back curves pass below 0 and above 1); drawing clamps.
/// </summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a straight RGBA colour that a tint tween can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>A filled image or bar: the drawn fraction, 0..1 (values outside are accepted; drawing clamps).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
