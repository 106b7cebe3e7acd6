using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The mesh renderers of one model merged into a few meshes, one per look (a material that differs only in its
/// colour shares a piece: the colour goes into the vertices). The merged meshes live in the space of the model's
/// root object, so the root may move, turn and ride on a body; only the parts' places relative to the root must
/// stay as they were. Every frame the walk checks that (same renderers, same local matrices, same materials); a
/// change rebuilds the pieces, and a model that keeps changing gives up and lets its children try on their own.
/// Roots are chosen by the renderer: the highest object whose subtree holds no body, terrain or light.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Pieces never hold more vertices than 16-bit indices reach.</summary>
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// A model wider than this (a whole wood, a fence line) is cut into square cells of this size, one set of pieces
    /// each, so that the parts out of view are still culled.
    /// </summary>
    private const float CellSize = 40f;

    /// <summary>Changes accepted before the model is drawn part by part for good.</summary>
    private const int MaxRebuilds = 2;

    private readonly List<Entry> _entries = [];
    private readonly List<Piece> _pieces = [];
    private int _check;
    private bool _valid;

    public StaticBatch(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>True once the model changed too often: its parts are drawn one by one.</summary>
    public bool Failed { get; private set; }

    public int Rebuilds { get; private set; }

    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>One renderer as it was merged.</summary>
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Local;
        public EngineMesh Mesh;
        public EngineMaterial Look;
    }

    /// <summary>One merged mesh with the look it is drawn with.</summary>
    internal sealed class Piece
    {
        public EngineMesh Mesh = null!;

        /// <summary>The same piece with the round built-in shapes in fewer facets, for far away; null when nothing is round.</summary>
        public EngineMesh? Far;

        /// <summary>The same piece with the round shapes in very few facets, for the distance (null with <see cref="Far"/>).</summary>
        public EngineMesh? Distant;
        public EngineMaterial Material = null!;

        /// <summary>Half the largest extent of the largest round part, in the root's space: what decides its detail by distance.</summary>
        public float RoundRadius;
        public bool TwoSided;
        public int Layer;
        public int Order;
        public (int X, int Z) Cell;
    }

    /// <summary>Whether an object may root a merged model: nothing in its subtree moves on its own or lights the scene, and it holds at least two parts.</summary>
    public static bool CanRoot(SceneObject o, IDrawPoseSource? poses)
    {
        int renderers = 0;
        return Qualifies(o, poses, ref renderers) && renderers >= 2;
    }

    private static bool Qualifies(SceneObject o, IDrawPoseSource? poses, ref int renderers)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }
        if (poses is not null && poses.TryGetDrawPose(o, out _, out _))
        {
            return false;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody or Terrain or SunLight or SceneEnvironment:
                    return false;
                case MeshRenderer r when Drawable(r) && r.MoreMaterials.Count > 0:
                    // Layered effects draw pass by pass.
                    return false;
                case MeshRenderer r when Drawable(r):
                    renderers++;
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Qualifies(children[i], poses, ref renderers))
            {
                return false;
            }
        }
        return true;
    }

    internal static bool Drawable(MeshRenderer r) => r.IsLive && r.Visible && r.Mesh is not null && r.Material is not null;

    /// <summary>
    /// Checks the model against what was merged and rebuilds it when it changed. False when the model should be
    /// drawn part by part (it keeps changing, or something in it now moves on its own).
    /// </summary>
    public bool Prepare(DeviceCache cache, IDrawPoseSource? poses)
    {
        if (Failed)
        {
            return false;
        }
        _check = 0;
        _valid = true;
        if (!Check(Root, Matrix4x4.Identity, poses, isRoot: true))
        {
            Fail(cache);
            return false;
        }
        if (_valid && _check == _entries.Count && _pieces.Count > 0)
        {
            return true;
        }
        if (_pieces.Count > 0)
        {
            Rebuilds++;
            if (Rebuilds > MaxRebuilds)
            {
                Fail(cache);
                return false;
            }
        }
        Build(cache, poses);
        return _pieces.Count > 0;
    }

    /// <summary>Frees the merged meshes (the model left the scene, or gave up).</summary>
    public void Release(DeviceCache cache)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            cache.Release(_pieces[i].Mesh);
            if (_pieces[i].Far is not null)
            {
                cache.Release(_pieces[i].Far!);
                cache.Release(_pieces[i].Distant!);
            }
        }
        _pieces.Clear();
    }

    private void Fail(DeviceCache cache)
    {
        Failed = true;
        Release(cache);
        _entries.Clear();
    }

    // Walks the model as the renderer would draw it and compares each part with the merged entry in the same place.
    // Returns false only when the model can no longer be merged at all.
    private bool Check(SceneObject o, in Matrix4x4 parent, IDrawPoseSource? poses, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }
        if (poses is not null && poses.TryGetDrawPose(o, out _, out _))
        {
            return false;
        }
        Matrix4x4 local = isRoot ? Matrix4x4.Identity : LocalMatrix(o.Placement) * parent;
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody or Terrain or SunLight or SceneEnvironment:
                    return false;
                case MeshRenderer r when Drawable(r) && r.MoreMaterials.Count > 0:
                    // Layered effects draw pass by pass.
                    return false;
                case MeshRenderer r when Drawable(r):
                    if (_valid)
                    {
                        _valid = _check < _entries.Count && Same(_entries[_check], r, local);
                    }
                    _check++;
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Check(children[i], local, poses, isRoot: false))
            {
                return false;
            }
        }
        return true;
    }

    private static Matrix4x4 LocalMatrix(Placement p) =>
        Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);

    private static bool Same(in Entry e, MeshRenderer r, in Matrix4x4 local)
    {
        if (!ReferenceEquals(e.Renderer, r) || !ReferenceEquals(e.Mesh, r.Mesh) || !e.Local.Equals(local))
        {
            return false;
        }
        EngineMaterial a = e.Look;
        EngineMaterial b = r.Material;
        return a.Color == b.Color && SameLook(a, b);
    }

    // Everything of a material but its colour, which the merged vertices carry.
    private static bool SameLook(EngineMaterial a, EngineMaterial b) =>
        ReferenceEquals(a.MainTexture, b.MainTexture) && ReferenceEquals(a.CutTexture, b.CutTexture)
        && a.MainTextureOffset == b.MainTextureOffset && a.MainTextureScale == b.MainTextureScale
        && a.CutTextureOffset == b.CutTextureOffset && a.Tint == b.Tint && a.Unlit == b.Unlit
        && a.Transparent == b.Transparent && a.Additive == b.Additive && a.Glow == b.Glow;

    internal static bool TwoSided(EngineMaterial m, EngineMesh mesh) => m.Transparent || m.Additive || mesh.Name is "plane" or "quad";

    private void Build(DeviceCache cache, IDrawPoseSource? poses)
    {
        Release(cache);
        _entries.Clear();
        Gather(Root, Matrix4x4.Identity, poses, isRoot: true);
        var centres = new Vector3[_entries.Count];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _entries.Count; i++)
        {
            (Vector3 bmin, Vector3 bmax) = _entries[i].Mesh.Bounds;
            centres[i] = Vector3.Transform((bmin + bmax) * 0.5f, _entries[i].Local);
            min = Vector3.Min(min, centres[i]);
            max = Vector3.Max(max, centres[i]);
        }
        bool cut = _entries.Count > 0 && MathF.Max(max.X - min.X, max.Z - min.Z) > CellSize;
        var builders = new List<(Piece Piece, PieceBuilder Builder)>();
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            EngineMaterial m = e.Renderer.Material;
            bool twoSided = TwoSided(m, e.Mesh);
            (int, int) cell = cut ? ((int)MathF.Floor(centres[i].X / CellSize), (int)MathF.Floor(centres[i].Z / CellSize)) : (0, 0);
            int vertices = e.Mesh.Vertices.Length;
            PieceBuilder? target = null;
            for (int k = builders.Count - 1; k >= 0; k--)
            {
                Piece p = builders[k].Piece;
                if (p.Cell == cell && p.TwoSided == twoSided && p.Layer == e.Renderer.Layer && p.Order == e.Renderer.Order && SameLook(p.Material, m))
                {
                    if (builders[k].Builder.VertexCount + vertices <= MaxVertices)
                    {
                        target = builders[k].Builder;
                    }
                    break;
                }
            }
            if (target is null)
            {
                EngineMaterial look = m.Copy();
                look.Color = EngineColor.White;
                var piece = new Piece { Material = look, TwoSided = twoSided, Layer = e.Renderer.Layer, Order = e.Renderer.Order, Cell = cell };
                target = new PieceBuilder();
                builders.Add((piece, target));
            }
            target.Add(e.Mesh, e.Local, m.Color);
            (EngineMesh Coarse, EngineMesh Rough)? round = RoundShape(e.Mesh);
            target.Far.Add(round?.Coarse ?? e.Mesh, e.Local, m.Color);
            target.Distant.Add(round?.Rough ?? e.Mesh, e.Local, m.Color);
            target.HasCoarse |= round is not null;
            if (round is not null)
            {
                (Vector3 rmin, Vector3 rmax) = e.Mesh.Bounds;
                Vector3 half = (rmax - rmin) * 0.5f;
                float scale = MathF.Max(new Vector3(e.Local.M11, e.Local.M12, e.Local.M13).Length(),
                    MathF.Max(new Vector3(e.Local.M21, e.Local.M22, e.Local.M23).Length(), new Vector3(e.Local.M31, e.Local.M32, e.Local.M33).Length()));
                target.RoundRadius = MathF.Max(target.RoundRadius, MathF.Max(half.X, MathF.Max(half.Y, half.Z)) * scale);
            }
        }
        for (int i = 0; i < builders.Count; i++)
        {
            Piece p = builders[i].Piece;
            p.Mesh = builders[i].Builder.ToMesh($"{Root.Name} (merged {i})");
            if (builders[i].Builder.HasCoarse)
            {
                p.Far = builders[i].Builder.Far.ToMesh($"{Root.Name} (merged {i}, far)");
                p.Distant = builders[i].Builder.Distant.ToMesh($"{Root.Name} (merged {i}, distant)");
                p.RoundRadius = builders[i].Builder.RoundRadius;
            }
            _pieces.Add(p);
        }
    }

    private void Gather(SceneObject o, in Matrix4x4 parent, IDrawPoseSource? poses, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        Matrix4x4 local = isRoot ? Matrix4x4.Identity : LocalMatrix(o.Placement) * parent;
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer r && Drawable(r))
            {
                _entries.Add(new Entry { Renderer = r, Local = local, Mesh = r.Mesh!, Look = r.Material.Copy() });
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Gather(children[i], local, poses, isRoot: false);
        }
    }

    // The built-in round shapes with their coarse versions (half the segments each way) and their rough ones (a
    // quarter), recognised by name and size. On a software renderer every small far triangle costs a block of pixel
    // work, so a wood on the horizon drawn with the full shapes costs more than the ground in front of it.
    private static readonly (EngineMesh Full, EngineMesh Coarse, EngineMesh Rough)[] RoundShapes =
    [
        (MeshBuilder.Sphere(), MeshBuilder.Sphere("sphere", 12, 8), MeshBuilder.Sphere("sphere", 7, 5)),
        (MeshBuilder.Capsule(), MeshBuilder.Capsule("capsule", 1f, 12, 8), MeshBuilder.Capsule("capsule", 1f, 6, 4)),
        (MeshBuilder.Cylinder(), MeshBuilder.Cylinder("cylinder", 12), MeshBuilder.Cylinder("cylinder", 6)),
        (MeshBuilder.Cone(), MeshBuilder.Cone("cone", 12), MeshBuilder.Cone("cone", 6)),
    ];

    private static (EngineMesh Coarse, EngineMesh Rough)? RoundShape(EngineMesh mesh)
    {
        for (int i = 0; i < RoundShapes.Length; i++)
        {
            EngineMesh full = RoundShapes[i].Full;
            if (mesh.Name == full.Name && mesh.Vertices.Length == full.Vertices.Length && mesh.Bounds == full.Bounds)
            {
                return (RoundShapes[i].Coarse, RoundShapes[i].Rough);
            }
        }
        return null;
    }

    /// <summary>Collects transformed, coloured triangles for one piece.</summary>
    private sealed class PieceBuilder
    {
        private PieceBuilder? _far;
        private PieceBuilder? _distant;

        /// <summary>The far version of this piece.</summary>
        public PieceBuilder Far => _far ??= new PieceBuilder();

        /// <summary>The distant version of this piece.</summary>
        public PieceBuilder Distant => _distant ??= new PieceBuilder();

        public bool HasCoarse { get; set; }

        /// <summary>See <see cref="Piece.RoundRadius"/>.</summary>
        public float RoundRadius { get; set; }

        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<EngineColor> _colors = [];
        private readonly List<int> _indices = [];

        public int VertexCount => _positions.Count;

        public void Add(EngineMesh mesh, in Matrix4x4 local, EngineColor color)
        {
            int start = _positions.Count;
            // Normals go through the inverse transpose, as the shader's normal matrix does.
            Matrix4x4 normalMatrix = Matrix4x4.Invert(local, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : local;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Vertices[i], local));
                Vector3 n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                n = Vector3.TransformNormal(n, normalMatrix);
                float len = n.Length();
                _normals.Add(len > 1e-8f ? n / len : Vector3.UnitY);
                _uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : default);
                EngineColor c = mesh.Colors is not null && i < mesh.Colors.Length ? mesh.Colors[i] * color : color;
                _colors.Add(c);
            }
            if (mesh.Indices is null)
            {
                for (int i = 0; i < mesh.Vertices.Length; i++)
                {
                    _indices.Add(start + i);
                }
            }
            else
            {
                for (int i = 0; i < mesh.Indices.Length; i++)
                {
                    _indices.Add(start + mesh.Indices[i]);
                }
            }
        }

        public EngineMesh ToMesh(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices]) { Colors = [.. _colors] };
    }
}
