using System.Collections;
using System.Numerics;

namespace Stackrun.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: <see cref="Awake"/> (when the object is made
/// or its scene loads, only once it is active; a disabled component wakes too), <see cref="OnEnable"/>,
/// <see cref="Start"/> (once, at the start of the first frame in which it is active and enabled, before
/// its first per-frame call), then each frame <see cref="FixedUpdate"/> and the contact calls (each physics
/// step), <see cref="Update"/>, routines and delayed calls, tweens, <see cref="LateUpdate"/>; finally
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end of the frame it is destroyed in.
/// Per-frame calls go in the order the components woke. Outside a scene builder a component wakes the
/// moment it is added: set its fields on an inactive object and activate it afterwards.
/// </summary>
public abstract class Component
{
    SceneObject owner;
    bool enabled = true;
    internal bool awoken, started, destroyed, enabledCalled, destroyQueued, startQueued;
    internal long wakeOrder;
    internal bool parked; // out of the per-frame list while not enabled on an active object
    internal int kinds; // which per-frame hooks the concrete type overrides

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public string Tag { get => owner.Tag; set => owner.Tag = value; }
    public Runtime Runtime => owner.Runtime;

    /// <summary>False once the component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && !owner.destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awoken || destroyed) return;
            if (value && owner.ActiveInHierarchy) Runtime.Lifecycle.CallEnable(this);
            else if (!value && enabledCalled) Runtime.Lifecycle.CallDisable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAlive && awoken && owner.ActiveInHierarchy;

    internal void Attach(SceneObject o)
    {
        owner = o;
        kinds = ComponentKinds.Of(this);
        if (this is IDependent dependent) dependent.Resolve(new Needs(this, o.Runtime.Dependencies));
    }

    // ---- lifecycle hooks ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy right after cloning, to give it its own copies of private collections.</summary>
    protected virtual void OnCloned() { }

    /// <summary>
    /// Points the copy's references into the cloned tree at the copies and gives it its own lists and
    /// arrays. Generated for every partial component class; not written by hand.
    /// </summary>
    protected virtual void CopyReferences(CloneMap map) { }

    /// <summary>The field ("Type.field") still holding a collection of the original's, if any. Generated like <see cref="CopyReferences"/>.</summary>
    protected virtual string SharedWithOriginal(Component original) => null;

    /// <summary>This object's collider and a trigger volume began to touch (one of them a trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>This object's solid collider began to touch another solid collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine calls the hooks through these, so subclasses anywhere override them as plain protected.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCloned() => OnCloned();
    internal void RunCopyReferences(CloneMap map) => CopyReferences(map);
    internal string RunSharedWithOriginal(Component original) => SharedWithOriginal(original);

    /// <summary>
    /// The engine's own components take part in a service (physics, the interface, the cameras) while
    /// enabled on an active object: they join just before <see cref="OnEnable"/> and leave just after
    /// the component stops being enabled, whether disabled, deactivated or destroyed.
    /// </summary>
    internal virtual void OnJoin(Runtime runtime) { }
    internal virtual void OnLeave(Runtime runtime) { }
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    // ---- shortcuts to the runtime ----
    protected Clock Time => Runtime.Time;
    protected PointerInput Input => Runtime.Input;
    protected SceneManager Scenes => Runtime.Scenes;
    protected Log Log => Runtime.Log;

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();

    // ---- delayed calls and routines ----

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(Action method, float delay) => Runtime.Delayed.Schedule(this, null, method, delay);

    /// <summary>The same under a name, by which <see cref="CancelInvoke"/> and <see cref="IsInvoking"/> know it.</summary>
    public void Invoke(string name, Action method, float delay) => Runtime.Delayed.Schedule(this, name, method, delay);

    /// <summary>Cancels this component's delayed calls of that name, or all of them.</summary>
    public void CancelInvoke(string name = null) => Runtime.Delayed.Cancel(this, name);

    public bool IsInvoking(string name) => Runtime.Delayed.IsPending(this, name);

    /// <summary>Runs an iterator: yield null to wait a frame, a <see cref="WaitSeconds"/> to wait game time.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>The same under a name, by which <see cref="StopRoutine(string)"/> stops it.</summary>
    public Routine StartRoutine(string name, IEnumerator routine) => Runtime.Routines.Start(this, name, routine);

    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    /// <summary>Stops the routines started under that name.</summary>
    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);

    // ---- static helpers matching the object side ----
    public static SceneObject Instantiate(SceneObject original, Transform parent = null) => SceneObject.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static void Destroy(SceneObject obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Component c, float delay = 0f) => SceneObject.Destroy(c, delay);
    public static void DestroyNow(SceneObject obj) => SceneObject.DestroyNow(obj);
    public static void DestroyNow(Component c) => SceneObject.DestroyNow(c);

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>Field-for-field copy used by cloning.</summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null; c.awoken = c.started = c.destroyed = c.enabledCalled = c.destroyQueued = c.startQueued = c.parked = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}

/// <summary>Which per-frame calls a component has, from the interfaces its class implements.</summary>
static class ComponentKinds
{
    public const int Update = 1, LateUpdate = 2, FixedUpdate = 4, WhilePaused = 8;

    public static int Of(Component c)
    {
        int k = 0;
        if (c is IHasUpdate) k |= Update;
        if (c is IHasLateUpdate) k |= LateUpdate;
        if (c is IHasFixedUpdate) k |= FixedUpdate;
        if (c is IRunsWhilePaused) k |= WhilePaused;
        return k;
    }
}
