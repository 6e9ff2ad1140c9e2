using System.Numerics;
using Stackrun.Game.Flow;
using Stackrun.Game.Ui;
using tivrol.Extensions;

namespace UI.EndGamePanels
{
    /// <summary>
    /// Closes a finished level: stores the reward at once, shows it with the multiplier, plays the entrance,
    /// flies twenty coins to the counter and offers the next level (or the mini-game) and a doubled reward.
    /// </summary>
    public sealed class WinPanel : Component
    {
        public RectTransform TitleHolder;
        public Label finishScoreHolder;
        public Label collectedCoin;
        public Label collectedMultiplier;
        public CoinManager coinM;
        public Transform coinT;
        public SceneObject nextButton;
        public SceneObject MiniGameButton;
        public SceneObject RewardDoubleButton;
        public AudioSource coinGetSound;
        public AudioSource winSound;
        public int prevScore;
        public int currentScore;
        public int multipliedValue;
        public Action next01;
        Sequence entrance;

        /// <summary>The multiplier the panel was opened with.</summary>
        public int Multiplier { get; private set; }

        /// <summary>True once the entrance has finished and the buttons have their size.</summary>
        public bool ReadyForInput { get; private set; }

        const int CoinsPerFlight = 20;

        PreferenceStore Store => Runtime.Store;

        public void Init(int multiplier, int currentScore, int oldScore)
        {
            Multiplier = multiplier;
            ReadyForInput = false;
            prevScore = oldScore;
            this.currentScore = currentScore;
            finishScoreHolder.Text = NumberText.Of(prevScore);
            multipliedValue = Balance.Add(currentScore, Balance.Multiply(multiplier, currentScore));
            collectedMultiplier.Text = NumberText.Times(Math.Max(1, multiplier));
            collectedCoin.Text = NumberText.Of(multipliedValue);
            Store.SetInt(StoreKeys.CurrentScore, Balance.Add(oldScore, multipliedValue));
            AudioSourceExtension.TryToPlay(winSound);
            SceneObject.SetActive(true);
            StartAnimation();
            activateNext();
        }

        void StartAnimation()
        {
            TitleHolder.AnchoredPosition = new Vector2(TitleHolder.AnchoredPosition.X, 300);
            var rewardGroup = collectedCoin.Transform.Parent;
            rewardGroup.LocalScale = Vector3.Zero;
            nextButton.Transform.LocalScale = Vector3.Zero;
            Prepare();
            entrance.Restart();
        }

        /// <summary>Makes the entrance once, paused, so that showing the panel makes no garbage.</summary>
        internal void Prepare()
        {
            if (entrance != null) return;
            var rewardGroup = collectedCoin.Transform.Parent;
            var backdrop = Transform.GetChild(0).SceneObject.GetComponent<Image>();
            float x = TitleHolder.AnchoredPosition.X;
            entrance = Tween.Sequence(Runtime)
                .Append(Tween.Fade(backdrop, 0.35f, 1f))
                .Append(Tween.AnchorMove(TitleHolder, new Vector2(x, -20), 1f))
                .Append(Tween.AnchorMove(TitleHolder, new Vector2(x, 0), 0.5f))
                .Append(Tween.Scale(rewardGroup, 1.3f, 0.5f))
                .Append(Tween.Scale(rewardGroup, 1f, 0.2f))
                .Append(Tween.Scale(nextButton.Transform, 1.3f, 0.5f))
                .Append(Tween.Scale(nextButton.Transform, 1f, 0.2f))
                .OnComplete(EntranceDone);
            entrance.Pause();
        }

        void EntranceDone()
        {
            ReadyForInput = true;
            AnimateCoins();
        }

        // A copy animates its own parts.
        protected override void OnCloned() => entrance = null;

        void activateNext()
        {
            int level = SceneLevel.CurrentLevel;
            if (level != 0 && level % 5 == 0) MiniGameButton.SetActive(true);
            else nextButton.SetActive(true);
        }

        void AnimateCoins()
        {
            // The entrance ends on its own clock; the scene may have been left before it did.
            if (!IsAlive || currentScore <= 0) return;
            winCoinAnimate();
            animateScore();
        }

        void winCoinAnimate()
        {
            Log.Info("Coin GET!");
            AudioSourceExtension.TryToPlay(coinGetSound);
            coinM.animate(CoinManager.ScreenPointOf(coinT), CoinsPerFlight);
        }

        // The stored balance: prevScore + multipliedValue until a doubling pays the reward again, and the
        // entrance may end after that doubling.
        void animateScore() => finishScoreHolder.Text = NumberText.Of(Store.GetInt(StoreKeys.CurrentScore));

        public void doubleMoney() => AdMediationHandler.Instance.ShowRewardedAd(CompleteMethod);

        void CompleteMethod()
        {
            AnimateCoins();
            int stored = Balance.Add(Store.GetInt(StoreKeys.CurrentScore), multipliedValue);
            Store.SetInt(StoreKeys.CurrentScore, stored);
            // The label shows what is stored: after a doubling that is the reward twice over.
            if (currentScore > 0) finishScoreHolder.Text = NumberText.Of(stored);
            if (MiniGameButton.ActiveSelf) RewardDoubleButton.SetActive(false);
            else next01?.Invoke();
        }
    }
}
