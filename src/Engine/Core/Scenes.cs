namespace Stackrun.Engine.Core;

/// <summary>A loaded scene: its name, its index in the scene list and its root objects in order.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int Index { get; }
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int index) { Name = name; Index = index; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>False once another scene has replaced this one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => $"Scene({Index}: {Name})";
}

/// <summary>The ordered list of named scene builders a game ships with.</summary>
public sealed class SceneList
{
    readonly List<(string name, Action<Scene> build)> entries = new();

    public SceneList Add(string name, Action<Scene> build) { entries.Add((name, build)); return this; }

    public int Count => entries.Count;
    public string NameOf(int index) => entries[index].name;
    internal Action<Scene> BuilderOf(int index) => entries[index].build;

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].name == name) return i;
        return -1;
    }
}

/// <summary>Loads scenes at the end of the frame; objects marked to survive live on in <see cref="Persistent"/>.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    SceneList list = new();
    const int RootSlack = 256;
    int requested = -1;
    Scene building;

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene> Loaded;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("Persistent", -1);
        Active = new Scene("Untitled", -1);
    }

    public SceneList List { get => list; set => list = value ?? new SceneList(); }
    public int Count => list.Count;
    public int ActiveIndex => Active.Index;
    public bool LoadPending => requested >= 0;

    internal Scene SceneForNewObjects => building ?? Active;
    // While a builder runs, objects it marks to survive are woken with the rest after it returns.
    internal bool IsBuilding(Scene s) => building != null && (s == building || s == Persistent);

    public void Load(int index)
    {
        if (index < 0 || index >= list.Count)
        {
            runtime.Log.Error($"There is no scene {index}; the scene list has {list.Count}.");
            return;
        }
        requested = index;
    }

    public void Load(string name)
    {
        int i = list.IndexOf(name);
        if (i < 0) { runtime.Log.Error($"There is no scene named \"{name}\"."); return; }
        requested = i;
    }

    /// <summary>Loads the scene asked for during the frame, if any; true when one was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (requested < 0) return false;
        int index = requested;
        requested = -1;
        LoadNow(index);
        return true;
    }

    /// <summary>Replaces the active scene at once; everything not marked to survive is destroyed.</summary>
    public void LoadNow(int index)
    {
        var old = Active;
        var roots = old.roots.ToArray();
        foreach (var r in roots) runtime.Lifecycle.DestroyNow(r);
        runtime.Lifecycle.EndOfFrame();
        old.IsLoaded = false;

        var scene = new Scene(list.NameOf(index), index);
        Active = scene;
        building = scene;
        try { list.BuilderOf(index)(scene); }
        finally { building = null; }
        // Room for what play detaches to the top (left-behind pieces, effects at rest), so that doing so
        // never grows the list mid-play.
        scene.roots.EnsureCapacity(scene.roots.Count + RootSlack);
        var built = scene.roots.ToArray();
        foreach (var r in built) if (r.IsAlive) runtime.Lifecycle.Activate(r);
        // Objects the builder marked to survive moved out of the scene before they were woken.
        var survivors = Persistent.roots.ToArray();
        foreach (var r in survivors) if (r.IsAlive) runtime.Lifecycle.Activate(r);
        Loaded?.Invoke(scene);
    }
}
