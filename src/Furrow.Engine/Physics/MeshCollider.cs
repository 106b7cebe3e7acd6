/*
 * Turns a mesh into Jitter shapes, either one hull over all its vertices or one shape per usable
 * triangle. Both paths bake Center and the scale into the vertices, so no offset shape is wrapped
 * around them. KeyAt is not overridden, so the key stays null and the shapes are rebuilt whenever
 * the collider comes back.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine.Physics;

/// <summary>
/// A collider made from a mesh: its convex hull (<see cref="Convex"/>, usable on moving bodies) or its triangles
/// (static ground, walls and ramps; a body keeps the mass of its other colliders).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    public bool Convex;

    internal override bool HasVolume => Convex;

    internal override void BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // Adds no shape at all when there is no mesh or too few vertices for a triangle.
        if (Mesh is null || Mesh.Vertices.Length < 3)
        {
            return;
        }
        Vector3[] v = Mesh.Vertices;
        if (Convex)
        {
            var points = new JVector[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                // Center is added before scaling, so it scales with the mesh: vertex 1, Center 2
                // and scale 3 give 9.
                points[i] = (v[i] + Center) * scale;
            }
            into.Add(new PointCloudShape(points));
            return;
        }
        int[] indices = Mesh.Indices ?? Sequence(v.Length);
        var verts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            verts[i] = (v[i] + Center) * scale;
        }
        // Runs on the scaled vertices, so triangles that the scale flattens are dropped too.
        int[] clean = DropDegenerate(verts, indices);
        if (clean.Length < 3)
        {
            return;
        }
        var mesh = new TriangleMesh(verts, clean, false);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    internal override (string Field, float Reach) ReachAt(Vector3 scale)
    {
        float reach = 0f;
        if (Mesh is not null)
        {
            Vector3[] v = Mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                reach = MathF.Max(reach, MaxPart(Vector3.Abs((v[i] + Center) * scale)));
            }
        }
        return (nameof(Mesh), reach);
    }

    private static int[] Sequence(int n)
    {
        // Rounds down to whole triangles: 8 vertices give 6 indices.
        var a = new int[n - n % 3];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = i;
        }
        return a;
    }

    // Jitter refuses triangles without area; meshes from modelling tools often have a few.
    internal static int[] DropDegenerate(JVector[] verts, int[] indices)
    {
        var kept = new List<int>(indices.Length);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            JVector a = verts[indices[i]];
            JVector b = verts[indices[i + 1]];
            JVector c = verts[indices[i + 2]];
            JVector n = JVector.Cross(b - a, c - a);
            // The cross product is twice the triangle's area long, so areas up to about 5e-7 are
            // dropped. Only indices are filtered; the vertex array keeps its numbering.
            if (n.LengthSquared() > 1e-12f)
            {
                kept.Add(indices[i]);
                kept.Add(indices[i + 1]);
                kept.Add(indices[i + 2]);
            }
        }
        return [.. kept];
    }
}
