using System.Numerics;

namespace Roadwise.Engine.Core;

/// <summary>
/// Position, rotation and scale of one scene object relative to its parent.
/// The world is right-handed with Y up: an object's forward axis is its local -Z, right is +X,
/// up is +Y. Euler angles are in degrees, applied roll (Z), then pitch (X), then yaw (Y), and are
/// read back normalised to 0..360.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    // The world rotation, kept like the matrix: rays and cameras read it many times between changes.
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _rotationDirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Bumped on every change of this transform or of one above it; renderers cache by it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                var parent = Parent;
                _worldRotation = parent == null ? _localRotation : Quaternion.Normalize(parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring any skew that rotated parents may add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    public Vector3 Right => MathUtil.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => MathUtil.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Forward => MathUtil.Rotate(-Vector3.UnitZ, Rotation);

    /// <summary>Converts a point from world space into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Converts a point from this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Rotates a direction from local into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => MathUtil.Rotate(local, Rotation);

    /// <summary>Rotates a direction from world into local space (no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => MathUtil.Rotate(world, Quaternion.Inverse(Rotation));

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    internal void MarkDirty()
    {
        _dirty = true;
        _rotationDirty = true;
        Version++;
        var children = GameObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        _world = parent == null ? local : local * parent.LocalToWorld;
        _dirty = false;
    }
}
