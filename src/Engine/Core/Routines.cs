using System.Collections;

namespace Stackrun.Engine.Core;

/// <summary>Yield this from a routine to wait game seconds.</summary>
public sealed class WaitSeconds
{
    public float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this from a routine to wait wall-clock (unscaled) seconds.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>A running iterator owned by a component.</summary>
public sealed class Routine
{
    internal Component owner;
    internal IEnumerator iterator;
    internal double resumeAt;
    internal bool realTime;
    internal int resumeFrame;
    internal Routine waitingFor;
    internal string name;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Steps routines once per frame, after the per-frame calls. Every yield waits at least until the next
/// frame; a routine ends with its owner's destruction or deactivation (not when the component is merely
/// disabled).
/// </summary>
public sealed class Routines
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();

    internal Routines(Runtime runtime) { this.runtime = runtime; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator it)
    {
        var r = new Routine { owner = owner, iterator = it };
        if (it == null || !owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; return r; }
        running.Add(r);
        Advance(r); // the first leg runs at once, up to its first yield
        return r;
    }

    /// <summary>Starts a routine under a name, by which <see cref="Stop(Component, string)"/> finds it.</summary>
    internal Routine Start(Component owner, string name, IEnumerator it)
    {
        var r = Start(owner, it);
        r.name = name;
        return r;
    }

    internal void Stop(Routine r) { if (r != null) r.IsDone = true; }

    internal void Stop(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner && running[i].name == name) running[i].IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].IsDone = true;
    }

    internal void Tick()
    {
        if (running.Count == 0) return;
        double now = runtime.Time.NowPrecise, real = runtime.Time.UnscaledNowPrecise;
        int frame = runtime.Time.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!r.owner.IsAlive || !r.owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (frame < r.resumeFrame) continue;
            if (r.waitingFor != null && !r.waitingFor.IsDone) continue;
            if ((r.realTime ? real : now) + 1e-5 < r.resumeAt) continue;
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    void Advance(Routine r)
    {
        r.waitingFor = null;
        r.realTime = false;
        r.resumeAt = 0;
        if (!r.iterator.MoveNext()) { r.IsDone = true; return; }
        r.resumeFrame = runtime.Time.FrameCount + 1;
        switch (r.iterator.Current)
        {
            case WaitSeconds w: r.resumeAt = runtime.Time.NowPrecise + w.Seconds; break;
            case WaitRealSeconds w: r.resumeAt = runtime.Time.UnscaledNowPrecise + w.Seconds; r.realTime = true; break;
            case Routine inner: r.waitingFor = inner; break;
            case IEnumerator nested: r.waitingFor = Start(r.owner, nested); break;
            default: break; // null or anything else: the next frame
        }
    }
}
