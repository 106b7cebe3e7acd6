using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// A scene built ahead of its load (the menu, behind the start-up screen) readied for the device while the scene
// before it is still on show: its ground made on a worker thread, its meshes and textures uploaded a few at a time.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>What is left to ready of a scene built ahead.</summary>
    internal sealed class AheadWork
    {
        public readonly IReadOnlyList<SceneObject> Roots;
        public readonly Queue<EngineMesh> Meshes = new();
        public readonly Queue<Rendering.Texture> Textures = new();
        public readonly List<Task<TerrainMesh>> Grounds = [];
        public readonly List<TerrainMesh> Readied = [];
        public SceneEnvironment? Environment;
        public EngineMesh? AnyMesh;
        public bool Warmed;

        /// <summary>The programs still to warm, one draw each (null until the rest is on the device).</summary>
        public Queue<Action>? Warm;

        public AheadWork(IReadOnlyList<SceneObject> roots)
        {
            Roots = roots;
        }

        /// <summary>Whether everything has been readied.</summary>
        public bool Done => Meshes.Count == 0 && Textures.Count == 0 && Grounds.Count == 0 && Warmed;
    }

    /// <summary>
    /// Starts readying the objects of a scene not yet in the running one: the meshes and textures its renderers show
    /// (hidden ones too) wait for <see cref="StepAhead"/>, and each ground's meshes (grid, brightness, chunks) are
    /// made on a worker thread and kept as a spare terrain, which the scene's first frame then takes as its own.
    /// </summary>
    public AheadWork StartAhead(IReadOnlyList<SceneObject> roots)
    {
        var work = new AheadWork(roots);
        var renderers = new List<MeshRenderer>();
        var terrains = new List<Terrain>();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(renderers, includeInactive: true);
            roots[i].GetAllInChildren(terrains, includeInactive: true);
        }
        var environments = new List<SceneEnvironment>();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(environments, includeInactive: true);
        }
        work.Environment = environments.Count > 0 ? environments[0] : null;
        var seenMeshes = new HashSet<EngineMesh>();
        var seenTextures = new HashSet<Rendering.Texture>();
        foreach (MeshRenderer r in renderers)
        {
            if (r.Mesh is not null && seenMeshes.Add(r.Mesh))
            {
                work.Meshes.Enqueue(r.Mesh);
                work.AnyMesh ??= r.Mesh;
            }
            if (r.Material is EngineMaterial m)
            {
                if (m.MainTexture is not null && seenTextures.Add(m.MainTexture))
                {
                    work.Textures.Enqueue(m.MainTexture);
                }
                if (m.CutTexture is not null && seenTextures.Add(m.CutTexture))
                {
                    work.Textures.Enqueue(m.CutTexture);
                }
            }
        }
        foreach (Terrain t in terrains)
        {
            if (t.Data is not TerrainData data)
            {
                continue;
            }
            List<TerrainLayer> layers = data.Layers;
            for (int i = 0; i < Math.Min(layers?.Count ?? 0, 4); i++)
            {
                if (layers![i].Texture is Rendering.Texture lt && seenTextures.Add(lt))
                {
                    work.Textures.Enqueue(lt);
                }
            }
            Rendering.Texture? first = layers is { Count: > 0 } ? layers[0].Texture : null;
            // The brightness's mean is kept by the renderer: found here, on the frame's thread.
            float mean = MeanLuminance(first);
            int resolution = Math.Clamp(data.Resolution, 2, 255);
            work.Grounds.Add(Task.Run(() =>
            {
                EngineMesh shape = MeshBuilder.TerrainGrid(data);
                EngineMesh baked = MacroMesh(shape, first, mean);
                return new TerrainMesh
                {
                    Shape = shape,
                    Mesh = baked,
                    Data = data,
                    AreaCount = data.Areas.Count,
                    LayersVersion = data.LayersVersion,
                    MacroTexture = first,
                    MacroVersion = first?.Version ?? 0,
                    Chunks = TerrainChunks.Build(baked, resolution, TerrainLeafSize),
                };
            }));
        }
        return work;
    }

    /// <summary>
    /// Readies what it can of a scene built ahead in about <paramref name="budgetMs"/> milliseconds of this frame: the
    /// grounds finished on their worker join the spare terrains and their chunks wait for upload, then meshes and
    /// textures go to the device one by one. Returns true when nothing is left.
    /// </summary>
    public bool StepAhead(AheadWork work, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = work.Grounds.Count - 1; i >= 0; i--)
        {
            Task<TerrainMesh> ground = work.Grounds[i];
            if (!ground.IsCompleted)
            {
                continue;
            }
            work.Grounds.RemoveAt(i);
            if (ground.IsCompletedSuccessfully)
            {
                TerrainMesh tm = ground.Result;
                _spareTerrains.Add(tm);
                work.Readied.Add(tm);
                foreach (TerrainChunks.Chunk c in tm.Chunks!.Chunks)
                {
                    foreach (TerrainChunks.Part part in c.Parts)
                    {
                        work.Meshes.Enqueue(part.Mesh);
                    }
                }
            }
        }
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            if (work.Meshes.TryDequeue(out EngineMesh? mesh))
            {
                _cache.Get(mesh);
            }
            else if (work.Textures.TryDequeue(out Rendering.Texture? texture))
            {
                _cache.Get(texture);
            }
            else
            {
                break;
            }
        }
        if (work.Meshes.Count == 0 && work.Textures.Count == 0 && work.Grounds.Count == 0 && !work.Warmed)
        {
            // One program at least a frame: the driver's build of one takes a few milliseconds.
            work.Warm ??= WarmDraws(work);
            do
            {
                if (!work.Warm.TryDequeue(out Action? warm))
                {
                    work.Warmed = true;
                    break;
                }
                WarmOne(warm);
            }
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        }
        return work.Done;
    }

    /// <summary>
    /// The draws that warm the programs the scene will be drawn with: each lighting program, each ground part
    /// readied ahead with the program it will be drawn with, and the sky. Drawn into one pixel (<see cref="WarmOne"/>),
    /// they have the driver build its code for them now rather than in the scene's first frame.
    /// </summary>
    private Queue<Action> WarmDraws(AheadWork work)
    {
        var draws = new Queue<Action>();
        Matrix4x4 identity = Matrix4x4.Identity;
        if (work.AnyMesh is EngineMesh any)
        {
            foreach (LitProgram p in new[] { _lit, _litTwoSided, _litCut, _litFar, _litTwoSidedFar, _litLocal })
            {
                draws.Enqueue(() => Submit(_cache.Get(any), p.Material, identity, identity));
            }
        }
        foreach (TerrainMesh tm in work.Readied)
        {
            int n = Math.Min(tm.Data.Layers?.Count ?? 0, 4);
            var programs = new HashSet<(bool Single, int Layers)>();
            foreach (TerrainChunks.Chunk chunk in tm.Chunks!.Chunks)
            {
                foreach (TerrainChunks.Part part in chunk.Parts)
                {
                    int single = n == 0 || !LoneLayers ? -1 : part.Layer < 0 ? -1 : part.Layer < n ? part.Layer : 0;
                    int layers = LoneLayers ? part.Layers : chunk.Layers;
                    if (programs.Add((single >= 0, single >= 0 ? 0 : layers)))
                    {
                        EngineMesh mesh = part.Mesh;
                        draws.Enqueue(() =>
                        {
                            TerrainProgram tp = single >= 0 ? SingleProgram() : ProgramFor(layers, n);
                            Submit(_cache.Get(mesh), tp.Lit.Material, identity, identity);
                        });
                    }
                }
            }
        }
        SceneEnvironment? env = work.Environment;
        draws.Enqueue(() => DrawSky(env, new Vector3(0, 2, 6), 1000f, -Vector3.UnitY, Vector3.One, Vector4.Zero));
        return draws;
    }

    // One warming draw into one pixel, handed to the device. Called at the start of a frame's drawing, before its
    // picture is cleared.
    private static void WarmOne(Action draw)
    {
        var cam = new Camera3D(new Vector3(0, 2, 6), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        RL.BeginScissorMode(0, 0, 1, 1);
        RL.BeginMode3D(cam);
        draw();
        Unbind();
        Rlgl.DrawRenderBatchActive();
        RL.EndMode3D();
        RL.EndScissorMode();
        GlFlush.Finish();
    }
}
