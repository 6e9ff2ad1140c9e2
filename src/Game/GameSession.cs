using Stackrun.Game.Platform;

namespace Stackrun.Game;

/// <summary>
/// Everything the game keeps for as long as one runtime lives, in a few parts: the one random source, the
/// player's progress, the registered components, the level flow (chosen scene, run switch, run events),
/// the runner's world, the feedback switches and objects, and the outside services. The
/// runtime holds it; the game's static names are doors onto the session of <see cref="Runtime.Current"/>.
/// A new runtime gets a new session, so nothing of an earlier game carries over.
/// </summary>
public sealed class GameSession
{
    public Runtime Runtime { get; }

    public GameSession(Runtime runtime, int? seed = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Seed = seed ?? ClockSeed();
        runtime.Random.Reseed(Seed);
        Progress = new PlayerProgress(runtime.Store);
        runtime.Session = this;
    }

    /// <summary>The seed of <see cref="Random"/>: the one asked for, or one taken from the clock.</summary>
    public int Seed { get; }

    /// <summary>The player's progress: the one way to the stored keys.</summary>
    public PlayerProgress Progress { get; }

    /// <summary>Every random choice of the game draws from here (it is the runtime's generator).</summary>
    public Rand Random => Runtime.Random;

    static int ClockSeed() => (int)(DateTime.UtcNow.Ticks ^ (DateTime.UtcNow.Ticks >> 32));

    // ---- doors ----

    /// <summary>The session of the runtime on this thread.</summary>
    public static GameSession Current => Of(Runtime.Current ?? throw new InvalidOperationException(
        "No game runtime is current on this thread; work on another thread must be handed its session."));

    /// <summary>The runtime's session. Only the game's set-up (or a test, by <c>new GameSession(runtime)</c>) makes one: a
    /// session made on the side would be a second game with its own progress and registrations.</summary>
    public static GameSession Of(Runtime runtime) => runtime.Session as GameSession ?? throw new InvalidOperationException(
        "This runtime has no game session; the game's set-up makes one before any component runs.");

    // ---- registered components (a destroyed one counts as none) ----

    public readonly Registered<GameManager> Manager = new();
    public readonly Registered<CharactereController> Runner = new();
    public readonly Registered<CamController> Camera = new();
    public readonly Registered<ShopManager> Shop = new();
    public readonly Registered<TowerBuilder> Tower = new();
    public readonly Registered<Player> PlayerBody = new();
    public readonly Registered<CubeLosses> Losses = new();

    // ---- the level flow ----

    /// <summary>Build index of the level scene chosen last; -1 until the first choice.</summary>
    public int CurrentScene = -1;
    /// <summary>The whole game's run switch.</summary>
    public CharactereController.gameState RunSwitch = CharactereController.gameState.playing;

    /// <summary>Raised when a run starts (the play control was taken).</summary>
    public event Action<GameManager> RunStarted;
    /// <summary>Raised when a run ends, won or lost, once its panel is on its way.</summary>
    public event Action<GameManager, RunResult> RunEnded;

    internal void RaiseRunStarted(GameManager manager) => RunStarted?.Invoke(manager);
    internal void RaiseRunEnded(GameManager manager, RunResult result) => RunEnded?.Invoke(manager, result);

    /// <summary>What the runner's world keeps between scenes: the step that took a cube last, the block material read last.</summary>
    public readonly SessionWorld World = new();
    /// <summary>The sound and vibration switches as running, and the game's feedback objects made once per session.</summary>
    public readonly SessionFeedback Feedback = new();
    /// <summary>The outside services and their adapters.</summary>
    public readonly SessionServices Services = new();
}

/// <summary>What the runner's world keeps for the session.</summary>
public sealed class SessionWorld
{
    /// <summary>The finish step group that took a cube last.</summary>
    public string StepName;
    /// <summary>The block material read last, and the style it is for (-1 before the first read).</summary>
    public Material SavedBlockMaterial;
    public int SelectedBlock = -1;
    /// <summary>The tower's contact log lines by pair of materials, made once per session (the log knows a repeated line by its string).</summary>
    internal readonly List<(Material mine, Material theirs, string line)> ContactLines = new(8);
}

/// <summary>The switches as running (read from the progress once per session) and the feedback objects.</summary>
public sealed class SessionFeedback
{
    public bool SoundOn = true;
    public bool VibrationOn = true;
    public readonly bool[] SettingsValues = { true, true };
    public bool SettingsRead;
    public bool SplashShown;
    internal readonly VibrationHandles Vibration = new();
    internal ViewPulse ViewPulse;
    internal UI.GamepadShortcuts Shortcuts;
    internal MusicPlayer Music;
    /// <summary>The click every button of the game makes; the rewarded-video overlay uses it too.</summary>
    public AudioClip ClickClip;
}

/// <summary>The outside services the game talks to, and the components that adapt them.</summary>
public sealed class SessionServices
{
    internal AdMediationHandler AdHandler;
    internal AnalyticsHandler AnalyticsHandler;
    internal IAdMediationService Ads;
    internal IAnalyticsService Analytics;
    internal IDeviceIdentifier Device;
    internal IVibratorBridge Vibrator;
    internal IToastService Toast;
    internal ISeenTips Tips;
    internal string AdAppKey;
}

/// <summary>Where a level's run stands.</summary>
public enum RunState { Idle, Running, Won, Lost }

/// <summary>
/// How a run ended: won or lost, the factor the run's coins were paid with (the finish step's number;
/// 0 when lost) and the coins picked up.
/// </summary>
public readonly record struct RunResult(bool Won, int Multiplier, int Coins);

/// <summary>
/// A component that other parts reach through a class-level name. One that was destroyed (with an
/// earlier scene, or removed) counts as none.
/// </summary>
public sealed class Registered<T> where T : Component
{
    T value;

    /// <summary>The registered one while it lives, else null.</summary>
    public T Value
    {
        get => value != null && value.IsAlive ? value : null;
        set => this.value = value;
    }

    /// <summary>Registers <paramref name="candidate"/> unless a live one is registered; true if it is the registered one now.</summary>
    public bool TryRegister(T candidate)
    {
        if (Value == null) value = candidate;
        return value == candidate;
    }
}
