namespace tivrol.UI
{
    /// <summary>
    /// An upgrade panel on the idle screen: its level (Lv1 to Lv5), a coins button with the next price
    /// (or "MAX") and a video button shown instead while the balance does not cover the price.
    /// Subclasses supply the stored level, the prices and what an upgrade does.
    /// </summary>
    public abstract class FeaturePanel : Component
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

        protected PreferenceStore Store => Runtime.Store;

        protected override void Start()
        {
            BeforeStart();
            // A damaged store could hold anything; the panel only knows levels 0 to 5.
            level = Math.Clamp(level, 0, MaxLevel);
            CoinsText = CoinsButton.SceneObject.GetComponentInChildren<Label>(true);
            UpdateScore();
            if (level == 0) UpgradeLevel();
            SetLevelText();
            AdButton.OnClick.AddListener(ShowAd);
            CoinsButton.OnClick.AddListener(OnCoinsButtonClick);
            UpdateButtons();
        }

        protected override void OnDestroy()
        {
            AdButton?.OnClick.RemoveListener(ShowAd);
            CoinsButton?.OnClick.RemoveListener(OnCoinsButtonClick);
        }

        protected virtual void BeforeStart() => throw new NotImplementedException();

        protected virtual void OnUpgradeLevel() { }

        public void UpdateScore() => score = Store.GetInt(StoreKeys.CurrentScore);

        public void UpgradeLevel()
        {
            level++;
            SetLevelText();
            OnUpgradeLevel();
            UpdateScore();
            UpdateButtons();
        }

        public void SetLevelText() => TextLevel.Text = "Lv" + level;

        public void UpdateButtons()
        {
            if (level >= MaxLevel)
            {
                CoinsText.Text = "MAX";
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
            CoinsText.Text = price.ToString();
            SetCoinsButtonActive(true);
        }

        public void SetCoinsButtonActive(bool value)
        {
            CoinsButton.SceneObject.SetActive(value);
            AdButton.SceneObject.SetActive(!value);
        }

        public void ShowAd() => AdMediationHandler.Instance.ShowRewardedAd(AdComplete);

        public void OnCoinsButtonClick()
        {
            if (level >= MaxLevel) return;
            int price = FeaturePrices[level - 1];
            // The other panel may have spent the coins since this one last looked: no free upgrade,
            // just show what the balance allows now.
            if (Store.GetInt(StoreKeys.CurrentScore) < price)
            {
                UpdateScore();
                UpdateButtons();
                return;
            }
            GameManager.Instance.OnBuy(price);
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
