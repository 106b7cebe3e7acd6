using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.UI;

/// <summary>
/// The top of a tree of widgets. It covers the window and scales canvas units so that <see cref="ReferenceSize"/>
/// fits the window; canvases draw in <see cref="SortOrder"/>, widgets in tree order (later on top).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize = new(1280f, 720f);

    public int SortOrder;

    public float Scale { get; internal set; } = 1f;

    protected internal override void OnEnabled() => Runtime.Interface.AddCanvas(this);

    protected internal override void OnDisabled() => Runtime.Interface.RemoveCanvas(this);
}
