using System.Collections;

namespace Stackrun.Engine;

/// <summary>Yield this from a routine to wait game seconds.</summary>
public sealed class WaitSeconds
{
    public float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>A running iterator owned by a component.</summary>
public sealed class Routine
{
    internal Component owner;
    internal IEnumerator iterator;
    internal float resumeAt;
    internal Routine waitingFor;
    public bool IsDone { get; internal set; }
}

/// <summary>Steps routines once per frame; a routine ends with its owner's destruction or deactivation.</summary>
public sealed class Routines
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();

    internal Routines(Runtime runtime) { this.runtime = runtime; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator it)
    {
        var r = new Routine { owner = owner, iterator = it };
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; return r; }
        running.Add(r);
        Advance(r); // the first leg runs at once, up to its first yield
        return r;
    }

    internal void Stop(Routine r) { if (r != null) r.IsDone = true; }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].IsDone = true;
    }

    internal void Tick()
    {
        float now = runtime.Time.Now;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!r.owner.IsAlive || !r.owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (r.waitingFor != null && !r.waitingFor.IsDone) continue;
            if (now + 1e-6f < r.resumeAt) continue;
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    void Advance(Routine r)
    {
        r.waitingFor = null;
        if (!r.iterator.MoveNext()) { r.IsDone = true; return; }
        switch (r.iterator.Current)
        {
            case WaitSeconds w: r.resumeAt = runtime.Time.Now + w.Seconds; break;
            case Routine inner: r.waitingFor = inner; break;
            case IEnumerator nested: r.waitingFor = Start(r.owner, nested); break;
            default: r.resumeAt = 0f; break; // next frame
        }
    }
}
