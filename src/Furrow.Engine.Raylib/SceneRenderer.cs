using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineCamera = Furrow.Engine.Rendering.Camera;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Draws the 3D view of a runtime: the solid mesh renderers sorted by layer and order (near to far), the terrains
/// (in chunks, near to far), the sky dome on the pixels left, then the transparent renderers from far to near; lit by the first
/// live sun and the scene's ambient light and fog. Objects and terrain chunks outside the camera's view are skipped.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private readonly DeviceCache _cache;
    /// <summary>The lit program for one-sided draws with nothing to cut out.</summary>
    private readonly LitProgram _lit;

    /// <summary>The same for two-sided draws.</summary>
    private readonly LitProgram _litTwoSided;

    /// <summary>The lit programs that take the fog per vertex (see <see cref="FogPerVertex"/>).</summary>
    private readonly LitProgram _litFar, _litTwoSidedFar;

    /// <summary>The one-sided lit programs with the colours and the light folded in at the vertices (see <see cref="FoldedLight"/>).</summary>
    private readonly LitProgram _litFolded, _litFoldedFar;

    /// <summary>The lit program for draws with clear texels or a cut mask.</summary>
    private readonly LitProgram _litCut;

    /// <summary>The lit program for the draws a point or spot light reaches, and for shiny metal.</summary>
    private readonly LitProgram _litLocal;
    /// <summary>The terrain's programs by the further layers a chunk shows (see <see cref="Shaders.TerrainFragmentFor"/>); all of them at 7.</summary>
    private readonly TerrainProgram?[] _terrainPrograms = new TerrainProgram?[8];
    private readonly SkyProgram _sky;
    private readonly EngineMesh _skyMesh = MeshBuilder.Sphere("sky", 32, 16);
    private Rendering.Texture? _lumTexture;
    private int _lumVersion = -1;
    private float _lum = 0.4f;
    private readonly Dictionary<Terrain, TerrainMesh> _terrainMeshes = [];
    private readonly List<Terrain> _terrainsSeen = [];
    private readonly List<Terrain> _terrainsGone = [];
    private readonly Comparison<DrawItem> _compare = new DrawItemComparer().Compare;
    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private readonly List<(Terrain Terrain, Matrix4x4 World)> _terrains = [];
    private SunLight? _sun;
    private Matrix4x4 _sunWorld;
    private SceneEnvironment? _environment;
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly Dictionary<SceneObject, StaticBatch?> _batches = [];
    private readonly BatchShelf _shelf = new();
    private int _batchSweep;
    private float _pixelsPerRadian;

    /// <summary>Fog optical depth beyond which a surface shows less than a fifth of a colour step: not drawn.</summary>
    private const float FoggedOut = 5.5f;

    // The detail of a merged piece's round shapes: half the facets (12 round) beyond FarDistance, a quarter (6 or 7)
    // beyond DistantDistance, and sooner where its largest round part is small on screen: below FarPixels of radius,
    // below DistantPixels, where the facets stay within a pixel of the true outline (a fence post, a wheel, a
    // small crown). Nothing switches nearer than the least distances, where a change of outline would show next to
    // the tractor.
    private const float FarDistance = 45f;

    // The player's detail distance this frame, a share of the distances above.
    private float _detail = 1f;
    private const float DistantDistance = 90f;
    private const float FarPixels = 16f;
    private const float DistantPixels = 8f;
    private const float LeastFarDistance = 20f;
    private const float LeastDistantDistance = 40f;

    /// <summary>Objects whose bounding sphere covers less than this many pixels across are not drawn.</summary>
    private const float SmallestPixels = 0.5f;
    private Vector3 _viewPos;
    private float _fogDensity;

    /// <summary>The finest terrain chunks are about this many metres across.</summary>
    private const float TerrainLeafSize = 48f;

    /// <summary>
    /// Terrain nearer than this is drawn at full detail; beyond it a chunk may leave out every other row and column,
    /// beyond twice this distance three in four, and so on.
    /// </summary>
    private const float FullDetailDistance = 60f;

    /// <summary>
    /// A terrain chunk coarser than half detail strays from the full grid by at most this many pixels on screen (half
    /// detail at the full-detail distance strays by about twice this on the bumpy ground of the proving ground).
    /// </summary>
    private const float TerrainErrorPixels = 4f;

    /// <summary>
    /// Coarser than half detail only where what the ground shows changes by less than this (a layer weight, a
    /// component of the normal) against the full grid: lanes, roads and the light on slopes keep their shape.
    /// </summary>
    private const float TerrainColorError = 0.05f;

    /// <summary>Below this colour error (and within a pixel of the full grid) a chunk may be coarse even near the eye.</summary>
    private const float TerrainSameColor = 0.01f;

    /// <summary>What the window shows behind everything when the scene has no camera.</summary>
    internal static readonly EngineColor NoCameraBackground = new(0.1f, 0.1f, 0.12f);

    /// <summary>
    /// Whether the scene has anything this renderer draws besides its camera's view of the sky (meshes, ground, light
    /// and air, particles, marks); <paramref name="scratch"/> is a list to walk with (cleared).
    /// </summary>
    internal static bool Shows3D(Runtime runtime, List<Component> scratch)
    {
        scratch.Clear();
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(scratch, includeInactive: true);
        }
        bool shows = false;
        for (int i = 0; i < scratch.Count && !shows; i++)
        {
            shows = scratch[i] is not EngineCamera && scratch[i].GetType().Namespace == typeof(MeshRenderer).Namespace;
        }
        scratch.Clear();
        return shows;
    }

    public SceneRenderer(DeviceCache cache)
    {
        _cache = cache;
        _lit = new LitProgram("lit", Shaders.LitVertex, Shaders.LitFragment);
        _litTwoSided = new LitProgram("lit on both sides", Shaders.LitTwoSidedVertex, Shaders.LitTwoSidedFragment);
        _litCut = new LitProgram("lit with cut-outs", Shaders.LitCutVertex, Shaders.LitCutFragment);
        _litLocal = new LitProgram("lit with lights", Shaders.LitLocalVertex, Shaders.LitLocalFragment);
        _litFar = new LitProgram("lit, fog per vertex", Shaders.LitFarVertex, Shaders.LitFarFragment);
        _litTwoSidedFar = new LitProgram("lit on both sides, fog per vertex", Shaders.LitTwoSidedFarVertex, Shaders.LitTwoSidedFarFragment);
        _litFolded = new LitProgram("lit, folded", Shaders.LitFoldedVertex, Shaders.LitFoldedFragment);
        _litFoldedFar = new LitProgram("lit, folded, fog per vertex", Shaders.LitFoldedFarVertex, Shaders.LitFoldedFarFragment);
        _terrainPrograms[7] = new TerrainProgram(7);
        _sky = new SkyProgram("sky", Shaders.SkyFragment);
    }

    /// <summary>Whether models whose parts keep their places are drawn from merged meshes (on by default).</summary>
    public bool MergeBatches { get; set; } = true;

    /// <summary>Meshes drawn in the last frame (after culling), for the benchmark.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Milliseconds the last frame spent walking the scene (culling, checking merged models), for the benchmark.</summary>
    public double WalkLastFrame { get; private set; }

    /// <summary>Triangles sent in the last frame, for the benchmark.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>When set, the next frame lists what it draws here (the benchmark replays it without this layer).</summary>
    public List<RecordedDraw>? Record { get; set; }

    internal Matrix4x4 LastView { get; private set; }

    internal Matrix4x4 LastProjection { get; private set; }

    internal Camera3D LastCamera { get; private set; }

    public void Draw(Runtime runtime, int width, int height)
    {
        EngineCamera? cam = EngineCamera.Main(runtime);
        EngineColor bg = cam?.Background ?? NoCameraBackground;
        RL.ClearBackground(ToRl(bg));
        _count = 0;
        _terrains.Clear();
        _sun = null;
        _environment = null;
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
        VertexFogLastFrame = 0;
        FoldedLastFrame = 0;
        if (cam is null)
        {
            return;
        }
        // Camera: the live camera's placement, as drawn this frame (known before the walk, which culls with it).
        Matrix4x4 camWorld = WorldOf(cam.Object, runtime.DrawPoses);
        Vector3 pos = camWorld.Translation;
        Vector3 forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camWorld));
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camWorld));
        _viewPos = pos;
        float aspect = width / (float)Math.Max(1, height);
        float near = MathF.Max(0.01f, cam.Near);
        float far = MathF.Max(near + 1f, cam.Far);
        float fov = runtime.Display.VerticalFieldOfView(cam, aspect);
        _detail = Math.Clamp(runtime.Display.DetailDistance, 0.25f, 4f);
        Matrix4x4 view = Matrix4x4.CreateLookAt(pos, pos + forward, up);
        Matrix4x4 proj = Perspective(fov * Angles.ToRadians, aspect, near, far);
        ExtractFrustum(view * proj);
        _pixelsPerRadian = height / (2f * MathF.Tan(fov * Angles.ToRadians / 2f));
        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        PlanShadowMap(runtime, pos, forward);
        Collect(runtime);
        ForgetGoneBatches();
        WalkLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;
        DrawShadowMap(runtime);

        _viewProjection = Matrix4x4.Transpose(view * proj);
        LastView = Matrix4x4.Transpose(view);
        LastProjection = Matrix4x4.Transpose(proj);
        LastCamera = new Camera3D(pos, pos + forward, up, fov, CameraProjection.Perspective);
        var rlCam = new Camera3D(pos, pos + forward, up, fov, CameraProjection.Perspective);
        RL.BeginMode3D(rlCam);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Light and air.
        Vector3 sunDir = _sun is null ? Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f)) : Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, _sunWorld));
        Vector3 sunColor = _sun is null ? new Vector3(0.8f) : ToVec3(_sun.Color) * MathF.Max(0f, _sun.Intensity);
        SceneEnvironment? env = _environment;
        Vector3 ambient = env is null ? new Vector3(0.4f) : ToVec3(env.Ambient);
        Vector4 fog = env is not null && env.Fog ? new Vector4(ToVec3(env.FogColor), MathF.Max(0f, env.FogDensity)) : Vector4.Zero;
        _fogDensity = fog.W;
        _lit.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litTwoSided.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litCut.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litLocal.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litFar.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litTwoSidedFar.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litFolded.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _litFoldedFar.SetFrame(sunDir, sunColor, ambient, pos, fog);
        for (int i = 0; i < _terrainPrograms.Length; i++)
        {
            _terrainPrograms[i]?.Lit.SetFrame(sunDir, sunColor, ambient, pos, fog);
        }
        _terrainSingle?.Lit.SetFrame(sunDir, sunColor, ambient, pos, fog);
        _frameLight = (sunDir, sunColor, ambient, pos, fog);
        SetShadowFrame();
        SetLocalLights(runtime, pos);

        // Surfaces wholly lost in the fog are dropped (the walk could not know the fog before it found it).
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref DrawItem it = ref _items[i];
            (Vector3 center, float radius) = Sphere(it.Mesh, it.World);
            float distance = Vector3.Distance(center, pos);
            if (fog.W > 0f && (distance - radius) * fog.W > FoggedOut && !_preparing)
            {
                continue;
            }
            it.Distance = distance * distance;
            _items[kept++] = it;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        // Through a span with the comparison made once: sorting an array with a comparer makes a delegate each time.
        _items.AsSpan(0, _count).Sort(_compare);
        bool blending = false;
        _transparentPass = false;
        for (int i = 0; i < _count; i++)
        {
            ref DrawItem it = ref _items[i];
            if (it.ShadowOnly)
            {
                continue;
            }
            if (it.Transparent && !blending)
            {
                // The ground after the solid objects: its pixels behind them fail the depth test before they are
                // shaded (it fills most of the view, and the objects stand on it), then the sky on what is left.
                Flush();
                DrawTerrains();
                Flush();
                DrawSky(env, pos, far, sunDir, sunColor, fog);
                // Transparent surfaces test depth but do not write it, so they do not hide each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                blending = true;
                _transparentPass = true;
            }
            DrawMesh(it.Mesh, it.Material, it.TwoSided, it.World, it.Opacity);
        }
        if (blending)
        {
            Rlgl.EnableDepthMask();
            _transparentPass = false;
        }
        else
        {
            Flush();
            DrawTerrains();
            Flush();
            DrawSky(env, pos, far, sunDir, sunColor, fog);
        }
        Unbind();
        DrawGroundMarks(runtime, pos, sunDir);
        DrawGlowsAndParticles(runtime, rlCam, pos);
        ReleaseShadowMap();
        RL.EndMode3D();
        Record = null;
        RecordSprites = null;
        // Do not keep references to destroyed renderers between frames.
        Array.Clear(_items, 0, _count);
    }

    /// <summary>This frame's view and projection, in raylib's layout (see <see cref="Submit"/>).</summary>
    private Matrix4x4 _viewProjection;

    public void Dispose()
    {
        RL.UnloadShader(_lit.Shader);
        RL.UnloadShader(_litTwoSided.Shader);
        RL.UnloadShader(_litCut.Shader);
        RL.UnloadShader(_litLocal.Shader);
        RL.UnloadShader(_litFar.Shader);
        RL.UnloadShader(_litTwoSidedFar.Shader);
        RL.UnloadShader(_litFolded.Shader);
        RL.UnloadShader(_litFoldedFar.Shader);
        foreach (TerrainProgram? t in _terrainPrograms)
        {
            if (t is not null)
            {
                RL.UnloadShader(t.Lit.Shader);
            }
        }
        if (_terrainSingle is not null)
        {
            RL.UnloadShader(_terrainSingle.Lit.Shader);
        }
        RL.UnloadShader(_sky.Shader);
        if (_skyPlain is not null)
        {
            RL.UnloadShader(_skyPlain.Shader);
        }
        DisposeShadowMap();
    }
}
