using System.Numerics;
using Raylib_cs;
using EngineMesh = Furrow.Engine.Rendering.Mesh;
using EngineTexture = Furrow.Engine.Rendering.Texture;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The GPU copies of the engine's meshes and textures, uploaded on first use and kept on the asset's DeviceData.
/// A texture is uploaded again when its version moves. A copy whose engine asset has been collected (a scene's
/// own texture or mesh, gone with the scene) is released by <see cref="Sweep"/>; the rest belongs to one window and
/// goes with it.
/// </summary>
internal sealed unsafe class DeviceCache : IDisposable
{
    private readonly List<DeviceMesh> _meshes = [];
    private readonly List<DeviceTexture> _textures = [];
    private readonly int _generation;
    private static int _generations;

    public DeviceCache()
    {
        _generation = Interlocked.Increment(ref _generations);
        White = Raylib_cs.Raylib.LoadTextureFromImage(Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.White));
    }

    /// <summary>Meshes on the device now (the memory benchmark's count).</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Textures on the device now, the white one not counted.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Used where a material has no texture.</summary>
    public Texture2D White { get; }

    internal sealed class DeviceMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int Generation;

        /// <summary>The longest side of any of the mesh's triangles, in its own units.</summary>
        public float LongestEdge;

        /// <summary>The engine mesh, held weakly: the device copy goes when nothing else holds the mesh.</summary>
        public required WeakReference<EngineMesh> Owner;
    }

    internal sealed class DeviceTexture
    {
        public required WeakReference<EngineTexture> Owner;
        public Texture2D Texture;
        public int Version;
        public int Generation;
        public Rendering.TextureWrap Wrap;

        /// <summary>Whether any texel is (nearly) clear: a solid surface with this texture cuts those pixels out.</summary>
        public bool HasClear;

        /// <summary>The version <see cref="HasClear"/> was found for (-1: not yet looked at).</summary>
        public int ClearVersion = -1;
    }

    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (mesh.DeviceData is DeviceMesh d && d.Generation == _generation)
        {
            return d.Mesh;
        }
        var dm = new DeviceMesh { Mesh = Upload(mesh), Generation = _generation, Owner = new WeakReference<EngineMesh>(mesh), LongestEdge = LongestEdgeOf(mesh) };
        mesh.DeviceData = dm;
        _meshes.Add(dm);
        return dm.Mesh;
    }

    /// <summary>The longest side of the mesh's triangles (found when it is uploaded).</summary>
    public float LongestEdge(EngineMesh mesh)
    {
        Get(mesh);
        return mesh.DeviceData is DeviceMesh d ? d.LongestEdge : float.MaxValue;
    }

    private static float LongestEdgeOf(EngineMesh m)
    {
        float longest = 0f;
        int count = m.Indices?.Length ?? m.Vertices.Length;
        for (int t = 0; t + 2 < count; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices?[t] ?? t], b = m.Vertices[m.Indices?[t + 1] ?? t + 1], c = m.Vertices[m.Indices?[t + 2] ?? t + 2];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>Forgets a mesh that will not be drawn again (a rebuilt terrain).</summary>
    public void Release(EngineMesh mesh)
    {
        if (mesh.DeviceData is DeviceMesh d && d.Generation == _generation)
        {
            Raylib_cs.Raylib.UnloadMesh(d.Mesh);
            _meshes.Remove(d);
            mesh.DeviceData = null;
        }
    }

    /// <summary>
    /// Releases the device copies of meshes and textures that have been collected: a scene's own pictures and meshes
    /// (the route map painted for each level, a rebuilt model's pieces) would otherwise stay on the device for good,
    /// one more with every load. Returns how many went. Allocates nothing.
    /// </summary>
    public int Sweep()
    {
        int gone = 0;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (!_meshes[i].Owner.TryGetTarget(out _))
            {
                Raylib_cs.Raylib.UnloadMesh(_meshes[i].Mesh);
                _meshes.RemoveAt(i);
                gone++;
            }
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            if (!_textures[i].Owner.TryGetTarget(out _))
            {
                Raylib_cs.Raylib.UnloadTexture(_textures[i].Texture);
                _textures.RemoveAt(i);
                gone++;
            }
        }
        return gone;
    }

    /// <summary>True when the texture's pixels changed since they were last uploaded (the next fetch uploads them).</summary>
    public bool IsStale(EngineTexture texture) =>
        texture.DeviceData is DeviceTexture d && d.Generation == _generation && d.Version != texture.Version;

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (texture.DeviceData is DeviceTexture d && d.Generation == _generation)
        {
            if (d.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                {
                    Raylib_cs.Raylib.UpdateTexture(d.Texture, p);
                }
                if (texture.Mipmaps && Math.Min(texture.Width, texture.Height) > SmallestMipmapped)
                {
                    Raylib_cs.Raylib.GenTextureMipmaps(ref d.Texture);
                }
                d.Version = texture.Version;
            }
            if (d.Wrap != texture.WrapMode)
            {
                d.Wrap = texture.WrapMode;
                Raylib_cs.Raylib.SetTextureWrap(d.Texture, WrapOf(d.Wrap));
            }
            return d.Texture;
        }
        var dt = new DeviceTexture { Texture = Upload(texture), Version = texture.Version, Generation = _generation, Wrap = texture.WrapMode, Owner = new WeakReference<EngineTexture>(texture) };
        texture.DeviceData = dt;
        _textures.Add(dt);
        return dt.Texture;
    }

    /// <summary>
    /// Whether a solid surface drawn with this texture has pixels to cut out (texels the lit program discards). Solid
    /// surfaces without any are drawn by a program that never discards, which lets the renderer skip their hidden
    /// pixels before shading them; null (no texture: white) has none.
    /// </summary>
    public bool HasClearTexels(EngineTexture? texture)
    {
        if (texture is null)
        {
            return false;
        }
        Get(texture);
        if (texture.DeviceData is not DeviceTexture d)
        {
            return true;
        }
        if (d.ClearVersion != texture.Version)
        {
            d.ClearVersion = texture.Version;
            d.HasClear = AnyClear(texture);
        }
        return d.HasClear;
    }

    // The lit program discards below an alpha of 0.01: 2 of 255.
    private static bool AnyClear(EngineTexture t)
    {
        byte[] p = t.Pixels;
        for (int i = 3; i < p.Length; i += 4)
        {
            if (p[i] <= 2)
            {
                return true;
            }
        }
        return false;
    }

    private const int SmallestMipmapped = 64;

    private static TextureWrap WrapOf(Rendering.TextureWrap w) => w switch
    {
        Rendering.TextureWrap.Clamp => TextureWrap.Clamp,
        Rendering.TextureWrap.Mirror => TextureWrap.MirrorRepeat,
        _ => TextureWrap.Repeat,
    };

    private static Texture2D Upload(EngineTexture t)
    {
        Texture2D tex;
        // Measured on llvmpipe: a mipmapped texture of 64 pixels or less costs about 2 ms a draw, even on a few
        // pixels, while 128 and more cost nothing extra; such small textures are drawn bilinear instead.
        // Larger ones read the nearest of their smaller copies (bilinear within it) rather than blending two: the
        // level scene draws about 7 % faster and the ground looks the same.
        bool mipmapped = t.Mipmaps && Math.Min(t.Width, t.Height) > SmallestMipmapped;
        // The smaller copies of a square power-of-two texture are averaged here and go up with it: the device's
        // own generation of them took 15-20 ms a texture on llvmpipe (over 100 ms the first time), a level's cold
        // load several of those.
        byte[] pixels = t.Pixels;
        int levels = 1;
        if (mipmapped && IsPowerOfTwo(t.Width) && t.Width == t.Height)
        {
            pixels = WithMipmaps(t.Pixels, t.Width, out levels);
        }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        if (mipmapped)
        {
            if (levels == 1)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            }
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        Raylib_cs.Raylib.SetTextureWrap(tex, WrapOf(t.WrapMode));
        return tex;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>
    /// The texture's pixels followed by each smaller copy down to one pixel (each pixel the rounded mean of the four
    /// it covers), as one block in the layout raylib uploads levels from.
    /// </summary>
    internal static byte[] WithMipmaps(byte[] top, int size, out int levels)
    {
        levels = 1;
        int total = 0;
        for (int s = size; s >= 1; s /= 2)
        {
            total += s * s * 4;
            levels += s > 1 ? 1 : 0;
        }
        byte[] all = new byte[total];
        Buffer.BlockCopy(top, 0, all, 0, size * size * 4);
        int from = 0;
        int to = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int src = s * 2;
            for (int y = 0; y < s; y++)
            {
                for (int x = 0; x < s; x++)
                {
                    int a = from + ((2 * y) * src + 2 * x) * 4;
                    int b = a + src * 4;
                    int o = to + (y * s + x) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        all[o + c] = (byte)((all[a + c] + all[a + 4 + c] + all[b + c] + all[b + 4 + c] + 2) >> 2);
                    }
                }
            }
            from = to;
            to += s * s * 4;
        }
        return all;
    }

    private static Raylib_cs.Mesh Upload(EngineMesh m)
    {
        // Indices are 16-bit on the device: a bigger mesh is drawn as plain triangles.
        int[]? idx = m.Indices is not null && m.Vertices.Length <= ushort.MaxValue ? m.Indices : null;
        int vertexCount = idx is null && m.Indices is not null ? m.Indices.Length : m.Vertices.Length;
        var mesh = new Raylib_cs.Mesh(vertexCount, (idx?.Length ?? vertexCount) / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (m.Colors is not null)
        {
            mesh.AllocColors();
        }
        for (int k = 0; k < vertexCount; k++)
        {
            int i = idx is null && m.Indices is not null ? m.Indices[k] : k;
            System.Numerics.Vector3 v = m.Vertices[i];
            System.Numerics.Vector3 n = i < m.Normals.Length ? m.Normals[i] : System.Numerics.Vector3.UnitY;
            System.Numerics.Vector2 uv = i < m.Uvs.Length ? m.Uvs[i] : default;
            mesh.Vertices[k * 3] = v.X;
            mesh.Vertices[k * 3 + 1] = v.Y;
            mesh.Vertices[k * 3 + 2] = v.Z;
            mesh.Normals[k * 3] = n.X;
            mesh.Normals[k * 3 + 1] = n.Y;
            mesh.Normals[k * 3 + 2] = n.Z;
            mesh.TexCoords[k * 2] = uv.X;
            mesh.TexCoords[k * 2 + 1] = uv.Y;
            if (m.Colors is not null)
            {
                Core.Color c = i < m.Colors.Length ? m.Colors[i] : Core.Color.White;
                mesh.Colors[k * 4] = ToByte(c.R);
                mesh.Colors[k * 4 + 1] = ToByte(c.G);
                mesh.Colors[k * 4 + 2] = ToByte(c.B);
                mesh.Colors[k * 4 + 3] = ToByte(c.A);
            }
        }
        if (idx is not null)
        {
            mesh.AllocIndices();
            for (int k = 0; k < idx.Length; k++)
            {
                mesh.Indices[k] = (ushort)idx[k];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        // Drawing reads only the device's buffers: the copy in main memory would stay as long as the mesh does.
        FreeMainMemoryCopy(ref mesh);
        return mesh;
    }

    private static void FreeMainMemoryCopy(ref Raylib_cs.Mesh mesh)
    {
        Raylib_cs.Raylib.MemFree(mesh.Vertices);
        Raylib_cs.Raylib.MemFree(mesh.Normals);
        Raylib_cs.Raylib.MemFree(mesh.TexCoords);
        Raylib_cs.Raylib.MemFree(mesh.Colors);
        Raylib_cs.Raylib.MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        mesh.Indices = null;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (DeviceMesh d in _meshes)
        {
            Raylib_cs.Raylib.UnloadMesh(d.Mesh);
        }
        foreach (DeviceTexture d in _textures)
        {
            Raylib_cs.Raylib.UnloadTexture(d.Texture);
        }
        _meshes.Clear();
        _textures.Clear();
        Raylib_cs.Raylib.UnloadTexture(White);
    }
}
