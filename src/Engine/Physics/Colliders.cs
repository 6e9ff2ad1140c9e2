using System.Numerics;

namespace Stackrun.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A shape physics can test; solid, or a trigger volume that only reports. It takes part while it is
/// enabled on an active object; shapes are tested as world-axis boxes (exact for quarter turns about an axis;
/// a box turned part-way is tested by the box around it).
/// </summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger;

    /// <summary>World-space bounds of the shape at the object's current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The body this collider moves with: the nearest enabled one on its own object or an ancestor.</summary>
    public Rigidbody AttachedRigidbody => inWorld ? body : PhysicsWorld.FindBody(this);

    /// <summary>True while physics tests this collider (enabled, on an active object, not removed).</summary>
    public bool InPhysics => inWorld;

    // ---- state kept by the physics world ----
    internal bool inWorld;
    internal int uid;              // fresh on every activation, so a re-enabled collider makes fresh contacts
    internal int slot = -1;        // index in the world's static or moving list
    internal Rigidbody body;
    internal int seenTransformVersion, seenShapeVersion;
    internal int shapeVersion;
    internal Bounds bounds, prevBounds;
    internal SpatialHash.CellRange cells;
    internal int stamp;

    internal void MarkShapeChanged()
    {
        shapeVersion++;
        if (inWorld && body == null) Transform.NotePhysics();
    }

    internal override void OnJoin(Runtime runtime) => runtime.Physics.Add(this);
    internal override void OnLeave(Runtime runtime) => runtime.Physics.Remove(this);
    protected override void OnCloned() => ResetPhysicsState();

    internal virtual void ResetPhysicsState()
    {
        inWorld = false; uid = 0; slot = -1; body = null; stamp = 0;
        seenTransformVersion = seenShapeVersion = 0;
    }
}

/// <summary>A box in the object's own axes, following its world pose and scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; MarkShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; MarkShapeChanged(); } }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = size * 0.5f;
            var c = Vector3.Transform(center, m);
            // Extent of a transformed box: sum of the absolute axis images.
            var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * h.X;
            var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * h.Y;
            var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * h.Z;
            var e = ax + ay + az;
            return new Bounds(c - e, c + e);
        }
    }
}

/// <summary>
/// A triangle mesh shape, taken from the mesh's vertices when the collider wakes or is refreshed; later
/// edits of the mesh are not followed until <see cref="Refresh"/>. With no mesh set it takes the mesh of
/// the object's renderer.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh mesh;
    internal MeshShape shape;

    public Mesh Mesh { get => mesh; set { mesh = value; if (awoken) Refresh(); } }

    protected override void Awake() => Refresh();

    protected override void OnDestroy()
    {
        if (shape != null) Runtime.Physics.ReturnShape(shape);
        shape = null;
    }

    /// <summary>Takes the mesh's current vertices as the shape.</summary>
    public void Refresh()
    {
        mesh ??= GetComponent<MeshRenderer>()?.Mesh;
        shape ??= Runtime.Physics.RentShape();
        if (mesh == null) shape.SetLocal(Array.Empty<Vector3>(), Array.Empty<int>());
        else shape.SetLocal(mesh.Vertices, mesh.Triangles);
        MarkShapeChanged();
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (shape == null || shape.VertexCount == 0) return new Bounds(Transform.Position, Transform.Position);
            var m = Transform.LocalToWorld;
            var lb = shape.LocalBounds;
            var b = new Bounds(Vector3.Transform(lb.Min, m), Vector3.Transform(lb.Min, m));
            for (int i = 0; i < 8; i++)
                b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? lb.Min.X : lb.Max.X, (i & 2) == 0 ? lb.Min.Y : lb.Max.Y, (i & 4) == 0 ? lb.Min.Z : lb.Max.Z), m));
            return b;
        }
    }

    internal override void ResetPhysicsState()
    {
        base.ResetPhysicsState();
        shape = null; // the copy rents its own when it wakes
    }
}

/// <summary>
/// Makes its object move under gravity and collide. Constraints freeze world axes: a frozen position axis
/// follows only the parent and code, never velocity. Bodies rest on what is below them; they do not push
/// one another sideways.
/// </summary>
public sealed partial class Rigidbody : Component
{
    public Vector3 Velocity;
    public Vector3 AngularVelocity; // degrees per second, world axes
    public bool UseGravity = true;
    /// <summary>Moved only by code and parents; still reports trigger contacts.</summary>
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;

    /// <summary>True when the last step held this body up on something.</summary>
    public bool IsGrounded { get; internal set; }

    internal bool inWorld;
    internal int slot = -1;
    internal List<Collider> colliders = new(4);
    internal float sortKey;

    // The world pose before and after the last physics step, and the transform version the step left;
    // drawing blends the two while nothing else has moved the body since.
    internal Vector3 stepFromPosition, stepToPosition;
    internal Quaternion stepFromRotation, stepToRotation;
    internal int stepVersion = -1;

    /// <summary>
    /// Where to draw the body this frame: between its poses before and after the last physics step, by
    /// the share of a step that has passed since (<see cref="Runtime.FixedStepFraction"/>), so that a
    /// body stepped 50 times a second moves smoothly at any frame rate. False when the pose to draw is
    /// the transform's own: a kinematic body, one at rest, or one that code or a parent moved after the step.
    /// </summary>
    public bool TryGetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        position = default; rotation = default;
        if (!inWorld || IsKinematic || stepVersion != Transform.Version) return false;
        if (stepFromPosition == stepToPosition && stepFromRotation == stepToRotation) return false;
        float t = Runtime.FixedStepFraction;
        position = Vector3.Lerp(stepFromPosition, stepToPosition, t);
        rotation = Quaternion.Slerp(stepFromRotation, stepToRotation, t);
        return true;
    }

    /// <summary>
    /// The same as a change of world matrix: a world matrix of the body or of anything under it, times
    /// the offset, is where to draw it this frame. False when there is nothing to blend.
    /// </summary>
    public bool TryGetInterpolationOffset(out Matrix4x4 offset)
    {
        if (!TryGetInterpolatedPose(out var position, out var rotation)) { offset = Matrix4x4.Identity; return false; }
        var actual = Matrix4x4.CreateFromQuaternion(stepToRotation) * Matrix4x4.CreateTranslation(stepToPosition);
        Matrix4x4.Invert(actual, out var inverse);
        offset = inverse * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return true;
    }

    internal void BeginStep() { stepFromPosition = Transform.Position; stepFromRotation = Transform.Rotation; }

    internal void EndStep()
    {
        stepToPosition = Transform.Position;
        stepToRotation = Transform.Rotation;
        stepVersion = Transform.Version;
    }

    internal override void OnJoin(Runtime runtime) => runtime.Physics.Add(this);
    internal override void OnLeave(Runtime runtime) => runtime.Physics.Remove(this);
    protected override void OnCloned() { inWorld = false; slot = -1; colliders = new List<Collider>(4); IsGrounded = false; stepVersion = -1; }
}

/// <summary>
/// What a collision call carries: the other side. The physics world hands the same instance to every
/// call, so read it during the call; keep the collider or object, not the collision.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; }
    public Rigidbody Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider?.Transform;
    public SceneObject SceneObject => Collider?.SceneObject;
    /// <summary>Approximate contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
}
