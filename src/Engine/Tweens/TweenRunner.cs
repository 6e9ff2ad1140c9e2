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
        if (ticking) adding.Add(t); else running.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (!adding.Remove(t)) running.Remove(t);
    }

    internal void Tick()
    {
        float dt = runtime.Time.DeltaTime;
        int frame = runtime.Time.FrameCount;
        ticking = true;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive || t.bornFrame == frame) continue;
            if (!t.TargetsAlive()) { t.killed = true; continue; }
            if (t.Seek(t.elapsed + dt)) t.Finish();
        }
        ticking = false;
        running.RemoveAll(static t => !t.IsActive);
        if (adding.Count > 0) { running.AddRange(adding); adding.Clear(); }
    }
}
