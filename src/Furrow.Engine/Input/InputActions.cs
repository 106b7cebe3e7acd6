namespace Furrow.Engine.Input;

/// <summary>The driving actions the engine reads through bindings (the game binds its own level actions beside them).</summary>
public static class InputActions
{
    public const string Accelerate = "Accelerate";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
}
