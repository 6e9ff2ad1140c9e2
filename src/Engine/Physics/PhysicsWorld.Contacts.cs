using System.Numerics;

namespace Stackrun.Engine.Physics;

// Finding contacts and reporting the ones that began. A pair is tested only when one side moves with a
// body; the pairs touching this step are remembered, and a call goes out for each pair that was not
// touching at the step before. Calls are made after all pairs are found, so handlers see a finished step.
public sealed partial class PhysicsWorld
{
    struct ContactEvent
    {
        public Collider A, B;
        public Rigidbody BodyA, BodyB;
        public bool Trigger;
        public Vector3 Point;
    }

    HashSet<long> touching = new();
    HashSet<long> touchingNext = new();
    readonly List<ContactEvent> events = new();
    readonly List<Component> receivers = new();
    readonly Collision reusedCollision = new();

    /// <summary>Pairs found touching at the last step (for diagnostics).</summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void FindContacts()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var a = moving[i];
            GatherCandidates(Grown(Union(a.prevBounds, a.bounds), Skin));
            for (int j = 0; j < candidates.Count; j++)
            {
                var s = candidates[j];
                // Two moving colliders are tested once, from the side with the smaller id.
                if (s == a || (s.body != null && s.uid < a.uid)) continue;
                TestPair(a, s);
            }
        }
        candidates.Clear();
        (touching, touchingNext) = (touchingNext, touching);
        touchingNext.Clear();
    }

    void TestPair(Collider a, Collider s)
    {
        var bodyA = a.body;
        var bodyS = s.body;
        if (bodyA == bodyS) return;
        bool trigger = a.IsTrigger || s.IsTrigger;
        // Solid against solid needs a body that physics moves; a kinematic body only meets triggers.
        if (!trigger && bodyA.IsKinematic && (bodyS == null || bodyS.IsKinematic)) return;
        if (!Touches(a, s, out var point)) return;
        long key = PairKey(a.uid, s.uid);
        if (!touchingNext.Add(key) || touching.Contains(key)) return;
        events.Add(new ContactEvent { A = a, B = s, BodyA = bodyA, BodyB = bodyS, Trigger = trigger, Point = point });
    }

    /// <summary>Whether the two met at any time during the step, each moving in a straight line.</summary>
    static bool Touches(Collider a, Collider b, out Vector3 point)
    {
        var mb = b as MeshCollider;
        var ma = a as MeshCollider;
        if (ma == null && mb == null) return SweepBoxes(a, b, out point);
        var sweptA = Grown(Union(a.prevBounds, a.bounds), Skin);
        var sweptB = Grown(Union(b.prevBounds, b.bounds), Skin);
        point = Vector3.Clamp(a.bounds.Center, b.bounds.Min, b.bounds.Max);
        if (!sweptA.Intersects(sweptB)) return false;
        if (ma != null && mb != null) return true; // two meshes: their boxes decide
        return ma != null ? ma.shape != null && ma.shape.Overlaps(sweptB) : mb.shape != null && mb.shape.Overlaps(sweptA);
    }

    /// <summary>Box against box over the step: a point moving against the sum of the two boxes.</summary>
    static bool SweepBoxes(Collider a, Collider b, out Vector3 point)
    {
        var a0 = a.prevBounds.Center;
        var b0 = b.prevBounds.Center;
        var da = a.bounds.Center - a0;
        var db = b.bounds.Center - b0;
        var ha = Vector3.Max(a.prevBounds.Size, a.bounds.Size) * 0.5f;
        var hb = Vector3.Max(b.prevBounds.Size, b.bounds.Size) * 0.5f;
        var h = ha + hb + new Vector3(Skin);
        var p = a0 - b0;
        var move = da - db;
        float t0 = 0f, t1 = 1f;
        point = default;
        if (!Slab(p.X, move.X, h.X, ref t0, ref t1) || !Slab(p.Y, move.Y, h.Y, ref t0, ref t1) || !Slab(p.Z, move.Z, h.Z, ref t0, ref t1))
            return false;
        var aAt = a0 + da * t0;
        var bAt = b0 + db * t0;
        point = Vector3.Clamp(aAt, bAt - hb, bAt + hb);
        return true;
    }

    static bool Slab(float p, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return p >= -h && p <= h;
        float inv = 1f / d;
        float ta = (-h - p) * inv, tb = (h - p) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    void DispatchContacts()
    {
        if (events.Count == 0) return;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!Live(e.A) || !Live(e.B)) continue;
                Deliver(e.A, e.BodyA, e.B, e.Trigger, e.Point);
                if (!Live(e.A) || !Live(e.B)) continue;
                Deliver(e.B, e.BodyB, e.A, e.Trigger, e.Point);
            }
        }
        finally { events.Clear(); }
    }

    /// <summary>Still taking part: not disabled, hidden or destroyed by an earlier handler.</summary>
    static bool Live(Collider c)
    {
        if (!c.inWorld || c.destroyQueued) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.destroyQueued || !t.SceneObject.IsAlive) return false;
        return true;
    }

    /// <summary>Calls the collider's object, and the body's object when the collider sits below it.</summary>
    void Deliver(Collider self, Rigidbody selfBody, Collider other, bool trigger, Vector3 point)
    {
        Collision collision = null;
        if (!trigger) { collision = reusedCollision; collision.Collider = other; collision.Point = point; }
        DeliverTo(self.SceneObject, self, other, collision);
        if (selfBody != null && selfBody.IsAlive && selfBody.SceneObject != self.SceneObject)
        {
            if (collision != null) { collision.Collider = other; collision.Point = point; }
            DeliverTo(selfBody.SceneObject, self, other, collision);
        }
        if (collision != null) collision.Collider = null;
    }

    void DeliverTo(SceneObject obj, Collider self, Collider other, Collision collision)
    {
        // A copy, because handlers may add or remove components while we go through them.
        receivers.Clear();
        receivers.AddRange(obj.components);
        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                if (!Live(self) || !Live(other)) break;
                var c = receivers[i];
                if (!c.IsActiveAndEnabled || c.destroyQueued) continue;
                if (collision != null) { collision.Collider = other; c.RunCollisionEnter(collision); }
                else c.RunTriggerEnter(other);
            }
        }
        finally { receivers.Clear(); }
    }
}
