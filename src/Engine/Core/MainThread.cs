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

    /// <summary>The wall clock the waits use; tests put a manual one here.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Work posted and not yet run.</summary>
    public int Pending => queue.Count;

    /// <summary>Waits not yet elapsed.</summary>
    public int PendingWaits { get { lock (waits) return waits.Count; } }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        queue.Enqueue(work);
    }

    /// <summary>An awaitable that completes on the frame loop's thread once the wall-clock delay has passed.</summary>
    public WallClockDelay Delay(TimeSpan delay) => new(this, delay);

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var work); n--) work();
    }

    internal void After(TimeSpan delay, Action continuation)
    {
        var wait = new PendingWait(this, continuation);
        lock (waits) waits.Add(wait);
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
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
