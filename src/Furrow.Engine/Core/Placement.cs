using System.Numerics;

namespace Furrow.Engine.Core;

/// <summary>
/// Where a scene object is: position, rotation and scale relative to its parent, and the same in the world.
/// The world is right-handed with Y up; an object's forward direction is its -Z axis and its right is +X.
/// </summary>
public sealed class Placement
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    internal Placement(SceneObject owner)
    {
        Object = owner;
    }

    /// <summary>The scene object this placement belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent's placement, or null at the top of the scene.</summary>
    public Placement? Parent => Object.Parent?.Placement;

    /// <summary>
    /// Raised whenever the local position, rotation or scale is written: a cheap test of whether they may have
    /// changed (the physics layer and the renderer's merged models look at it instead of comparing values).
    /// </summary>
    public int Version { get; private set; }

    private void Written()
    {
        Version++;
        Object.NoteMovedBelow();
    }

    public Vector3 LocalPosition
    {
        get => _position;
        set
        {
            _position = value;
            Written();
        }
    }

    public Quaternion LocalRotation
    {
        get => _rotation;
        set
        {
            _rotation = Quaternion.Normalize(value);
            Written();
        }
    }

    public Vector3 LocalScale
    {
        get => _scale;
        set
        {
            _scale = value;
            Written();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.FromRotation(_rotation);
        set => LocalRotation = Angles.ToRotation(value);
    }

    public Vector3 Position
    {
        get
        {
            Placement? p = Parent;
            return p is null ? _position : p.TransformPoint(_position);
        }
        set
        {
            Placement? p = Parent;
            LocalPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Placement? p = Parent;
            return p is null ? _rotation : Quaternion.Normalize(p.Rotation * _rotation);
        }
        set
        {
            Placement? p = Parent;
            LocalRotation = p is null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.FromRotation(Rotation);
        set => Rotation = Angles.ToRotation(value);
    }

    /// <summary>The product of the scales up the parent chain (exact when no rotated parent is scaled unevenly).</summary>
    public Vector3 WorldScale
    {
        get
        {
            Placement? p = Parent;
            return p is null ? _scale : p.WorldScale * _scale;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves a point from this placement's local space into the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * WorldScale, Rotation);

    /// <summary>Moves a world point into this placement's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = WorldScale;
        Vector3 v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDivide(v.X, s.X), SafeDivide(v.Y, s.Y), SafeDivide(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(WorldScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void Set(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns about an axis given in this object's own space.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _rotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * Angles.ToRadians);

    /// <summary>Turns about a world axis through a world point; the position swings round with the orientation.</summary>
    public void RotateAround(Vector3 point, Vector3 worldAxis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * Angles.ToRadians);
        Vector3 pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so that its forward direction points at a world point, keeping <paramref name="up"/> as up.</summary>
    public void LookAt(Vector3 point, Vector3? up = null)
    {
        Vector3 dir = point - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (-Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(up))) > 0.9999f)
        {
            up = MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        }
        Matrix4x4 m = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
