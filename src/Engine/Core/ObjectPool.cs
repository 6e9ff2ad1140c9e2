namespace Stackrun.Engine.Core;

/// <summary>Lets cloning tell a pool apart from the other fields it copies.</summary>
interface IObjectPool { }

/// <summary>
/// Things made once and handed out again and again, so that play makes no new ones: a take hands out the
/// free item that waited longest (first in, first out), or a new one from the factory while the pool is
/// below its limit; a return puts it to rest through the reset hook. Taking and returning make no garbage
/// once the pool has been filled.
/// </summary>
public sealed class ObjectPool<T> : IObjectPool where T : class
{
    readonly Func<T> create;
    readonly Action<T> onTake;
    readonly Action<T> reset;
    readonly Func<T, bool> usable;
    readonly Queue<T> free;

    /// <param name="create">Makes a new item.</param>
    /// <param name="onTake">Runs on an item as it is handed out (to show it, say).</param>
    /// <param name="reset">Runs on every item that goes to rest: made by <see cref="Prewarm"/> or returned.</param>
    /// <param name="maxSize">The most items, handed out and free together, that the pool ever makes.</param>
    /// <param name="usable">False for an item that can no longer be used (destroyed elsewhere); such an item is dropped.</param>
    public ObjectPool(Func<T> create, Action<T> onTake = null, Action<T> reset = null, int maxSize = int.MaxValue, Func<T, bool> usable = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentOutOfRangeException.ThrowIfNegative(maxSize);
        this.create = create;
        this.onTake = onTake;
        this.reset = reset;
        this.usable = usable;
        MaxSize = maxSize;
        free = new Queue<T>(maxSize == int.MaxValue ? 0 : maxSize);
    }

    public int MaxSize { get; }
    /// <summary>Items handed out and not yet returned.</summary>
    public int LiveCount { get; private set; }
    /// <summary>Items at rest, ready to be taken.</summary>
    public int FreeCount => free.Count;

    /// <summary>Makes items at rest until <paramref name="count"/> are free (within the limit).</summary>
    public void Prewarm(int count)
    {
        while (free.Count < count && LiveCount + free.Count < MaxSize)
        {
            var item = create();
            reset?.Invoke(item);
            free.Enqueue(item);
        }
    }

    /// <summary>Hands out an item; false when none is free and the pool is at its limit.</summary>
    public bool TryTake(out T item)
    {
        while (free.Count > 0)
        {
            item = free.Dequeue();
            if (usable != null && !usable(item)) continue;
            HandOut(item);
            return true;
        }
        if (LiveCount >= MaxSize) { item = null; return false; }
        item = create();
        HandOut(item);
        return true;
    }

    /// <summary>Hands out an item; at the limit with none free, that is a fault of the caller.</summary>
    public T Take() =>
        TryTake(out var item) ? item : throw new InvalidOperationException($"The pool of {typeof(T).Name} is at its limit of {MaxSize} and has none free.");

    void HandOut(T item)
    {
        LiveCount++;
        onTake?.Invoke(item);
    }

    /// <summary>Puts an item to rest. Returning one that is already at rest would hand it out twice later, so it is refused.</summary>
    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (free.Contains(item)) throw new InvalidOperationException($"This {typeof(T).Name} was returned to its pool twice.");
        if (LiveCount > 0) LiveCount--;
        if (usable != null && !usable(item)) return;
        reset?.Invoke(item);
        free.Enqueue(item);
    }
}
