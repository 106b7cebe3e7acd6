// Why it exists: the ground should show where the tractor has been.
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// Presses a track behind each of the spray's wheels into ground that keeps one (dirt, grass: the surfaces' tracks
/// depth), in the ring of <see cref="Strips"/>; how long the tracks last and how much of the ring is used follow the
/// picture preset.
/// </summary>
public sealed class TyreTracks : Component
{
    /// <summary>The wheels and the ground's surfaces.</summary>
    public WheelSpray? Spray;

    public TrackStrips? Strips;

    private readonly GroundSurface _mix = new();

    protected override void OnFrame()
    {
        if (Spray is null || Strips is null)
        {
            return;
        }
        Strips.FadeSeconds = PictureQuality.TrackSeconds(Runtime);
        Strips.InUse = Math.Max(1, (int)(Strips.Capacity * PictureQuality.TrackShare(Runtime)));
        List<WheelCollider> wheels = Spray.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider? w = wheels[i];
            if (w is null || !w.IsLive || !w.GetGroundHit(out WheelHit hit))
            {
                Strips.Lift(i);
                continue;
            }
            WheelGround.Mix(hit, Spray.Surfaces, Spray.OtherGround, _mix);
            if (_mix.Tracks < 0.05f)
            {
                Strips.Lift(i);
                continue;
            }
            Strips.Press(i, hit.Point, hit.Normal, hit.ForwardDir, _mix.Tracks);
        }
    }
}
