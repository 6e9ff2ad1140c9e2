using Stackrun.Game.Content;
using Stackrun.Game.Tower;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI;
using UI.EndGamePanels;

namespace Stackrun.Game.UI;

/// <summary>
/// Builds a level scene's interface: the top bar (level and balance), the idle screen, the in-run display,
/// the win and lose panels, the coin flight pool and the score pop-up template, wired to the game manager.
/// </summary>
static class InterfaceBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>The in-run coin counter's pill: gold, where the balance's is dark.</summary>
    public static readonly Color RunPill = new(0.86f, 0.56f, 0.05f, 0.85f);

    /// <summary>The idle screen's line under the play button: what starts a run, and how to steer it.</summary>
    /// <summary>The win panel's title, card and two buttons stacked need this much height; a shorter canvas puts them side by side.</summary>
    const float WinTallNeeds = 1700f;
    // From this width over height the win panel's card and buttons stand side by side: narrower than that,
    // a window too short to stack them as in portrait stacks them closer under a higher title.
    const float WinWideFrom = 0.975f;

    public const string IdleHint = "Click PLAY to start, then drag to steer";

    public static GameManager Build(Art art, Sounds sounds, GameSession session)
    {
        var canvas = UiKit.ScreenCanvas().Transform;

        var sfx = new SceneObject("Sounds", canvas);
        AudioSource Source(string name, AudioClip clip) => UiKit.Sound(sfx.Transform, name, clip);
        var click = Source("Click", sounds.Click);

        // Along the top: the level number and the coin balance; they stay in view the whole level.
        var topBar = UiKit.Stretch("TopBar", canvas);
        topBar.SceneObject.AddComponent<ApplySafeZone>();
        var levelPill = UiKit.Rect("LevelPill", topBar.Transform, TopLeft, new Vector2(230, -130), new Vector2(380, 130));
        UiKit.Image(levelPill, art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.55f), raycast: false);
        UiKit.Label("Caption", levelPill.Transform, "LEVEL", 46, Color.White, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(200, 100), outline: true);
        var levelNumber = UiKit.Label("LevelNumber", levelPill.Transform, "1", 76, Art.Gold, new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 110), outline: true);
        var (balanceCoin, balance) = UiKit.CoinPill("BalancePill", topBar.Transform, TopRight, new Vector2(-230, -130), new Vector2(380, 130), "0", art, 68);

        // The in-run display: the coins picked up in this run, under the balance. Told apart from the
        // balance by its caption and its gold pill; the run's coins fly to it.
        var ingame = UiKit.Stretch("InGame", canvas);
        ingame.SceneObject.AddComponent<ApplySafeZone>();
        var (runCoin, runCoins) = UiKit.CoinPill("RunCoins", ingame.Transform, TopRight, new Vector2(-230, -405), new Vector2(300, 110), "0", art, 60);
        runCoins.Transform.Parent.SceneObject.GetComponent<Image>().Color = RunPill;
        UiKit.Label("RunCaption", ingame.Transform, "THIS RUN", 40, Color.White, TopRight, new Vector2(-230, -322), new Vector2(300, 56), outline: true);
        HudBuilder.HeightMarks(ingame.Transform, art);
        HudBuilder.ProgressBar(ingame.Transform, art);

        // The idle screen: play, shop, a hint.
        var idle = UiKit.Stretch("IdlePanel", canvas);
        var idleTop = UiKit.Stretch("IdleTop", idle.Transform);
        idleTop.SceneObject.AddComponent<ApplySafeZone>();
        var idleBottom = UiKit.Stretch("BottomBar", idle.Transform);
        idleBottom.SceneObject.AddComponent<ApplySafeZone>();
        var play = UiKit.Focus(UiKit.Wide(UiKit.Button("PlayButton", idleBottom.Transform, Bottom, new Vector2(0, 300), new Vector2(640, 200), "PLAY", Art.Green, art, 104),
            Bottom, new Vector2(0, 190)), main: true);
        var shop = UiKit.Button("ShopButton", idleTop.Transform, TopLeft, new Vector2(170, -300), new Vector2(260, 120), "SHOP", Art.Blue, art, 60);
        UiKit.Wide(UiKit.Label("Hint", idleBottom.Transform, IdleHint, 50, Color.White, Bottom, new Vector2(0, 130), new Vector2(1000, 90), outline: true),
            Bottom, new Vector2(100, 48));
        LevelStripBuilder.Build(idleTop.Transform, art);
        var settings = SettingsMenuBuilder.Build(idleTop.Transform, art, click);
        // A portrait window too short for both has the unfolded settings reach the cards: they step aside.
        settings.giveWay = FeaturePanelsBuilder.Build(idleBottom.Transform, art, click, session);
        // The unfolded settings reach down past the upgrade panels in a landscape window: drawn over them.
        idleTop.Transform.SetAsLastSibling();

        var shopMessage = UiKit.Rect("ShopMessage", idle.Transform, Centre, new Vector2(0, 150), new Vector2(800, 400));
        UiKit.Image(shopMessage, art.Card, Art.PanelWhite, shadow: true);
        UiKit.Label("Text", shopMessage.Transform, "New characters wait in the shop!", 54, Art.Ink, Centre, new Vector2(0, 70), new Vector2(700, 160));
        var closeMessage = UiKit.Focus(UiKit.Button("CloseMessage", shopMessage.Transform, Bottom, new Vector2(0, 90), new Vector2(300, 120), "OK", Art.Green, art, 60), back: true);
        shopMessage.SceneObject.SetActive(false);

        // The game manager's own object: pop-ups are placed under it at screen points.
        var gmRect = UiKit.Stretch("GameManager", canvas);
        var gm = gmRect.SceneObject.AddComponent<GameManager>();
        // Beside the manager's pop-ups, not among them: the "−N"s of lost cubes, under the panels like them.
        var losses = UiKit.Stretch("CubeLosses", canvas).SceneObject.AddComponent<CubeLosses>();
        losses.popupTemplate = Effects.LossPopup();
        losses.waterSplash = Effects.Splash(art, lava: false);
        losses.lavaSplash = Effects.Splash(art, lava: true);

        StepCalloutsBuilder.Build(canvas, art, sounds, session);
        var levels = LevelsScreenBuilder.Build(canvas, idleTop.Transform, art, session, click);
        var win = WinPanel(canvas, art, sounds, click);
        var lose = LosePanel(canvas, art, sounds, click);

        // The balance is drawn over the panels: it is the counter a reward's coins fly to and it shows
        // the stored balance on every frame, so the win panel's balance is this same label.
        topBar.Transform.SetAsLastSibling();
        win.finishScoreHolder = balance;
        win.balanceIcon = balanceCoin.Transform;

        // A run's coins fly to the run's counter, which counts them.
        var coinM = CoinAnimator(canvas, art, sounds, runCoin.Transform);
        win.coinM = coinM;
        // Over the flying coins, so that a run's coins pass under a tip rather than across its words;
        // a tip shows only while a run goes on, when no panel is up.
        HudBuilder.Tips(canvas, art).SceneObject.AddComponent<ApplySafeZone>();

        SplashBuilder.Build(art);

        gm.idlePanel = idle.SceneObject;
        gm.LoosePanelView = lose;
        gm.WinPanelView = win;
        gm.scorepopup = Effects.ScorePopup();
        gm.sceneIndex = levelNumber;
        gm.ingame = ingame.SceneObject;
        gm.shopMessage = shopMessage.SceneObject;
        gm.scoreText = runCoins;
        gm.globalScore = balance;
        gm.tapToPlaySound = Source("TapToPlay", sounds.TapToPlay);
        gm.buttonSound = Source("Button", sounds.Button);

        gm.playControl = play;
        gm.levelsScreen = levels;
        play.OnClick.AddListener(gm.gameStart);
        shop.OnClick.AddListener(gm.goShopping);
        closeMessage.OnClick.AddListener(gm.hideMessage);
        closeMessage.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        win.nextButton.GetComponent<Button>().OnClick.AddListener(gm.next01);
        win.MiniGameButton.GetComponent<Button>().OnClick.AddListener(gm.StartMiniGame);
        return gm;
    }

    static WinPanel WinPanel(Transform canvas, Art art, Sounds sounds, AudioSource click)
    {
        var panel = UiKit.Stretch("WinPanel", canvas);
        var backdrop = UiKit.Image(UiKit.Stretch("Backdrop", panel.Transform), art.Square, new Color(0.05f, 0.07f, 0.15f, 0f));
        var title = Title(panel.Transform, "LEVEL COMPLETE!", Art.Orange, art);

        // In a landscape window the card and the buttons stand side by side under the title, a little
        // narrower, so that the pair keeps a margin in a square window too.
        var card = UiKit.Short(UiKit.Wide(UiKit.Rect("Card", panel.Transform, Centre, new Vector2(0, 30), new Vector2(840, 520)), Centre, new Vector2(-360, -140), new Vector2(780, 520), WinTallNeeds, WinWideFrom),
            Centre, new Vector2(0, 110));
        UiKit.Image(card, art.Card, Art.PanelWhite, shadow: true, raycast: false);
        UiKit.Label("RewardCaption", card.Transform, "REWARD", 52, Art.Ink, Top, new Vector2(0, -70), new Vector2(600, 80));
        var rewardGroup = UiKit.Rect("RewardGroup", card.Transform, Centre, new Vector2(0, 20), new Vector2(600, 200));
        var coinT = UiKit.Rect("RewardCoin", rewardGroup.Transform, Centre, new Vector2(-130, 0), new Vector2(150, 150));
        UiKit.Image(coinT, art.CoinIcon, Color.White, raycast: false);
        var reward = UiKit.Label("Reward", rewardGroup.Transform, "0", 128, Art.Gold, Centre, new Vector2(70, 0), new Vector2(400, 190), outline: true);
        var rewardRow = rewardGroup.SceneObject.AddComponent<Stackrun.Game.UI.AmountBeside>();
        rewardRow.icon = coinT;
        rewardRow.amount = reward;
        rewardRow.rowWidth = 600f;
        // The reward counts up as its group pops in (the entrance's fourth step, 2.5 s in).
        var count = rewardGroup.SceneObject.AddComponent<Stackrun.Game.UI.CountUp>();
        count.label = reward;
        count.delay = 2.5f;
        count.duration = 0.9f;
        rewardRow.count = count;

        var multPill = UiKit.Rect("MultiplierPill", card.Transform, Bottom, new Vector2(-170, 90), new Vector2(260, 100));
        UiKit.Image(multPill, art.Pill, Art.Orange, raycast: false);
        var mult = UiKit.Label("Multiplier", multPill.Transform, "1 X", 64, Color.White, Centre, Vector2.Zero, new Vector2(240, 100), outline: true);

        var bestPill = UiKit.Rect("BestPill", card.Transform, Bottom, new Vector2(170, 90), new Vector2(360, 100));
        var bestBackground = UiKit.Image(bestPill, art.Pill, Art.Gold, raycast: false);
        var bestCaption = UiKit.Label("BestCaption", bestPill.Transform, "BEST", 50, Color.White, Centre, new Vector2(-50, 0), new Vector2(240, 100), outline: true);
        var bestValue = UiKit.Label("BestValue", bestPill.Transform, "", 56, Color.White, Centre, new Vector2(105, 0), new Vector2(150, 100), outline: true);

        var next = UiKit.Focus(UiKit.Short(UiKit.Wide(UiKit.Button("NextButton", panel.Transform, Bottom, new Vector2(0, 330), new Vector2(600, 190), "NEXT", Art.Green, art, 96), Centre, new Vector2(410, -260), tallNeeds: WinTallNeeds, wideFrom: WinWideFrom), Centre, new Vector2(0, -475)), main: true);
        var mini = UiKit.Focus(UiKit.Short(UiKit.Wide(UiKit.Button("MiniGameButton", panel.Transform, Bottom, new Vector2(0, 330), new Vector2(600, 190), "OPEN PRIZE", Art.Purple, art, 80), Centre, new Vector2(410, -260), tallNeeds: WinTallNeeds, wideFrom: WinWideFrom), Centre, new Vector2(0, -475)), main: true);
        var dbl = UiKit.Short(UiKit.Wide(UiKit.Button("RewardDoubleButton", panel.Transform, Bottom, new Vector2(0, 570), new Vector2(680, 170), "2X REWARD", Art.Orange, art, 64, art.VideoIcon), Centre, new Vector2(410, -20), tallNeeds: WinTallNeeds, wideFrom: WinWideFrom),
            Centre, new Vector2(0, -265));
        next.SceneObject.SetActive(false);
        mini.SceneObject.SetActive(false);

        var w = panel.SceneObject.AddComponent<WinPanel>();
        w.TitleHolder = title;
        w.collectedCoin = reward;
        w.rewardCount = count;
        w.collectedMultiplier = mult;
        w.bestPill = bestPill;
        w.bestBackground = bestBackground;
        w.bestCaption = bestCaption;
        w.bestValue = bestValue;
        w.coinT = coinT.Transform;
        w.nextButton = next.SceneObject;
        w.MiniGameButton = mini.SceneObject;
        w.RewardDoubleButton = dbl.SceneObject;
        w.winSound = Source(panel.Transform, "WinSound", sounds.Win);
        w.coinGetSound = Source(panel.Transform, "CoinGetSound", sounds.CoinGet);
        dbl.OnClick.AddListener(w.doubleMoney);
        dbl.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        _ = backdrop;
        panel.SceneObject.SetActive(false);
        return w;
    }

    static LoosePanel LosePanel(Transform canvas, Art art, Sounds sounds, AudioSource click)
    {
        var panel = UiKit.Stretch("LoosePanel", canvas);
        UiKit.Image(UiKit.Stretch("Backdrop", panel.Transform), art.Square, new Color(0.05f, 0.07f, 0.15f, 0f));
        var title = Title(panel.Transform, "LEVEL FAILED", Color.Hex("#F0566A"), art);
        var skip = UiKit.Wide(UiKit.Button("SkipButton", panel.Transform, Centre, new Vector2(0, -40), new Vector2(700, 190), "SKIP LEVEL", Art.Orange, art, 68, art.VideoIcon), Centre, new Vector2(0, -20));
        var retry = UiKit.Focus(UiKit.Wide(UiKit.Button("RetryButton", panel.Transform, Bottom, new Vector2(0, 360), new Vector2(600, 190), "RETRY", Art.Green, art, 96), Bottom, new Vector2(0, 190)), main: true);

        var l = panel.SceneObject.AddComponent<LoosePanel>();
        l.TitleHolder = title;
        l.RetryButton = retry.SceneObject;
        l.SkipButton = skip.SceneObject;
        l.looseSound = Source(panel.Transform, "LooseSound", sounds.Lose);
        retry.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        retry.OnClick.AddListener(l.Retry);
        skip.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        skip.OnClick.AddListener(l.Skip);
        panel.SceneObject.SetActive(false);
        return l;
    }

    /// <summary>A ribbon title in a slot near the top; the ribbon is what drops in.</summary>
    static RectTransform Title(Transform panel, string text, Color colour, Art art)
    {
        // The ribbon drops in from under the top bar, never over its pills.
        var area = UiKit.Wide(UiKit.Rect("TitleArea", panel, Top, new Vector2(0, -485), new Vector2(1080, 430)), Top, new Vector2(0, -345), new Vector2(1080, 290), tallNeeds: WinTallNeeds);
        area.SceneObject.AddComponent<RectMask>();
        var slot = UiKit.Rect("TitleSlot", area.Transform, Centre, new Vector2(0, 45), new Vector2(900, 200));
        var holder = UiKit.Rect("TitleHolder", slot.Transform, Centre, Vector2.Zero, new Vector2(900, 200));
        UiKit.Image(holder, art.Pill, colour, shadow: true, raycast: false);
        UiKit.Label("Title", holder.Transform, text, 92, Color.White, Centre, Vector2.Zero, new Vector2(860, 180), outline: true);
        return holder;
    }

    static AudioSource Source(Transform parent, string name, AudioClip clip) => UiKit.Sound(parent, name, clip);

    internal static CoinManager CoinAnimator(Transform canvas, Art art, Sounds sounds, Transform counterIcon)
    {
        var rect = UiKit.Stretch("CoinAnimator", canvas);
        rect.SceneObject.Tag = SceneTags.CoinAnimator;
        var m = rect.SceneObject.AddComponent<CoinManager>();

        var coin = SceneObject.CreateTemplate("FlyingCoin");
        coin.AddComponent<RectTransform>().Place(Centre, Vector2.Zero, new Vector2(90, 90));
        var img = coin.AddComponent<Image>();
        img.Sprite = art.CoinIcon;
        img.RaycastTarget = false;
        coin.AddComponent<FlyingCoin>();

        var effect = Effects.CoinCollectEffect(art);

        m.animateCoinTemplate = coin;
        m.coinCollectEffect = effect;
        m.target = counterIcon;
        m.maxCoin = 30;
        m.minDuration = 0.45f;
        m.maxDuration = 0.9f;
        m.easeType = Ease.InOutQuad;
        m.coinAudioSource = Source(rect.Transform, "CoinSound", sounds.Coin);
        return m;
    }
}
