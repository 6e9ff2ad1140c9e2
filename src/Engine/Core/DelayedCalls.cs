/*
 * Runs component methods by name once their delay in game time has passed. Schedule resolves the
 * method at once and queues it in pending; Tick moves what has come due into due, sorts it and
 * invokes it. A call scheduled by an invoked method lands in pending, so it waits for a later
 * Tick.
 */
using System.Reflection;

namespace Stackrun.Engine.Core;

/// <summary>Calls by method name after a delay in game seconds; skipped if the owner is gone by then.</summary>
public sealed class DelayedCalls
{
    struct Pending { public Component Owner; public string Name; public MethodInfo Method; public double Due; public long Order; }

    readonly Runtime runtime;
    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();
    long order;

    internal DelayedCalls(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Calls waiting for their time (for leak checks).</summary>
    public int Count => pending.Count;

    internal void Schedule(Component owner, string name, float delay)
    {
        var m = MethodLookup.Find(owner.GetType(), name);
        if (m == null) { runtime.Log.Error($"{owner.GetType().Name} has no method '{name}' to call later."); return; }
        pending.Add(new Pending { Owner = owner, Name = name, Method = m, Due = runtime.Time.NowPrecise + Math.Max(0f, delay), Order = order++ });
    }

    internal void Cancel(Component owner, string name)
    {
        // A null name drops all of the owner's waiting calls.
        pending.RemoveAll(p => p.Owner == owner && (name == null || p.Name == name));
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
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Owner.IsAlive) { pending.RemoveAt(i); continue; }
            // The tolerance lets a call due at 2.000005 run when now is 2.0.
            if (pending[i].Due > now + 1e-5) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (due.Count == 0) return;
        // Order settles equal due times by scheduling order, since List.Sort is not stable.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < due.Count; i++)
        {
            var p = due[i];
            // Checked again because an earlier call in this batch may have destroyed the owner.
            if (p.Owner.IsAlive) p.Method.Invoke(p.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        due.Clear();
    }
}
