using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;

namespace Furrow.Game.Vehicle;

/// <summary>Swings the chase cameras round the tractor by a slider's value in degrees (the level's look-around slider).</summary>
public sealed class LookAround : Component
{
    public Slider? Source;

    public List<FollowCamera> Cameras = [];

    protected override void OnFrame()
    {
        if (Source is null)
        {
            return;
        }
        for (int i = 0; i < Cameras.Count; i++)
        {
            Cameras[i].Orbit = Source.Value;
        }
    }
}
