using System.Numerics;

namespace Stackrun.Engine;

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

/// <summary>A shape physics can test; solid, or a trigger volume that only reports.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>World-space bounds of the shape at the object's current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The body this collider moves with: on its own object or an ancestor's.</summary>
    public Rigidbody AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    protected override void OnEnable() => Runtime.Physics.Register(this);
}

/// <summary>A box in the object's own axes, following its world pose and scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = Size * 0.5f;
            var c = Vector3.Transform(Center, m);
            // Extent of a transformed box: sum of the absolute axis images.
            var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * h.X;
            var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * h.Y;
            var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * h.Z;
            var e = ax + ay + az;
            return new Bounds(c - e, c + e);
        }
    }
}

/// <summary>A triangle mesh shape, taken from the mesh's vertices when the collider wakes or is refreshed.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh Mesh;
    internal Vector3[] shapeVertices = Array.Empty<Vector3>();
    internal int[] shapeTriangles = Array.Empty<int>();
    internal Bounds localBounds;

    protected override void Awake() => Refresh();

    /// <summary>Takes the mesh's current vertices as the shape.</summary>
    public void Refresh()
    {
        if (Mesh == null) { shapeVertices = Array.Empty<Vector3>(); shapeTriangles = Array.Empty<int>(); localBounds = default; return; }
        if (shapeVertices.Length != Mesh.Vertices.Length) shapeVertices = new Vector3[Mesh.Vertices.Length];
        Array.Copy(Mesh.Vertices, shapeVertices, shapeVertices.Length);
        shapeTriangles = Mesh.Triangles;
        localBounds = Mesh.LocalBounds;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var lb = localBounds;
            var b = new Bounds(Vector3.Transform(lb.Min, m), Vector3.Transform(lb.Min, m));
            for (int i = 0; i < 8; i++)
                b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? lb.Min.X : lb.Max.X, (i & 2) == 0 ? lb.Min.Y : lb.Max.Y, (i & 4) == 0 ? lb.Min.Z : lb.Max.Z), m));
            return b;
        }
    }
}

/// <summary>Makes its object move under gravity and collide; constraints freeze axes.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity;
    public Vector3 AngularVelocity; // degrees per second
    public bool UseGravity = true;
    /// <summary>Moved only by code and parents; still reports trigger contacts.</summary>
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;
    public float Mass = 1f;
}

/// <summary>What a collision call carries: the other side.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; }
    public Rigidbody Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider?.Transform;
    public SceneObject SceneObject => Collider?.SceneObject;
    /// <summary>Approximate contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
}
