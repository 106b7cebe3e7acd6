/*
 * Draws the sky as a mesh centred on the camera, coloured by a gradient, the sun and the fog.
 * DrawSky picks one of two SkyProgram instances, writes its uniforms afresh on each call, submits
 * the mesh and, when a recorder is set, logs the same draw. Culling and depth writes are switched
 * off around the submission and back on afterwards.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using EngineColor = Furrow.Engine.Core.Color;

namespace Furrow.Engine.Raylib;

// The sky dome, drawn on the pixels the solid pass left.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>A sky program with the locations of its uniforms.</summary>
    private sealed class SkyProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int Top, Horizon, SunDir, SunColor, Fog, Tint;

        public SkyProgram(string name, string fragment)
        {
            Shader = LoadShader(name, Shaders.SkyVertex, fragment);
            Material = Raylib_cs.Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            // GetShaderLocation gives -1 for a uniform the linked shader lacks, and OpenGL ignores
            // writes to that location.
            Top = Raylib_cs.Raylib.GetShaderLocation(Shader, "skyTop");
            Horizon = Raylib_cs.Raylib.GetShaderLocation(Shader, "skyHorizon");
            SunDir = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
            Fog = Raylib_cs.Raylib.GetShaderLocation(Shader, "fog");
            Tint = Raylib_cs.Raylib.GetShaderLocation(Shader, "tint");
        }
    }

    /// <summary>The sky as it was drawn before its gradient took square roots (made when first asked for, by the tests).</summary>
    private SkyProgram? _skyPlain;

    private void DrawSky(SceneEnvironment? env, Vector3 camPos, float far, Vector3 sunDir, Vector3 sunColor, Vector4 fog)
    {
        // The plain program is built on the first call with CheapSky off, then reused.
        SkyProgram sky = CheapSky ? _sky : _skyPlain ??= new SkyProgram("sky with pow", Shaders.SkyPowFragment);
        Vector3 top = env is null ? new Vector3(0.30f, 0.52f, 0.85f) : ToVec3(env.SkyTop);
        Vector3 horizon = env is null ? new Vector3(0.78f, 0.86f, 0.94f) : ToVec3(env.SkyHorizon);
        EngineColor tintC = env is null ? EngineColor.White : env.Sky.Color * env.Sky.Tint;
        SetVec3(sky.Shader, sky.Top, top);
        SetVec3(sky.Shader, sky.Horizon, horizon);
        SetVec3(sky.Shader, sky.SunDir, sunDir);
        SetVec3(sky.Shader, sky.SunColor, sunColor);
        SetVec4(sky.Shader, sky.Fog, fog);
        SetVec4(sky.Shader, sky.Tint, new Vector4(tintC.R, tintC.G, tintC.B, tintC.A));
        // Scale comes before translation, so the camera position is not scaled: with far at 1000,
        // a vertex one unit from the mesh's origin lands 500 from the eye.
        Matrix4x4 world = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camPos);
        // The eye is inside the mesh and sees its inner faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Submit(_cache.Get(_skyMesh), sky.Material, Matrix4x4.Transpose(world), _viewProjection);
        // TwoSided and DepthWrite repeat the state set by hand above, so change them together.
        Record?.Add(new RecordedDraw(_cache.Get(_skyMesh), sky.Material, Matrix4x4.Transpose(world), default, default, Vector4.One, Vector4.Zero, new Vector4(-1f), Raylib_cs.Color.White, TwoSided: true, DepthWrite: false));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
