using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The terrain: its meshes in chunks, their detail by distance, the per-vertex macro brightness.
internal sealed unsafe partial class SceneRenderer
{
    internal sealed class TerrainMesh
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


    /// <summary>A terrain program with the locations of its own uniforms.</summary>
    private sealed class TerrainProgram
    {
        public readonly LitProgram Lit;
        public readonly int Tiling, LayerCount, Extra;

        /// <summary>Whether this is the program for one layer alone (<see cref="Shaders.TerrainSingleFragment"/>).</summary>
        public readonly bool Single;

        /// <summary>The same program reading the sun's shadow map, made on first use (see <see cref="ShadowTwin(TerrainProgram)"/>).</summary>
        public TerrainProgram? Shadowed;

        public TerrainProgram(int extra, bool single = false, bool shadowed = false)
        {
            Extra = extra;
            Single = single;
            string name = single ? "terrain (one layer)" : extra == 7 ? "terrain" : $"terrain ({extra})";
            string vs = Shaders.TerrainVertex;
            string fs = single ? Shaders.TerrainSingleFragment : Shaders.TerrainFragmentFor(extra);
            Lit = shadowed
                ? new LitProgram(name + " under the sun's shadow", Shaders.WithShadowMap(vs, pixels: false), Shaders.WithShadowMap(fs, pixels: true))
                : new LitProgram(name, vs, fs);
            Tiling = RL.GetShaderLocation(Lit.Shader, "tiling");
            LayerCount = RL.GetShaderLocation(Lit.Shader, "layerCount");
            // The fourth terrain layer is bound through the material's fourth map.
            Lit.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = RL.GetShaderLocation(Lit.Shader, "texture3");
            Lit.Material.Shader = Lit.Shader;
        }
    }

    /// <summary>This frame's light and air, for a terrain program made during the frame.</summary>
    private (Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 ViewPos, Vector4 Fog) _frameLight;

    // The program for a chunk with these layers, of a terrain with this many (absent layers give their share to
    // the first one, so they are never read); made on first use.
    private TerrainProgram ProgramFor(int layers, int layerCount)
    {
        int extra = (layers >> 1) & ((1 << Math.Max(0, layerCount - 1)) - 1) & 7;
        if (_terrainPrograms[extra] is not TerrainProgram p)
        {
            p = new TerrainProgram(extra);
            (Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fog) = _frameLight;
            p.Lit.SetFrame(sunDir, sunColor, ambient, viewPos, fog);
            _terrainPrograms[extra] = p;
        }
        return p;
    }

    private int[] _chunkOrder = [];
    private float[] _chunkNear = [];

