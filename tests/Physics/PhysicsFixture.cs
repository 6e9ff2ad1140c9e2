/*
 * Runs a headless scene for the physics tests and records who touched whom. A test builds a
 * fixture, places boxes and roads, gives some of them a body, then calls Step and reads positions
 * or Calls. Every ContactLog that Log attaches writes to the fixture's one Calls list, so entries
 * from different objects stand in the order the callbacks ran.
 */
using System.Numerics;

namespace Stackrun.Tests.Physics;

/// <summary>An empty scene stepped one physics step per frame, with helpers to place boxes and bodies.</summary>
sealed class PhysicsFixture
{
    public readonly HeadlessDriver Driver;
    public readonly List<string> Calls = new();
    public Runtime Runtime => Driver.Runtime;

    public PhysicsFixture(float step = 1f / 50f, bool everyPair = false)
    {
        Driver = new HeadlessDriver(frameTime: step);
        // Equal to the frame time, so a frame advances one step; a test that then sets
        // Driver.FrameTime to 1/60 gets frames in which no step runs.
        Driver.Runtime.Time.FixedDeltaTime = step;
        Driver.Runtime.Physics.TestEveryPair = everyPair;
        Driver.Start(new SceneList().Add("physics", _ => { }));
    }

    public void Step(int frames = 1) => Driver.Step(frames);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform parent = null, string tag = "Untagged", bool log = true)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        // Under a parent, position is an offset from it, not a world position.
        if (parent == null) o.Transform.Position = position; else o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (log) Log(o);
        return box;
    }

    public ContactLog Log(SceneObject o)
    {
        var l = o.AddComponent<ContactLog>();
        l.Calls = Calls;
        return l;
    }

    public static Rigidbody Body(Component on, bool kinematic = false, bool gravity = true,
        RigidbodyConstraints constraints = RigidbodyConstraints.None, Vector3 velocity = default)
    {
        var b = on.SceneObject.AddComponent<Rigidbody>();
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        b.Constraints = constraints;
        b.Velocity = velocity;
        return b;
    }

    /// <summary>
    /// Leaves only movement along Y free: the body can fall or rise but not drift or tip.
    /// </summary>
    public const RigidbodyConstraints Column =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

    /// <summary>A long road whose top is at height 0.</summary>
    public BoxCollider Road(float length = 400f, float width = 6f) =>
        Box("road", new Vector3(0, -0.5f, length / 2f - 20f), new Vector3(width, 1, length), log: false);

    /// <summary>
    /// The cast throws for a component that is not a collider, such as a Rigidbody.
    /// </summary>
    public static float Bottom(Component c) => ((Collider)c).WorldBounds.Min.Y;
}

/// <summary>Writes every contact call its object gets: "a~b" for a trigger, "axb" for a collision.</summary>
sealed partial class ContactLog : Component
{
    /// <summary>
    /// Must be set before the first contact, as Log does, or Add throws on null.
    /// </summary>
    public List<string> Calls;
    public Action<Collider> OnTrigger;
    public Action<Collision> OnCollision;

    protected override void OnTriggerEnter(Collider other)
    {
        Calls.Add($"{Name}~{other.Name}");
        // Runs after the entry is added, so a handler already finds its own contact in Calls.
        OnTrigger?.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"{Name}x{collision.SceneObject.Name}");
        OnCollision?.Invoke(collision);
    }
}
