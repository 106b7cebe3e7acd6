namespace Furrow.Engine.Rendering;

/// <summary>How a <see cref="Light"/> spreads: all round, or in a cone along its object's forward direction.</summary>
public enum LightKind
{
    Point,
    Spot,
}
