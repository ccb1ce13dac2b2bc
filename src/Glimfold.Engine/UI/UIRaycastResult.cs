using System.Numerics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine.UI;

/// <summary>One element under a screen point: the graphic hit, its object, its root canvas, the world point tested.</summary>
public readonly record struct UIRaycastResult(Graphic Graphic, Canvas Canvas, Vector2 WorldPosition)
{
    public GameObject GameObject => Graphic.GameObject;
}
