using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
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
internal sealed partial class StaticBatch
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

    // Parts whose renderer showed another mesh or look in this frame's check, and those that did once before.
    private readonly List<SceneObject> _restyledNow = [];
    private readonly HashSet<SceneObject> _restyledOnce = [];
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

    /// <summary>Times its pieces were built (the first build included).</summary>
    public int Builds { get; private set; }

    /// <summary>Managed bytes its last build allocated (the benchmarks' look at what a build costs).</summary>
    public long LastBuildBytes { get; private set; }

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
            switch (Classify(comps[i], isRoot))
            {
                case Kind.Blocks:
                    return false;
                case Kind.Part:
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

    /// <summary>What a component means to a merged model.</summary>
    private enum Kind
    {
        /// <summary>Nothing to draw or to watch (the root's own body, scripts, sounds, ...).</summary>
        Ignored,

        /// <summary>A drawable mesh that goes into the merged pieces.</summary>
        Part,

        /// <summary>Keeps the subtree from being merged: a body or a trigger volume below the root, a terrain, a light, a see-through subtree, a layered effect.</summary>
        Blocks,
    }

    // The one rule for every walk of a model (whether it may root one, the frame's check, the gathering of parts), so
    // that the three never disagree about a part.
    private static Kind Classify(Component c, bool isRoot) => c switch
    {
        RigidBody when isRoot => Kind.Ignored,
        RigidBody or Terrain or SunLight or SceneEnvironment => Kind.Blocks,
        // What a trigger volume marks is shown, taken away or swapped when it fires (a checkpoint passed): merged on its
        // own, it goes with its volume, and a model around it is not built again each time one fires.
        Collider { IsTrigger: true } when !isRoot => Kind.Blocks,
        // Its parts are posed one by one (a ghost): the models below it merge on their own.
        Opacity => Kind.Blocks,
        // Layered effects draw pass by pass.
        MeshRenderer r when Drawable(r) && r.MoreMaterials.Count > 0 => Kind.Blocks,
        MeshRenderer r when Drawable(r) => Kind.Part,
        _ => Kind.Ignored,
    };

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
        _restyledNow.Clear();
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
        // Only parts moved or changed their look: a part that does so for the second time is cut out, and neither
        // counts as a change (a glow whose texture scrolls every frame would otherwise give up its whole model, and
        // then each model below it in turn, each after rebuilding it again).
        bool moved = !_changed && complete && _movedNow.Count + _restyledNow.Count > 0 && _moveRebuilds < MaxMoveRebuilds;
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
            foreach (SceneObject o in _restyledNow)
            {
                if (!_restyledOnce.Add(o))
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        Build(cache);
        Builds++;
        LastBuildBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_pieces.Count == 0)
        {
            // Every part was cut out (all of them move or change): nothing is left to merge, and building again each
            // frame would find the same.
            Fail(cache);
            return false;
        }
        return true;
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
}
