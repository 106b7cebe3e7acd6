using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Effects;

/// <summary>Gives the drawing what the picture preset says about it (shadows on or off, and which), every frame.</summary>
public sealed class PicturePreset : Component
{
    // At once as well: the window prepares a scene's programs and its shadow map before its first frame.
    protected override void OnCreated() => OnFrame();

    protected override void OnFrame()
    {
        SceneEffects effects = SceneEffects.Of(Runtime);
        effects.DrawShadows = PictureQuality.Shadows(Runtime);
        effects.ShadowMap = PictureQuality.ShadowMap(Runtime);
    }
}
