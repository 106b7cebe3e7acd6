/*
 * Draws a sphere around the camera, coloured from the environment or fixed defaults, plus sun and
 * fog. Draw calls it after setting _viewProjection and before any transparent surface, which then
 * blends over the sky.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using EngineColor = Furrow.Engine.Core.Color;

namespace Furrow.Engine.Raylib;

// The sky dome, drawn on the pixels the solid pass left.
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSky(SceneEnvironment? env, Vector3 camPos, float far, Vector3 sunDir, Vector3 sunColor, Vector4 fog)
    {
        Vector3 top = env is null ? new Vector3(0.30f, 0.52f, 0.85f) : ToVec3(env.SkyTop);
        Vector3 horizon = env is null ? new Vector3(0.78f, 0.86f, 0.94f) : ToVec3(env.SkyHorizon);
        EngineColor tintC = env is null ? EngineColor.White : env.Sky.Color * env.Sky.Tint;
        SetVec3(_skyShader, _skyTop, top);
        SetVec3(_skyShader, _skyHorizon, horizon);
        SetVec3(_skyShader, _skySunDir, sunDir);
        SetVec3(_skyShader, _skySunColor, sunColor);
        SetVec4(_skyShader, _skyFog, fog);
        SetVec4(_skyShader, _skyTint, new Vector4(tintC.R, tintC.G, tintC.B, tintC.A));
        // Centred on the eye, so moving brings no part of the sky nearer; a far of 1000 gives a
        // scale of 500.
        Matrix4x4 world = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camPos);
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, the dome cannot hide transparent surfaces drawn later.
        Rlgl.DisableDepthMask();
        Submit(_cache.Get(_skyMesh), _skyMaterial, Matrix4x4.Transpose(world), _viewProjection);
        Record?.Add(new RecordedDraw(_cache.Get(_skyMesh), _skyMaterial, Matrix4x4.Transpose(world), default, default, Vector4.One, Vector4.Zero, new Vector4(-1f), Raylib_cs.Color.White, TwoSided: true, DepthWrite: false));
        // These states outlive the call; Draw disables depth writes again itself for transparent
        // surfaces.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
