using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Stackrun.Engine.Core;

/// <summary>
/// Work handed back to the frame loop's thread: anything posted, from any thread, runs during the next
/// frame, after the routines. It also offers waits on wall-clock time (not game time, not frames) whose
/// continuations come back here, so an async method can sleep between steps without blocking a frame.
/// </summary>
public sealed class MainThread
{
    readonly ConcurrentQueue<Action> queue = new();
    // Timers are held until they fire, so none is collected while its wait is pending.
    readonly HashSet<PendingWait> waits = new();

    /// <summary>The wall clock the waits use; tests put a manual one here (which turns <see cref="FollowsFrames"/> off).</summary>
    public TimeProvider Clock
    {
        get => clock;
        set { clock = value ?? TimeProvider.System; FollowsFrames = false; }
    }
    TimeProvider clock = TimeProvider.System;

    /// <summary>
    /// Waits count the frames' unscaled time instead of the wall's. Headless and fixed-step runs use it, so
    /// that the same input plays the same game however fast the machine runs the frames.
    /// </summary>
    public bool FollowsFrames { get; set; }

    // Waits on frame time, in the order they were asked for: (when, what).
    readonly List<(double due, Action continuation)> frameWaits = new();
    double frameNow;

    /// <summary>Work posted and not yet run.</summary>
    public int Pending => queue.Count;

    /// <summary>Waits not yet elapsed.</summary>
    public int PendingWaits { get { lock (waits) return waits.Count + frameWaits.Count; } }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        queue.Enqueue(work);
    }

    /// <summary>An awaitable that completes on the frame loop's thread once the wall-clock delay has passed.</summary>
    public WallClockDelay Delay(TimeSpan delay) => new(this, delay);

    /// <summary>Runs what was posted before this call, and the frame-time waits that are due; work posted meanwhile waits for the next frame.</summary>
    internal void Drain(double unscaledNow)
    {
        frameNow = unscaledNow;
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var work); n--) work();
        for (int i = 0; i < frameWaits.Count;)
        {
            if (frameWaits[i].due > unscaledNow + 1e-9) { i++; continue; }
            var due = frameWaits[i].continuation;
            frameWaits.RemoveAt(i);
            due();
        }
    }

    internal void After(TimeSpan delay, Action continuation)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        // Asked for during a frame: due from the next frame on at the earliest, as a timer's would be.
        if (FollowsFrames) { frameWaits.Add((frameNow + Math.Max(delay.TotalSeconds, 1e-6), continuation)); return; }
        var wait = new PendingWait(this, continuation);
        lock (waits) waits.Add(wait);
        wait.Timer = Clock.CreateTimer(static s => ((PendingWait)s).Fire(), wait, delay, Timeout.InfiniteTimeSpan);
    }

    sealed class PendingWait(MainThread owner, Action continuation)
    {
        public ITimer Timer;
        int fired;

        // On the timer's thread: hand the continuation to the frame loop, nothing else.
        public void Fire()
        {
            if (Interlocked.Exchange(ref fired, 1) != 0) return;
            lock (owner.waits) owner.waits.Remove(this);
            owner.Post(continuation);
            Timer?.Dispose();
        }
    }
}

/// <summary>Awaited from the frame loop's thread: resumes there, in a later frame, after the delay.</summary>
public readonly struct WallClockDelay(MainThread mainThread, TimeSpan delay)
{
    public Awaiter GetAwaiter() => new(mainThread, delay);

    public readonly struct Awaiter(MainThread mainThread, TimeSpan delay) : INotifyCompletion
    {
        // Never complete at once: even a zero wait gives the frame back.
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => mainThread.After(delay, continuation);
        public void GetResult() { }
    }
}
