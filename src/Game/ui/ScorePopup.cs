using System.Numerics;

namespace tivrol.UI
{
    /// <summary>
    /// The "+1" that rises from a collected cube and fades away. It animates itself and goes back to its
    /// pool when it is done (or removes itself when it has none), so a pick-up makes no garbage.
    /// </summary>
    public sealed partial class ScorePopup : Component
    {
        public float rise = 160f;
        public float duration = 0.8f;
        internal ObjectPool<ScorePopup> pool;

        RectTransform rect;
        Label label;
        Color shown;
        bool prepared, done;
        Vector2 from;
        float elapsed;
        int startFrame;

        /// <summary>Finds its parts and notes the label's colour; a pool calls it as it fills.</summary>
        internal void Prepare()
        {
            if (prepared) return;
            prepared = true;
            rect = GetComponent<RectTransform>();
            label = GetComponentInChildren<Label>(true);
            if (label != null) shown = label.Color;
        }

        protected override void OnCloned() { prepared = false; pool = null; }

        // Placed before it is shown: it rises from where it was put.
        protected override void OnEnable()
        {
            Prepare();
            if (rect != null) from = rect.AnchoredPosition;
            if (label != null) label.Color = shown;
            elapsed = 0f;
            done = false;
            startFrame = Time.FrameCount; // this frame's time passed before it appeared
        }

        protected override void Update()
        {
            if (done || Time.FrameCount == startFrame) return;
            elapsed += Time.DeltaTime;
            float u = duration <= 0f ? 1f : Math.Min(elapsed / duration, 1f);
            if (rect != null) rect.AnchoredPosition = from + new Vector2(0, rise * Easing.Apply(Ease.OutQuad, u));
            if (label != null) label.Color = shown.WithAlpha(shown.A * (1f - Easing.Apply(Ease.InQuad, u)));
            if (u < 1f) return;
            done = true;
            if (pool != null) pool.Return(this);
            else Destroy(SceneObject);
        }
    }
}
