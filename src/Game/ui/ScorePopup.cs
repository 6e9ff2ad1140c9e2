using System.Numerics;

namespace tivrol.UI
{
    /// <summary>
    /// The "+1" that rises from a collected cube and fades away. It animates itself and goes back to its
    /// pool when it is done (or removes itself when it has none), so a pick-up makes no garbage. A gain
    /// that lands on it while it is young adds to it: "+2", "+3".
    /// </summary>
    public sealed partial class ScorePopup : Component
    {
        public float rise = 160f;
        public float duration = 0.8f;
        /// <summary>A gain ("+N") rather than a loss ("−N"): only gains add up here.</summary>
        public bool gain = true;
        internal ObjectPool<ScorePopup> pool;
        int gains = 1;

        public bool IsGain => gain;
        /// <summary>Seconds since it appeared (or since a gain last added to it).</summary>
        public float Elapsed => elapsed;
        /// <summary>On screen and still rising.</summary>
        public bool Showing => SceneObject.ActiveSelf && !done;
        public RectTransform Rect { get { Prepare(); return rect; } }

        static readonly string[] plus = new string[100];

        /// <summary>"+N", made once per number.</summary>
        public static string Plus(int n)
        {
            if (n < 1) n = 1;
            if (n >= plus.Length) return "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return plus[n] ??= "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>One more gain in this pop-up: its number grows and it rises again from where it is.</summary>
        public void AddGain()
        {
            gains++;
            if (label != null) { label.Text = Plus(gains); label.Color = shown; }
            if (rect != null) from = rect.AnchoredPosition;
            elapsed = 0f;
        }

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
            if (gain) { gains = 1; if (label != null) label.Text = Plus(1); }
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
