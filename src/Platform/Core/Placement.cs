using System.Numerics;

namespace Platform;

/// <summary>
/// Where a scene object sits relative to its parent: local position, rotation and scale.
/// UI objects use a richer subclass; every object has exactly one placement.
/// </summary>
public class Placement
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject Object { get; internal set; } = null!;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>Rotation about the z axis in degrees (the only rotation 2D code needs).</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The parent's placement, or null for a root object.</summary>
    public Placement? Parent => Object.Parent?.Placement;

    /// <summary>Local-to-parent matrix. Subclasses add their own offset (a rect's pivot inside its parent).</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            var p = Parent;
            return p is null ? m : m * p.WorldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            var p = Parent;
            if (p is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(p.WorldMatrix, out var inv);
            // A subclass may offset its origin inside the parent; remove that offset again.
            var local = Vector3.Transform(value, inv);
            LocalPosition = local - (Vector3.Transform(Vector3.Zero, LocalMatrix) - _localPosition);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            var p = Parent;
            return p is null ? s : s * p.LossyScale;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var p = Parent;
            return p is null ? _localRotation : p.Rotation * _localRotation;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Called whenever a local value changes; layout code listens here.</summary>
    protected virtual void Changed() { }

    /// <summary>Copies the plain local values into another placement (used when the placement kind changes or on clone).</summary>
    internal virtual void CopyTo(Placement other)
    {
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
    }

    /// <summary>Called when the object's parent changes.</summary>
    protected internal virtual void ParentChanged() { }
}
