using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// Everything a primitive collider's Jitter shape is built from: the world scale, the offset and the sizes. Equal keys
/// build equal shapes, so a switched-off static collider may take its kept shape back.
/// </summary>
internal readonly record struct ShapeKey(Vector3 Scale, Vector3 Center, Vector4 Size);
