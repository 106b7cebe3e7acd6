using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Level;

/// <summary>
/// In the cab view the guidance arrow would float just over the driver's head, cut off by the top of the screen and
/// over the timer: while the cab camera is on, the arrow sits smaller ahead of the cab, over the bonnet; it goes back
/// to its place for the other views.
/// </summary>
public sealed class CabArrow : Component
{
    public SceneObject? Arrow;

    public SceneObject? CabCamera;

    /// <summary>The arrow's place in the tractor's frame while the cab view is on.</summary>
    public Vector3 CabPosition = new(0f, 2.6f, -3.4f);

    public float CabScale = 0.3f;

    private Vector3 _position;
    private Vector3 _scale;
    private bool _known;
    private bool _inCab;

    public bool InCab => _inCab;

    protected override void OnAfterFrame()
    {
        if (Arrow is null || CabCamera is null)
        {
            return;
        }
        if (!_known)
        {
            _position = Arrow.Placement.LocalPosition;
            _scale = Arrow.Placement.LocalScale;
            _known = true;
        }
        bool cab = CabCamera.ActiveInTree;
        if (cab == _inCab)
        {
            return;
        }
        _inCab = cab;
        Arrow.Placement.LocalPosition = cab ? CabPosition : _position;
        Arrow.Placement.LocalScale = cab ? _scale / _scale.X * CabScale : _scale;
    }
}
