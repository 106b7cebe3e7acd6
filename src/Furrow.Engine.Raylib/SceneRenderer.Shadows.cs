using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The sun's shadow map: a depth pass from the sun over a square of ground around what the camera looks at, drawn
// before the view; the lit and terrain programs' twins read it and take the sun's share of the light where a caster
// stands between the sun and the pixel. The vehicles, what they tow or carry, trees, buildings and fences cast; the
// terrain only receives (its hills are lit per vertex already, and leaving it out of the depth pass keeps the ground
// free of self-shadowing speckle). Draws a point or spot light reaches keep their program (it has no twin) and the sun.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Texels along each side of the shadow map.</summary>
    internal const int ShadowMapSize = 1024;

    /// <summary>Half the side of the square of ground the map covers, metres (about 8 cm a texel).</summary>
    private const float ShadowReach = 40f;

    /// <summary>How far along the view from the camera the square's middle lies, metres.</summary>
    private const float ShadowAhead = 28f;

    /// <summary>How far towards the sun from the square's middle the map looks from, and how deep it reaches.</summary>
    private const float ShadowSunDistance = 150f;

    private const float ShadowNear = 1f;
    private const float ShadowFar = 230f;

    /// <summary>A receiving point must lie this much behind the nearest caster to be shadowed, metres.</summary>
    private const float ShadowBias = 0.12f;

    /// <summary>The share of the sun a shadow takes (the rest reads as light scattered under the object).</summary>
    private const float ShadowStrength = 0.85f;

    /// <summary>The texture unit the map is read from (the draws bind their own maps to the first four).</summary>
    private const int ShadowSlot = 5;

    private uint _shadowFbo;
    private uint _shadowTexture;
    private bool _shadowFailed;

    // Whether the walk collects the casters out of view as well, and whether this frame's programs read the map.
    private bool _castersWanted;
    private bool _shadowMapOn;

    // The sun's view (ours), the depth pass's view and projection and the lookup matrix (raylib's layout).
    private Matrix4x4 _shadowView;
    private Matrix4x4 _shadowViewProjection;
    private Matrix4x4 _shadowLookup;
    private Vector3 _shadowSun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f));
    private Vector3 _shadowFocus;
    private Raylib_cs.Material _shadowDepthMaterial;
    private Shader _shadowDepthShader;
    private readonly List<LitProgram> _shadowPrograms = [];

    /// <summary>Whether the last frame drew the sun's shadow map (and its programs read it).</summary>
    public bool ShadowMapLastFrame { get; private set; }

    /// <summary>Draws into the shadow map in the last frame.</summary>
    public int ShadowCastersLastFrame { get; private set; }

    /// <summary>Triangles drawn into the shadow map in the last frame.</summary>
    public int ShadowTrianglesLastFrame { get; private set; }

    /// <summary>Whether this display could not make the map (the blob shadows then stand in).</summary>
    internal bool ShadowMapFailed => _shadowFailed;

    // Before the walk: whether this frame has a shadow map, and (with the sun the last frame found) the square it
    // covers, so that the walk can keep the casters just out of view whose shadows reach into it.
    private void PlanShadowMap(Runtime runtime, Vector3 eye, Vector3 forward)
    {
        ShadowMapLastFrame = false;
        ShadowCastersLastFrame = 0;
        ShadowTrianglesLastFrame = 0;
        _shadowMapOn = false;
        SceneEffects? effects = runtime.System<SceneEffects>();
        // While a scene is prepared too: its first frames then find the map and its programs made.
        _castersWanted = effects is { DrawShadows: true, ShadowMap: true } && !_shadowFailed && ShadowGl.Available;
        if (_castersWanted)
        {
            _shadowFocus = eye + forward * ShadowAhead;
            AimShadowMap(_shadowSun);
        }
    }

    // The sun's view over the square, its middle moved to whole texels across the sun's view so that the map's
    // texels stay put on the ground while the camera moves (otherwise the shadows' edges crawl).
    private void AimShadowMap(Vector3 sunDir)
    {
        _shadowSun = sunDir;
        Vector3 upRef = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(sunDir, upRef));
        Vector3 up = Vector3.Cross(right, sunDir);
        float texel = 2f * ShadowReach / ShadowMapSize;
        Vector3 center = _shadowFocus;
        float cx = Vector3.Dot(center, right);
        float cy = Vector3.Dot(center, up);
        center += right * (MathF.Round(cx / texel) * texel - cx) + up * (MathF.Round(cy / texel) * texel - cy);
        _shadowView = Matrix4x4.CreateLookAt(center - sunDir * ShadowSunDistance, center, up);
        Matrix4x4 proj = Orthographic(2f * ShadowReach, ShadowNear, ShadowFar);
        Matrix4x4 toTexels = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        _shadowViewProjection = Matrix4x4.Transpose(_shadowView * proj);
        _shadowLookup = Matrix4x4.Transpose(_shadowView * proj * toTexels);
    }

    // An OpenGL orthographic projection (depth -1..1) of a square this wide, for row vectors.
    private static Matrix4x4 Orthographic(float size, float near, float far) => new(
        2f / size, 0, 0, 0,
        0, 2f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    // Whether a sphere's shadow can fall on the square: inside the sun's view of it, at any depth in its reach.
    private bool CastsIntoShadow(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center, _shadowView);
        return MathF.Abs(v.X) <= ShadowReach + radius && MathF.Abs(v.Y) <= ShadowReach + radius
            && -v.Z + radius >= ShadowNear && -v.Z - radius <= ShadowFar;
    }

    // Whether a sphere can take a shadow from the map: within the square as the sun sees it. Surfaces wholly
    // outside keep the programs that do not read it (every lit pixel's read costs, and most of the far view is
    // outside the square).
    private bool ReceivesShadow(Vector3 center, float radius)
    {
        Vector3 v = Vector3.Transform(center, _shadowView);
        return MathF.Abs(v.X) <= ShadowReach + radius && MathF.Abs(v.Y) <= ShadowReach + radius;
    }

    private bool ReceivesShadow(EngineMesh mesh, in Matrix4x4 world)
    {
        (Vector3 center, float radius) = Sphere(mesh, world);
        return ReceivesShadow(center, radius);
    }

    private bool CastsIntoShadow(EngineMesh mesh, in Matrix4x4 world)
    {
        (Vector3 center, float radius) = Sphere(mesh, world);
        return CastsIntoShadow(center, radius);
    }

    private bool BoxCastsIntoShadow(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        (Vector3 center, float radius) = Sphere(min, max, world);
        return CastsIntoShadow(center, radius);
    }

    /// <summary>The light's direction of this frame's sun (the renderer's own when the scene has none).</summary>
    private Vector3 SunDirection() => _sun is null ? Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f)) : Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, _sunWorld));

    // After the walk, before the view: the casters' depth from the sun into the map, which is then bound for reading.
    private void DrawShadowMap(Runtime runtime)
    {
        if (!_castersWanted)
        {
            return;
        }
        Vector3 sunDir = SunDirection();
        if (sunDir != _shadowSun)
        {
            // The sun moved since the last frame: the casters were kept for the old square, which is near enough.
            AimShadowMap(sunDir);
        }
        if (!EnsureShadowTarget(runtime))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var target = new RenderTexture2D
        {
            Id = _shadowFbo,
            Texture = new Texture2D { Id = _shadowTexture, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = _shadowTexture, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
        };
        RL.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        // Depth is written only while it is tested (outside the view's 3D mode raylib leaves the test off).
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces, pushed back by their slope: the thin parts (fences, panels) cast from either side, and the
        // lit faces do not shadow themselves.
        Rlgl.DisableBackfaceCulling();
        ShadowGl.Offset(2f, 4f);
        int casters = 0;
        int triangles = 0;
        for (int i = 0; i < _count; i++)
        {
            ref DrawItem it = ref _items[i];
            if (!it.Casts || it.Transparent || it.Material.Unlit)
            {
                continue;
            }
            EngineMesh mesh = it.CastMesh ?? it.Mesh;
            Submit(_cache.Get(mesh), _shadowDepthMaterial, Matrix4x4.Transpose(it.World), _shadowViewProjection);
            casters++;
            triangles += mesh.TriangleCount;
        }
        Unbind();
        ShadowGl.Offset(0f, 0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        RL.EndTextureMode();
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.ActiveTextureSlot(0);
        _shadowMapOn = true;
        ShadowMapLastFrame = true;
        ShadowCastersLastFrame = casters;
        ShadowTrianglesLastFrame = triangles;
        if (_preparing)
        {
            // Every object program's twin, also those this view does not need yet (the far programs are not used
            // while preparing), so that none is built in play.
            ShadowTwin(_lit);
            ShadowTwin(_litTwoSided);
            ShadowTwin(_litCut);
            ShadowTwin(_litFar);
            ShadowTwin(_litTwoSidedFar);
        }
    }

    // The map's framebuffer and depth texture and the depth program, made on first use. A display that cannot make
    // them (no depth texture target) leaves the shadows to the blobs for good.
    private bool EnsureShadowTarget(Runtime runtime)
    {
        if (_shadowFbo != 0)
        {
            return true;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = fbo == 0 ? 0 : Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        if (fbo != 0 && depth != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (fbo == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }
            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
            }
            _shadowFailed = true;
            _castersWanted = false;
            runtime.Log.Write("the sun's shadow map cannot be drawn on this display; the blob shadows stand in");
            return false;
        }
        Rlgl.EnableTexture(depth);
        ShadowGl.CompareBound();
        Rlgl.DisableTexture();
        _shadowDepthShader = LoadShader("shadow depth", Shaders.ShadowDepthVertex, Shaders.ShadowDepthFragment);
        _shadowDepthMaterial = RL.LoadMaterialDefault();
        _shadowDepthMaterial.Shader = _shadowDepthShader;
        _shadowFbo = fbo;
        _shadowTexture = depth;
        return true;
    }

    // The program's twin that reads the map, made on first use with this frame's light and the map's uniforms.
    private LitProgram ShadowTwin(LitProgram p)
    {
        if (p.Shadowed is { } twin)
        {
            return twin;
        }
        twin = new LitProgram(p.Name + " under the sun's shadow", Shaders.WithShadowMap(p.VertexSource, pixels: false), Shaders.WithShadowMap(p.FragmentSource, pixels: true));
        SetupTwin(twin);
        p.Shadowed = twin;
        return twin;
    }

    private TerrainProgram ShadowTwin(TerrainProgram p)
    {
        if (p.Shadowed is { } twin)
        {
            return twin;
        }
        twin = new TerrainProgram(p.Extra, p.Single, shadowed: true);
        SetupTwin(twin.Lit);
        p.Shadowed = twin;
        return twin;
    }

    private void SetupTwin(LitProgram twin)
    {
        int slot = ShadowSlot;
        RL.SetShaderValue(twin.Shader, twin.ShadowMap, &slot, ShaderUniformDataType.Int);
        _shadowPrograms.Add(twin);
        SetShadowFrame(twin);
    }

    // This frame's light and the map's place for every twin (called once the frame's light is known).
    private void SetShadowFrame()
    {
        if (!_shadowMapOn)
        {
            return;
        }
        for (int i = 0; i < _shadowPrograms.Count; i++)
        {
            SetShadowFrame(_shadowPrograms[i]);
        }
    }

    private void SetShadowFrame(LitProgram twin)
    {
        (Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fog) = _frameLight;
        twin.SetFrame(sunDir, sunColor, ambient, viewPos, fog);
        RL.SetShaderValueMatrix(twin.Shader, twin.ShadowMatrix, _shadowLookup);
        SetVec4(twin.Shader, twin.ShadowParams, new Vector4(ShadowBias / (ShadowFar - ShadowNear), ShadowStrength, 0f, 0f));
    }

    // After the view: the map is no longer read (the next frame draws into it again).
    private void ReleaseShadowMap()
    {
        if (!_shadowMapOn)
        {
            return;
        }
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        _shadowMapOn = false;
    }

    private void DisposeShadowMap()
    {
        foreach (LitProgram p in _shadowPrograms)
        {
            RL.UnloadShader(p.Shader);
        }
        _shadowPrograms.Clear();
        if (_shadowFbo != 0)
        {
            RL.UnloadShader(_shadowDepthShader);
            Rlgl.UnloadTexture(_shadowTexture);
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }
    }
}
