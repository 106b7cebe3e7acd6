using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The scene walk: which renderers are drawn this frame, in which order, with their world placement.
internal sealed unsafe partial class SceneRenderer
{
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

        /// <summary>The product of the opacities above the renderer (1 solid); below 1 the surface is blended.</summary>
        public float Opacity;

        /// <summary>Which material of its renderer this is: further passes of one mesh draw after the first.</summary>
        public int Pass;

        /// <summary>Out of view, kept only for the shadow it casts into the view.</summary>
        public bool ShadowOnly;

        /// <summary>Drawn into the sun's shadow map this frame.</summary>
        public bool Casts;

        /// <summary>The mesh drawn into the shadow map where not the one drawn in the view (a merged piece's round shapes in fewer facets).</summary>
        public EngineMesh? CastMesh;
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
            c = a.Transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Pass.CompareTo(b.Pass);
        }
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

    // The opacity of the object being walked: the product of the opacities on it and above it.
    private float _opacity = 1f;

    private void Visit(SceneObject o, in Matrix4x4 parent, IDrawPoseSource? poses)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        float outer = _opacity;
        if (o.Get<Opacity>() is { IsLive: true } seeThrough)
        {
            _opacity *= Math.Clamp(seeThrough.Value, 0f, 1f);
        }
        if (_opacity > 0f)
        {
            VisitShown(o, parent, poses);
        }
        _opacity = outer;
    }

    private void VisitShown(SceneObject o, in Matrix4x4 parent, IDrawPoseSource? poses)
    {
        Placement p = o.Placement;
        Matrix4x4 world;
        // A body is drawn where the physics puts it between two steps; what hangs on it follows through its parents,
        // with their scales, as it does while the body is kinematic.
        if (poses is not null && o.Get<RigidBody>() is not null && poses.TryGetDrawPose(o, out Vector3 dp, out Quaternion dq))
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
                    AddMorePasses(r, world);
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

    // The further materials of a renderer: the same mesh again, each after the one before it.
    private void AddMorePasses(MeshRenderer r, in Matrix4x4 world)
    {
        List<EngineMaterial> more = r.MoreMaterials;
        for (int k = 0; k < more.Count; k++)
        {
            if (more[k] is { } m && AddItem(r.Mesh!, m, r.Layer, r.Order, StaticBatch.TwoSided(m, r.Mesh!), world))
            {
                _items[_count - 1].Pass = k + 1;
            }
        }
    }

    private bool AddItem(EngineMesh mesh, EngineMaterial material, int layer, int order, bool twoSided, in Matrix4x4 world)
    {
        bool shown = InView(mesh, world);
        bool casts = _castersWanted && CastsIntoShadow(mesh, world);
        if (!shown && !casts)
        {
            return false;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = new DrawItem
        {
            Mesh = mesh,
            Material = material,
            Layer = layer,
            Order = order,
            TwoSided = twoSided,
            World = world,
            Transparent = material.Transparent || material.Additive || _opacity < 1f,
            Opacity = _opacity,
            ShadowOnly = !shown,
            Casts = casts,
        };
        return true;
    }

    /// <summary>Merged models built or rebuilt so far (each build makes new meshes: the benchmarks count them).</summary>
    internal int BatchBuilds { get; private set; }

    /// <summary>Told the root of each merged model built or rebuilt (the benchmarks name them).</summary>
    internal Action<StaticBatch>? BatchBuilt { get; set; }

    /// <summary>The merged model rooted at an object, if the walk made one (tests look at it).</summary>
    internal StaticBatch? BatchOf(SceneObject root) => _batches.TryGetValue(root, out StaticBatch? b) ? b : null;

    // A model whose parts keep their places is drawn from its merged pieces (see StaticBatch).
    private bool TryDrawBatch(SceneObject o, in Matrix4x4 world, IDrawPoseSource? poses)
    {
        if (!_batches.TryGetValue(o, out StaticBatch? batch))
        {
            batch = StaticBatch.CanRoot(o) ? new StaticBatch(o) : null;
            _batches[o] = batch;
        }
        if (batch is null)
        {
            return false;
        }
        int builds = batch.Builds;
        bool merged = batch.Prepare(_cache, _shelf);
        if (batch.Builds != builds)
        {
            BatchBuilds++;
            BatchBuilt?.Invoke(batch);
        }
        if (!merged)
        {
            return false;
        }
        if (batch.Tree is { } tree && !_preparing)
        {
            AddGroup(batch, tree, world);
        }
        else
        {
            IReadOnlyList<StaticBatch.Piece> pieces = batch.Pieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                AddPiece(pieces[i], world);
            }
            if (batch.Tree is not null)
            {
                AddMerged(batch.Tree, world);
            }
        }
        // The parts that keep moving, where they hang in the model.
        IReadOnlyList<(SceneObject Object, Matrix4x4 Parent)> excluded = batch.Excluded;
        for (int i = 0; i < excluded.Count; i++)
        {
            Visit(excluded[i].Object, excluded[i].Parent * world, poses);
        }
        return true;
    }

    // A group of cells: merged when all of it is far enough for the distant version and in view (a group across the
    // edge of the view is left to its members, so that what lies outside is still culled), else its members each.
    private void AddGroup(StaticBatch batch, StaticBatch.Group g, in Matrix4x4 world)
    {
        if (g.Children.Length == 0)
        {
            for (int i = 0; i < g.CellPieces.Length; i++)
            {
                AddPiece(batch.Pieces[g.CellPieces[i]], world);
            }
            return;
        }
        if (!BoxInView(g.Min, g.Max, world) && !(_castersWanted && BoxCastsIntoShadow(g.Min, g.Max, world)))
        {
            return;
        }
        (Vector3 center, float radius) = Sphere(g.Min, g.Max, world);
        if (DetailAt(center, radius, g.RoundRadius * radius / MathF.Max(1e-6f, ((g.Max - g.Min) * 0.5f).Length())) == Detail.Distant
            && BoxWhollyInView(g.Min, g.Max, world))
        {
            for (int i = 0; i < g.Merged.Length; i++)
            {
                StaticBatch.Piece p = g.Merged[i];
                AddItem(p.Mesh, p.Material, p.Layer, p.Order, p.TwoSided, world);
            }
            return;
        }
        for (int i = 0; i < g.Children.Length; i++)
        {
            AddGroup(batch, g.Children[i], world);
        }
    }

    // Every merged group, while a scene is prepared (all of them reach the device before the first frame).
    private void AddMerged(StaticBatch.Group g, in Matrix4x4 world)
    {
        for (int i = 0; i < g.Merged.Length; i++)
        {
            StaticBatch.Piece p = g.Merged[i];
            AddItem(p.Mesh, p.Material, p.Layer, p.Order, p.TwoSided, world);
        }
        for (int i = 0; i < g.Children.Length; i++)
        {
            AddMerged(g.Children[i], world);
        }
    }

    private void AddPiece(StaticBatch.Piece p, in Matrix4x4 world)
    {
        EngineMesh mesh = p.Mesh;
        if (p.Far is not null && _preparing)
        {
            AddItem(p.Far, p.Material, p.Layer, p.Order, p.TwoSided, world);
            AddItem(p.Distant!, p.Material, p.Layer, p.Order, p.TwoSided, world);
        }
        else if (p.Far is not null)
        {
            (Vector3 center, float radius) = Sphere(p.Mesh, world);
            float scale = radius / MathF.Max(1e-6f, Sphere(p.Mesh, Matrix4x4.Identity).Radius);
            mesh = DetailAt(center, radius, p.RoundRadius * scale) switch { Detail.Distant => p.Distant!, Detail.Far => p.Far, _ => mesh };
        }
        if (AddItem(mesh, p.Material, p.Layer, p.Order, p.TwoSided, world) && p.Far is not null && mesh != p.Distant)
        {
            // Half the facets are enough for the outline of a shadow.
            _items[_count - 1].CastMesh = p.Far;
        }
    }

    private enum Detail { Full, Far, Distant }

    // The detail of round shapes in a sphere of the world, whose largest round part has this radius (in the world).
    private Detail DetailAt(Vector3 center, float radius, float roundRadius)
    {
        float nearest = Vector3.Distance(center, _viewPos) - radius;
        // The round part's radius in pixels, were it at the sphere's nearest point.
        float pixels = roundRadius / MathF.Max(nearest, 1e-3f) * _pixelsPerRadian;
        return nearest > DistantDistance * _detail || (nearest > LeastDistantDistance * _detail && pixels < DistantPixels) ? Detail.Distant
            : nearest > FarDistance * _detail || (nearest > LeastFarDistance * _detail && pixels < FarPixels) ? Detail.Far : Detail.Full;
    }

    // Merged models of objects that left the scene are freed; models that were too small to merge get another look.
    private void ForgetGoneBatches(bool now = false)
    {
        if (++_batchSweep < 300 && !now)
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
                kv.Value.Release();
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
}
