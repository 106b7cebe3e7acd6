namespace Furrow.Engine.Physics;

/// <summary>The physics could not take the shapes of a scene coming in (what and where is in the message).</summary>
public sealed class ShapeRefusedException(string message) : Exception(message);