    private void DrawTerrains()
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            DrawTerrain(_terrains[i].Terrain, _terrains[i].World);
        }
        ForgetGoneTerrains();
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
                _terrainMeshes.Remove(t);
            }
            tm = TakeSpare(data);
            if (tm is null)
            {
                EngineMesh shape = MeshBuilder.TerrainGrid(data);
                tm = new TerrainMesh { Shape = shape, Mesh = shape, Data = data, AreaCount = data.Areas.Count, LayersVersion = data.LayersVersion };
            }
            _terrainMeshes[t] = tm;
        }
        // The layer list is read every frame, so a replaced list shows at once; the weights live in the mesh.
        tm.LayersVersion = data.LayersVersion;
        List<TerrainLayer> layers = data.Layers;
        int n = Math.Min(layers?.Count ?? 0, 4);
        Vector4 tiling = Vector4.One;
        Span<Texture2D> textures = stackalloc Texture2D[4];
        for (int i = 0; i < 4; i++)
        {
            TerrainLayer? layer = i < n ? layers![i] : null;
            textures[i] = layer is null ? _cache.White : _cache.Get(layer.Texture);
            float tile = layer is null || layer.Tiling <= 0f ? 8f : layer.Tiling;
            tiling[i] = 1f / tile;
        }
        Rendering.Texture? first = n > 0 ? layers![0].Texture : null;
        if (first != tm.MacroTexture || (first?.Version ?? 0) != tm.MacroVersion)
        {
            BakeMacro(tm, first);
        }
        if (tm.Chunks is null || !ReferenceEquals(tm.Chunks.Source, tm.Mesh))
        {
            ReleaseChunks(tm);
            tm.Chunks = TerrainChunks.Build(tm.Mesh, Math.Clamp(data.Resolution, 2, 255), TerrainLeafSize);
        }
        Matrix4x4 rlWorld = Matrix4x4.Transpose(world);
        Vector3 localView = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Vector3.Transform(_viewPos, inverse) : _viewPos;
        TerrainChunks.Chunk[] chunks = tm.Chunks.Chunks;
        if (_chunkOrder.Length < chunks.Length)
        {
            _chunkOrder = new int[chunks.Length];
            _chunkNear = new float[chunks.Length];
        }
        int shown = _preparing ? PrepareAll(chunks, localView) : Choose(tm.Chunks, 0, localView, world, 0);
        // Near to far: a hill hides the ground behind it before that is shaded.
        Array.Sort(_chunkNear, _chunkOrder, 0, shown);
        LitProgram? last = null;
        int lastSingle = -1;
        for (int k = 0; k < shown; k++)
        {
            TerrainChunks.Chunk chunk = chunks[_chunkOrder[k]];
            TerrainChunks.Part[] parts = chunk.Parts;
            for (int q = 0; q < parts.Length; q++)
            {
                TerrainChunks.Part part = parts[q];
                // A layer the terrain does not have gives its share to the first one, as in the blend.
                int single = n == 0 || !LoneLayers ? -1 : part.Layer < 0 ? -1 : part.Layer < n ? part.Layer : 0;
                TerrainProgram tp = single >= 0 ? SingleProgram() : ProgramFor(LoneLayers ? part.Layers : chunk.Layers, n);
                if (_shadowMapOn && (_preparing || ReceivesShadow(part.Mesh, world)))
                {
                    tp = ShadowTwin(tp);
                }
                LitProgram prog = tp.Lit;
                if (prog != last || (single >= 0 && single != lastSingle))
                {
                    last = prog;
                    lastSingle = single;
                    if (single >= 0)
                    {
                        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = textures[single];
                        SetVec4(prog.Shader, tp.Tiling, new Vector4(tiling[single]));
                    }
                    else
                    {
                        for (int i = 0; i < 4; i++)
                        {
                            prog.Material.Maps[MapOfLayer(i)].Texture = textures[i];
                        }
                        SetVec4(prog.Shader, tp.Tiling, tiling);
                    }
                    prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = Raylib_cs.Color.White;
                    SetVec4(prog.Shader, prog.UvMain, new Vector4(0f, 0f, 1f, 1f));
                    RL.SetShaderValue(prog.Shader, tp.LayerCount, &n, ShaderUniformDataType.Int);
                }
                EngineMesh mesh = part.Mesh;
                Raylib_cs.Mesh device = _cache.Get(mesh);
                Submit(device, prog.Material, rlWorld, _viewProjection);
                TrianglesLastFrame += mesh.TriangleCount;
                Record?.Add(new RecordedDraw(device, prog.Material, rlWorld, default, default, Vector4.One, new Vector4(0, 0, 1, 1), Vector4.Zero, Raylib_cs.Color.White,
                    Name: single >= 0 ? $"{mesh.Name} alone" : $"{mesh.Name} with further layers {tp.Extra}",
                    Textures: single >= 0 ? [textures[single]] : [textures[0], textures[1], textures[2], textures[3]],
                    Tiling: single >= 0 ? new Vector4(tiling[single]) : tiling, LayerCount: n));
                DrawnLastFrame++;
            }
        }
    }

    /// <summary>The material map a terrain layer's texture is bound through.</summary>
    internal static int MapOfLayer(int i) => i switch
    {
        0 => (int)MaterialMapIndex.Diffuse,
        1 => (int)MaterialMapIndex.Specular,
        2 => (int)MaterialMapIndex.Normal,
        _ => (int)MaterialMapIndex.Roughness,
    };

    private TerrainProgram? _terrainSingle;

    /// <summary>
    /// Whether the triangles of a chunk that show one layer alone are drawn with that layer's texture only (on by
    /// default); off, every part is drawn with the blend of its chunk's layers, as the whole chunk once was (the
    /// tests compare the two pictures).
    /// </summary>
    internal bool LoneLayers { get; set; } = true;

    // The program for triangles of one layer; made on first use.
    private TerrainProgram SingleProgram()
    {
        if (_terrainSingle is not TerrainProgram p)
        {
            p = new TerrainProgram(0, single: true);
            (Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fog) = _frameLight;
            p.Lit.SetFrame(sunDir, sunColor, ambient, viewPos, fog);
            _terrainSingle = p;
        }
        return p;
    }

    // Every chunk of every detail, once, while a scene is prepared: all of them reach the device and every program
    // their layers need is made before the first frame.
    private int PrepareAll(TerrainChunks.Chunk[] chunks, Vector3 localView)
    {
        for (int i = 0; i < chunks.Length; i++)
        {
            _chunkOrder[i] = i;
            _chunkNear[i] = Vector3.Distance(Vector3.Clamp(localView, chunks[i].Min, chunks[i].Max), localView);
        }
        return chunks.Length;
    }

    /// <summary>
    /// The chunks to draw under chunk <paramref name="index"/>, appended to the draw list from <paramref name="shown"/>
    /// on; returns the new length. A chunk in view and out of the fog is drawn whole when it is coarse enough for its
    /// distance (full detail nearer than <see cref="FullDetailDistance"/>, and beyond it the step between vertices
    /// growing with the distance, as their spacing on screen stays about the same), its surface strays less than
    /// <see cref="TerrainErrorPixels"/> from the full grid on screen, and what it shows (lane and road edges, the light
    /// of slopes) strays from the full grid's by little, or by no more than the half-detail ground shows; otherwise
    /// its finer chunks are.
    /// </summary>
    private int Choose(TerrainChunks tree, int index, Vector3 localView, in Matrix4x4 world, int shown)
    {
        TerrainChunks.Chunk chunk = tree.Chunks[index];
        if (!BoxInView(chunk.Min, chunk.Max, world))
        {
            return shown;
        }
        // Distance from the eye to the nearest point of the chunk, in the terrain's own units.
        float near = Vector3.Distance(Vector3.Clamp(localView, chunk.Min, chunk.Max), localView);
        if (_fogDensity > 0f && near * _fogDensity > FoggedOut)
        {
            return shown;
        }
        if (chunk.Children.Length == 0 || CoarseEnough(chunk, near))
        {
            _chunkOrder[shown] = index;
            _chunkNear[shown] = near;
            return shown + 1;
        }
        for (int i = 0; i < chunk.Children.Length; i++)
        {
            shown = Choose(tree, chunk.Children[i], localView, world, shown);
        }
        return shown;
    }

    private bool CoarseEnough(TerrainChunks.Chunk chunk, float near)
    {
        if (chunk.Step == 1)
        {
            return true;
        }
        // Ground that looks the same coarse at any distance: within a pixel of the full grid, the same colours.
        if (chunk.Error * _pixelsPerRadian <= near && chunk.ColorError <= TerrainSameColor)
        {
            return true;
        }
        if (near < FullDetailDistance || chunk.Step > 2 * near / FullDetailDistance)
        {
            return false;
        }
        // Half detail is what the ground has always shown beyond the full-detail distance.
        return chunk.Step <= 2 || (chunk.Error * _pixelsPerRadian <= TerrainErrorPixels * near && chunk.ColorError <= TerrainColorError);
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
            _cache.Release(c.Mesh);
            foreach (TerrainChunks.Part part in c.Parts)
            {
                _cache.Release(part.Mesh);
            }
        }
        tm.Chunks = null;
    }

    private void BakeMacro(TerrainMesh tm, Rendering.Texture? first)
    {
        tm.MacroTexture = first;
        tm.MacroVersion = first?.Version ?? 0;
        EngineMesh baked = MacroMesh(tm.Shape, first, MeanLuminance(first));
        if (!ReferenceEquals(tm.Mesh, tm.Shape))
        {
            _cache.Release(tm.Mesh);
        }
        tm.Mesh = baked;
    }

    // The ground's mesh with the first layer's brightness per vertex (any thread: it reads only what it is given).
    private static EngineMesh MacroMesh(EngineMesh shape, Rendering.Texture? first, float meanLuminance)
    {
        Core.Color[] weights = shape.Colors!;
        var colors = new Core.Color[weights.Length];
        const int grid = 32;
        float[]? lum = first is null ? null : LuminanceGrid(first, grid);
        float norm = 1f / MathF.Max(0.05f, meanLuminance);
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
        return new EngineMesh("terrain", shape.Vertices, shape.Normals, shape.Uvs, shape.Indices) { Colors = colors };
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

    /// <summary>
    /// The meshes of terrains that went with their scene, the latest last, kept for a terrain of the same ground
    /// that comes next (the level scene loaded again builds the same terrain): its grid, chunks and their copies
    /// on the device serve at once instead of being made again.
    /// </summary>
    private readonly List<TerrainMesh> _spareTerrains = [];

    /// <summary>Spare terrains kept (the menu's and the level's).</summary>
    private const int SpareTerrains = 2;

    // A gone terrain's meshes for this ground: a spare, or one whose terrain has been destroyed but not yet forgotten
    // (a scene loaded in place of another shows its terrain before the old one is missed).
    private TerrainMesh? TakeSpare(TerrainData data)
    {
        for (int i = _spareTerrains.Count - 1; i >= 0; i--)
        {
            TerrainMesh spare = _spareTerrains[i];
            if (spare.Data.SameGround(data))
            {
                _spareTerrains.RemoveAt(i);
                return Adopt(spare, data);
            }
        }
        foreach (KeyValuePair<Terrain, TerrainMesh> kv in _terrainMeshes)
        {
            if (kv.Key.Object.IsDestroyed && kv.Value.Data.SameGround(data))
            {
                _terrainMeshes.Remove(kv.Key);
                return Adopt(kv.Value, data);
            }
        }
        return null;
    }

    private static TerrainMesh Adopt(TerrainMesh tm, TerrainData data)
    {
        tm.Data = data;
        tm.AreaCount = data.Areas.Count;
        tm.LayersVersion = data.LayersVersion;
        return tm;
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
            _spareTerrains.Add(_terrainMeshes[_terrainsGone[i]]);
            _terrainMeshes.Remove(_terrainsGone[i]);
        }
        while (_spareTerrains.Count > SpareTerrains)
        {
            ReleaseTerrain(_spareTerrains[0]);
            _spareTerrains.RemoveAt(0);
        }
        _terrainsGone.Clear();
        _terrainsSeen.Clear();
    }
}
