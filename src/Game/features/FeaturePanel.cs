using Stackrun.Game;

namespace tivrol.UI
{
    /// <summary>
    /// An upgrade panel on the idle screen: its level (Lv1 to Lv5), a coins button with the next price
    /// (or "MAX") and a video button shown instead while the balance does not cover the price.
    /// Subclasses supply the prices and what an upgrade does. Both panels share the stored level and
    /// follow its every change, so an upgrade in one shows in the other at once.
    /// </summary>
    public abstract partial class FeaturePanel : Stackrun.Game.SessionComponent
    {

        public Label TextLevel;
        public Button CoinsButton;
        public Button AdButton;
        protected Label CoinsText;
        protected int level;
        protected int score;
        protected int[] FeaturePrices;
        public const int MaxLevel = 5;

        public int Level => level;

        PlayerProgress progress;
        Action<PlayerProgress> follow;

        /// <summary>The player's progress: the stored level and the balance.</summary>
        protected PlayerProgress Progress => progress ??= Session.Progress;

        protected override void Start()
        {
            BeforeStart();
            CoinsText = CoinsButton.SceneObject.GetComponentInChildren<Label>(true);
            UpdateScore();
            if (level == 0) UpgradeLevel();
            SetLevelText();
            AdButton.OnClick.AddListener(ShowAd);
            CoinsButton.OnClick.AddListener(OnCoinsButtonClick);
            UpdateButtons();
            follow ??= Follow;
            Progress.Changed += follow;
        }

        protected override void OnDestroy()
        {
            AdButton?.OnClick.RemoveListener(ShowAd);
            CoinsButton?.OnClick.RemoveListener(OnCoinsButtonClick);
            if (progress != null && follow != null) progress.Changed -= follow;
        }

        // The other panel's upgrade, a purchase or a reward elsewhere: show the level and the balance as stored.
        void Follow(PlayerProgress p)
        {
            int stored = p.UpgradeLevel;
            if (stored > level) level = stored;
            score = p.Balance;
            SetLevelText();
            UpdateButtons();
        }

        protected virtual void BeforeStart() => throw new NotImplementedException();

        protected virtual void OnUpgradeLevel() { }

        public void UpdateScore() => score = Progress.Balance;

        public void UpgradeLevel()
        {
            level++;
            SetLevelText();
            OnUpgradeLevel();
            UpdateScore();
            UpdateButtons();
        }

        // The labels change when the balance does (a win, a purchase), so their strings are made once.
        static readonly string[] LevelTexts = { "Lv0", "Lv1", "Lv2", "Lv3", "Lv4", "Lv5" };

        public void SetLevelText() => TextLevel.Text = (uint)level < LevelTexts.Length ? LevelTexts[level] : "Lv" + level;

        public void UpdateButtons()
        {
            if (level >= MaxLevel)
            {
                CoinsText.Text = "MAX";
                ShowWithoutCoin();
                CoinsButton.Enabled = false; // stays in view, takes no presses
                SetCoinsButtonActive(true);
                return;
            }
            int price = FeaturePrices[level - 1];
            if (score < price)
            {
                SetCoinsButtonActive(false);
                return;
            }
            CoinsText.Text = Stackrun.Game.UI.NumberText.Of(price);
            SetCoinsButtonActive(true);
        }

        // "MAX" is no price: the coin icon goes and the word stands in the middle of the button.
        void ShowWithoutCoin()
        {
            var icon = CoinsButton.Transform.Find("Icon");
            if (icon == null || !icon.SceneObject.ActiveSelf) return;
            icon.SceneObject.SetActive(false);
            var box = CoinsText.Rect;
            if (box == null) return;
            box.AnchoredPosition = new System.Numerics.Vector2(0f, box.AnchoredPosition.Y);
            box.SizeDelta = new System.Numerics.Vector2(CoinsButton.SceneObject.GetComponent<RectTransform>().SizeDelta.X - 40f, box.SizeDelta.Y);
        }

        public void SetCoinsButtonActive(bool value)
        {
            CoinsButton.SceneObject.SetActive(value);
            AdButton.SceneObject.SetActive(!value);
        }

        public void ShowAd() => AdMediationHandler.Of(Session).ShowRewardedAd(AdComplete);

        public void OnCoinsButtonClick()
        {
            if (level >= MaxLevel) return;
            int price = FeaturePrices[level - 1];
            // Paid once or not at all: a balance that no longer covers the price buys nothing.
            if (!Session.Manager.Value.OnBuy(price))
            {
                UpdateScore();
                UpdateButtons();
                return;
            }
            UpdateScore();
            UpgradeLevel();
        }

        public void AdComplete()
        {
            // The reward can land after the scene was left, or after the last level was reached.
            if (!IsAlive || level >= MaxLevel) return;
            UpgradeLevel();
        }
    }
}
