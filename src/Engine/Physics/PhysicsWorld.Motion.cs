using System.Numerics;

namespace Stackrun.Engine.Physics;

// Moving the bodies. The game needs little of rigid-body dynamics: bodies fall, rest on what is under
// them (the road, a step, another body), slide to a stop against walls when free to move sideways,
// and tip over an edge they overhang. There are no impulses between bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>Turning rate of a body tipping over an edge, degrees per second.</summary>
    const float TipRate = 180f;
    /// <summary>How fast a grounded body loses its sideways speed, per second.</summary>
    const float GroundFriction = 8f;

    /// <summary>Each moving collider goes into the moving grid over everything it may cover this step.</summary>
    void BuildMovingGrid(float dt)
    {
        movingGrid.Clear();
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            var area = Union(c.prevBounds, c.bounds);
            var b = c.body;
            if (!b.IsKinematic)
            {
                // Where velocity may take it; a body is only ever held up or stopped short of that.
                var shift = Masked(PredictVelocity(b, dt), b.Constraints) * dt;
                area = Union(area, Shifted(c.bounds, shift));
                area.Max.Y += StepHeight;
            }
            c.cells = movingGrid.Range(Grown(area, Skin));
            movingGrid.Insert(c);
        }
    }

    Vector3 PredictVelocity(Rigidbody b, float dt) => b.UseGravity ? b.Velocity + Gravity * dt : b.Velocity;

    static Vector3 Masked(Vector3 v, RigidbodyConstraints k)
    {
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    static Vector3 MaskedRotation(Vector3 w, RigidbodyConstraints k)
    {
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    void MoveBodies(float dt)
    {
        // Bottom first, so that each body rests on the one below after that one has moved.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.sortKey = SolidBounds(b, out var box) ? box.Min.Y : b.Transform.Position.Y;
        }
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].sortKey > b.sortKey) { bodies[j + 1] = bodies[j]; bodies[j + 1].slot = j + 1; j--; }
            bodies[j + 1] = b; b.slot = j + 1;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) { b.IsGrounded = false; continue; }
            b.BeginStep();
            Integrate(b, dt);
            b.EndStep();
        }
    }

    /// <summary>Box around the body's solid colliders, at their current bounds.</summary>
    static bool SolidBounds(Rigidbody b, out Bounds box)
    {
        box = default;
        bool any = false;
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger) continue;
            if (!any) { box = c.bounds; any = true; }
            else box = Union(box, c.bounds);
        }
        return any;
    }

    void Integrate(Rigidbody b, float dt)
    {
        var k = b.Constraints;
        var v = Masked(PredictVelocity(b, dt), k);
        var d = v * dt;
        bool grounded = false;

        bool hasBox = SolidBounds(b, out var box);
        if (hasBox)
        {
            if (d.X != 0) { d.X = BlockAlong(b, box, 0, d.X); if (d.X != v.X * dt) v.X = 0; box = Shifted(box, new Vector3(d.X, 0, 0)); }
            if (d.Z != 0) { d.Z = BlockAlong(b, box, 2, d.Z); if (d.Z != v.Z * dt) v.Z = 0; box = Shifted(box, new Vector3(0, 0, d.Z)); }
            if ((k & RigidbodyConstraints.FreezePositionY) == 0)
            {
                float b0 = box.Min.Y, b1 = b0 + d.Y;
                if (FindSupport(b, box, MathF.Min(b0, b1) - Skin, b0 + StepHeight, out float top, out var support, out var area) && top >= b1)
                {
                    d.Y = top - b0;
                    if (MathF.Abs(d.Y) < 1e-5f) d.Y = 0;
                    grounded = true;
                    // Resting on a falling body means falling with it, so a column closes up as one.
                    float carried = support != null && !support.IsKinematic ? MathF.Min(0f, support.Velocity.Y) : 0f;
                    if (v.Y < carried) v.Y = carried;
                    if (v.Y > 0) v.Y = 0;
                    Settle(b, ref v, box, area, dt);
                }
            }
        }

        var w = MaskedRotation(b.AngularVelocity, k);
        b.AngularVelocity = w;
        b.Velocity = v;
        b.IsGrounded = grounded;
        if (d != Vector3.Zero) MoveBy(b.Transform, d);
        if (w != Vector3.Zero) Turn(b, w, dt, grounded, hasBox ? Shifted(box, new Vector3(0, d.Y, 0)) : default);
        if (d != Vector3.Zero || w != Vector3.Zero)
        {
            var list = b.colliders;
            for (int i = 0; i < list.Count; i++) list[i].bounds = list[i].WorldBounds;
        }
    }

    /// <summary>
    /// A grounded body whose centre overhangs what holds it tips over the edge and slides off, and a tall
    /// one standing on end falls over; one that is held under its centre stops turning and loses its
    /// sideways speed.
    /// </summary>
    void Settle(Rigidbody b, ref Vector3 v, in Bounds box, in Bounds area, float dt)
    {
        var k = b.Constraints;
        var centre = box.Center;
        var held = new Vector3(Math.Clamp(centre.X, area.Min.X, area.Max.X), centre.Y, Math.Clamp(centre.Z, area.Min.Z, area.Max.Z));
        var overhang = new Vector3(centre.X - held.X, 0, centre.Z - held.Z);
        bool canTip = (k & (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)) != (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);
        if (overhang.LengthSquared() > 1e-6f)
        {
            var dir = Vector3.Normalize(overhang);
            if (canTip) TipTowards(b, dir);
            v += Masked(dir * (-Gravity.Y) * 0.5f * dt, k);
            v.Y = MathF.Min(v.Y, 0);
            return;
        }
        // A tall body standing on end is not stable: it falls over, away from the way it faces.
        if (canTip && box.Size.Y > 1.25f * MathF.Min(box.Size.X, box.Size.Z))
        {
            var back = -b.Transform.Forward;
            back.Y = 0;
            TipTowards(b, back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ);
            return;
        }
        b.AngularVelocity = Vector3.Zero;
        float keep = MathF.Max(0f, 1f - GroundFriction * dt);
        v.X *= keep; v.Z *= keep;
    }

    /// <summary>
    /// Turns a body by its angular velocity; one standing on something turns about the edge of its base
    /// that its top moves towards, as a falling body pivots on what holds it.
    /// </summary>
    static void Turn(Rigidbody b, Vector3 w, float dt, bool grounded, in Bounds box)
    {
        float rate = w.Length();
        var q = Rotation.AngleAxis(rate * dt, w / rate);
        var t = b.Transform;
        var pos = t.Position;
        t.Rotation = Quaternion.Normalize(q * t.Rotation);
        if (!grounded) return;
        var lean = Vector3.Transform(Vector3.UnitY, q) - Vector3.UnitY;
        lean.Y = 0;
        if (lean.LengthSquared() < 1e-12f) return;
        lean = Vector3.Normalize(lean);
        var half = box.Size * 0.5f;
        var c = box.Center;
        var pivot = new Vector3(c.X + lean.X * half.X, box.Min.Y, c.Z + lean.Z * half.Z);
        t.Position = pivot + Vector3.Transform(pos - pivot, q);
    }

    /// <summary>Turns the top of the body towards a horizontal direction.</summary>
    static void TipTowards(Rigidbody b, Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var probe = Vector3.Transform(Vector3.UnitY, Rotation.AngleAxis(10f, axis));
        if (Vector3.Dot(probe, dir) < 0) axis = -axis;
        b.AngularVelocity = MaskedRotation(axis * TipRate, b.Constraints);
    }

    /// <summary>
    /// How far a body may move along x (axis 0) or z (axis 2) before a solid that is too tall to step
    /// onto stops it. Solids it already overlaps do not hold it, so it can always get out.
    /// </summary>
    float BlockAlong(Rigidbody b, in Bounds box, int axis, float delta)
    {
        var swept = Union(box, Shifted(box, axis == 0 ? new Vector3(delta, 0, 0) : new Vector3(0, 0, delta)));
        GatherCandidates(swept);
        float boxMin = axis == 0 ? box.Min.X : box.Min.Z, boxMax = axis == 0 ? box.Max.X : box.Max.Z;
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (s.IsTrigger || s.body == b || s is MeshCollider) continue;
            var o = s.bounds;
            if (o.Max.Y <= box.Min.Y + StepHeight || o.Min.Y >= box.Max.Y - Skin) continue;
            if (axis == 0 ? (o.Max.Z <= box.Min.Z + Skin || o.Min.Z >= box.Max.Z - Skin)
                          : (o.Max.X <= box.Min.X + Skin || o.Min.X >= box.Max.X - Skin)) continue;
            float oMin = axis == 0 ? o.Min.X : o.Min.Z, oMax = axis == 0 ? o.Max.X : o.Max.Z;
            if (delta > 0 && oMin >= boxMax - Skin && boxMax + delta > oMin) delta = MathF.Max(0, oMin - boxMax);
            else if (delta < 0 && oMax <= boxMin + Skin && boxMin + delta < oMax) delta = MathF.Min(0, oMax - boxMin);
        }
        candidates.Clear();
        return delta;
    }

    /// <summary>
    /// The highest solid top under the body's footprint between <paramref name="lowest"/> and <paramref name="ceiling"/>;
    /// also the body holding it (if any) and the footprint area held at that height.
    /// </summary>
    bool FindSupport(Rigidbody b, in Bounds box, float lowest, float ceiling, out float top, out Rigidbody supportBody, out Bounds area)
    {
        // Shrunk a little, so that touching a solid's side is not standing on it.
        float sx = MathF.Min(Skin, (box.Max.X - box.Min.X) * 0.25f), sz = MathF.Min(Skin, (box.Max.Z - box.Min.Z) * 0.25f);
        var foot = new Bounds(new Vector3(box.Min.X + sx, lowest, box.Min.Z + sz),
                              new Vector3(box.Max.X - sx, ceiling, box.Max.Z - sz));
        GatherCandidates(foot);
        top = float.NegativeInfinity; supportBody = null; area = default;
        bool found = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (s.IsTrigger || s.body == b) continue;
            float t;
            Bounds held;
            if (s is MeshCollider mc)
            {
                if (mc.shape == null || !mc.shape.HighestTopBelow(foot, ceiling, out t)) continue;
                held = foot;
            }
            else
            {
                var o = s.bounds;
                if (o.Max.Y > ceiling || !Spans(o.Min.X, o.Max.X, foot.Min.X, foot.Max.X) || !Spans(o.Min.Z, o.Max.Z, foot.Min.Z, foot.Max.Z)) continue;
                t = o.Max.Y;
                held = Intersection(o, foot);
            }
            if (!found || t > top + 1e-4f) { top = t; supportBody = s.body; area = held; found = true; }
            else if (t > top - 1e-4f) { area = Union(area, held); if (t > top) top = t; supportBody ??= s.body; }
        }
        candidates.Clear();
        return found;
    }

    /// <summary>Whether [lo, hi] reaches over the footprint's range; strictly, unless the footprint is a line.</summary>
    static bool Spans(float lo, float hi, float footLo, float footHi) =>
        footLo < footHi ? hi > footLo && lo < footHi : hi >= footLo && lo <= footHi;

    void GatherCandidates(in Bounds region)
    {
        candidates.Clear();
        if (TestEveryPair)
        {
            for (int i = 0; i < statics.Count; i++) candidates.Add(statics[i]);
            for (int i = 0; i < moving.Count; i++) candidates.Add(moving[i]);
            return;
        }
        int stamp = NextStamp();
        staticGrid.Query(region, stamp, candidates);
        movingGrid.Query(region, stamp, candidates);
    }

    /// <summary>Moves a transform by a world offset, through its parent's rotation and scale.</summary>
    static void MoveBy(Transform t, Vector3 d)
    {
        var p = t.Parent;
        if (p == null) { t.LocalPosition += d; return; }
        var s = p.LossyScale;
        var local = Vector3.Transform(d, Quaternion.Conjugate(p.Rotation));
        t.LocalPosition += new Vector3(s.X == 0 ? 0 : local.X / s.X, s.Y == 0 ? 0 : local.Y / s.Y, s.Z == 0 ? 0 : local.Z / s.Z);
    }

    internal static Bounds Union(in Bounds a, in Bounds b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
    static Bounds Intersection(in Bounds a, in Bounds b) => new(Vector3.Max(a.Min, b.Min), Vector3.Min(a.Max, b.Max));
    static Bounds Shifted(in Bounds a, Vector3 d) => new(a.Min + d, a.Max + d);
}
