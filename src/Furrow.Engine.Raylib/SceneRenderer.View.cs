using System.Numerics;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The view: projection, frustum planes, and the culling tests against them.
internal sealed unsafe partial class SceneRenderer
{
    // An OpenGL projection (depth -1..1) written for row vectors, as System.Numerics keeps them.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _frustum[i] = len > 0f ? p / len : p;
        }
    }

    // A sphere around the mesh's bounds as placed in the world.
    private static (Vector3 Center, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 world) => Sphere(mesh.Bounds.Min, mesh.Bounds.Max, world);

    private static (Vector3 Center, float Radius) Sphere(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        Vector3 center = Vector3.Transform((min + max) * 0.5f, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (center, ((max - min) * 0.5f).Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private bool InView(EngineMesh mesh, in Matrix4x4 world)
    {
        if (_preparing)
        {
            return true;
        }
        (Vector3 center, float radius) = Sphere(mesh, world);
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _frustum[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        // Smaller than a pixel: invisible anyway.
        float distance = Vector3.Distance(center, _viewPos);
        return distance <= radius || 2f * radius / distance * _pixelsPerRadian >= SmallestPixels;
    }


    // The box as placed in the world (its eight corners) against the six planes of the view.
    /// <summary>Whether every corner of a box lies in the view (nothing of it would be clipped away).</summary>
    private bool BoxWhollyInView(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            Vector3 w = Vector3.Transform(corner, world);
            for (int p = 0; p < 6; p++)
            {
                Vector4 plane = _frustum[p];
                if (plane.X * w.X + plane.Y * w.Y + plane.Z * w.Z + plane.W < 0f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private bool BoxInView(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        if (_preparing)
        {
            return true;
        }
        for (int p = 0; p < 6; p++)
        {
            Vector4 plane = _frustum[p];
            bool anyInside = false;
            for (int c = 0; c < 8 && !anyInside; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                Vector3 w = Vector3.Transform(corner, world);
                anyInside = plane.X * w.X + plane.Y * w.Y + plane.Z * w.Z + plane.W >= 0f;
            }
            if (!anyInside)
            {
                return false;
            }
        }
        return true;
    }

    // The broad brightness variation of the first layer (which breaks up its repeat far away) is read per vertex
    // here instead of per pixel: it changes over tens of metres, and on llvmpipe every texture read per pixel counts.
    // It rides in the vertex alpha; the fourth layer's weight is what the other three leave.
}
