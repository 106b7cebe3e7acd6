namespace Furrow.Game.Ghost;

/// <summary>One drawn wheel at one step: its steering (degrees), its turn about the axle (radians) and its suspension's extension (metres).</summary>
public readonly record struct GhostWheel(float Steer, float Spin, float Suspension);
