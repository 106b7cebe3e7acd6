namespace Furrow.Engine.Data;

/// <summary>
/// A component whose numbers have limits beyond being finite (a mass above zero, a radius the physics can take) names
/// the first value out of them, so that loading its data fails with a message instead of the physics failing later.
/// </summary>
public interface ILimitedValues
{
    /// <summary>The first field whose value cannot be used and why, or null when every value can.</summary>
    (string Field, string Problem)? FirstBadValue();
}
