/*
 * These tests check an object pool through its counters and through the flags its callbacks set on
 * a small Thing class. Most of them build the pool with one helper, which logs each newly made
 * item in a list, so a test can tell a reused item from a new one. Items go out through Take or
 * TryTake and come back through Return, and LiveCount and FreeCount must follow both. The last
 * test turns to cloning and expects a component that holds a pool to be refused.
 */
namespace Stackrun.Tests.Engine;

public partial class ObjectPoolTests
{
    sealed class Thing { public int Id; public bool Resting, Shown; }

    /// <summary>
    /// Id is the list's length before the item is added, so it equals the item's index in made: the
    /// first item gets 0. The two callbacks set opposite flags, which lets a test see which of them
    /// ran last.
    /// </summary>
    static ObjectPool<Thing> Pool(List<Thing> made, int maxSize = int.MaxValue, Func<Thing, bool> usable = null) =>
        new(() => { var t = new Thing { Id = made.Count }; made.Add(t); return t; },
            onTake: t => { t.Resting = false; t.Shown = true; },
            reset: t => { t.Resting = true; t.Shown = false; },
            maxSize, usable);

    [Fact]
    public void Items_are_made_once_handed_out_first_in_first_out_and_reset_on_the_way_back()
    {
        var made = new List<Thing>();
        var pool = Pool(made, maxSize: 3);
        pool.Prewarm(3);
        Assert.Equal(3, made.Count);
        Assert.All(made, t => Assert.True(t.Resting));
        Assert.Equal((0, 3), (pool.LiveCount, pool.FreeCount));

        Assert.True(pool.TryTake(out var a));
        Assert.True(pool.TryTake(out var b));
        Assert.Equal((0, 1), (a.Id, b.Id));
        Assert.True(a.Shown && !a.Resting);
        Assert.Equal((2, 1), (pool.LiveCount, pool.FreeCount));

        pool.Return(a); // back of the queue: the one that waited longest goes first
        Assert.True(a.Resting);
        // After the return the queue holds item 2 and then item 0, so the next two takes give Id 2
        // and then a itself.
        Assert.True(pool.TryTake(out var c));
        Assert.Equal(2, c.Id);
        Assert.True(pool.TryTake(out var d));
        Assert.Same(a, d);

        Assert.False(pool.TryTake(out var none)); // at the limit: nothing more is made
        Assert.Null(none);
        Assert.Throws<InvalidOperationException>(() => pool.Take());
        Assert.Equal(3, made.Count);
        Assert.Equal((3, 0), (pool.LiveCount, pool.FreeCount));
    }

    [Fact]
    public void A_pool_without_a_limit_grows_on_demand_and_drops_what_can_no_longer_be_used()
    {
        var made = new List<Thing>();
        var gone = new HashSet<Thing>();
        var pool = Pool(made, usable: t => !gone.Contains(t));
        pool.Prewarm(2);
        gone.Add(made[0]);
        var t1 = pool.Take();
        Assert.Same(made[1], t1); // the unusable first one is passed over and dropped
        var t2 = pool.Take();
        Assert.Equal(3, made.Count);
        gone.Add(t2);
        pool.Return(t2); // unusable on return: not kept
        pool.Return(t1);
        // Three items were made and two dropped as unusable, one while taking and one on return,
        // which leaves t1 as the free one.
        Assert.Equal((0, 1), (pool.LiveCount, pool.FreeCount));
    }

    [Fact]
    public void An_item_returned_twice_is_refused_so_it_is_never_handed_out_twice()
    {
        var pool = Pool(new List<Thing>());
        var t = pool.Take();
        pool.Return(t);
        Assert.Throws<InvalidOperationException>(() => pool.Return(t));
        Assert.Equal(1, pool.FreeCount);
        Assert.Throws<ArgumentNullException>(() => pool.Return(null));
    }

    [Fact]
    public void Taking_and_returning_a_filled_pool_makes_no_garbage()
    {
        var pool = Pool(new List<Thing>(), maxSize: 16);
        pool.Prewarm(16);
        // The array is allocated before the measuring starts, so the byte count covers the 1600
        // takes and returns of a round and not the test's own storage.
        var held = new Thing[16];
        for (int round = 0; round < 2; round++) // the first round settles lazy set-up of the runtime
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 100; n++)
            {
                for (int i = 0; i < held.Length; i++) held[i] = pool.Take();
                for (int i = 0; i < held.Length; i++) pool.Return(held[i]);
            }
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void A_clone_may_not_share_its_original_pool()
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("spawner");
        template.AddComponent<Spawner>().Pool = new ObjectPool<Thing>(() => new Thing());
        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        // The message has to name the component and the field, so that whoever meets it can find
        // the reference that blocks the clone.
        Assert.Contains("Spawner.Pool", e.Message);
    }

    sealed partial class Spawner : Component { public ObjectPool<Thing> Pool; }
}
