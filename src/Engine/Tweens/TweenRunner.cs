namespace Stackrun.Engine.Tweens;

/// <summary>Advances every running tween once per frame on game time.</summary>
public sealed class TweenRunner
{
    readonly Runtime runtime;
    readonly List<Tween> running = new();
    readonly List<Tween> adding = new();
    bool ticking;

    internal TweenRunner(Runtime runtime) { this.runtime = runtime; }

    public int Count => running.Count + adding.Count;

    internal void Add(Tween t)
    {
        t.bornFrame = runtime.InFrame ? runtime.Time.FrameCount : -1;
        t.queued = true;
        if (ticking) adding.Add(t); else running.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (!adding.Remove(t)) running.Remove(t);
        t.queued = false;
    }

    /// <summary>A restarted tween: counted from the next frame, as a new one is; back on the list if it had left.</summary>
    internal void Replay(Tween t)
    {
        if (t.queued) t.bornFrame = runtime.InFrame ? runtime.Time.FrameCount : -1;
        else Add(t);
    }

    internal void Tick()
    {
        float dt = runtime.Time.DeltaTime;
        int frame = runtime.Time.FrameCount;
        ticking = true;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive || t.paused || t.bornFrame == frame) continue;
            if (!t.TargetsAlive()) { t.killed = true; continue; }
            if (t.Seek(t.elapsed + dt)) t.Finish();
        }
        ticking = false;
        running.RemoveAll(static t =>
        {
            if (t.IsActive && !t.paused) return false;
            t.queued = false;
            return true;
        });
        if (adding.Count > 0) { running.AddRange(adding); adding.Clear(); }
    }
}
