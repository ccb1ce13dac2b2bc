using System.Numerics;

namespace Glimfold.Engine.Rope;

/// <summary>
/// A bend of the arm: hull corner <see cref="Corner"/> of <see cref="Obstacle"/>, turning to <see cref="Side"/>
/// (+1: the arm turns left, counter-clockwise, with the obstacle on its left; -1: right). <see cref="Id"/> is unique
/// within its arm and never reused, so owners can keep per-bend objects across updates.
/// </summary>
public readonly record struct RopeBend(WrapObstacle Obstacle, int Corner, int Side, long Id, Vector2 Position);
