using System.Numerics;

namespace Stackrun.Engine.Physics;

/// <summary>
/// The physics step: moves bodies, finds contacts, reports enter calls.
/// Colliders with no body (the static scenery) sit in a grid and are
/// looked at only when a body's collider comes near; colliders that move with a body are swept from
/// where they were at the last step to where they are now, so fast ones cannot pass through thin ones.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime runtime;
    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>A body coming down, or resting, is lifted onto a top at most this far above its bottom.</summary>
    public float StepHeight = 0.25f;

    /// <summary>
    /// Tests every body's collider against every collider with no grid. Slow; kept as the reference the
    /// grid is measured and checked against.
    /// </summary>
    public bool TestEveryPair;

    /// <summary>Gap within which two shapes count as touching, so that a resting body is in contact.</summary>
    internal const float Skin = 1e-3f;
    const float CellSize = 2f;

    readonly List<Collider> statics = new();   // no body: kept in the grid, updated when they move
    readonly List<Collider> moving = new();    // moving with a body: swept every step
    readonly List<Rigidbody> bodies = new();
    readonly SpatialHash staticGrid = new(CellSize);
    readonly SpatialHash movingGrid = new(CellSize);
    readonly List<Collider> candidates = new();
    readonly Stack<MeshShape> shapePool = new();
    int nextUid = 1;
    int queryStamp;

    internal PhysicsWorld(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Number of colliders taking part (for diagnostics and benchmarks).</summary>
    public int ColliderCount => statics.Count + moving.Count;
    public int BodyCount => bodies.Count;

    // ---- membership ----

    internal void Add(Collider c)
    {
        if (c.inWorld || !c.IsAlive) return;
        c.inWorld = true;
        c.uid = nextUid++;
        c.body = FindBody(c);
        Track(c);
        c.bounds = ComputeBounds(c);
        c.prevBounds = c.bounds;
        c.seenTransformVersion = c.Transform.Version;
        c.seenShapeVersion = c.shapeVersion;
        if (c.body != null) AddMoving(c); else AddStatic(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.inWorld) return;
        if (c.body != null) RemoveMoving(c); else RemoveStatic(c);
        c.inWorld = false;
        c.body = null;
    }

    internal void Add(Rigidbody b)
    {
        if (b.inWorld || !b.IsAlive) return;
        b.inWorld = true;
        b.slot = bodies.Count;
        bodies.Add(b);
        b.IsGrounded = false;
        ReattachUnder(b.SceneObject);
    }

    internal void Remove(Rigidbody b)
    {
        if (!b.inWorld) return;
        b.inWorld = false;
        SwapRemove(bodies, b.slot);
        b.slot = -1;
        b.IsGrounded = false;
        ReattachUnder(b.SceneObject);
    }

    /// <summary>The nearest enabled body on the collider's object or an ancestor.</summary>
    internal static Rigidbody FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.inWorld) return rb;
        }
        return null;
    }

    /// <summary>A body came or went: the colliders below it may now move with another body.</summary>
    void ReattachUnder(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.inWorld) Reattach(c);
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) ReattachUnder(kids[i].SceneObject);
    }

    void Reattach(Collider c)
    {
        var now = FindBody(c);
        if (now == c.body) return;
        if (c.body != null) RemoveMoving(c); else RemoveStatic(c);
        c.body = now;
        c.bounds = ComputeBounds(c);
        c.prevBounds = c.bounds;
        if (now != null) AddMoving(c); else AddStatic(c);
    }

    void AddStatic(Collider c)
    {
        c.Transform.staticColliders++;
        // Every static may move in one step: the list of moved ones never grows mid-play.
        movedStatics.EnsureCapacity(statics.Count + 1);
        c.slot = statics.Count;
        statics.Add(c);
        c.cells = staticGrid.Range(Grown(c.bounds, Skin));
        staticGrid.Insert(c);
    }

    void RemoveStatic(Collider c)
    {
        c.Transform.staticColliders--;
        staticGrid.Remove(c);
        SwapRemove(statics, c.slot);
        c.slot = -1;
    }

    void AddMoving(Collider c)
    {
        c.slot = moving.Count;
        moving.Add(c);
        c.body.colliders.Add(c);
    }

    void RemoveMoving(Collider c)
    {
        SwapRemove(moving, c.slot);
        c.slot = -1;
        c.body.colliders.Remove(c);
    }

    static void SwapRemove(List<Collider> list, int slot)
    {
        int last = list.Count - 1;
        if (slot != last) { list[slot] = list[last]; list[slot].slot = slot; }
        list.RemoveAt(last);
    }

    static void SwapRemove(List<Rigidbody> list, int slot)
    {
        int last = list.Count - 1;
        if (slot != last) { list[slot] = list[last]; list[slot].slot = slot; }
        list.RemoveAt(last);
    }

    // ---- mesh shapes ----

    internal MeshShape RentShape() => shapePool.Count > 0 ? shapePool.Pop() : new MeshShape();
    internal void ReturnShape(MeshShape s) => shapePool.Push(s);

    /// <summary>World bounds; a mesh collider also places its triangles (only when its pose or shape changed).</summary>
    static Bounds ComputeBounds(Collider c)
    {
        if (c is MeshCollider mc && mc.shape != null) mc.shape.Build(c.Transform.LocalToWorld);
        return c.WorldBounds;
    }

    static void Track(Collider c) { c.seenTransformVersion = c.Transform.Version; c.seenShapeVersion = c.shapeVersion; }

    internal static Bounds Grown(in Bounds b, float by) => new(b.Min - new Vector3(by), b.Max + new Vector3(by));

    int NextStamp()
    {
        if (++queryStamp == int.MaxValue)
        {
            queryStamp = 1;
            foreach (var c in statics) c.stamp = 0;
            foreach (var c in moving) c.stamp = 0;
        }
        return queryStamp;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        RefreshStatics();
        RefreshMoving();
        BuildMovingGrid(dt);
        MoveBodies(dt);
        for (int i = 0; i < moving.Count; i++) { var c = moving[i]; c.bounds = ComputeBounds(c); Track(c); }
        FindContacts();
        for (int i = 0; i < moving.Count; i++) moving[i].prevBounds = moving[i].bounds;
        DispatchContacts();
    }

    /// <summary>Static colliders that moved, changed shape or came under a body since the last step.</summary>
    // Static colliders whose object moved or whose shape changed since the last step.
    readonly List<Transform> movedStatics = new(64);

    internal void NoteStaticMoved(Transform t) => movedStatics.Add(t);

    void RefreshStatics()
    {
        // Index loop: a refresh may report another object.
        for (int k = 0; k < movedStatics.Count; k++)
        {
            var t = movedStatics[k];
            t.physicsNoted = false;
            var comps = t.SceneObject.components;
            // Backwards, since a collider that now has a body leaves the statics.
            for (int i = comps.Count - 1; i >= 0; i--)
                if (i < comps.Count && comps[i] is Collider c && c.inWorld && c.body == null) RefreshStatic(c);
        }
        movedStatics.Clear();
    }

    void RefreshStatic(Collider c)
    {
        var t = c.Transform;
        if (t.Version == c.seenTransformVersion && c.shapeVersion == c.seenShapeVersion) return;
        Track(c);
        var now = FindBody(c);
        if (now != null) { Reattach(c); return; }
        c.bounds = ComputeBounds(c);
        c.prevBounds = c.bounds;
        var range = staticGrid.Range(Grown(c.bounds, Skin));
        if (range.SameAs(c.cells)) return;
        staticGrid.Remove(c);
        c.cells = range;
        staticGrid.Insert(c);
    }

    /// <summary>Moving colliders: follow re-parenting, and take the pose code and parents gave them.</summary>
    void RefreshMoving()
    {
        for (int i = moving.Count - 1; i >= 0; i--)
        {
            if (i >= moving.Count) continue;
            var c = moving[i];
            if (c.Transform.Version != c.seenTransformVersion && FindBody(c) != c.body) { Reattach(c); continue; }
            if (c.Transform.Version != c.seenTransformVersion || c.shapeVersion != c.seenShapeVersion)
            {
                c.bounds = ComputeBounds(c);
                Track(c);
            }
        }
    }
}
