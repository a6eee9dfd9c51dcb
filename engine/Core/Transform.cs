/*
 * Stores an object's local position, Euler angles and scale, and derives world values from them
 * through the chain of parents. Setters that change a value, and changes of parent or sibling
 * order, go through Changed, which raises one counter shared by all transforms. LocalToWorld
 * compares its cached matrix with that counter and rebuilds it on demand, so one move anywhere
 * makes every cached matrix stale. SetParent also keeps the scene's root list and the active state
 * in step by calling back into SceneObject.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent. Rotation is kept as
/// Euler angles in degrees so a card can turn about its vertical axis.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts at -1 while the shared counter starts at 0, so the first read computes the matrix.
    /// </summary>
    private long _worldVersion = -1;
    private static long _hierarchyVersion;
    private static long _parentVersion;

    /// <summary>Moves whenever any transform in any scene changes, so caches (world matrices, the physics
    /// bridge) can tell cheaply that nothing moved.</summary>
    internal static long Version => _hierarchyVersion;

    /// <summary>Moves whenever any object changes parent.</summary>
    internal static long ParentVersion => _parentVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children list itself, for engine loops that must not allocate an enumerator.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => SceneObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Writing an equal value leaves the counter alone, so cached matrices stay valid.
        set { if (_localPosition != value) { _localPosition = value; Changed(); } }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { if (_localEuler != value) { _localEuler = value; Changed(); } }
    }

    /// <summary>
    /// The Euler angles are what is stored. A turn of 370 about z reads back as 370 from
    /// LocalEulerAngles, but becomes 10 after a round trip through this property.
    /// </summary>
    public Quaternion LocalRotation
    {
        get => ToQuaternion(_localEuler);
        set => LocalEulerAngles = ToEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Changed(); } }
    }

    /// <summary>
    /// System.Numerics applies the left factor first: scale, then rotation, then translation. With
    /// scale 2 and position x = 5, a local point at x = 1 lands at 2 + 5 = 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(ToQuaternion(_localEuler)) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldVersion != _hierarchyVersion)
            {
                // Reading the parent's property refreshes stale ancestors recursively before their
                // matrices are used.
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldVersion = _hierarchyVersion;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with a zero scale has no inverse; identity is returned then, so world values pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Vector3 EulerAngles
    {
        // Angles are added axis by axis up the chain: 30 on the parent and 15 here about z give
        // 45. The setter subtracts the same sum.
        get => _parent is null ? _localEuler : _localEuler + _parent.EulerAngles;
        set => LocalEulerAngles = _parent is null ? value : value - _parent.EulerAngles;
    }

    /// <summary>World scale, ignoring rotation skew (enough for the games' axis-aligned hierarchies).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk begins at the new parent itself, so parenting an object to itself is refused
        // too. A loop would make the walks up the tree endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own child.");
        // World values and the active state must be taken before the link changes, as they are
        // derived through the old parent.
        var worldPos = Position;
        var worldScale = LossyScale;
        var worldEuler = EulerAngles;
        var wasActive = SceneObject.ActiveInHierarchy;
        _parentVersion++;
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.MoveToScene(SceneObject.Scene);
        // Needed even when the local values stay the same, because the world matrix now depends on
        // another parent and the setters below skip equal values.
        Changed();
        if (worldPositionStays)
        {
            Position = worldPos;
            EulerAngles = worldEuler;
            // Undoes the new parent's scale: a world scale of 1 under a parent scaled by 2 becomes
            // 0.5 locally.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Comes last, so enable and disable callbacks see the new parent and the final placement.
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); Changed(); return; }
        // Removing first makes the clamp's upper bound the end of the list: of 5 children 4
        // remain, so int.MaxValue becomes 4, the last place.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only, active or not; the first match in sibling order wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from this list. The children
        // keep their world placement.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    /// <summary>Rotates about an axis through a world point (degrees).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // The axis must not be zero, since normalizing it would give NaN. Turning x = 2 by 90
        // degrees about z through the origin moves the object to y = 2.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        LocalRotation = Quaternion.Normalize(q * LocalRotation);
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);

    /// <summary>
    /// Returns the value undivided for a divisor near zero, which keeps infinities and NaN out of
    /// the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void Changed()
    {
        _hierarchyVersion++;
        VisualChanges.Mark();
    }

    public static Quaternion ToQuaternion(Vector3 eulerDegrees)
    {
        const float d = MathF.PI / 180f;
        // z, then x, then y, as the usual game-engine order.
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * d, eulerDegrees.X * d, eulerDegrees.Z * d);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        const float r = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near 90 degrees of pitch, yaw and roll turn about the same axis and cannot be told
        // apart, so the whole turn goes into y: (90, 30, 10) comes back as (90, 20, 0), the same
        // orientation. This branch also keeps rounding from passing Asin a value beyond 1.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(x * r, y * r, z * r);
    }
}
