using System.Numerics;

namespace Stackrun.Engine;

/// <summary>The physics step: moves bodies, resolves contacts, reports enter calls.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;
    public Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime runtime) { this.runtime = runtime; }

    internal void Register(Collider c) { }
    internal void Register(Rigidbody b) { }

    internal void Step(float dt) { }
}
