using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Platform;
using Stackrun.Game.UI;
using tivrol.Extensions;
using UI.EndGamePanels;

/// <summary>
/// Drives one level from the idle screen to the win or lose panel and changes scenes for the level flow.
/// The first scene of an application run only redirects to the scene of the stored level.
/// </summary>
public sealed partial class GameManager : Stackrun.Game.SessionComponent
{
    public SceneObject idlePanel;
    public LoosePanel LoosePanelView;
    public WinPanel WinPanelView;
    /// <summary>The registered game manager of the running level (the session's).</summary>
    public static GameManager Instance
    {
        get => GameSession.Current.Manager.Value;
        set => GameSession.Current.Manager.Value = value;
    }
    public SceneObject scorepopup;
    public Label sceneIndex;
    public SceneObject ingame;
    public SceneObject shopMessage;
    public Label scoreText;
    public Label globalScore;
    public AudioSource tapToPlaySound;
    public AudioSource buttonSound;
    public int currentScore;
    public int oldScore;

    /// <summary>Where the run of this level stands: idle until the play control, then running, then won or lost.</summary>
    public RunState State { get; private set; }

    /// <summary>The idle screen's play control (the autoplay player presses it).</summary>
    public Button playControl;

    /// <summary>True while the idle screen waits for the play control (it has no entrance to wait for).</summary>
    public bool IdleReadyForInput => State == RunState.Idle && levelSetUp && (levelsScreen == null || !levelsScreen.IsOpen);

    /// <summary>The levels screen over the idle screen (it takes the presses while open).</summary>
    public Stackrun.Game.UI.LevelsScreen levelsScreen;

    PreferenceStore Store => Runtime.Store;
    PlayerProgress progress;
    Action<PlayerProgress> showBalance;
    bool levelSetUp;
    int runStartFrame;

    /// <summary>The frame the run started on.</summary>
    public int RunStartFrame => runStartFrame;

    float runStartTime;

    /// <summary>Game time since the run started, in milliseconds.</summary>
    public int RunMilliseconds => (int)Math.Clamp((Time.Now - runStartTime) * 1000f, 0f, int.MaxValue);

    public const string StoreResetMessage = "Progress was reset: the saved file was damaged.";
    public const string StoreDamagedMessage = "Some saved entries were damaged; the rest is kept.";
    public const string StoreNotSavingMessage = "Progress will not be saved: the data folder cannot be written.";

    protected override void Start()
    {
        if (!Session.Manager.TryRegister(this)) Destroy(this);

        if (Session.CurrentScene == -1)
        {
            LoadNextLevel(Session);
            return;
        }

        AdMediationHandler.Of(Session).Initialize();
        AnalyticsHandler.Of(Session).Initialize();
        ingame.SetActive(false);
        setLevel();
        progress = Session.Progress;
        oldScore = progress.Balance;
        globalScore.Text = NumberText.Of(oldScore);
        // The balance label follows every change, whoever made it.
        showBalance ??= ShowBalance;
        progress.Changed += showBalance;
        // The panels' callbacks and entrances are made now, so ending a run makes no garbage.
        LoosePanelView.Next = Next;
        LoosePanelView.Prepare();
        WinPanelView.next01 = next01;
        WinPanelView.Prepare();
        scoreText.Text = "0";
        PreparePopups();
        levelSetUp = true;
        TellStoreProblem();
    }

    // The player hears of a damaged or unwritable store once, on the first level screen after it happened.
    void TellStoreProblem()
    {
        var problem = Store.TakeNewProblem();
        if (problem == StoreProblem.None) return;
        string text = problem switch
        {
            StoreProblem.ResetFromDamagedFile => StoreResetMessage,
            StoreProblem.SomeEntriesDamaged => StoreDamagedMessage,
            _ => StoreNotSavingMessage,
        };
        PlatformServices.ToastOf(Session).Show(text, ToastPlace.Top, 3f);
    }

    protected override void OnDestroy()
    {
        if (progress != null) progress.Changed -= showBalance;
    }

    void ShowBalance(PlayerProgress p) => globalScore.Text = NumberText.Of(p.Balance);

    void setLevel()
    {
        var chosen = Session.Play.Chosen;
        sceneIndex.Text = chosen == null ? NumberText.Of(Session.Progress.Level) : chosen.Number > 0 ? NumberText.Of(chosen.Number) : chosen.Badge;
    }

