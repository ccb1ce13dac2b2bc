using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>At creation, scales its object by (screen aspect / 9:16): larger on wider screens, smaller on narrower.</summary>
public sealed class ScaleScreen : Component
{
    /// <summary>The ratio of a screen's aspect to the 9:16 reference.</summary>
    internal static float AspectFactor(int width, int height) => (float)width / height / 0.5625f;

    protected override void Awake()
    {
        var k = AspectFactor(Engine.Screen.Width, Engine.Screen.Height);
        Transform.LocalScale *= k;
    }
}
