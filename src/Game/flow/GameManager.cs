using System.Numerics;
using Stackrun.Game.Ui;
using tivrol.Extensions;
using UI.EndGamePanels;

/// <summary>
/// Drives one level from the idle screen to the win or lose panel and changes scenes for the level flow.
/// The first scene of an application run only redirects to the scene of the stored level.
/// </summary>
public sealed class GameManager : Component
{
    public SceneObject idlePanel;
    public LoosePanel LoosePanelView;
    public WinPanel WinPanelView;
    public static GameManager Instance;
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

    PreferenceStore Store => Runtime.Store;

    protected override void Start()
    {
        if (Instance == null || !Instance.IsAlive || Instance.Runtime != Runtime) Instance = this;
        else if (Instance != this) Destroy(this);

        if (SceneLevel.CurrentScene == -1)
        {
            loadscene();
            return;
        }

        AdMediationHandler.Instance.Initialize();
        AnalyticsHandler.Instance.Initialize();
        ingame.SetActive(false);
        setLevel();
        oldScore = Store.GetInt(StoreKeys.CurrentScore);
        globalScore.Text = NumberText.Of(oldScore);
        // The panels' callbacks and entrances are made now, so ending a run makes no garbage.
        LoosePanelView.Next = Next;
        LoosePanelView.Prepare();
        WinPanelView.next01 = next01;
        WinPanelView.Prepare();
        scoreText.Text = "0";
    }

    void setLevel() => sceneIndex.Text = NumberText.Of(SceneLevel.CurrentLevel);

    public void gameStart()
    {
        ingame.SetActive(true);
        CharactereController.state = CharactereController.gameState.playing;
        idlePanel.SetActive(false);
        AudioSourceExtension.TryToPlay(tapToPlaySound);
    }

    /// <summary>True while a run is in progress: the in-run display is its flag.</summary>
    public bool RunInProgress => ingame != null && ingame.ActiveSelf;

    public void gameloose()
    {
        if (!ingame.ActiveSelf) return;
        ingame.SetActive(false);
        Invoke(nameof(ActivateLoosePanel), 0.5f);
    }

    void ActivateLoosePanel() => LoosePanelView.Init();

    public void gameWin(int multiplier)
    {
        if (!ingame.ActiveSelf) return;
        ingame.SetActive(false);
        WinPanelView.Init(multiplier, currentScore, oldScore);
    }

    public void next01()
    {
        AudioSourceExtension.TryToPlay(buttonSound);
        loadscene();
    }

    public void Next()
    {
        AudioSourceExtension.TryToPlay(buttonSound);
        loadscene();
    }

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

    public static void loadscene() => Runtime.Current.Scenes.Load(SceneLevel.GetNextScene);

    public void addScore(Vector3 position)
    {
        var cam = Runtime.MainCamera;
        if (cam == null || scorepopup == null) return;
        var screen = cam.WorldToScreenPoint(position);
        var popup = Instantiate(scorepopup, Transform);
        var rect = popup.GetComponent<RectTransform>();
        if (rect != null) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
    }

    public void increementMoney()
    {
        currentScore++;
        scoreText.Text = NumberText.Of(currentScore);
    }

    public void OnBuy(int price)
    {
        oldScore = Store.GetInt(StoreKeys.CurrentScore);
        if (oldScore >= price)
        {
            oldScore -= price;
            globalScore.Text = NumberText.Of(oldScore);
            Store.SetInt(StoreKeys.CurrentScore, oldScore);
        }
    }
}
