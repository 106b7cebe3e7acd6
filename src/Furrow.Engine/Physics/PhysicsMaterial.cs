namespace Furrow.Engine.Physics;

/// <summary>How a collider's surface behaves, and a name the game can recognise (the player's tractor uses "Player").</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "";

    /// <summary>Coulomb friction, 0 (ice) to about 1 (rubber on asphalt).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }
}
