/*
 * Turns the objects under Root into merged meshes in the root's space. Build has Gather walk the
 * model into _entries, _parts and _excluded, then makes a key of the entries and looks on the
 * shelf for pieces already made from an equal key. Without a match, MergeEntries sorts the parts
 * by cell and look into PieceBuilders, turns those into Pieces, and for a wide model has BuildTree
 * stack the cells into ever larger Groups through Merge. The three gathered lists outlive the
 * build: the frame's check steps through them by index to find what changed.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// Building the merged pieces: gathering the parts, merging them by look into pieces per cell with their coarse
// versions for the distance, the tree of pieces the renderer culls, and the shelf that shares pieces between models.
internal sealed partial class StaticBatch
{
    /// <summary>
    /// Prepare calls this only after Check has accepted the model, and gives the model up if
    /// _pieces is still empty afterwards.
    /// </summary>
    private void Build(DeviceCache cache)
    {
        // The pieces and tree must go first, since both branches below append to _pieces and the
        // tree's cells hold indices into it. _moving is left alone: it carries the parts to cut
        // out into Gather.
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
        // A match hands over the same Piece and Group objects another model draws, so they must
        // not be altered once built. Their order is kept, which keeps the indices in
        // Group.CellPieces right.
        if (_shelf?.Find(_key, hash) is { } made)
        {
            _pieces.AddRange(made.Pieces);
            Tree = made.Tree;
            return;
        }
        MergeEntries();
        // The shelf gets an array of its own, because Release empties _pieces.
        _shelf?.Add(_key, hash, [.. _pieces], Tree);
    }

    private void MergeEntries()
    {
        // A part belongs to the cell its bounds' centre falls in and is not split, so it may reach
        // over the cell's edge.
        var centres = new Vector3[_entries.Count];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _entries.Count; i++)
        {
            (Vector3 bmin, Vector3 bmax) = _entries[i].Mesh.Bounds;
            centres[i] = Vector3.Transform((bmin + bmax) * 0.5f, _entries[i].Local);
            min = Vector3.Min(min, centres[i]);
            max = Vector3.Max(max, centres[i]);
        }
        // Only the spread of the centres over the ground counts, not height: centres from x = -10
        // to 25 span 35 and stay whole, from -10 to 45 span 55 and are cut. Cells are floored
        // rather than truncated, so x = -5 falls in cell -1 and not in cell 0 with x = 5.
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
            // Every part goes into both coarser versions, with its full mesh when it is not round,
            // because each version is drawn in place of the whole piece.
            target.Far.Add(round?.Coarse ?? e.Mesh, e.Local, m.Color);
            target.Distant.Add(round?.Rough ?? e.Mesh, e.Local, m.Color);
            target.HasCoarse |= round is not null;
            if (round is not null)
            {
                (Vector3 rmin, Vector3 rmax) = e.Mesh.Bounds;
                Vector3 half = (rmax - rmin) * 0.5f;
                // The first three rows are where the unit axes land, so their lengths are the
                // scale along each axis. Taking the largest scale with the largest half extent
                // never gives too small a radius: half extents of 0.5 under a scale of (2, 1, 3)
                // give 1.5.
                float scale = MathF.Max(new Vector3(e.Local.M11, e.Local.M12, e.Local.M13).Length(),
                    MathF.Max(new Vector3(e.Local.M21, e.Local.M22, e.Local.M23).Length(), new Vector3(e.Local.M31, e.Local.M32, e.Local.M33).Length()));
                target.RoundRadius = MathF.Max(target.RoundRadius, MathF.Max(half.X, MathF.Max(half.Y, half.Z)) * scale);
            }
        }
        for (int i = 0; i < builders.Count; i++)
        {
            Piece p = builders[i].Piece;
            p.Mesh = builders[i].Builder.ToMesh($"{Root.Name} (merged {i})");
            // Without a round part the coarser versions would equal the full mesh, so they stay
            // null and Merge falls back to Mesh.
            if (builders[i].Builder.HasCoarse)
            {
                p.Far = builders[i].Builder.Far.ToMesh($"{Root.Name} (merged {i}, far)");
                p.Distant = builders[i].Builder.Distant.ToMesh($"{Root.Name} (merged {i}, distant)");
                p.RoundRadius = builders[i].Builder.RoundRadius;
            }
            _pieces.Add(p);
        }
        // The tree reads the bounds and distant meshes of the finished pieces, so it has to come
        // after the loop above.
        if (cut)
        {
            BuildTree();
        }
    }

    // The builder of the piece in this cell with this look that still has room for a part of this many vertices;
    // a new piece when there is none.
    private static PieceBuilder BuilderFor(List<(Piece Piece, PieceBuilder Builder)> builders, (int X, int Z) cell, bool twoSided, int layer, int order, EngineMaterial m, int vertices)
    {
        // Newest first, because a look gets a new piece only when its last one was too full. Only
        // that last one is tried; leftover room in older ones is not searched.
        for (int k = builders.Count - 1; k >= 0; k--)
        {
            Piece p = builders[k].Piece;
            if (p.Cell == cell && p.TwoSided == twoSided && p.Layer == layer && p.Order == order && SameLook(p.Material, m))
            {
                // With 65,000 vertices in the piece, a part of 500 still fits under 65,535, while
                // one of 1,000 opens a new piece.
                if (builders[k].Builder.VertexCount + vertices <= MaxVertices)
                {
                    return builders[k].Builder;
                }
                break;
            }
        }
        // A copy, so that whitening it leaves the scene's own material as it is. White, because
        // the vertices already carry each part's colour and would otherwise be tinted twice.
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
        // Counts through all levels, so that no two group meshes of this model share a number.
        int made = 0;
        // Ends because the keys start at 0: a row of keys 0 to 4 becomes 0 to 2, then 0 to 1, then
        // 0. Uncorrected, cells -1 and 0 would never meet, as -1 >> 1 stays -1.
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
            // A cell still has pieces in full detail, so their distant meshes are taken where
            // there are any. A larger square's Merged pieces are distant already and go in as they
            // are.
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
        // These pieces keep Far and Distant null, since their Mesh is itself the distant version;
        // the round radius is held by the group.
        for (int i = 0; i < merged.Length; i++)
        {
            merged[i] = builders[i].Piece;
            merged[i].Mesh = builders[i].Builder.ToMesh($"{Root.Name} (merged group {made++}, distant)");
        }
        g.Merged = merged;
        return g;

        // One shared cell lets pieces from different cells join. Their vertices are already placed
        // in the root's space and coloured, hence the identity matrix and white.
        static void Add(List<(Piece Piece, PieceBuilder Builder)> builders, Piece p, EngineMesh mesh) =>
            BuilderFor(builders, (0, 0), p.TwoSided, p.Layer, p.Order, p.Material, mesh.Vertices.Length).Add(mesh, Matrix4x4.Identity, EngineColor.White);
    }

    /// <summary>
    /// Must visit objects and components in the same order as Check, and skip the same ones, or the
    /// running indices there would compare unrelated parts.
    /// </summary>
    private void Gather(SceneObject o, in Matrix4x4 parent, bool isRoot)
    {
        if (!isRoot && _moving.Contains(o))
        {
            // Keeps the parent's matrix, not the part's own, which is expected to change. Nothing
            // below the part is gathered either; the walk draws it all.
            _excluded.Add((o, parent));
            return;
        }
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        Matrix4x4 own = LocalMatrix(o.Placement);
        // Vectors are rows here, so the part's own matrix applies first and the parent's after it.
        // The root counts as identity, which lets it move without a rebuild.
        Matrix4x4 local = isRoot ? Matrix4x4.Identity : own * parent;
        if (!isRoot)
        {
            // Recorded even for an object that draws nothing, as its moving would carry its
            // children along. The version lets Check skip the matrix while the placement is not
            // written.
            _parts.Add(new MergedPart { Object = o, Own = own, Local = local, Version = o.Placement.Version });
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Classify(comps[i], isRoot) == Kind.Part)
            {
                var r = (MeshRenderer)comps[i];
                // The look is a copy, so that a later write to the live material shows up as a
                // difference. Mesh and material are not null here, because Classify gives Part
                // only to drawable renderers.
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
            // Compared by value, so a separately built mesh of the same shape is recognised too.
            // One with another number of segments is not, and keeps its full mesh at every
            // distance.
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
        /// <summary>
        /// Made on first use: a builder that created these two at once would go on creating
        /// builders without end.
        /// </summary>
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
            // The mesh's indices count from its own first vertex: after 24 gathered vertices, its
            // index 2 becomes 26.
            int start = _positions.Count;
            // Normals go through the inverse transpose, as the shader's normal matrix does.
            Matrix4x4 normalMatrix = Matrix4x4.Invert(local, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : local;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Vertices[i], local));
                Vector3 n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                // Under a scale of (2, 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0) before it is
                // made unit length, which keeps it square to the stretched surface. A matrix
                // without an inverse, such as one with a zero scale, is used as it is.
                n = Vector3.TransformNormal(n, normalMatrix);
                float len = n.Length();
                // A normal squashed to almost nothing cannot be made unit length, so it points up
                // instead of becoming NaN.
                _normals.Add(len > 1e-8f ? n / len : Vector3.UnitY);
                _uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : default);
                EngineColor c = mesh.Colors is not null && i < mesh.Colors.Length ? mesh.Colors[i] * color : color;
                _colors.Add(c);
            }
            // A mesh without indices gets counting ones, so that it can share a piece with indexed
            // meshes.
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
