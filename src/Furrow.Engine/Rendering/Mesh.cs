using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>Triangles to draw: positions, normals, texture coordinates and (optionally) indices, built in code.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[]? indices = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Bounds = BoundsOf(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Three indices a triangle; null when every three vertices make a triangle.</summary>
    public int[]? Indices { get; }

    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Core.Color[]? Colors { get; init; }

    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public int TriangleCount => (Indices?.Length ?? Vertices.Length) / 3;

    /// <summary>Whatever the drawing device keeps for this mesh (the backend's handle).</summary>
    public object? DeviceData { get; set; }

    private static (Vector3, Vector3) BoundsOf(Vector3[] v)
    {
        if (v.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = v[0];
        Vector3 max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return (min, max);
    }

    public override string ToString() => Name;
}
