/*
 * Lets a test drive time by hand for code that takes a TimeProvider. CreateTimer and Change put
 * timers in one shared list, which also serves as the lock; Advance takes them out in order of due
 * time and runs each callback on the caller's thread. A timer leaves the list before its callback
 * runs, so it fires once for each Change.
 */
namespace Stackrun.Tests;

/// <summary>A wall clock that moves only when a test says so; its timers fire inside <see cref="Advance"/>.</summary>
public sealed class ManualClock : TimeProvider
{
    readonly List<Timer> timers = new();
    DateTimeOffset now = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public int PendingTimers { get { lock (timers) return timers.Count; } }

    public void Advance(TimeSpan by)
    {
        var until = now + by;
        while (true)
        {
            Timer next = null;
            lock (timers)
                foreach (var t in timers)
                    if (t.Due <= until && (next == null || t.Due < next.Due)) next = t;
            if (next == null) break;
            // During a callback the clock stands at that timer's due time, so a timer re-armed
            // there can fire again in the same call: 30 ms re-armed each time within Advance of
            // 100 ms fires at 30, 60 and 90.
            now = next.Due;
            lock (timers) timers.Remove(next);
            next.Callback(next.State);
        }
        now = until;
    }

    public void AdvanceMilliseconds(double ms) => Advance(TimeSpan.FromMilliseconds(ms));

    public override ITimer CreateTimer(TimerCallback callback, object state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new Timer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    sealed class Timer(ManualClock clock, TimerCallback callback, object state) : ITimer
    {
        public TimerCallback Callback => callback;
        public object State => state;
        public DateTimeOffset Due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.timers)
            {
                // Removing first keeps a timer in the list at most once, and makes an infinite due
                // time a plain cancel.
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock.now + dueTime;
                clock.timers.Add(this);
            }
            return true;
        }

        public void Dispose() { lock (clock.timers) clock.timers.Remove(this); }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
