namespace Stackrun.Engine.Core;

/// <summary>
/// Calls after a delay in game seconds; skipped if the owner is gone by then. A call may carry a name, the
/// key by which it is cancelled or asked after.
/// </summary>
public sealed class DelayedCalls
{
    struct Pending { public Component Owner; public string Name; public Action Method; public double Due; public long Order; }

    readonly Runtime runtime;
    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();
    long order;

    internal DelayedCalls(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Calls waiting for their time (for leak checks).</summary>
    public int Count => pending.Count;

    internal void Schedule(Component owner, string name, Action method, float delay)
    {
        ArgumentNullException.ThrowIfNull(method);
        pending.Add(new Pending { Owner = owner, Name = name, Method = method, Due = runtime.Time.NowPrecise + Math.Max(0f, delay), Order = order++ });
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Owner == owner && (name == null || pending[i].Name == name)) pending.RemoveAt(i);
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var p in pending) if (p.Owner == owner && p.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        if (pending.Count == 0) return;
        double now = runtime.Time.NowPrecise;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Owner.IsAlive) { pending.RemoveAt(i); continue; }
            if (pending[i].Due > now + 1e-5) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < due.Count; i++)
        {
            var p = due[i];
            if (p.Owner.IsAlive) p.Method();
        }
        due.Clear();
    }
}
