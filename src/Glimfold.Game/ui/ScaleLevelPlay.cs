using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>At creation, shrinks its object on screens narrower than 9:16 (by their aspect / 9:16); leaves it otherwise.</summary>
public sealed class ScaleLevelPlay : Component
{
    protected override void Awake()
    {
        var k = ScaleScreen.AspectFactor(Engine.Screen.Width, Engine.Screen.Height);
        if (k < 1f) Transform.LocalScale *= k;
    }
}
