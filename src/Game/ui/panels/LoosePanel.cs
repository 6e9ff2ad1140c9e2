using System.Numerics;
using tivrol.Extensions;

namespace UI.EndGamePanels
{
    /// <summary>Shown after a lost run: retry the same level, or skip it after a rewarded video.</summary>
    public sealed partial class LoosePanel : Stackrun.Game.SessionComponent
    {

        public RectTransform TitleHolder;
        public SceneObject RetryButton;
        public SceneObject SkipButton;
        public AudioSource looseSound;
        public Action Next;
        Sequence entrance;

        /// <summary>True once the entrance has finished and the buttons have their size.</summary>
        public bool ReadyForInput { get; private set; }

        void EntranceDone() => ReadyForInput = true;

        public void Init()
        {
            ReadyForInput = false;
            AudioSourceExtension.TryToPlay(looseSound);
            TitleHolder.AnchoredPosition = new Vector2(TitleHolder.AnchoredPosition.X, 300);
            SkipButton.Transform.LocalScale = Vector3.Zero;
            RetryButton.Transform.LocalScale = Vector3.Zero;
            Prepare();
            entrance.Restart();
            SceneObject.SetActive(true);
        }

        /// <summary>Makes the entrance once, paused, so that showing the panel makes no garbage.</summary>
        internal void Prepare()
        {
            if (entrance != null) return;
            var backdrop = Transform.GetChild(0).SceneObject.GetComponent<Image>();
            float x = TitleHolder.AnchoredPosition.X;
            var skip = SkipButton.Transform;
            entrance = Tween.Sequence(Runtime)
                .Append(Tween.Fade(backdrop, 0.35f, 1f))
                .Append(Tween.AnchorMove(TitleHolder, new Vector2(x, -20), 1f))
                .Append(Tween.AnchorMove(TitleHolder, new Vector2(x, 0), 0.5f))
                .Append(Tween.Scale(skip, 1.3f, 0.5f))
                .Append(Tween.Scale(skip, 1f, 0.5f))
                .Append(Tween.Scale(skip, 1.3f, 0.5f))
                .Append(Tween.Scale(skip, 1f, 0.5f))
                .Append(Tween.Scale(RetryButton.Transform, 1f, 0.5f))
                .OnComplete(EntranceDone);
            entrance.Pause();
        }

        // A copy animates its own parts.
        protected override void OnCloned() => entrance = null;

        public void Retry() => Scenes.Load(Scenes.ActiveIndex);

        public void Skip() => AdMediationHandler.Of(Session).ShowRewardedAd(CompleteMethod);

        void CompleteMethod()
        {
            // Skipping a level played again goes back to the sequence where it was.
            if (!Session.Play.Again) Session.Progress.AdvanceLevel();
            Next?.Invoke();
        }
    }
}
