#pragma warning disable IDE1006, CS8981 // scene data names this class (all lower case) and its fields
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Level;

/// <summary>Gives a terrain its texture layers, one per texture in order, when the level starts.</summary>
public sealed class check : Component
{
    public List<Texture?> tex2 = [];
    public Terrain? Terrainn;

    protected override void OnStarted()
    {
        if (Terrainn is null)
        {
            return;
        }
        var layers = new List<TerrainLayer>(tex2.Count);
        for (int k = 0; k < tex2.Count; k++)
        {
            layers.Add(new TerrainLayer { Texture = tex2[k] });
        }
        Terrainn.Data.SetLayers(layers);
    }
}
