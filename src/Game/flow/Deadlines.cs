namespace Stackrun.Game;

/// <summary>
/// Game times at which something is due, earliest first, in a ring that grows only past its first size:
/// a timer that per-frame code can set again and again without making garbage, where an iterator that
/// waits would be a new object each time.
/// </summary>
public sealed class Deadlines
{
    double[] due;
    int head, count;

    public Deadlines(int capacity = 8) => due = new double[Math.Max(1, capacity)];

    public int Count => count;

    /// <summary>Adds a time no earlier than the ones already held (the times of one fixed delay).</summary>
    public void Add(double at)
    {
        if (count == due.Length)
        {
            var bigger = new double[due.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = due[(head + i) % due.Length];
            due = bigger;
            head = 0;
        }
        due[(head + count) % due.Length] = at;
        count++;
    }

    /// <summary>Takes the earliest time if it has come by <paramref name="now"/>.</summary>
    public bool TakeDue(double now)
    {
        if (count == 0 || due[head] > now) return false;
        head = (head + 1) % due.Length;
        count--;
        return true;
    }

    public void Clear() { head = 0; count = 0; }
}
