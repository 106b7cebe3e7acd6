using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using EngineTexture = Furrow.Engine.Rendering.Texture;

namespace Furrow.Engine.Raylib;

// Point and spot lights (the nearest of the view, into the lit program) with their glows, and the particles of the
// emitters as soft camera-facing sprites drawn far to near over everything else.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Lights the lit program takes at once; the nearest to the camera are used.</summary>
    internal const int MaxLights = 8;

    /// <summary>A light's intensity times this is the colour it adds at its foot.</summary>
    private const float LightScale = 0.3f;

    private int _lightCountLoc = -2, _lightPosLoc, _lightColorLoc, _lightSpotLoc;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[MaxLights];
    private Light[] _lightOrder = new Light[16];
    private float[] _lightKeys = new float[16];
    private Vector3[] _lightWorld = new Vector3[16];
    private readonly Vector4[] _glow = new Vector4[MaxLights];
    private readonly float[] _glowSize = new float[MaxLights];
    private int _lightsLive;
    private static readonly List<Light> NoLights = [];

    private struct Sprite
    {
        public Vector3 Position;
        public float Size;
        public EngineColor Color;
        public bool Sharp;
    }

    private Sprite[] _sprites = new Sprite[512];
    private float[] _spriteKeys = new float[512];
    private readonly EngineTexture _softDot = SoftDot("soft dot", 64, 2.2f);
    private readonly EngineTexture _glowDot = SoftDot("glow dot", 64, 2.5f);
    private readonly EngineTexture _hardDot = HardDot("hard dot", 32);

    /// <summary>One camera-facing sprite as the benchmark replays it: a glow (added light) or a particle (blended).</summary>
    internal readonly record struct RecordedSprite(Texture2D Texture, Vector3 Position, float Size, Raylib_cs.Color Tint, bool Additive);

    /// <summary>When set, the next frame lists its glows and particles here, in the order drawn (see <see cref="Record"/>).</summary>
    public List<RecordedSprite>? RecordSprites { get; set; }

    /// <summary>Particles drawn in the last frame, for the benchmark.</summary>
    public int ParticlesLastFrame { get; private set; }

    /// <summary>Lights that lit surfaces in the last frame.</summary>
    public int LightsLastFrame { get; private set; }

    private void SetLocalLights(Runtime runtime, Vector3 viewPos)
    {
        if (_lightCountLoc == -2)
        {
            _lightCountLoc = RL.GetShaderLocation(_litLocal.Shader, "lightCount");
            _lightPosLoc = RL.GetShaderLocation(_litLocal.Shader, "lightPos");
            _lightColorLoc = RL.GetShaderLocation(_litLocal.Shader, "lightColor");
            _lightSpotLoc = RL.GetShaderLocation(_litLocal.Shader, "lightSpot");
        }
        List<Light> lights = runtime.System<SceneEffects>()?.Lights ?? NoLights;
        if (_lightOrder.Length < lights.Count)
        {
            int n = Math.Max(lights.Count, _lightOrder.Length * 2);
            _lightOrder = new Light[n];
            _lightKeys = new float[n];
            _lightWorld = new Vector3[n];
        }
        int live = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (!l.IsLive || !(l.Intensity > 0f) || !l.Object.ActiveInTree)
            {
                continue;
            }
            _lightOrder[live] = l;
            _lightKeys[live] = Vector3.DistanceSquared(WorldOf(l.Object, runtime.DrawPoses).Translation, viewPos);
            live++;
        }
        // Nearest first: the ones beyond the program's count are left out.
        Array.Sort(_lightKeys, _lightOrder, 0, live);
        int count = Math.Min(live, MaxLights);
        for (int i = 0; i < count; i++)
        {
            Light l = _lightOrder[i];
            Matrix4x4 world = WorldOf(l.Object, runtime.DrawPoses);
            Vector3 p = world.Translation;
            _lightWorld[i] = p;
            Vector3 dir = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
            float k = l.Intensity * LightScale;
            _lightPos[i] = new Vector4(p, MathF.Max(0.01f, l.Range));
            _lightColor[i] = new Vector4(l.Color.R * k, l.Color.G * k, l.Color.B * k, 1f);
            float cosHalf = l.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Angles.ToRadians) : -2f;
            _lightSpot[i] = new Vector4(dir, cosHalf);
            _glow[i] = new Vector4(l.Color.R, l.Color.G, l.Color.B, l.GlowSize > 0f ? l.Intensity : 0f);
            _glowSize[i] = l.GlowSize;
        }
        _lightsLive = count;
        LightsLastFrame = count;
        LightsUploaded(count);
        int c = count;
        RL.SetShaderValue(_litLocal.Shader, _lightCountLoc, &c, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector4* pp = _lightPos, pc = _lightColor, ps = _lightSpot)
            {
                RL.SetShaderValueV(_litLocal.Shader, _lightPosLoc, pp, ShaderUniformDataType.Vec4, count);
                RL.SetShaderValueV(_litLocal.Shader, _lightColorLoc, pc, ShaderUniformDataType.Vec4, count);
                RL.SetShaderValueV(_litLocal.Shader, _lightSpotLoc, ps, ShaderUniformDataType.Vec4, count);
            }
        }
        Array.Clear(_lightOrder, 0, live);
    }

    /// <summary>True when one of this frame's point or spot lights can reach the mesh drawn with this transform.</summary>
    private bool LitByLocalLights(EngineMesh mesh, in Matrix4x4 world)
    {
        if (_lightsLive == 0)
        {
            return false;
        }
        (Vector3 center, float radius) = Sphere(mesh, world);
        for (int i = 0; i < _lightsLive; i++)
        {
            float reach = radius + _lightPos[i].W;
            if (Vector3.DistanceSquared(center, _lightWorld[i]) < reach * reach)
            {
                return true;
            }
        }
        return false;
    }

    private void DrawGlowsAndParticles(Runtime runtime, Camera3D cam, Vector3 viewPos)
    {
        ParticlesLastFrame = 0;
        SceneEffects? effects = runtime.System<SceneEffects>();
        if (effects is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();

        // Glows: added light where the lamps sit, brighter and larger with intensity.
        if (_lightsLive > 0)
        {
            Texture2D glow = _cache.Get(_glowDot);
            RL.BeginBlendMode(BlendMode.Additive);
            for (int i = 0; i < _lightsLive; i++)
            {
                Vector4 g = _glow[i];
                if (g.W <= 0f)
                {
                    continue;
                }
                Vector3 p = _lightWorld[i];
                Vector3 toView = viewPos - p;
                float d = toView.Length();
                // Pulled towards the camera so that the lamp's own surface does not cut the halo.
                float pull = MathF.Min(d * 0.5f, 0.15f + _glowSize[i] * 2f);
                Vector3 at = d > 0.3f ? p + toView / d * pull : p;
                // Brightness grows with intensity up to 8 (a white-hot core over the colour), size with its square
                // root: a light at 8 glows clearly brighter and wider than at 4.
                float k = MathF.Min(1f, g.W / 8f);
                var tint = new Raylib_cs.Color(ToByte((g.X * 0.8f + 0.3f) * k * 255f), ToByte((g.Y * 0.8f + 0.3f) * k * 255f), ToByte((g.Z * 0.8f + 0.3f) * k * 255f), (byte)255);
                RL.DrawBillboard(cam, glow, at, 2f * _glowSize[i] * MathF.Sqrt(g.W), tint);
                RecordSprites?.Add(new RecordedSprite(glow, at, 2f * _glowSize[i] * MathF.Sqrt(g.W), tint, Additive: true));
            }
            RL.EndBlendMode();
        }

        int n = 0;
        for (int e = 0; e < effects.Emitters.Count; e++)
        {
            ParticleEmitter em = effects.Emitters[e];
            if (!em.IsLive || !em.Object.ActiveInTree)
            {
                continue;
            }
            ReadOnlySpan<Particle> ps = em.Particles;
            if (n + ps.Length > _sprites.Length)
            {
                int size = Math.Max(n + ps.Length, _sprites.Length * 2);
                Array.Resize(ref _sprites, size);
                Array.Resize(ref _spriteKeys, size);
            }
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly Particle p = ref ps[i];
                EngineColor col = em.TintOf(p);
                // A puff at the camera would fill the view with its near-plane cut: it fades out close up.
                float near = Vector3.Distance(p.Position, viewPos) - em.SizeOf(p);
                col = col with { A = col.A * Math.Clamp(near / 1.5f, 0f, 1f) };
                if (col.A <= 0.004f)
                {
                    continue;
                }
                _sprites[n] = new Sprite { Position = p.Position, Size = em.SizeOf(p), Color = col, Sharp = em.Sharp };
                // Far first.
                _spriteKeys[n] = -Vector3.DistanceSquared(p.Position, viewPos);
                n++;
            }
        }
        if (n > 0)
        {
            Array.Sort(_spriteKeys, _sprites, 0, n);
            Texture2D dot = _cache.Get(_softDot);
            Texture2D hard = _cache.Get(_hardDot);
            RL.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < n; i++)
            {
                ref Sprite s = ref _sprites[i];
                RL.DrawBillboard(cam, s.Sharp ? hard : dot, s.Position, s.Size, ToRl(s.Color));
                RecordSprites?.Add(new RecordedSprite(s.Sharp ? hard : dot, s.Position, s.Size, ToRl(s.Color), Additive: false));
            }
            RL.EndBlendMode();
        }
        ParticlesLastFrame = n;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // A disc with a one-pixel soft rim and a little shading towards one side: a clod, a stone or a drop.
    private static EngineTexture HardDot(string name, int size)
    {
        var t = new EngineTexture(name, size, size) { WrapMode = Rendering.TextureWrap.Clamp };
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half;
                float dy = (y - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - r) * half * 0.5f, 0f, 1f);
                float shade = Math.Clamp(1f - 0.15f * (dx + dy + 1f) * 0.5f, 0.8f, 1f);
                t.SetPixel(x, y, new EngineColor(shade, shade, shade, a));
            }
        }
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)v, 0, 255);

    // A white disc whose alpha falls off smoothly from the centre (the steeper, the tighter the glow).
    private static EngineTexture SoftDot(string name, int size, float steepness)
    {
        var t = new EngineTexture(name, size, size) { WrapMode = Rendering.TextureWrap.Clamp };
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half;
                float dy = (y - half) / half;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = MathF.Pow(1f - r, steepness) * (1f - r * r);
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }
}
