using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>Carries no behaviour; scenes may hold it on objects that are aimed at something.</summary>
public sealed class LookAt : Component
{
}
