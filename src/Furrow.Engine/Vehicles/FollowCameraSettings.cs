using Furrow.Engine.Core;

namespace Furrow.Engine.Vehicles;

/// <summary>How the follow camera trails this vehicle: distance behind it and height above it, in metres.</summary>
public sealed class FollowCameraSettings : Component
{
    public float Distance = 8f;

    public float Height = 5f;
}
