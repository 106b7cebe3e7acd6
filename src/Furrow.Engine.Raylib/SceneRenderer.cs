using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineCamera = Furrow.Engine.Rendering.Camera;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Draws the 3D view of a runtime: the terrains (in chunks), the solid mesh renderers sorted by layer and order
/// (near to far), the sky dome on the pixels left, then the transparent renderers from far to near; lit by the first
/// live sun and the scene's ambient light and fog. Objects and terrain chunks outside the camera's view are skipped.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly DeviceCache _cache;
    private readonly LitProgram _lit;
    private readonly LitProgram _terrain;
    private readonly Shader _skyShader;
    private Raylib_cs.Material _skyMaterial;
    private readonly int _skyTop, _skyHorizon, _skySunDir, _skySunColor, _skyFog, _skyTint;
    private readonly EngineMesh _skyMesh = MeshBuilder.Sphere("sky", 32, 16);
    private readonly int _terrainTiling, _terrainLayerCount;
    private Rendering.Texture? _lumTexture;
    private int _lumVersion = -1;
    private float _lum = 0.4f;
    private readonly Dictionary<Terrain, TerrainMesh> _terrainMeshes = [];
    private readonly List<Terrain> _terrainsSeen = [];
    private readonly List<Terrain> _terrainsGone = [];
    private readonly DrawItemComparer _comparer = new();
    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private readonly List<(Terrain Terrain, Matrix4x4 World)> _terrains = [];
    private SunLight? _sun;
    private Matrix4x4 _sunWorld;
    private SceneEnvironment? _environment;
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly Dictionary<SceneObject, StaticBatch?> _batches = [];
    private int _batchSweep;
    private float _pixelsPerRadian;

    /// <summary>Fog optical depth beyond which a surface shows less than a fifth of a colour step: not drawn.</summary>
    private const float FoggedOut = 5.5f;

    /// <summary>Merged pieces wholly beyond this distance draw their round shapes with fewer facets.</summary>
    private const float FarDistance = 45f;

    /// <summary>Merged pieces wholly beyond this distance draw their round shapes with very few facets.</summary>
    private const float DistantDistance = 90f;

    /// <summary>Objects whose bounding sphere covers less than this many pixels across are not drawn.</summary>
    private const float SmallestPixels = 0.5f;
    private Vector3 _viewPos;
    private float _fogDensity;

    /// <summary>The terrain is drawn in this many chunks along each side.</summary>
    private const int ChunksPerSide = 8;

    /// <summary>Terrain chunks whose nearest point is farther than this draw every other row and column.</summary>
    private const float CoarseTerrainDistance = 60f;

    public SceneRenderer(DeviceCache cache)
    {
        _cache = cache;
        _lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _terrain = new LitProgram(Shaders.TerrainVertex, Shaders.TerrainFragment);
        _terrainTiling = RL.GetShaderLocation(_terrain.Shader, "tiling");
        _terrainLayerCount = RL.GetShaderLocation(_terrain.Shader, "layerCount");
        // The fourth terrain layer is bound through the material's fourth map.
        _terrain.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = RL.GetShaderLocation(_terrain.Shader, "texture3");
        _terrain.Material.Shader = _terrain.Shader;
        _skyShader = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyMaterial = RL.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        _skyTop = RL.GetShaderLocation(_skyShader, "skyTop");
        _skyHorizon = RL.GetShaderLocation(_skyShader, "skyHorizon");
        _skySunDir = RL.GetShaderLocation(_skyShader, "sunDir");
        _skySunColor = RL.GetShaderLocation(_skyShader, "sunColor");
        _skyFog = RL.GetShaderLocation(_skyShader, "fog");
        _skyTint = RL.GetShaderLocation(_skyShader, "tint");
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

    /// <summary>One draw call as the benchmark replays it.</summary>
    internal readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, Texture2D Texture, Texture2D Cut, Vector4 Tint, Vector4 UvMain, Vector4 Params, Raylib_cs.Color Color);

    private struct DrawItem
    {
        public EngineMesh Mesh;
        public EngineMaterial Material;
        public int Layer;
        public int Order;
        public bool TwoSided;
        public Matrix4x4 World;
        public float Distance;
        public bool Transparent;
    }

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Transparent != b.Transparent)
            {
                return a.Transparent ? 1 : -1;
            }
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
            {
                return c;
            }
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }
            // Solid: near first (less overdraw); transparent: far first (correct blending).
            return a.Transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
    }

    private sealed class TerrainMesh
    {
        public EngineMesh Mesh = null!;
        public TerrainData Data = null!;
        public int LayersVersion;
        public EngineMesh Shape = null!;
        public Rendering.Texture? MacroTexture;
        public int MacroVersion = -1;
        public int AreaCount;
        public TerrainChunks? Chunks;
    }

    /// <summary>One lighting program with the uniforms every draw sets.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int Tint, UvMain, UvCut, Params, SunDir, SunColor, Ambient, ViewPos, Fog;

        public LitProgram(string vs, string fs)
        {
            Shader = RL.LoadShaderFromMemory(vs, fs);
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

    public void Draw(Runtime runtime, int width, int height)
    {
        EngineCamera? cam = EngineCamera.Main(runtime);
        EngineColor bg = cam?.Background ?? new EngineColor(0.1f, 0.1f, 0.12f);
        RL.ClearBackground(ToRl(bg));
        _count = 0;
        _terrains.Clear();
        _sun = null;
        _environment = null;
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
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
        Matrix4x4 view = Matrix4x4.CreateLookAt(pos, pos + forward, up);
        Matrix4x4 proj = Perspective(cam.FieldOfView * Angles.ToRadians, aspect, near, far);
        ExtractFrustum(view * proj);
        _pixelsPerRadian = height / (2f * MathF.Tan(cam.FieldOfView * Angles.ToRadians / 2f));
        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(runtime);
        ForgetGoneBatches();
        WalkLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;

        LastView = Matrix4x4.Transpose(view);
        LastProjection = Matrix4x4.Transpose(proj);
        LastCamera = new Camera3D(pos, pos + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        var rlCam = new Camera3D(pos, pos + forward, up, cam.FieldOfView, CameraProjection.Perspective);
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
        _terrain.SetFrame(sunDir, sunColor, ambient, pos, fog);
        DrawTerrains();

        // Surfaces wholly lost in the fog are dropped (the walk could not know the fog before it found it).
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref DrawItem it = ref _items[i];
            (Vector3 center, float radius) = Sphere(it.Mesh, it.World);
            float distance = Vector3.Distance(center, pos);
            if (fog.W > 0f && (distance - radius) * fog.W > FoggedOut)
            {
                continue;
            }
            it.Distance = distance * distance;
            _items[kept++] = it;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        Array.Sort(_items, 0, _count, _comparer);
        bool blending = false;
        for (int i = 0; i < _count; i++)
        {
            ref DrawItem it = ref _items[i];
            if (it.Transparent && !blending)
            {
                DrawSky(env, pos, far, sunDir, sunColor, fog);
                // Transparent surfaces test depth but do not write it, so they do not hide each other.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                blending = true;
            }
            DrawMesh(it.Mesh, it.Material, it.TwoSided, it.World);
        }
        if (blending)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            DrawSky(env, pos, far, sunDir, sunColor, fog);
        }
        RL.EndMode3D();
        Record = null;
        // Do not keep references to destroyed renderers between frames.
        Array.Clear(_items, 0, _count);
    }

    private void DrawTerrains()
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            DrawTerrain(_terrains[i].Terrain, _terrains[i].World);
        }
        ForgetGoneTerrains();
    }

    private void Collect(Runtime runtime)
    {
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        IDrawPoseSource? poses = runtime.DrawPoses;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix4x4.Identity, poses);
        }
    }

    private void Visit(SceneObject o, in Matrix4x4 parent, IDrawPoseSource? poses)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        Placement p = o.Placement;
        Matrix4x4 world;
        if (poses is not null && poses.TryGetDrawPose(o, out Vector3 dp, out Quaternion dq))
        {
            world = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(dq) * Matrix4x4.CreateTranslation(dp);
        }
        else
        {
            world = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition) * parent;
        }
        if (MergeBatches && TryDrawBatch(o, world, poses))
        {
            return;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsLive)
            {
                continue;
            }
            switch (c)
            {
                case MeshRenderer r when r.Visible && r.Mesh is not null && r.Material is not null:
                    AddItem(r.Mesh, r.Material, r.Layer, r.Order, StaticBatch.TwoSided(r.Material, r.Mesh), world);
                    break;
                case Terrain t:
                    _terrains.Add((t, world));
                    break;
                case SunLight s when _sun is null:
                    _sun = s;
                    _sunWorld = world;
                    break;
                case SceneEnvironment e when _environment is null:
                    _environment = e;
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], world, poses);
        }
    }

    private void AddItem(EngineMesh mesh, EngineMaterial material, int layer, int order, bool twoSided, in Matrix4x4 world)
    {
        if (!InView(mesh, world))
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = new DrawItem { Mesh = mesh, Material = material, Layer = layer, Order = order, TwoSided = twoSided, World = world, Transparent = material.Transparent };
    }

    // A model whose parts keep their places is drawn from its merged pieces (see StaticBatch).
    private bool TryDrawBatch(SceneObject o, in Matrix4x4 world, IDrawPoseSource? poses)
    {
        if (!_batches.TryGetValue(o, out StaticBatch? batch))
        {
            batch = StaticBatch.CanRoot(o, poses) ? new StaticBatch(o) : null;
            _batches[o] = batch;
        }
        if (batch is null || !batch.Prepare(_cache, poses))
        {
            return false;
        }
        IReadOnlyList<StaticBatch.Piece> pieces = batch.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            StaticBatch.Piece p = pieces[i];
            EngineMesh mesh = p.Mesh;
            if (p.Far is not null)
            {
                (Vector3 center, float radius) = Sphere(p.Mesh, world);
                float nearest = Vector3.Distance(center, _viewPos) - radius;
                mesh = nearest > DistantDistance ? p.Distant! : nearest > FarDistance ? p.Far : mesh;
            }
            AddItem(mesh, p.Material, p.Layer, p.Order, p.TwoSided, world);
        }
        return true;
    }

    // Merged models of objects that left the scene are freed; models that were too small to merge get another look.
    private void ForgetGoneBatches()
    {
        if (++_batchSweep < 300)
        {
            return;
        }
        _batchSweep = 0;
        foreach (KeyValuePair<SceneObject, StaticBatch?> kv in _batches)
        {
            if (kv.Value is null)
            {
                _batches.Remove(kv.Key);
            }
            else if (kv.Key.IsDestroyed)
            {
                kv.Value.Release(_cache);
                _batches.Remove(kv.Key);
            }
        }
    }

    private static Matrix4x4 WorldOf(SceneObject o, IDrawPoseSource? poses)
    {
        Placement p = o.Placement;
        if (poses is not null && poses.TryGetDrawPose(o, out Vector3 dp, out Quaternion dq))
        {
            return Matrix4x4.CreateFromQuaternion(dq) * Matrix4x4.CreateTranslation(dp);
        }
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return o.Parent is null ? local : local * WorldOfNoScale(o.Parent, poses);
    }

    private static Matrix4x4 WorldOfNoScale(SceneObject o, IDrawPoseSource? poses)
    {
        Placement p = o.Placement;
        if (poses is not null && poses.TryGetDrawPose(o, out Vector3 dp, out Quaternion dq))
        {
            return Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(dq) * Matrix4x4.CreateTranslation(dp);
        }
        Matrix4x4 local = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return o.Parent is null ? local : local * WorldOfNoScale(o.Parent, poses);
    }

    private void DrawMesh(EngineMesh engineMesh, EngineMaterial m, bool twoSided, in Matrix4x4 world)
    {
        Raylib_cs.Mesh mesh = _cache.Get(engineMesh);
        LitProgram prog = _lit;
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _cache.Get(m.MainTexture);
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(m.Color);
        bool cut = m.CutTexture is not null;
        prog.Material.Maps[(int)MaterialMapIndex.Specular].Texture = cut ? _cache.Get(m.CutTexture) : default;
        SetVec4(prog.Shader, prog.Tint, new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A));
        SetVec4(prog.Shader, prog.UvMain, new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y));
        SetVec2(prog.Shader, prog.UvCut, m.CutTextureOffset);
        SetVec4(prog.Shader, prog.Params, new Vector4(m.Unlit ? 1f : 0f, Math.Clamp(m.Glow, 0f, 1f), cut ? 1f : 0f, m.MainTexture?.Name == "metal" ? 0.5f : 0.15f));
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Transpose(world));
        Record?.Add(new RecordedDraw(mesh, prog.Material, Matrix4x4.Transpose(world), prog.Material.Maps[0].Texture, prog.Material.Maps[1].Texture,
            new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A), new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y),
            new Vector4(m.Unlit ? 1f : 0f, Math.Clamp(m.Glow, 0f, 1f), cut ? 1f : 0f, 0.15f), ToRl(m.Color)));
        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        DrawnLastFrame++;
        TrianglesLastFrame += engineMesh.TriangleCount;
    }

    private void DrawTerrain(Terrain t, in Matrix4x4 world)
    {
        TerrainData data = t.Data;
        if (data is null)
        {
            return;
        }
        _terrainsSeen.Add(t);
        if (!_terrainMeshes.TryGetValue(t, out TerrainMesh? tm) || tm.Data != data || tm.AreaCount != data.Areas.Count)
        {
            if (tm is not null)
            {
                ReleaseTerrain(tm);
            }
            EngineMesh shape = MeshBuilder.TerrainGrid(data);
            tm = new TerrainMesh { Shape = shape, Mesh = shape, Data = data, AreaCount = data.Areas.Count, LayersVersion = data.LayersVersion };
            _terrainMeshes[t] = tm;
        }
        // The layer list is read every frame, so a replaced list shows at once; the weights live in the mesh.
        tm.LayersVersion = data.LayersVersion;
        LitProgram prog = _terrain;
        List<TerrainLayer> layers = data.Layers;
        int n = Math.Min(layers?.Count ?? 0, 4);
        Vector4 tiling = Vector4.One;
        for (int i = 0; i < 4; i++)
        {
            TerrainLayer? layer = i < n ? layers![i] : null;
            Texture2D tex = layer is null ? _cache.White : _cache.Get(layer.Texture);
            int map = i switch { 0 => (int)MaterialMapIndex.Diffuse, 1 => (int)MaterialMapIndex.Specular, 2 => (int)MaterialMapIndex.Normal, _ => (int)MaterialMapIndex.Roughness };
            prog.Material.Maps[map].Texture = tex;
            float tile = layer is null || layer.Tiling <= 0f ? 8f : layer.Tiling;
            tiling[i] = 1f / tile;
        }
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = Raylib_cs.Color.White;
        SetVec4(prog.Shader, _terrainTiling, tiling);
        Rendering.Texture? first = n > 0 ? layers![0].Texture : null;
        if (first != tm.MacroTexture || (first?.Version ?? 0) != tm.MacroVersion)
        {
            BakeMacro(tm, first);
        }
        SetVec4(prog.Shader, prog.UvMain, new Vector4(0f, 0f, 1f, 1f));
        RL.SetShaderValue(prog.Shader, _terrainLayerCount, &n, ShaderUniformDataType.Int);
        if (tm.Chunks is null || !ReferenceEquals(tm.Chunks.Source, tm.Mesh))
        {
            ReleaseChunks(tm);
            tm.Chunks = TerrainChunks.Build(tm.Mesh, Math.Clamp(data.Resolution, 2, 255), ChunksPerSide);
        }
        Matrix4x4 rlWorld = Matrix4x4.Transpose(world);
        Vector3 localView = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Vector3.Transform(_viewPos, inverse) : _viewPos;
        TerrainChunks.Chunk[] chunks = tm.Chunks.Chunks;
        for (int i = 0; i < chunks.Length; i++)
        {
            TerrainChunks.Chunk chunk = chunks[i];
            if (!BoxInView(chunk.Min, chunk.Max, world))
            {
                continue;
            }
            // Distance from the eye to the nearest point of the chunk, in the terrain's own units.
            float near = Vector3.Distance(Vector3.Clamp(localView, chunk.Min, chunk.Max), localView);
            if (_fogDensity > 0f && near * _fogDensity > FoggedOut)
            {
                continue;
            }
            EngineMesh mesh = near > CoarseTerrainDistance ? chunk.Coarse : chunk.Fine;
            Raylib_cs.Mesh device = _cache.Get(mesh);
            RL.DrawMesh(device, prog.Material, rlWorld);
            TrianglesLastFrame += mesh.TriangleCount;
            Record?.Add(new RecordedDraw(device, prog.Material, rlWorld, default, default, Vector4.One, new Vector4(0, 0, 1, 1), Vector4.Zero, Raylib_cs.Color.White));
            DrawnLastFrame++;
        }
    }

    private void ReleaseTerrain(TerrainMesh tm)
    {
        _cache.Release(tm.Mesh);
        ReleaseChunks(tm);
    }

    private void ReleaseChunks(TerrainMesh tm)
    {
        if (tm.Chunks is null)
        {
            return;
        }
        foreach (TerrainChunks.Chunk c in tm.Chunks.Chunks)
        {
            _cache.Release(c.Fine);
            _cache.Release(c.Coarse);
        }
        tm.Chunks = null;
    }

    // The box as placed in the world (its eight corners) against the six planes of the view.
    private bool BoxInView(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        for (int p = 0; p < 6; p++)
        {
            Vector4 plane = _frustum[p];
            bool anyInside = false;
            for (int c = 0; c < 8 && !anyInside; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                Vector3 w = Vector3.Transform(corner, world);
                anyInside = plane.X * w.X + plane.Y * w.Y + plane.Z * w.Z + plane.W >= 0f;
            }
            if (!anyInside)
            {
                return false;
            }
        }
        return true;
    }

    // The broad brightness variation of the first layer (which breaks up its repeat far away) is read per vertex
    // here instead of per pixel: it changes over tens of metres, and on llvmpipe every texture read per pixel counts.
    // It rides in the vertex alpha; the fourth layer's weight is what the other three leave.
    private void BakeMacro(TerrainMesh tm, Rendering.Texture? first)
    {
        tm.MacroTexture = first;
        tm.MacroVersion = first?.Version ?? 0;
        EngineMesh shape = tm.Shape;
        Core.Color[] weights = shape.Colors!;
        var colors = new Core.Color[weights.Length];
        const int grid = 32;
        float[]? lum = first is null ? null : LuminanceGrid(first, grid);
        float norm = 1f / MathF.Max(0.05f, MeanLuminance(first));
        for (int i = 0; i < colors.Length; i++)
        {
            float macro = 1f;
            if (lum is not null)
            {
                Vector2 uv = shape.Uvs[i] * 0.013f * grid;
                macro = SampleWrapped(lum, grid, uv.X, uv.Y) * norm;
            }
            Core.Color w = weights[i];
            colors[i] = new Core.Color(w.R, w.G, w.B, Math.Clamp(macro * 0.5f, 0f, 1f));
        }
        if (!ReferenceEquals(tm.Mesh, shape))
        {
            _cache.Release(tm.Mesh);
        }
        tm.Mesh = new EngineMesh("terrain", shape.Vertices, shape.Normals, shape.Uvs, shape.Indices) { Colors = colors };
    }

    // The texture's brightness averaged over square blocks (what a far mipmap level would show).
    private static float[] LuminanceGrid(Rendering.Texture t, int grid)
    {
        var sum = new float[grid * grid];
        var count = new int[grid * grid];
        byte[] px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            int gy = y * grid / t.Height;
            for (int x = 0; x < t.Width; x++)
            {
                int i = (y * t.Width + x) * 4;
                int g = gy * grid + x * grid / t.Width;
                sum[g] += (0.3f * px[i] + 0.59f * px[i + 1] + 0.11f * px[i + 2]) / 255f;
                count[g]++;
            }
        }
        for (int i = 0; i < sum.Length; i++)
        {
            sum[i] = count[i] > 0 ? sum[i] / count[i] : 0.4f;
        }
        return sum;
    }

    // Bilinear, repeating, with texel centres at half steps as the device samples.
    private static float SampleWrapped(float[] g, int n, float u, float v)
    {
        u -= 0.5f;
        v -= 0.5f;
        float fu = MathF.Floor(u);
        float fv = MathF.Floor(v);
        float au = u - fu;
        float av = v - fv;
        int x0 = (((int)fu % n) + n) % n;
        int y0 = (((int)fv % n) + n) % n;
        int x1 = (x0 + 1) % n;
        int y1 = (y0 + 1) % n;
        float top = g[y0 * n + x0] * (1f - au) + g[y0 * n + x1] * au;
        float bottom = g[y1 * n + x0] * (1f - au) + g[y1 * n + x1] * au;
        return top * (1f - av) + bottom * av;
    }

    // The variation of the first layer is scaled by its average brightness, so it darkens and lightens evenly.
    private float MeanLuminance(Rendering.Texture? t)
    {
        if (t is null)
        {
            return 0.4f;
        }
        if (t != _lumTexture || t.Version != _lumVersion)
        {
            byte[] px = t.Pixels;
            double sum = 0;
            for (int i = 0; i + 3 < px.Length; i += 4)
            {
                sum += 0.3 * px[i] + 0.59 * px[i + 1] + 0.11 * px[i + 2];
            }
            _lum = (float)(sum / (px.Length / 4) / 255.0);
            _lumTexture = t;
            _lumVersion = t.Version;
        }
        return _lum;
    }

    private void ForgetGoneTerrains()
    {
        if (_terrainMeshes.Count <= _terrainsSeen.Count)
        {
            _terrainsSeen.Clear();
            return;
        }
        foreach (KeyValuePair<Terrain, TerrainMesh> kv in _terrainMeshes)
        {
            if (!_terrainsSeen.Contains(kv.Key) && kv.Key.Object.IsDestroyed)
            {
                _terrainsGone.Add(kv.Key);
            }
        }
        for (int i = 0; i < _terrainsGone.Count; i++)
        {
            ReleaseTerrain(_terrainMeshes[_terrainsGone[i]]);
            _terrainMeshes.Remove(_terrainsGone[i]);
        }
        _terrainsGone.Clear();
        _terrainsSeen.Clear();
    }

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
        Matrix4x4 world = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camPos);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.DrawMesh(_cache.Get(_skyMesh), _skyMaterial, Matrix4x4.Transpose(world));
        Record?.Add(new RecordedDraw(_cache.Get(_skyMesh), _skyMaterial, Matrix4x4.Transpose(world), default, default, Vector4.One, Vector4.Zero, new Vector4(-1f), Raylib_cs.Color.White));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // An OpenGL projection (depth -1..1) written for row vectors, as System.Numerics keeps them.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _frustum[i] = len > 0f ? p / len : p;
        }
    }

    // A sphere around the mesh's bounds as placed in the world.
    private static (Vector3 Center, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 world)
    {
        (Vector3 min, Vector3 max) = mesh.Bounds;
        Vector3 center = Vector3.Transform((min + max) * 0.5f, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (center, ((max - min) * 0.5f).Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private bool InView(EngineMesh mesh, in Matrix4x4 world)
    {
        (Vector3 center, float radius) = Sphere(mesh, world);
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _frustum[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        // Smaller than a pixel: invisible anyway.
        float distance = Vector3.Distance(center, _viewPos);
        return distance <= radius || 2f * radius / distance * _pixelsPerRadian >= SmallestPixels;
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static void SetVec2(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        RL.UnloadShader(_lit.Shader);
        RL.UnloadShader(_terrain.Shader);
        RL.UnloadShader(_skyShader);
    }
}
