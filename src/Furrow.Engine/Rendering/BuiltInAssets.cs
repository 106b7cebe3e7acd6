/*
 * Gives the runtime's asset store one lookup function per asset type, each closing over state that
 * outlives the call to Register.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Engine.Rendering;

/// <summary>The named assets that scene data can use without files: meshes, textures, fonts and sounds made in code.</summary>
public static class BuiltInAssets
{
    public static void Register(Runtime runtime)
    {
        var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var fonts = new Dictionary<string, FontFace>(StringComparer.Ordinal)
        {
            ["regular"] = new FontFace("regular"),
            ["bold"] = new FontFace("bold", bold: true),
        };
        runtime.Assets.Register<Texture>(name =>
        {
            // The texture is made on the first request and kept, so later requests for "white"
            // share one instance; an unknown name yields null and is not stored.
            if (!textures.TryGetValue(name, out Texture? t))
            {
                t = name == "white" ? Texture.Solid("white", Color.White) : null;
                if (t is not null)
                {
                    textures[name] = t;
                }
            }
            return t;
        });
        runtime.Assets.Register<Mesh>(name => meshes.GetValueOrDefault(name));
        runtime.Assets.Register<FontFace>(name => fonts.GetValueOrDefault(name));
        // Clips are read from the runtime's audio at each lookup, not copied here, so one added
        // after registration is still found.
        runtime.Assets.Register<SoundClip>(name => runtime.Audio.Clips.GetValueOrDefault(name));
    }
}
