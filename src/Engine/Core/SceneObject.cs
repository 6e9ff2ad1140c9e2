using System.Numerics;

namespace Stackrun.Engine.Core;

/// <summary>
/// A named, tagged node of a scene with an ordered list of children (through its <see cref="Transform"/>)
/// and components. Objects made while a scene is built, or as templates, are woken later; any other
/// object is woken as soon as it is made.
/// </summary>
public sealed class SceneObject
{
    public string Name;
    public string Tag = "Untagged";
    /// <summary>A free-form drawing/physics layer number.</summary>
    public int Layer;

    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; private set; }

    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool isTemplate;

    /// <summary>False once destroyed: a reference to a destroyed object counts as none.</summary>
    public bool IsAlive => !destroyed;
    public bool IsTemplate => isTemplate;

    /// <summary>An object under <paramref name="parent"/>, in the parent's runtime; a root object goes into
    /// the runtime current on this thread (the one building the scene).</summary>
    public SceneObject(string name = "Object", Transform parent = null)
        : this(name, parent, parent != null ? parent.SceneObject.Runtime : Runtime.Current, false) { }

    internal SceneObject(string name, Transform parent, Runtime runtime, bool template)
    {
        Runtime = runtime ?? throw new InvalidOperationException("No runtime: create a Runtime before making scene objects.");
        Name = name;
        Transform = new Transform(this);
        isTemplate = template || (parent != null && parent.SceneObject.isTemplate);
        if (!isTemplate) runtime.LiveObjects++;
        if (parent != null) Transform.SetParent(parent, false);
        else AttachAsRoot();
    }

    /// <summary>A detached object that is never woken or drawn; clone it to use it.</summary>
    public static SceneObject CreateTemplate(string name, Runtime runtime = null) => new(name, null, runtime ?? Runtime.Current, true);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || isTemplate) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive || Runtime.IsBuilding(Scene)) return;
        if (now) Runtime.Lifecycle.Activate(this);
        else Runtime.Lifecycle.Deactivate(this);
    }

    // ---- scene membership ----

    internal List<SceneObject> RootList => Transform.Parent == null ? (isTemplate ? null : Scene?.roots) : null;

    internal void AttachAsRoot()
    {
        if (isTemplate) return;
        Scene ??= Runtime.Scenes.SceneForNewObjects;
        Scene.roots.Add(this);
    }

    internal void DetachAsRoot()
    {
        if (!isTemplate) Scene?.roots.Remove(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.SceneObject.MoveToScene(scene);
    }

    internal void SetSceneForRoot(Scene scene)
    {
        DetachAsRoot();
        MoveToScene(scene);
        AttachAsRoot();
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SetSceneForRoot(Runtime.Scenes.Persistent);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (!isTemplate && !Runtime.IsBuilding(Scene) && ActiveInHierarchy) Runtime.Lifecycle.Wake(c);
        return c;
    }

    public IReadOnlyList<Component> Components => components;

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }


    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && components[i].IsAlive) results.Add(t);
    }

    /// <summary>First component of the type on this object or a descendant, in hierarchy order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return null;
        return FirstInChildren<T>(includeInactive);
    }

    T FirstInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.FirstInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of the type on this object and its descendants, in hierarchy order (depth first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || isTemplate) Collect(results, includeInactive);
    }

    void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.Collect(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- making and destroying ----

    /// <summary>Deep copy of a template or live object; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent = null) =>
        Cloner.Clone(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform parent = null) =>
        Cloner.Clone(original, parent, position, rotation);

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.Lifecycle.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component component, float delay = 0f)
    {
        if (component == null || !component.IsAlive) return;
        component.SceneObject.Runtime.Lifecycle.QueueDestroy(component, delay);
    }

    public static void DestroyNow(SceneObject obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.Lifecycle.DestroyNow(obj);
    }

    public static void DestroyNow(Component component)
    {
        if (component == null || !component.IsAlive) return;
        component.SceneObject.Runtime.Lifecycle.DestroyNow(component);
    }

    /// <summary>The first active object with the tag, in scene order.</summary>
    public static SceneObject FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static void FindAllWithTag(string tag, List<SceneObject> results) => Runtime.Current.FindAllWithTag(tag, results);

    internal void MarkDestroyed()
    {
        if (!destroyed && !isTemplate) Runtime.LiveObjects--;
        destroyed = true;
    }

    public override string ToString() => $"SceneObject({Name})";
}
