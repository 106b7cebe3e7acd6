using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Game.Hud;

/// <summary>
/// In the cab view the guidance arrow would float just over the driver's head, cut off by the top of the screen and
/// over the timer: while the cab camera is on, the arrow sits smaller ahead of the cab, over the bonnet; it goes back
/// to its place for the other views. Seen from the driver's seat, nearly level with the eye, a flat arrow pointing
/// away shows only the back of its head (a green blob): in the cab it tips nose up by <see cref="CabTilt"/>
/// degrees, so that its top faces the driver and it reads as a sign pointing the way (up the screen when straight
/// ahead, leaning into a turn). Its shaft, seen that way, only covers the head: <see cref="CabHidden"/> is off in the cab.
/// </summary>
public sealed class CabArrow : Component
{
    public SceneObject? Arrow;

    public SceneObject? CabCamera;

    /// <summary>The arrow's place in the tractor's frame while the cab view is on.</summary>
    public Vector3 CabPosition = new(0f, 2.01f, -4.11f);

    /// <summary>The arrow's scale in the cab view, in place of the one the scene gives it.</summary>
    public float CabScale = 1f;

    /// <summary>How far the arrow tips nose up in the cab view, degrees.</summary>
    public float CabTilt = 80f;

    /// <summary>A part of the arrow that the cab view leaves out (its shaft).</summary>
    public SceneObject? CabHidden;

    private Quaternion _tilted = Quaternion.Identity;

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
        // The level turns the arrow towards the next gate every frame; in the cab it tips on top of that, about its
        // own cross axis (the arrow points along its -Z, so a positive turn about +X lifts the nose). A turn that is
        // still the tipped one (no new aim this frame) is left alone, so the arrow never tips twice.
        Quaternion tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CabTilt * Angles.ToRadians);
        Quaternion turn = Arrow.Placement.Rotation;
        bool tipped = _inCab && MathF.Abs(Quaternion.Dot(turn, _tilted)) > 0.999999f;
        if (cab && !tipped)
        {
            _tilted = Quaternion.Normalize(turn * tip);
            Arrow.Placement.Rotation = _tilted;
        }
        else if (!cab && tipped)
        {
            Arrow.Placement.Rotation = Quaternion.Normalize(turn * Quaternion.Conjugate(tip));
        }
        if (cab == _inCab)
        {
            return;
        }
        _inCab = cab;
        Arrow.Placement.LocalPosition = cab ? CabPosition : _position;
        Arrow.Placement.LocalScale = cab ? _scale / _scale.X * CabScale : _scale;
        CabHidden?.SetActive(!cab);
    }
}
