using System.Numerics;

namespace Stackrun.Game.Tower;

/// <summary>
/// The burst shown where a cube joins the tower. The bursts are not members of the column: they live
/// under a holder beside the tower (same place, same turns), so "the newest cube" is always a cube.
/// They come from a pool filled at load and go back to it four seconds later.
/// </summary>
public sealed class TowerBuildEffects
{
    public const float Seconds = 4f;
    // Bursts in play at once before the oldest is taken back early: a pick-up every third of a second
    // for the four seconds.
    const int Capacity = 12;

    readonly SceneObject template;
    readonly Transform holder;
    readonly ObjectPool<SceneObject> pool;
    readonly Queue<SceneObject> live = new(Capacity);
    readonly Deadlines due = new(Capacity);

    /// <summary>Makes the holder beside <paramref name="tower"/> and fills the pool from <paramref name="template"/>.</summary>
    public TowerBuildEffects(Transform tower, SceneObject template)
    {
        this.template = template;
        var o = new SceneObject("BuildEffects", tower.Parent);
        holder = o.Transform;
        holder.LocalPosition = tower.LocalPosition;
        holder.LocalRotation = tower.LocalRotation;
        holder.ReserveChildren(Capacity); // so that a burst joining it makes no garbage
        pool = new ObjectPool<SceneObject>(Make, reset: static fx => fx.SetActive(false), maxSize: Capacity, usable: static fx => fx.IsAlive);
        pool.Prewarm(Capacity);
    }

    /// <summary>The holder the bursts stand under while they play.</summary>
    public Transform Holder => holder;

    /// <summary>Bursts playing now.</summary>
    public int Playing => live.Count;

    SceneObject Make()
    {
        var fx = SceneObject.Instantiate(template);
        fx.GetComponent<BurstEffect>()?.Prepare();
        return fx;
    }

    /// <summary>Starts a burst at <paramref name="localPosition"/> in the tower's frame.</summary>
    public void Play(Vector3 localPosition, double now)
    {
        if (!holder.SceneObject.IsAlive) return;
        if (!pool.TryTake(out var fx))
        {
            // Every one is busy: the oldest starts again here.
            if (live.Count == 0) return;
            fx = live.Dequeue();
            due.TakeDue(double.MaxValue);
            if (!fx.IsAlive) return;
            fx.SetActive(false);
        }
        fx.Transform.SetParent(holder, false);
        fx.Transform.LocalRotation = Quaternion.Identity;
        fx.Transform.LocalPosition = localPosition;
        fx.SetActive(true);
        live.Enqueue(fx);
        due.Add(now + Seconds);
    }

    /// <summary>The bursts rise with the column when a cube goes in below them.</summary>
    public void Lift()
    {
        foreach (var fx in live)
            if (fx.IsAlive) fx.Transform.Translate(Vector3.UnitY, true);
    }

    /// <summary>Takes back the bursts whose time is up.</summary>
    public void Update(double now)
    {
        while (due.TakeDue(now)) Retire(live.Dequeue());
    }

    void Retire(SceneObject fx)
    {
        if (!fx.IsAlive) return;
        fx.Transform.SetParent(null, true);
        pool.Return(fx);
    }
}