    public void gameStart()
    {
        ingame.SetActive(true);
        Session.RunSwitch = CharactereController.gameState.playing;
        idlePanel.SetActive(false);
        AudioSourceExtension.TryToPlay(tapToPlaySound);
        if (State == RunState.Running) return;
        State = RunState.Running;
        runStartFrame = Time.FrameCount;
        runStartTime = Time.Now;
        Session.RaiseRunStarted(this);
    }

    /// <summary>True while a run is in progress.</summary>
    public bool RunInProgress => State == RunState.Running;

    // Only the first end of a run counts; an end before the run started is ignored.
    public void gameloose()
    {
        if (State != RunState.Running) return;
        State = RunState.Lost;
        ingame.SetActive(false);
        Invoke(nameof(ActivateLoosePanel), ActivateLoosePanelCall ??= ActivateLoosePanel, 0.5f);
        Session.RaiseRunEnded(this, new RunResult(false, 0, currentScore));
    }

    // Made once, not on every run that schedules it (a copy makes its own).
    Action ActivateLoosePanelCall;

    void ActivateLoosePanel() => LoosePanelView.Init();

    /// <summary>The finish's door: called with one less than the step's number.</summary>
    public void gameWin(int multiplier) => Win(multiplier == int.MaxValue ? int.MaxValue : multiplier + 1);

    /// <summary>Ends the run as won on a step that pays the run's coins times <paramref name="factor"/>.</summary>
    public void Win(int factor)
    {
        if (State != RunState.Running) return;
        State = RunState.Won;
        ingame.SetActive(false);
        WinPanelView.Init(factor, currentScore, oldScore);
        Session.RaiseRunEnded(this, new RunResult(true, WinPanelView.Multiplier, currentScore));
    }

    /// <summary>On to the level now stored: the win panel's next button (the lose panel's door is <see cref="Next"/>).</summary>
    public void next01()
    {
        AudioSourceExtension.TryToPlay(buttonSound);
        LoadNextLevel(Session);
    }

    /// <summary>The lose panel's name for <see cref="next01"/>.</summary>
    public void Next() => next01();

    public void StartMiniGame()
    {
        AudioSourceExtension.TryToPlay(buttonSound);
        Scenes.Load(GameConstants.SceneNames.MiniGame);
    }

    public void goShopping()
    {
        AudioSourceExtension.TryToPlay(buttonSound);
        Scenes.Load("Shop");
    }

    public void hideMessage() => shopMessage.SetActive(false);

    public static void loadscene() => LoadNextLevel(GameSession.Current);

    /// <summary>Draws the scene of the stored level, remembers it and loads it.</summary>
    public static void LoadNextLevel(GameSession session) => session.Runtime.Scenes.Load(SceneLevel.DrawAndStoreNextScene(session));

    public void addScore(Vector3 position)
    {
        var cam = Runtime.MainCamera;
        if (cam == null || scorepopup == null) return;
        var screen = cam.WorldToScreenPoint(position);
        var at = new Vector2(screen.X, screen.Y);
        var spread = Session.Feedback.Popups;
        if (spread.MergeGain(at)) return;
        PreparePopups();
        var popup = popups.Take();
        var rect = popup.GetComponent<RectTransform>();
        if (rect != null) rect.ScreenPosition = at;
        spread.Place(popup);
        popup.SceneObject.SetActive(true); // shown once placed, so it rises from there
    }

    // A cube carrying a tall stack raises a pop-up for each; they grow past these few if ever all are busy.
    const int PopUps = 12;
    ObjectPool<tivrol.UI.ScorePopup> popups;

    // A copy fills its own pool when it first shows one.
    protected override void OnCloned() { popups = null; ActivateLoosePanelCall = null; }

    void PreparePopups()
    {
        if (popups != null || scorepopup == null) return;
        popups = new ObjectPool<tivrol.UI.ScorePopup>(MakePopup, reset: static p => p.SceneObject.SetActive(false), usable: static p => p.IsAlive);
        popups.Prewarm(PopUps);
    }

    tivrol.UI.ScorePopup MakePopup()
    {
        var o = Instantiate(scorepopup, Transform);
        var popup = o.GetComponent<tivrol.UI.ScorePopup>() ?? o.AddComponent<tivrol.UI.ScorePopup>();
        popup.pool = popups;
        popup.Prepare();
        return popup;
    }

    public void increementMoney()
    {
        currentScore++;
        scoreText.Text = NumberText.Of(currentScore);
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it; true if it was paid.</summary>
    public bool OnBuy(int price)
    {
        var p = progress ?? Session.Progress;
        bool paid = p.Spend(price);
        oldScore = p.Balance;
        return paid;
    }
}
