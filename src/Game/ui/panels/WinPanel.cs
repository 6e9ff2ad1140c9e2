using Stackrun.Game;
using System.Numerics;
using Stackrun.Game.Flow;
using Stackrun.Game.UI;
using tivrol.Extensions;

namespace UI.EndGamePanels
{
    /// <summary>
    /// Closes a finished level: stores the reward at once, shows it with the multiplier, plays the entrance,
    /// flies twenty coins to the counter and offers the next level (or the mini-game) and a doubled reward.
    /// </summary>
    public sealed partial class WinPanel : Stackrun.Game.SessionComponent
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
        /// <summary>Counts the reward label up to the reward as the reward pops in (optional).</summary>
        public CountUp rewardCount;
        /// <summary>Where the reward's coins fly: the balance that counts them (the flight's own counter when unset).</summary>
        public Transform balanceIcon;
        /// <summary>Beside the multiplier: "NEW BEST!" when this run became the level's best, else the best kept.</summary>
        public RectTransform bestPill;
        public Image bestBackground;
        public Label bestCaption;
        public Label bestValue;
        Sequence entrance;

        public const string NewBestText = "NEW BEST!";
        public const string BestText = "BEST";
        static readonly Color NewBestColour = Color.Hex("#FFC629"), BestColour = Color.Hex("#8E98AE");

        /// <summary>True when this run became the level's best (its first win, or one that beat the best).</summary>
        public bool IsNewBest { get; private set; }

        /// <summary>The factor the run's coins were paid with (the finish step's number); the label shows it.</summary>
        public int Multiplier { get; private set; }

        /// <summary>True once the entrance has finished and the buttons have their size.</summary>
        public bool ReadyForInput { get; private set; }

        const int CoinsPerFlight = 20;

        PlayerProgress progress;
        PlayerProgress Progress => progress ??= Session.Progress;

        /// <summary>Opens the panel for a won run: pays coins × <paramref name="factor"/> at once and shows that factor.</summary>
        public void Init(int factor, int currentScore, int oldScore)
        {
            Multiplier = Math.Max(0, factor);
            ReadyForInput = false;
            prevScore = oldScore;
            this.currentScore = currentScore;
            finishScoreHolder.Text = NumberText.Of(prevScore);
            multipliedValue = Math.Max(0, Balance.Multiply(Multiplier, currentScore));
            collectedMultiplier.Text = NumberText.Times(Multiplier);
            collectedCoin.Text = NumberText.Of(multipliedValue);
            rewardCount?.Run(multipliedValue);
            Progress.Add(multipliedValue);
            KeepBest();
            AudioSourceExtension.TryToPlay(winSound);
            SceneObject.SetActive(true);
            StartAnimation();
            activateNext();
        }

        // The run goes into the level's bests; the panel says whether it beat them.
        void KeepBest()
        {
            var play = Session.Play;
            var gm = Session.Manager.Value;
            var bests = play.Bests(Runtime);
            var run = new BestRun(Math.Clamp(Multiplier, 1, 99), Math.Max(0, currentScore), gm != null ? gm.RunMilliseconds : 0);
            // The path goes with a new best only: a run that beats nothing makes no copy of it.
            var ghost = Session.World.Ghost;
            if (ghost != null && ghost.IsAlive && ghost.Recorded.Count > 0 && (!bests.TryGet(play.LevelKey, out var kept) || run.Beats(kept)))
                run = run with { Ghost = ghost.TakePath() };
            IsNewBest = bests.Offer(play.LevelKey, run, out var before);
            if (bestPill == null) return;
            if (bestBackground != null) bestBackground.Color = IsNewBest ? NewBestColour : BestColour;
            bestCaption.Text = IsNewBest ? NewBestText : BestText;
            var captionRect = bestCaption.SceneObject.GetComponent<RectTransform>();
            if (captionRect != null) captionRect.AnchoredPosition = new Vector2(IsNewBest ? 0f : -50f, 0f);
            bestValue.Text = IsNewBest || before == null ? "" : NumberText.Times(before.Value.Multiplier);
        }

        void StartAnimation()
        {
            TitleHolder.AnchoredPosition = new Vector2(TitleHolder.AnchoredPosition.X, 300);
            var rewardGroup = collectedCoin.Transform.Parent;
            rewardGroup.LocalScale = Vector3.Zero;
            nextButton.Transform.LocalScale = Vector3.Zero;
            if (bestPill != null) bestPill.Transform.LocalScale = Vector3.Zero;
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
            // The best pops in just after the reward, a little bigger when it is new.
            if (bestPill != null)
                entrance.Insert(3.0f, Tween.Scale(bestPill.Transform, 1.25f, 0.35f)).Insert(3.35f, Tween.Scale(bestPill.Transform, 1f, 0.2f));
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
            int level = Session.Progress.Level;
            // A level played again earns no prize: the prize belongs to the sequence.
            if (!Session.Play.Again && level != 0 && level % 5 == 0) MiniGameButton.SetActive(true);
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
            AudioSourceExtension.TryToPlay(coinGetSound);
            coinM.animate(CoinManager.ScreenPointOf(coinT), CoinsPerFlight, balanceIcon ?? coinM.target);
        }

        // The stored balance: prevScore + multipliedValue until a doubling pays the reward again, and the
        // entrance may end after that doubling.
        void animateScore() => finishScoreHolder.Text = NumberText.Of(Progress.Balance);

        public void doubleMoney() => AdMediationHandler.Of(Session).ShowRewardedAd(CompleteMethod);

        void CompleteMethod()
        {
            AnimateCoins();
            int stored = Progress.Add(multipliedValue);
            // The label shows what is stored: after a doubling that is the reward twice over.
            if (currentScore > 0) finishScoreHolder.Text = NumberText.Of(stored);
            if (MiniGameButton.ActiveSelf) RewardDoubleButton.SetActive(false);
            else next01?.Invoke();
        }
    }
}
