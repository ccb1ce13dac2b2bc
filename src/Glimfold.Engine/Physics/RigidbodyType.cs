namespace Glimfold.Engine.Physics;

/// <summary>How a body moves: by the solver (Dynamic), by its velocity only (Kinematic), or not at all (Static).</summary>
public enum RigidbodyType { Dynamic, Kinematic, Static }
