using System.Numerics;
using Raylib_cs;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

// Each draw gets only the frame's lights whose reach touches its bounds: the lit program with lights walks every light it is
// given for every pixel, and most surfaces are far from every lamp (the proving ground's eight rear lights reach
// five metres each). Pixels come out the same, as a light adds nothing beyond its range.
internal sealed unsafe partial class SceneRenderer
{
    private readonly Vector4[] _drawLightPos = new Vector4[MaxLights];
    private readonly Vector4[] _drawLightColor = new Vector4[MaxLights];
    private readonly Vector4[] _drawLightSpot = new Vector4[MaxLights];

    // Which of the frame's lights the lit program holds now (bit i: light i of the frame).
    private uint _lightsSet;

    /// <summary>Lights handed to the lit program, summed over the draws of the last frame.</summary>
    public int DrawLightsLastFrame { get; private set; }

    // After the frame's lights went up: the program holds all of them.
    private void LightsUploaded(int count)
    {
        _lightsSet = count >= 32 ? uint.MaxValue : (1u << count) - 1u;
        DrawLightsLastFrame = 0;
    }

    // The lights the program holds now, for the benchmark's replay (only while it records): count × position, colour, spot.
    private Vector4[] RecordLights()
    {
        var held = new List<Vector4>();
        for (int i = 0; i < _lightsLive; i++)
        {
            if ((_lightsSet & (1u << i)) != 0)
            {
                held.Add(_lightPos[i]);
            }
        }
        int n = held.Count;
        for (int i = 0; i < _lightsLive; i++)
        {
            if ((_lightsSet & (1u << i)) != 0)
            {
                held.Add(_lightColor[i]);
            }
        }
        for (int i = 0; i < _lightsLive; i++)
        {
            if ((_lightsSet & (1u << i)) != 0)
            {
                held.Add(_lightSpot[i]);
            }
        }
        return n == 0 ? [] : [.. held];
    }

    private void SetDrawLights(EngineMesh mesh, in Matrix4x4 world)
    {
        if (_lightsLive == 0 || _lightCountLoc < 0)
        {
            return;
        }
        (Vector3 center, float radius) = Sphere(mesh, world);
        uint mask = 0;
        for (int i = 0; i < _lightsLive; i++)
        {
            Vector4 l = _lightPos[i];
            float reach = radius + l.W;
            if (Vector3.DistanceSquared(center, new Vector3(l.X, l.Y, l.Z)) < reach * reach)
            {
                mask |= 1u << i;
            }
        }
        DrawLightsLastFrame += BitOperations.PopCount(mask);
        if (mask == _lightsSet)
        {
            return;
        }
        _lightsSet = mask;
        int n = 0;
        for (int i = 0; i < _lightsLive; i++)
        {
            if ((mask & (1u << i)) != 0)
            {
                _drawLightPos[n] = _lightPos[i];
                _drawLightColor[n] = _lightColor[i];
                _drawLightSpot[n] = _lightSpot[i];
                n++;
            }
        }
        RL.SetShaderValue(_litLocal.Shader, _lightCountLoc, &n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector4* pp = _drawLightPos, pc = _drawLightColor, ps = _drawLightSpot)
            {
                RL.SetShaderValueV(_litLocal.Shader, _lightPosLoc, pp, ShaderUniformDataType.Vec4, n);
                RL.SetShaderValueV(_litLocal.Shader, _lightColorLoc, pc, ShaderUniformDataType.Vec4, n);
                RL.SetShaderValueV(_litLocal.Shader, _lightSpotLoc, ps, ShaderUniformDataType.Vec4, n);
            }
        }
    }
}
