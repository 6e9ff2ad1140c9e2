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
        runtime.Dependencies.Register(this);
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
    public static GameSession Of(Runtime runtime) => runtime.Dependencies.TryGet(out GameSession session) ? session : throw new InvalidOperationException(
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
    /// <summary>Which level is played and how it was reached; each level's best run.</summary>
    public readonly SessionPlay Play = new();
}
