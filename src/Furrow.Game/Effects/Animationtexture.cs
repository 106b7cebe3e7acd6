#pragma warning disable IDE1006 // scene data names this class and its fields
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>
/// Scrolls the main texture of its object's renderer at a constant speed (running water, a belt), in the renderer's
/// own copy of its first material so that other objects sharing the material stay still.
/// </summary>
public sealed class Animationtexture : Component
{
    /// <summary>Texture units per second.</summary>
    public Vector2 Animationspeed = new(-0.5f, 0f);

    /// <summary>The offset so far; it keeps growing while the renderer is switched off.</summary>
    public Vector2 uvOffset;

    protected override void OnAfterFrame()
    {
        uvOffset += Animationspeed * Runtime.Time.Delta;
        MeshRenderer? r = Get<MeshRenderer>();
        if (r is not null && r.Enabled)
        {
            r.OwnMaterial.SetTextureOffset("_MainTex", uvOffset);
        }
    }
}
