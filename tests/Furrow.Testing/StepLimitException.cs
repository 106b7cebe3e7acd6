namespace Furrow.Testing;

/// <summary>A step until a condition ran out of time: names what was waited for, the limit and the clock.</summary>
public sealed class StepLimitException(string message) : Exception(message);
