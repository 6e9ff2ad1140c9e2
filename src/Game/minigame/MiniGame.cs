using System.Numerics;

namespace MiniGame
{
    /// <summary>
    /// The prize screen: three of the closed prizes open per turn, each paying 25 to 100 coins at once;
    /// then a video buys another turn, and the close button (growing in after three seconds) goes on to
    /// the next level.
    /// </summary>
    public sealed partial class MiniGameManager : Stackrun.Game.SessionComponent
    {

        public const int MAXX_PRIZE_PER_GAME = 3;
        public Label TextScore;
        public Transform ItemsParent;
        public Button OpenAgainButton;
        public Button CloseButton;
        public CoinManager coinManager;
        PrizeItem[] prizeItems;
        PrizeGenerator prizeGenerator;
        int clickCounter;
        int score;

        public IReadOnlyList<PrizeItem> Items => prizeItems;
        public int ClickCounter => clickCounter;
        public int Score => score;
        /// <summary>True once the turn's openings are used up, until a video starts a new turn.</summary>
        public bool TurnOver => OpenAgainButton.SceneObject.ActiveSelf;

        /// <summary>True once the close button has grown in and takes a press.</summary>
        public bool CloseReady { get; private set; }

        Action closeGrown;
        void CloseGrown() => CloseReady = true;

        // Made once, so that subscribing and leaving use the same delegate.
        Action<PrizeItem> onItemClick;

        protected override void Awake()
        {
            // Seeded from the game's generator, so a seeded game opens the same prizes.
            prizeGenerator = new PrizeGenerator(new Random(Runtime.Random.Range(0, int.MaxValue)));
            onItemClick = onClick;
        }

        protected override void Start()
        {
            OpenAgainButton.OnClick.AddListener(Restart);
            CloseButton.OnClick.AddListener(Close);
            EnableButtons(false);
            InitItems();
            InitScore();
        }

        protected override void OnDestroy()
        {
            OpenAgainButton?.OnClick.RemoveListener(Restart);
            CloseButton?.OnClick.RemoveListener(Close);
            if (prizeItems == null) return;
            for (int i = 0; i < prizeItems.Length; i++) prizeItems[i].OnClick -= onItemClick;
        }

        public void InitItems()
        {
            var found = new List<PrizeItem>();
            ItemsParent.SceneObject.GetComponentsInChildren(found);
            prizeItems = found.ToArray();
            for (int i = 0; i < prizeItems.Length; i++) prizeItems[i].OnClick += onItemClick;
        }

        public void InitScore()
        {
            score = Session.Progress.Balance;
            TextScore.Text = score.ToString();
        }

        public void onClick(PrizeItem prizeItem)
        {
            GetPrize(prizeItem);
            clickCounter++;
            if (clickCounter == MAXX_PRIZE_PER_GAME)
            {
                clickCounter = 0;
                DisableItems();
                EnableButtons(true);
            }
        }

        public void GetPrize(PrizeItem prizeItem)
        {
            int value = prizeGenerator.GetPrize();
            prizeItem.SetPrizeValue(value);
            UpdateScore(value);
            StartFlyAnimation(CoinManager.ScreenPointOf(prizeItem.Transform));
        }

        public void UpdateScore(int value)
        {
            score = Session.Progress.Add(value);
            TextScore.Text = score.ToString();
        }

        public void StartFlyAnimation(Vector3 position) => coinManager?.animate(position, 5);

        public void DisableItems()
        {
            for (int i = 0; i < prizeItems.Length; i++) prizeItems[i].Disable();
        }

        public void EnableButtons(bool value)
        {
            OpenAgainButton.SceneObject.SetActive(value);
            CloseReady = false;
            if (value)
            {
                CloseButton.Transform.LocalScale = Vector3.Zero;
                Tween.Sequence(Runtime)
                    .AppendInterval(3f)
                    .Append(Tween.Scale(CloseButton.Transform, 1f, 0.5f))
                    .OnComplete(closeGrown ??= CloseGrown);
            }
            CloseButton.SceneObject.SetActive(value);
        }

        public void Restart() => AdMediationHandler.Of(Session).ShowRewardedAd(OnReward);

        public void OnReward()
        {
            if (!IsAlive) return; // the reward of a video that outlived the screen
            for (int i = 0; i < prizeItems.Length; i++) prizeItems[i].Reset();
            EnableButtons(false);
        }

        public void Close() => GameManager.LoadNextLevel(Session);
    }

    /// <summary>The draw: 25, 50, 75 or 100 coins, each a quarter of the time.</summary>
    public sealed class PrizeGenerator
    {
        readonly Random random;
        readonly int[] prizes = { 25, 50, 75, 100 };

        /// <summary>Draws from <paramref name="random"/>, which the game seeds, so a seeded game opens the same prizes.</summary>
        public PrizeGenerator(Random random) { this.random = random ?? throw new ArgumentNullException(nameof(random)); }

        public int GetPrize() => prizes[random.Next(0, prizes.Length)];
    }

    /// <summary>One prize: closed (its button shown) or open (its prize shown).</summary>
    public sealed partial class PrizeItem : Component
    {
        public Transform PrizeTransform;
        public Button SelectButton;
        public Label prizeValueText;
        public event Action<PrizeItem> OnClick;

        public bool IsOpen => PrizeTransform.SceneObject.ActiveSelf;

        protected override void Start() => SelectButton.OnClick.AddListener(OnSelect);

        protected override void OnDestroy() => SelectButton?.OnClick.RemoveListener(OnSelect);

        public void OnSelect()
        {
            OnClick?.Invoke(this);
            EnableButtonState(false);
        }

        public void SetPrizeValue(int prizeValue) => prizeValueText.Text = prizeValue.ToString();

        public void EnableButtonState(bool value)
        {
            SelectButton.SceneObject.SetActive(value);
            PrizeTransform.SceneObject.SetActive(!value);
        }

        public void Reset()
        {
            EnableButtonState(true);
            SelectButton.Enabled = true;
        }

        public void Disable() => SelectButton.Enabled = false;
    }
}
