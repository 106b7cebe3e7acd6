namespace Furrow.Engine.Core;

/// <summary>A scene built before it was asked for: its objects and the templates its data names, or why it failed.</summary>
public sealed record SceneBuiltAhead(IReadOnlyList<SceneObject> Objects, IReadOnlyCollection<string> Templates, string? Error);
