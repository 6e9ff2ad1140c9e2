using System.Numerics;

namespace Stackrun.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// lazily and cached; a change marks the whole subtree stale and bumps <see cref="Version"/>, which
/// lets physics and drawing skip objects that did not move.
/// </summary>
public sealed class Transform
{
    public SceneObject SceneObject { get; }
    Transform parent;
    internal readonly List<Transform> children = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool stale = true;

    /// <summary>Bumped whenever the world pose of this transform may have changed.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public Transform Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkStale(); } }
    /// <summary>A zero or non-finite quaternion has no rotation to normalise to: it is refused and the rotation stays.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Maths.Rotation.IsUsable(value)) return;
            localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkStale(); } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 LocalEulerAngles { get => Maths.Rotation.ToEuler(LocalRotation); set => LocalRotation = Maths.Rotation.Euler(value); }
    public Vector3 EulerAngles { get => Maths.Rotation.ToEuler(Rotation); set => Rotation = Maths.Rotation.Euler(value); }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves in world axes, or in the transform's own axes when <paramref name="selfSpace"/> is set.</summary>
    public void Translate(Vector3 delta, bool selfSpace = false) => Position += selfSpace ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Maths.Rotation.Euler(eulerDegrees);

    /// <summary>Rotates the world pose about a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Maths.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => Rotation = Maths.Rotation.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>Makes room for this many children at once, so that adding them later makes no garbage.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public void SetParent(Transform newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");

        Vector3 pos = default, scale = default; Quaternion rot = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }
        bool wasActive = SceneObject.ActiveInHierarchy;

        DetachFromParent();
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else SceneObject.AttachAsRoot();
        if (newParent != null && newParent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(newParent.SceneObject.Scene);

        if (keepWorldPose)
        {
            Position = pos; Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkStale();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else SceneObject.DetachAsRoot();
        parent = null;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return SceneObject.RootList?.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent != null) Move(parent.children, this, index);
        else if (SceneObject.RootList is { } roots) Move(roots, SceneObject, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform Find(string path)
    {
        if (path == null) return null;
        var t = this;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].Name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
    }

    // In-world static colliders on this object; while there are any, a change is reported to physics
    // once until its next step, which then looks at the moved ones only.
    internal int staticColliders;
    internal bool physicsNoted;

    internal void NotePhysics()
    {
        if (physicsNoted || staticColliders <= 0) return;
        physicsNoted = true;
        SceneObject.Runtime.Physics.NoteStaticMoved(this);
    }

    void MarkStale()
    {
        if (stale) { Version++; NotePhysics(); return; }
        stale = true;
        Version++;
        NotePhysics();
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    void Refresh()
    {
        if (!stale) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null) { world = local; worldRotation = localRotation; }
        else { world = local * parent.LocalToWorld; worldRotation = Quaternion.Normalize(parent.Rotation * localRotation); }
        stale = false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkStale();
    }

    public override string ToString() => $"Transform({Name})";
}
