namespace Stackrun.Engine.Core;

/// <summary>
/// Keeps the woken components and calls their hooks in the documented order. Destroyed components stay
/// in the lists, skipped, until the end of the frame compacts them away, so handlers may destroy freely.
/// </summary>
public sealed class Lifecycle
{
    readonly Runtime runtime;
    readonly List<Component> all = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    List<Component> pendingStart = new();
    List<Component> pendingStartSwap = new();

    readonly List<SceneObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    readonly List<(object target, double due)> delayedDestroys = new();
    bool needsCompaction;
    // Destroyed woken components still in the lists (skipped by every pass): the lists are compacted once
    // these are a fair share of them, not on every frame that destroys something, so that a frame's cost
    // does not follow the size of the scene.
    int lingering;
    const int CompactAtLeast = 64;
    long wakeCount;

    internal Lifecycle(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Number of live, woken components (for diagnostics).</summary>
    public int ComponentCount => all.Count - lingering;

    internal void Wake(Component c)
    {
        if (c.awoken || !c.IsAlive) return;
        c.awoken = true;
        c.wakeOrder = ++wakeCount;
        all.Add(c);
        if ((c.kinds & ComponentKinds.Update) != 0) updaters.Add(c);
        if ((c.kinds & ComponentKinds.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((c.kinds & ComponentKinds.FixedUpdate) != 0) fixedUpdaters.Add(c);
        c.RunAwake();
        if (c.Enabled && c.IsAlive && c.SceneObject.ActiveInHierarchy && !c.enabledCalled) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        c.enabledCalled = true;
        // Its start waits for the first frame it is enabled on an active object; one that is not waits
        // off the list, so that sleeping components cost the start pass nothing.
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
        if (c.parked) { c.parked = false; rejoining.Add(c); }
        c.OnJoin(runtime);
        c.RunOnEnable();
    }

    internal void CallDisable(Component c)
    {
        c.enabledCalled = false;
        c.OnLeave(runtime);
        c.RunOnDisable();
    }

    /// <summary>An object became active in the hierarchy: wake or enable its subtree in hierarchy order.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.destroyed) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return; // an earlier component's Awake or OnEnable switched it off
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (!c.awoken) Wake(c);
            else if (c.Enabled && !c.enabledCalled && obj.ActiveInHierarchy) CallEnable(c);
        }
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++) Activate(kids[i].SceneObject);
    }

