using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Data;

/// <summary>
/// The named assets that scene data can use without files: meshes ("box", "cylinder", "sphere", "capsule", "cone",
/// "plane", "quad", "prism"), textures painted in code (see <see cref="ProceduralTextures.Names"/>), the fonts "regular" and
/// "bold", and the synthesized sounds. Textures and meshes are made on first use; a sound that is not
/// built in is looked for as sounds/NAME.wav in the asset folder.
/// </summary>
public static class BuiltInAssets
{
    public static readonly string[] MeshNames = ["box", "cylinder", "sphere", "capsule", "cone", "plane", "quad", "prism"];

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
            if (!textures.TryGetValue(name, out Texture? t))
            {
                t = ProceduralTextures.Create(name);
                if (t is not null)
                {
                    textures[name] = t;
                }
            }
            return t;
        });
        runtime.Assets.Register<Mesh>(name =>
        {
            if (!meshes.TryGetValue(name, out Mesh? m))
            {
                m = CreateMesh(name);
                if (m is not null)
                {
                    meshes[name] = m;
                }
            }
            return m;
        });
        runtime.Assets.Register<FontFace>(name => fonts.GetValueOrDefault(name));
        foreach (SoundClip clip in SoundSynth.All())
        {
            runtime.Audio.AddClip(clip);
        }
        runtime.Assets.Register<SoundClip>(name => runtime.Audio.Clips.GetValueOrDefault(name) ?? LoadSoundFile(runtime, name));
    }

    public static Mesh? CreateMesh(string name) => name switch
    {
        "box" => MeshBuilder.Box(),
        "cylinder" => MeshBuilder.Cylinder(),
        "sphere" => MeshBuilder.Sphere(),
        "capsule" => MeshBuilder.Capsule(),
        "cone" => MeshBuilder.Cone(),
        "plane" => MeshBuilder.Plane(),
        "quad" => MeshBuilder.Quad(),
        "prism" => MeshBuilder.Prism(),
        _ => null,
    };

    private static SoundClip? LoadSoundFile(Runtime runtime, string name)
    {
        string? path = runtime.Assets.PathOf(Path.Combine("sounds", name + ".wav"));
        if (path is null || !File.Exists(path))
        {
            return null;
        }
        SoundClip clip = WaveFile.Load(path, name);
        runtime.Audio.AddClip(clip);
        return clip;
    }
}
