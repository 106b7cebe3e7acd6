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
/// change rebuilds the pieces, and a model that keeps changing gives up and lets its children try on their own. A
/// part that moves again after a rebuild (a wheel, a steering wheel, a waving flag) is cut out of the model instead:
/// the walk draws it on its own, and the rest stays merged. Roots are chosen by the renderer: the highest object
/// whose subtree holds no body below the root itself, no terrain and no light.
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

    /// <summary>Rebuilds for parts that moved which are not counted as changes (each part moves twice at most before it is cut out).</summary>
    private const int MaxMoveRebuilds = 16;

    private readonly List<Entry> _entries = [];
    private readonly List<Piece> _pieces = [];

    // Every object below the root as merged, with its own local matrix (what tells a moved part from its children),
    // its matrix in the root's space, and the version of its placement that the own matrix was last found for.
    private readonly List<MergedPart> _parts = [];
    private readonly List<(SceneObject Object, Matrix4x4 Parent)> _excluded = [];
    private readonly HashSet<SceneObject> _movedOnce = [];
    private readonly HashSet<SceneObject> _moving = [];
    private readonly List<SceneObject> _movedNow = [];
    private int _moveRebuilds;
    private BatchShelf? _shelf;
    private readonly List<BatchShelf.Part> _key = [];
    private int _check, _partCheck, _excludedCheck;
    private bool _valid, _changed;

    public StaticBatch(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>True once the model changed too often: its parts are drawn one by one.</summary>
    public bool Failed { get; private set; }

    public int Rebuilds { get; private set; }

    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>
    /// The parts cut out of the model because they keep moving, each with its parent's matrix in the root's space:
    /// the walk draws them (and what hangs on them) as if the model were not merged.
    /// </summary>
    public IReadOnlyList<(SceneObject Object, Matrix4x4 Parent)> Excluded => _excluded;

    /// <summary>One object below the root as it was merged.</summary>
    private struct MergedPart
    {
        public SceneObject Object;
        public Matrix4x4 Own;
        public Matrix4x4 Local;
        public int Version;
    }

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

    /// <summary>
    /// The cells again, merged two by two each way, level by level up to the whole model, in their distant version:
    /// a wood or a fence line far from the eye costs one draw per look for a whole group of cells instead of one
    /// per cell (on the software renderer every draw has a fixed cost of about a hundred small triangles). Null
    /// when the model is not cut into cells.
    /// </summary>
    public Group? Tree { get; private set; }

    /// <summary>One cell of a cut model, or a square of neighbouring cells.</summary>
    internal sealed class Group
    {
        /// <summary>For a cell: its pieces (indices into <see cref="Pieces"/>), each drawn at its own detail.</summary>
        public int[] CellPieces = [];

        /// <summary>For a square of cells: everything in it in the distant version, one piece per look.</summary>
        public Piece[] Merged = [];

        /// <summary>The cells, or the smaller squares, it is made of; none for a cell.</summary>
        public Group[] Children = [];

        /// <summary>The bounds of everything in it, in the root's space.</summary>
        public Vector3 Min, Max;

        /// <summary>The largest <see cref="Piece.RoundRadius"/> in it.</summary>
        public float RoundRadius;
    }

    /// <summary>
    /// Whether an object may root a merged model: nothing below it has a body of its own (the root may: its parts
    /// ride on it, and are drawn where its body is drawn) or lights the scene, and it holds at least two parts.
    /// </summary>
    public static bool CanRoot(SceneObject o)
    {
        int renderers = 0;
        return Qualifies(o, ref renderers, isRoot: true) && renderers >= 2;
    }

    private static bool Qualifies(SceneObject o, ref int renderers, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody when isRoot:
                    break;
                case RigidBody or Terrain or SunLight or SceneEnvironment:
                    return false;
                case Opacity:
                    // Its parts are posed one by one (a ghost): the models below it merge on their own.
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
            if (!Qualifies(children[i], ref renderers, isRoot: false))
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
    public bool Prepare(DeviceCache cache, BatchShelf? shelf = null)
    {
        _shelf = shelf;
        if (Failed)
        {
            return false;
        }
        _check = _partCheck = _excludedCheck = 0;
        _valid = true;
        _changed = false;
        _movedNow.Clear();
        if (!Check(Root, Matrix4x4.Identity, isRoot: true, parentMoved: false))
        {
            Fail(cache);
            return false;
        }
        bool complete = _check == _entries.Count && _partCheck == _parts.Count && _excludedCheck == _excluded.Count;
        if (_valid && complete && _pieces.Count > 0)
        {
            return true;
        }
        // Only parts moved: a part that moves for the second time is cut out, and neither counts as a change.
        bool moved = !_changed && complete && _movedNow.Count > 0 && _moveRebuilds < MaxMoveRebuilds;
        if (moved)
        {
            _moveRebuilds++;
            foreach (SceneObject o in _movedNow)
            {
                if (!_movedOnce.Add(o))
                {
                    _moving.Add(o);
                }
            }
        }
        else if (_pieces.Count > 0)
        {
            Rebuilds++;
            if (Rebuilds > MaxRebuilds)
            {
                Fail(cache);
                return false;
            }
        }
        Build(cache);
        return _pieces.Count > 0;
    }

    /// <summary>
    /// Lets go of the merged meshes (the model left the scene, or gave up). Other models may draw the same pieces
    /// (see <see cref="BatchShelf"/>): their device copies go when the pieces are collected.
    /// </summary>
    public void Release()
    {
        _pieces.Clear();
        Tree = null;
    }

    private void Fail(DeviceCache cache)
    {
        Failed = true;
        Release();
        _entries.Clear();
        _parts.Clear();
        _excluded.Clear();
    }

    // Walks the model as the renderer would draw it and compares each part with the merged entry in the same place.
    // A part whose placement was not written since it was last found unchanged, under parents that did not move,
    // is where it was merged without a matrix being made (most frames of most models). Returns false only when the
    // model can no longer be merged at all.
    private bool Check(SceneObject o, in Matrix4x4 parent, bool isRoot, bool parentMoved)
    {
        if (!isRoot && _moving.Contains(o))
        {
            // A part cut out: only its place in the model is checked, the walk draws the rest.
            Note(_excludedCheck < _excluded.Count && ReferenceEquals(_excluded[_excludedCheck].Object, o));
            _excludedCheck++;
            return true;
        }
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }
        Matrix4x4 local = Matrix4x4.Identity;
        // Whether this part's matrix in the model may differ from the merged one.
        bool moved = false;
        if (!isRoot)
        {
            if (_partCheck < _parts.Count && ReferenceEquals(_parts[_partCheck].Object, o))
            {
                MergedPart part = _parts[_partCheck];
                int version = o.Placement.Version;
                if (parentMoved || part.Version != version)
                {
                    Matrix4x4 own = LocalMatrix(o.Placement);
                    if (!part.Own.Equals(own))
                    {
                        _valid = false;
                        _movedNow.Add(o);
                        moved = true;
                    }
                    else
                    {
                        // Written with the same values: the next frames need not look again.
                        part.Version = version;
                        _parts[_partCheck] = part;
                    }
                    moved |= parentMoved;
                    local = moved ? own * parent : part.Local;
                }
                else
                {
                    local = part.Local;
                }
            }
            else
            {
                Note(false);
                moved = true;
                local = LocalMatrix(o.Placement) * parent;
            }
            _partCheck++;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RigidBody when isRoot:
                    break;
                case RigidBody or Terrain or SunLight or SceneEnvironment:
                    return false;
                case Opacity:
                    // Its parts are posed one by one (a ghost): the models below it merge on their own.
                    return false;
                case MeshRenderer r when Drawable(r) && r.MoreMaterials.Count > 0:
                    // Layered effects draw pass by pass.
                    return false;
                case MeshRenderer r when Drawable(r):
                    if (_check < _entries.Count && SameRenderer(_entries[_check], r))
                    {
                        // A different place only follows a part that moved (found above, on it or its parent).
                        _valid &= !moved || _entries[_check].Local.Equals(local);
                    }
                    else
                    {
                        Note(false);
                    }
                    _check++;
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Check(children[i], local, isRoot: false, moved))
            {
                return false;
            }
        }
        return true;
    }

    private static Matrix4x4 LocalMatrix(Placement p) =>
        Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);

    // Records a difference that is not a part moving.
    private void Note(bool same)
    {
        if (!same)
        {
            _valid = false;
            _changed = true;
        }
    }

    // The same renderer, mesh and material as merged (its place is compared on its own).
    private static bool SameRenderer(in Entry e, MeshRenderer r)
    {
        if (!ReferenceEquals(e.Renderer, r) || !ReferenceEquals(e.Mesh, r.Mesh))
        {
            return false;
        }
        EngineMaterial a = e.Look;
        EngineMaterial b = r.Material;
        return a.Color == b.Color && SameLook(a, b);
    }

    // Everything of a material but its colour, which the merged vertices carry.
    internal static bool SameLook(EngineMaterial a, EngineMaterial b) =>
        ReferenceEquals(a.MainTexture, b.MainTexture) && ReferenceEquals(a.CutTexture, b.CutTexture)
        && a.MainTextureOffset == b.MainTextureOffset && a.MainTextureScale == b.MainTextureScale
        && a.CutTextureOffset == b.CutTextureOffset && a.Tint == b.Tint && a.Unlit == b.Unlit
        && a.Transparent == b.Transparent && a.Additive == b.Additive && a.Glow == b.Glow;

    internal static bool TwoSided(EngineMaterial m, EngineMesh mesh) => m.Transparent || m.Additive || mesh.Name is "plane" or "quad";

    private void Build(DeviceCache cache)
    {
        Release();
        _entries.Clear();
        _parts.Clear();
        _excluded.Clear();
        Gather(Root, Matrix4x4.Identity, isRoot: true);
        _key.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            _key.Add(new BatchShelf.Part(e.Mesh, e.Local, e.Look, e.Renderer.Layer, e.Renderer.Order));
        }
        int hash = BatchShelf.HashOf(_key);
        if (_shelf?.Find(_key, hash) is { } made)
        {
            _pieces.AddRange(made.Pieces);
            Tree = made.Tree;
            return;
        }
        MergeEntries();
        _shelf?.Add(_key, hash, [.. _pieces], Tree);
    }

    private void MergeEntries()
    {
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
            PieceBuilder target = BuilderFor(builders, cell, twoSided, e.Renderer.Layer, e.Renderer.Order, m, e.Mesh.Vertices.Length);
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
        if (cut)
        {
            BuildTree();
        }
    }

    // The builder of the piece in this cell with this look that still has room for a part of this many vertices;
    // a new piece when there is none.
    private static PieceBuilder BuilderFor(List<(Piece Piece, PieceBuilder Builder)> builders, (int X, int Z) cell, bool twoSided, int layer, int order, EngineMaterial m, int vertices)
    {
        for (int k = builders.Count - 1; k >= 0; k--)
        {
            Piece p = builders[k].Piece;
            if (p.Cell == cell && p.TwoSided == twoSided && p.Layer == layer && p.Order == order && SameLook(p.Material, m))
            {
                if (builders[k].Builder.VertexCount + vertices <= MaxVertices)
                {
                    return builders[k].Builder;
                }
                break;
            }
        }
        EngineMaterial look = m.Copy();
        look.Color = EngineColor.White;
        var target = new PieceBuilder();
        builders.Add((new Piece { Material = look, TwoSided = twoSided, Layer = layer, Order = order, Cell = cell }, target));
        return target;
    }

    // The cells, then squares of two by two of the level below until one square holds them all. A square with only
    // one member is that member (merging it again would only copy it).
    private void BuildTree()
    {
        var cells = new Dictionary<(int X, int Z), List<int>>();
        int minX = int.MaxValue, minZ = int.MaxValue;
        for (int i = 0; i < _pieces.Count; i++)
        {
            (int X, int Z) cell = _pieces[i].Cell;
            if (!cells.TryGetValue(cell, out List<int>? list))
            {
                cells[cell] = list = [];
            }
            list.Add(i);
            minX = Math.Min(minX, cell.X);
            minZ = Math.Min(minZ, cell.Z);
        }
        var level = new List<((int X, int Z) Key, Group Group)>();
        foreach (KeyValuePair<(int X, int Z), List<int>> kv in cells)
        {
            var g = new Group { CellPieces = [.. kv.Value], Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            foreach (int i in kv.Value)
            {
                (Vector3 bmin, Vector3 bmax) = _pieces[i].Mesh.Bounds;
                g.Min = Vector3.Min(g.Min, bmin);
                g.Max = Vector3.Max(g.Max, bmax);
                g.RoundRadius = MathF.Max(g.RoundRadius, _pieces[i].RoundRadius);
            }
            // Counted from the lowest cell, so that halving the keys brings every pair of them together in the end.
            level.Add(((kv.Key.X - minX, kv.Key.Z - minZ), g));
        }
        int made = 0;
        while (level.Count > 1)
        {
            var squares = new Dictionary<(int X, int Z), List<Group>>();
            foreach (((int X, int Z) key, Group g) in level)
            {
                (int X, int Z) up = (key.X >> 1, key.Z >> 1);
                if (!squares.TryGetValue(up, out List<Group>? members))
                {
                    squares[up] = members = [];
                }
                members.Add(g);
            }
            level.Clear();
            foreach (KeyValuePair<(int X, int Z), List<Group>> kv in squares)
            {
                level.Add((kv.Key, kv.Value.Count == 1 ? kv.Value[0] : Merge(kv.Value, ref made)));
            }
        }
        Tree = level.Count == 1 && level[0].Group.Children.Length > 0 ? level[0].Group : null;
    }

    // A square of groups: what each holds in its distant version, merged by look.
    private Group Merge(List<Group> members, ref int made)
    {
        var g = new Group { Children = [.. members], Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
        var builders = new List<(Piece Piece, PieceBuilder Builder)>();
        foreach (Group member in members)
        {
            g.Min = Vector3.Min(g.Min, member.Min);
            g.Max = Vector3.Max(g.Max, member.Max);
            g.RoundRadius = MathF.Max(g.RoundRadius, member.RoundRadius);
            if (member.Children.Length == 0)
            {
                foreach (int i in member.CellPieces)
                {
                    Piece p = _pieces[i];
                    Add(builders, p, p.Distant ?? p.Mesh);
                }
            }
            else
            {
                foreach (Piece p in member.Merged)
                {
                    Add(builders, p, p.Mesh);
                }
            }
        }
        var merged = new Piece[builders.Count];
        for (int i = 0; i < merged.Length; i++)
        {
            merged[i] = builders[i].Piece;
            merged[i].Mesh = builders[i].Builder.ToMesh($"{Root.Name} (merged group {made++}, distant)");
        }
        g.Merged = merged;
        return g;

        static void Add(List<(Piece Piece, PieceBuilder Builder)> builders, Piece p, EngineMesh mesh) =>
            BuilderFor(builders, (0, 0), p.TwoSided, p.Layer, p.Order, p.Material, mesh.Vertices.Length).Add(mesh, Matrix4x4.Identity, EngineColor.White);
    }

    private void Gather(SceneObject o, in Matrix4x4 parent, bool isRoot)
    {
        if (!isRoot && _moving.Contains(o))
        {
            _excluded.Add((o, parent));
            return;
        }
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        Matrix4x4 own = LocalMatrix(o.Placement);
        Matrix4x4 local = isRoot ? Matrix4x4.Identity : own * parent;
        if (!isRoot)
        {
            _parts.Add(new MergedPart { Object = o, Own = own, Local = local, Version = o.Placement.Version });
        }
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
            Gather(children[i], local, isRoot: false);
        }
    }

    // The built-in round shapes with their coarse versions (half the segments round, and rings as far apart as the
    // segments, so the outline seen from the side is as fine as from above) and their rough ones (a quarter),
    // recognised by name and size. On a software renderer every small far triangle costs a block of pixel
    // work, so a wood on the horizon drawn with the full shapes costs more than the ground in front of it.
    private static readonly (EngineMesh Full, EngineMesh Coarse, EngineMesh Rough)[] RoundShapes =
    [
        (MeshBuilder.Sphere(), MeshBuilder.Sphere("sphere", 12, 6), MeshBuilder.Sphere("sphere", 7, 5)),
        (MeshBuilder.Capsule(), MeshBuilder.Capsule("capsule", 1f, 12, 6), MeshBuilder.Capsule("capsule", 1f, 6, 4)),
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