    /// <summary>An object stopped being active in the hierarchy: disable its subtree and stop its routines.</summary>
    internal void Deactivate(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.enabledCalled) CallDisable(c);
            runtime.Routines.StopAll(c);
        }
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].SceneObject.ActiveSelf) Deactivate(kids[i].SceneObject);
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Swap so that components woken by a Start wait for the next frame's pass.
        (pendingStart, pendingStartSwap) = (pendingStartSwap, pendingStart);
        InWakeOrder(pendingStartSwap);
        for (int i = 0; i < pendingStartSwap.Count; i++)
        {
            var c = pendingStartSwap[i];
            c.startQueued = false;
            if (!c.IsAlive || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is next enabled
            // A paused game starts only what runs while paused; the rest waits for the game to go on.
            if (runtime.GamePaused && (c.kinds & ComponentKinds.WhilePaused) == 0) { c.startQueued = true; pendingStart.Add(c); continue; }
            c.started = true;
            c.RunStart();
        }
        pendingStartSwap.Clear();
    }

    // Starts run in the order the components woke, whenever each was enabled; the list is nearly always
    // in that order already, so an insertion sort costs one pass.
    static void InWakeOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            if (list[j].wakeOrder <= c.wakeOrder) continue;
            while (j >= 0 && list[j].wakeOrder > c.wakeOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    internal void RunFixedUpdates()
    {
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) c.RunFixedUpdate();
        }
    }

    // Per-frame components that are disabled or on an inactive object leave the per-frame list as the
    // pass meets them and come back, in the order they woke, once enabled again: a scene full of
    // sleeping ones costs the pass nothing.
    readonly List<Component> rejoining = new();

    internal void RunUpdates(bool paused = false)
    {
        if (rejoining.Count > 0) Rejoin();
        int n = updaters.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            bool held = paused && (c.kinds & ComponentKinds.WhilePaused) == 0; // kept, not run, while paused
            if (!held && c.started && c.IsActiveAndEnabled) c.RunUpdate();
            else if (c.IsAlive && !c.IsActiveAndEnabled) { c.parked = true; continue; }
            // The pass may have parked or enabled it meanwhile; a parked one is dropped, an enabled one kept.
            if (c.parked) continue;
            updaters[kept++] = c;
        }
        // Those woken during the pass follow.
        int added = updaters.Count - n;
        for (int i = 0; i < added; i++) updaters[kept + i] = updaters[n + i];
        updaters.RemoveRange(kept + added, n - kept);
    }

    void Rejoin()
    {
        InWakeOrder(rejoining);
        int k = rejoining.Count, old = updaters.Count;
        for (int i = 0; i < k; i++) updaters.Add(null);
        // Merge from the back: both lists are in wake order.
        int a = old - 1, b = k - 1, w = old + k - 1;
        while (b >= 0)
        {
            if (a >= 0 && updaters[a].wakeOrder > rejoining[b].wakeOrder) updaters[w--] = updaters[a--];
            else updaters[w--] = rejoining[b--];
        }
        rejoining.Clear();
    }

    internal void RunLateUpdates(bool paused = false)
    {
        int n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (paused && (c.kinds & ComponentKinds.WhilePaused) == 0) continue;
            if (c.started && c.IsActiveAndEnabled) c.RunLateUpdate();
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((target, runtime.Time.NowPrecise + delay)); return; }
        if (target is SceneObject o) { if (!o.destroyQueued) { o.destroyQueued = true; destroyObjects.Add(o); } }
        else if (target is Component c) { if (!c.destroyQueued) { c.destroyQueued = true; destroyComponents.Add(c); } }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        if (wasActive) Deactivate(obj);
        DestroySubtree(obj);
        obj.Transform.DetachFromParent();
        needsCompaction = true;
    }

    void DestroySubtree(SceneObject obj)
    {
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++) DestroySubtree(kids[i].SceneObject);
        obj.MarkDestroyed();
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
    }

    internal void DestroyNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c.enabledCalled) CallDisable(c);
        FinishComponent(c);
        c.SceneObject.components.Remove(c);
        needsCompaction = true;
    }

    void FinishComponent(Component c)
    {
        bool wasAwake = c.awoken;
        if (wasAwake && !c.destroyed) lingering++;
        c.MarkDestroyed();
        runtime.Routines.StopAll(c);
        if (wasAwake) c.RunOnDestroy();
    }

    internal void EndOfFrame()
    {
        double now = runtime.Time.NowPrecise;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now + 1e-5) continue;
            var target = delayedDestroys[i].target;
            delayedDestroys.RemoveAt(i);
            QueueDestroy(target, 0f);
        }
        // Handlers may queue more while we destroy; index loops pick those up too.
        for (int i = 0; i < destroyComponents.Count; i++) DestroyNow(destroyComponents[i]);
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
        destroyObjects.Clear();
        for (int i = 0; i < destroyComponents.Count; i++) DestroyNow(destroyComponents[i]);
        destroyComponents.Clear();
        if (needsCompaction && (lingering >= CompactAtLeast || lingering * 8 >= all.Count)) Compact();
    }

    void Compact()
    {
        needsCompaction = false;
        lingering = 0;
        all.RemoveAll(static c => !c.IsAlive);
        updaters.RemoveAll(static c => !c.IsAlive);
        lateUpdaters.RemoveAll(static c => !c.IsAlive);
        fixedUpdaters.RemoveAll(static c => !c.IsAlive);
        pendingStart.RemoveAll(static c => !c.IsAlive);
        delayedDestroys.RemoveAll(static d => d.target is SceneObject o ? !o.IsAlive : !((Component)d.target).IsAlive);
    }

    /// <summary>The woken components, for backends that walk them (destroyed ones may linger until frame end).</summary>
    public IReadOnlyList<Component> All => all;
}
