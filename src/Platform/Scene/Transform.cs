using System.Numerics;

namespace Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, with world
/// values derived on demand. Parenting keeps the world placement unless asked otherwise.
/// <para>
/// A change of placement is flagged on the transform and on everything below it (<see cref="worldVersion"/>), so
/// readers of the world placement, such as colliders and the local-to-world matrix, reuse what they worked out
/// until the transform or one of its parents moves. A flagged transform's children are flagged too, so the first
/// change after a read walks down the tree once and later ones stop at once.
/// </para>
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _changed = true;
    private int _worldVersion;
    private int _matrixVersion = -1;
    private Matrix4x4 _matrix;
    private List<ShapeCollider>? _colliders;

    internal Transform(SceneObject owner) => sceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject sceneObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = PortableVector.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set
        {
            _localRotation = MathUtil.FromEuler(value);
            Changed();
        }
    }

    /// <summary>
    /// Changes whenever the world placement may have changed: this transform's own values, a parent's, or its
    /// parent itself. Equal readings mean nothing above or at this transform moved in between.
    /// </summary>
    public int worldVersion
    {
        get
        {
            if (_changed)
            {
                // Once read, the whole chain up is current (a flagged parent always has flagged children).
                for (var t = this; t is not null && t._changed; t = t.parent) t._changed = false;
            }
            return _worldVersion;
        }
    }

    /// <summary>Local-to-world matrix (row vectors: v * M), kept until the placement changes.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            int version = worldVersion;
            if (_matrixVersion == version) return _matrix;
            var local = PortableVector.Compose(_localScale, _localRotation, _localPosition);
            _matrix = parent is null ? local : PortableVector.Multiply(local, parent.localToWorldMatrix);
            _matrixVersion = version;
            return _matrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? _localPosition : PortableVector.TransformPoint(_localPosition, parent.localToWorldMatrix);
        set
        {
            _localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : PortableVector.Normalize(PortableVector.Multiply(parent.rotation, _localRotation));
        set
        {
            _localRotation = parent is null
                ? PortableVector.Normalize(value)
                : PortableVector.Normalize(PortableVector.Multiply(PortableVector.Inverse(parent.rotation), value));
            Changed();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

    /// <summary>The local +z axis in world space.</summary>
    public Vector3 forward => PortableVector.Rotate(Vector3.UnitZ, rotation);

    public Vector3 right => PortableVector.Rotate(Vector3.UnitX, rotation);

    public Vector3 up => PortableVector.Rotate(MathUtil.Up, rotation);

    public Vector3 TransformPoint(Vector3 local) => PortableVector.TransformPoint(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PortableVector.InvertAffine(localToWorldMatrix, out var inverse);
        return PortableVector.TransformPoint(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => PortableVector.Rotate(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => PortableVector.Rotate(world, PortableVector.Inverse(rotation));

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Attaches to <paramref name="newParent"/> (null detaches); the world placement is kept when asked.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (keepWorldPlacement)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        sceneObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.sceneObject.name == childName) return c;
        return null;
    }

    /// <summary>Flags this transform and everything below it as moved; stops where a flag is already up.</summary>
    private void Changed()
    {
        if (_changed) return;
        _changed = true;
        unchecked { _worldVersion++; }
        if (_colliders is not null)
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].system?.Wake(_colliders[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].Changed();
    }

    /// <summary>Colliders placed by this transform hear when it moves, so the physics step can pass over the rest.</summary>
    internal void PrepareColliders() => _colliders ??= new List<ShapeCollider>(2);

    internal void AddCollider(ShapeCollider c) => (_colliders ??= new List<ShapeCollider>(2)).Add(c);

    internal void RemoveCollider(ShapeCollider c)
    {
        if (_colliders is null) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (!ReferenceEquals(_colliders[i], c)) continue;
            _colliders.RemoveAt(i);
            return;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
