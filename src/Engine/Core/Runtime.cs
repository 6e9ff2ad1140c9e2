namespace Stackrun.Engine.Core;

/// <summary>
/// One running game: the clock, the scenes, the component lifecycle and every engine service, stepped
/// one frame at a time by a backend (a window, or the headless driver).
/// Frame order: input, starts, fixed physics steps with their contact calls, interface input, per-frame
/// calls, routines, work handed back from other threads, delayed calls, tweens, after-frame calls, end-of-frame destruction and scene change,
/// drawing.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime current;

    /// <summary>
    /// The runtime made, started or stepped last on this thread; null on a thread that has none. Work
    /// handed to another thread is given its runtime and never looks it up here.
    /// </summary>
    public static Runtime Current => current;

    /// <summary>What this runtime's components are handed when they are attached (see <see cref="IDependent"/>).</summary>
    public Dependencies Dependencies { get; } = new();

    public Clock Time { get; } = new();
    public PointerInput Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public SceneManager Scenes { get; }
    public Lifecycle Lifecycle { get; }
    public Routines Routines { get; }
    public DelayedCalls Delayed { get; }
    /// <summary>Work handed back to this loop from other threads and wall-clock waits.</summary>
    public MainThread MainThread { get; } = new();
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public Resources Resources { get; } = new();
    public Rand Random { get; } = new();
    public Log Log { get; }
    public PreferenceStore Store { get; private set; }
    public string DataDir { get; }

    public IInputSource InputSource { get; set; } = new ScriptedInput();
    public IRenderer Renderer { get; set; } = new NullRenderer();

    float fixedAccumulator;

    /// <summary>
    /// How far the frame has got into the next physics step, from 0 (a step just ended) towards 1: the
    /// blend for drawing bodies between their last two stepped poses.
    /// </summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0f ? Math.Clamp(fixedAccumulator / Time.FixedDeltaTime, 0f, 1f) : 1f;

    /// <summary>True while the window backend reports the application as paused (minimised, in the background).</summary>
    public bool ApplicationPaused { get; private set; }
    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool> ApplicationPauseChanged;

    /// <summary>The backend reports that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused) return;
        ApplicationPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
        if (paused) Store.Flush(retryFailed: true); // the system may end a paused process without asking
    }

    /// <summary>
    /// The game is paused: game time stops, and with it physics, delayed calls, routines, tweens and the
    /// per-frame calls of every component but those marked <see cref="IRunsWhilePaused"/>. The
    /// interface still takes presses, and scene loads and destruction still happen at the end of a frame.
    /// </summary>
    public bool GamePaused
    {
        get => Time.Paused;
        set => Time.Paused = value;
    }

    /// <param name="logFirstLine">Written first in this session's log, before anything the set-up has to say (the program's name and version).</param>
    public Runtime(string dataDir = null, bool echoLog = true, string logFirstLine = null)
    {
        DataDir = dataDir;
        current = this;
        // A data folder that cannot be made (a file in its place, a path that cannot exist) is said once,
        // here, rather than by the log, the store and every service that keeps a file in it.
        string unusable = dataDir == null ? null : DataFolderProblem(dataDir);
        DataDirUsable = dataDir != null && unusable == null;
        Log = new Log(unusable == null ? dataDir : null, echoLog);
        if (logFirstLine != null) Log.Info(logFirstLine);
        if (unusable != null)
            Log.Error($"The data folder {dataDir} cannot be used ({unusable}); settings, progress and the log are kept in memory for this session.");
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Store = dataDir == null ? PreferenceStore.InMemory(Log)
            : PreferenceStore.Open(dataDir, unusable == null ? Log : null); // the store retries its writes quietly
    }

    /// <summary>Scene objects made and not yet destroyed, templates aside (they are never woken): for leak checks.</summary>
    public int LiveObjectCount => LiveObjects;
    internal int LiveObjects;

    /// <summary>False when there is no data folder or it could not be made; then nothing is kept on disk.</summary>
    public bool DataDirUsable { get; }

    static string DataFolderProblem(string dataDir)
    {
        try { Directory.CreateDirectory(dataDir); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.Replace('\r', ' ').Replace('\n', ' ');
        }
    }

    /// <summary>
    /// Puts the runtime current on this thread now back in place when disposed: for work that makes and
    /// steps throwaway runtimes of its own (each makes itself current) on a thread that has one already.
    /// </summary>
    public static CurrentRuntimeKept KeepCurrent() => new(current);

    public readonly struct CurrentRuntimeKept : IDisposable
    {
        readonly Runtime kept;
        internal CurrentRuntimeKept(Runtime kept) => this.kept = kept;
        public void Dispose() => kept?.MakeCurrent();
    }

    /// <summary>Makes this the runtime that new objects and static helpers use on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Installs the scene list and loads the first scene (or the given one) at once.</summary>
    public void Start(SceneList scenes, int firstScene = 0)
    {
        MakeCurrent();
        Scenes.List = scenes;
        Scenes.LoadNow(firstScene);
    }

    /// <summary>Steps one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        Time.Advance(deltaSeconds);
        InFrame = true;
        bool wasUnfocused = Input.Unfocused;
        InputSource.Poll(Input, Screen);
        if (Input.Unfocused != wasUnfocused) SetApplicationPaused(Input.Unfocused);

        Lifecycle.RunStarts();

        bool paused = GamePaused;
        fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        Time.InFixedStep = true;
        while (!paused && fixedAccumulator >= step - 1e-6f && steps < Time.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Lifecycle.RunFixedUpdates();
            Physics.Step(step);
        }
        Time.InFixedStep = false;
        if (steps == Time.MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0f; // drop what we cannot catch up

        Ui.ProcessInput();
        Lifecycle.RunUpdates(paused);
        if (!paused)
        {
            Routines.Tick();
            MainThread.Drain(Time.UnscaledNowPrecise);
            Delayed.Tick();
            Tweens.Tick();
        }
        Lifecycle.RunLateUpdates(paused);
        Ui.LateTick();
        Lifecycle.EndOfFrame();
        // A scene loaded at the end of the frame is what this frame draws, interface included.
        if (Scenes.ApplyPendingLoad()) { Ui.RebuildDrawList(); Ui.Focus.Refresh(); }
        Store.Flush();
        FrameStored?.Invoke();
        Audio.Tick();

        InFrame = false;
        Renderer.Render(this);
    }

    /// <summary>Raised at the end of every frame's game work, once what the frame set is written to the store.</summary>
    public event Action FrameStored;

    /// <summary>True from the clock's advance to the end of the frame's game work.</summary>
    internal bool InFrame { get; private set; }

    internal bool IsBuilding(Scene s) => s != null && Scenes.IsBuilding(s);

    // Enabled cameras on active objects, in the order they were enabled.
    internal readonly List<Camera> Cameras = new();

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public Camera MainCamera
    {
        get
        {
            Camera any = null;
            foreach (var c in Cameras)
            {
                if (c.Tag == Camera.MainTag) return c;
                any ??= c;
            }
            return any;
        }
    }

    public SceneObject FindWithTag(string tag)
    {
        foreach (var root in Scenes.Active.roots) { var f = FindTagIn(root, tag); if (f != null) return f; }
        foreach (var root in Scenes.Persistent.roots) { var f = FindTagIn(root, tag); if (f != null) return f; }
        return null;
    }

    static SceneObject FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || !o.IsAlive) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.children) { var f = FindTagIn(c.SceneObject, tag); if (f != null) return f; }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in Scenes.Active.roots) CollectTag(root, tag, results);
        foreach (var root in Scenes.Persistent.roots) CollectTag(root, tag, results);
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o.Tag == tag) results.Add(o);
        foreach (var c in o.Transform.children) CollectTag(c.SceneObject, tag, results);
    }

    /// <summary>Flushes and closes what outlives a frame: the preference store and the log file.</summary>
    public void Shutdown()
    {
        Store.Flush(retryFailed: true);
        Log.Dispose();
    }
}
