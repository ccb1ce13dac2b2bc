namespace Glimfold.Engine.Animation;

/// <summary>A rig file that cannot be used; the message names the file and the place ("animations.idle.bones.head.rotate[2].time").</summary>
public sealed class SkeletonFormatException(string message) : Exception(message);
