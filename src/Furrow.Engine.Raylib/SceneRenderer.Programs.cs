using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The lit program, one mesh draw with its material, and the recording of draws for the benchmark.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>One draw call as the benchmark replays it, with the face culling and depth writing it was drawn with.</summary>
    internal readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, Texture2D Texture, Texture2D Cut, Vector4 Tint, Vector4 UvMain, Vector4 Params, Raylib_cs.Color Color,
        bool TwoSided = false, bool DepthWrite = true, string? Name = null);

    /// <summary>True while the transparent renderers are drawn (depth is tested, not written).</summary>
    private bool _transparentPass;


    /// <summary>One lighting program with the uniforms every draw sets.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int Tint, UvMain, UvCut, Params, SunDir, SunColor, Ambient, ViewPos, Fog;

        public LitProgram(string name, string vs, string fs)
        {
            Shader = LoadShader(name, vs, fs);
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
            Tint = RL.GetShaderLocation(Shader, "tint");
            UvMain = RL.GetShaderLocation(Shader, "uvMain");
            UvCut = RL.GetShaderLocation(Shader, "uvCut");
            Params = RL.GetShaderLocation(Shader, "params");
            SunDir = RL.GetShaderLocation(Shader, "sunDir");
            SunColor = RL.GetShaderLocation(Shader, "sunColor");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            ViewPos = RL.GetShaderLocation(Shader, "viewPos");
            Fog = RL.GetShaderLocation(Shader, "fog");
        }

        public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fog)
        {
            SetVec3(Shader, SunDir, sunDir);
            SetVec3(Shader, SunColor, sunColor);
            SetVec3(Shader, Ambient, ambient);
            SetVec3(Shader, ViewPos, viewPos);
            SetVec4(Shader, Fog, fog);
        }
    }


    /// <summary>
    /// Compiles a program, or says which one failed. A program that does not compile (the driver ran out of memory
    /// under load, or there is no drawing context) comes back from raylib without its table of locations, and
    /// writing a location into it would fail far from the cause with a null reference.
    /// </summary>
    internal static Shader LoadShader(string name, string vs, string fs)
    {
        Shader shader = RL.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} program did not compile or link on this display's driver (see the log above)");
        }
        return shader;
    }

    private void DrawMesh(EngineMesh engineMesh, EngineMaterial m, bool twoSided, in Matrix4x4 world)
    {
        Raylib_cs.Mesh mesh = _cache.Get(engineMesh);
        bool shiny = m.MainTexture?.Name == "metal";
        // Shiny metal keeps its highlight per pixel; anything a point or spot light reaches gets the light's pool.
        bool cut = m.CutTexture is not null;
        LitProgram prog = !m.Unlit && (shiny || LitByLocalLights(engineMesh, world)) ? _litLocal : Cuts(m, cut) ? _litCut : _lit;
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _cache.Get(m.MainTexture);
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(m.Color);
        prog.Material.Maps[(int)MaterialMapIndex.Specular].Texture = cut ? _cache.Get(m.CutTexture) : default;
        SetVec4(prog.Shader, prog.Tint, new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A));
        SetVec4(prog.Shader, prog.UvMain, new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y));
        SetVec2(prog.Shader, prog.UvCut, m.CutTextureOffset);
        var look = new Vector4(m.Unlit ? 1f : 0f, Math.Clamp(m.Glow, 0f, 1f), cut ? 1f : 0f, shiny ? 0.5f : 0.15f);
        SetVec4(prog.Shader, prog.Params, look);
        if (prog == _litLocal)
        {
            SetDrawLights(engineMesh, world);
        }
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        if (m.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Transpose(world));
        if (m.Additive)
        {
            RL.EndBlendMode();
        }
        Record?.Add(new RecordedDraw(mesh, prog.Material, Matrix4x4.Transpose(world), prog.Material.Maps[0].Texture, prog.Material.Maps[1].Texture,
            new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A), new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y),
            look, ToRl(m.Color), twoSided, !_transparentPass, engineMesh.Name));
        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        DrawnLastFrame++;
        TrianglesLastFrame += engineMesh.TriangleCount;
    }


    // Whether a draw has pixels to cut out: a solid one with a cut mask, clear texels or a clear colour. Blended draws
    // never need it: a clear pixel adds nothing to the picture, and they do not write depth.
    private bool Cuts(EngineMaterial m, bool cut) =>
        !_transparentPass && !m.Additive && (cut || m.Color.A * m.Tint.A < 0.02f || _cache.HasClearTexels(m.MainTexture));

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static void SetVec2(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
}
