using System.Numerics;
using Stackrun.Game.UI;
using tivrol.Extensions;

namespace Stackrun.Game.UI
{
    /// <summary>
    /// Calls out each finish step the character climbs: its "×N" pops up over the character and rises
    /// away, with a note one step higher each time; the top step gets a bigger gold call-out, a run up to
    /// a chord and a burst of sparks. The labels animate themselves, so climbing makes no garbage.
    /// </summary>
    public sealed partial class StepCallouts : Component
    {
        public Label[] labels;
        public AudioSource note;
        public AudioSource topSound;
        public AudioClip[] stepClips;
        /// <summary>The sparks of the top step, made once with the scene and played there.</summary>
        public SceneObject celebration;

        public float rise = 220f;
        public float duration = 0.9f;
        static readonly Color Plain = Color.White, Top = Color.Hex("#FFC629");
        // The height of a line of "×N" against its font size, the outline included.
        const float LineOfFont = 0.85f;

        string[] texts;
        float[] age;
        float[] peak;
        Vector2[] from;
        RectTransform[] rects;
        int next;

        /// <summary>How many call-outs have been made in this level (for tests and the last one's text).</summary>
        public int Count { get; private set; }
        public string LastText { get; private set; }

        protected override void Awake()
        {
            texts = new string[100];
            for (int i = 0; i < texts.Length; i++) texts[i] = "\u00D7" + NumberText.Of(i);
            int n = labels?.Length ?? 0;
            age = new float[n];
            peak = new float[n];
            from = new Vector2[n];
            rects = new RectTransform[n];
            for (int i = 0; i < n; i++)
            {
                rects[i] = labels[i].SceneObject.GetComponent<RectTransform>();
                age[i] = float.MaxValue;
                labels[i].SceneObject.SetActive(false);
            }
        }

        /// <summary>The character has climbed the step of <paramref name="multiplier"/>; <paramref name="top"/> for the last step.</summary>
        public void Climbed(int multiplier, bool top, Vector3 over)
        {
            if (labels == null || labels.Length == 0) return;
            int i = next;
            next = (next + 1) % labels.Length;
            var label = labels[i];
            label.Text = texts[Math.Clamp(multiplier, 0, texts.Length - 1)];
            label.Color = top ? Top : Plain;
            peak[i] = top ? 1.7f : 1.15f;
            var cam = Runtime.MainCamera;
            var screen = cam != null ? cam.WorldToScreenPoint(over) : Vector3.Zero;
            rects[i].ScreenPosition = new Vector2(screen.X, screen.Y);
            from[i] = rects[i].AnchoredPosition;
            age[i] = 0f;
            label.SceneObject.SetActive(true);
            Count++;
            LastText = label.Text;

            if (stepClips != null && stepClips.Length > 0 && note != null)
            {
                note.Clip = stepClips[Math.Clamp(multiplier - 1, 0, stepClips.Length - 1)];
                AudioSourceExtension.TryToPlay(note);
            }
            if (!top) return;
            AudioSourceExtension.TryToPlay(topSound);
            if (celebration != null)
            {
                celebration.Transform.Position = over;
                celebration.SetActive(false);
                celebration.SetActive(true);
            }
        }

        protected override void Update()
        {
            if (labels == null) return;
            float dt = Time.DeltaTime;
            for (int i = 0; i < labels.Length; i++)
            {
                if (age[i] >= duration) continue;
                age[i] += dt;
                float u = Math.Min(age[i] / duration, 1f);
                // Pops past its size in the first fifth, then settles and rises away, fading.
                float pop = u < 0.2f ? peak[i] * Easing.Apply(Ease.OutQuad, u / 0.2f) : 1f + (peak[i] - 1f) * (1f - Easing.Apply(Ease.OutQuad, (u - 0.2f) / 0.8f));
                labels[i].Transform.LocalScale = new Vector3(pop, pop, 1f);
                rects[i].AnchoredPosition = from[i] + new Vector2(0, rise * Easing.Apply(Ease.OutQuad, u));
                var c = labels[i].Color;
                labels[i].Color = c.WithAlpha(u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f);
                if (u >= 1f) labels[i].SceneObject.SetActive(false);
            }
            KeepApart();
        }

        // Steps climbed quickly bring a call-out up under one still rising: each keeps a line above the
        // one made after it, as the other pop-ups go above what is already there.
        void KeepApart()
        {
            int n = labels.Length;
            float belowY = 0f, belowLine = 0f;
            for (int k = 1; k <= n; k++)
            {
                int i = (next - k + n) % n;
                // Made in turn and living as long: past the first finished one, all older ones are finished too.
                if (age[i] >= duration) break;
                float line = labels[i].FontSize * LineOfFont * labels[i].Transform.LocalScale.Y;
                var at = rects[i].AnchoredPosition;
                float lowest = belowY + (belowLine + line) * 0.5f;
                if (k > 1 && at.Y < lowest)
                {
                    from[i].Y += lowest - at.Y;
                    rects[i].AnchoredPosition = new Vector2(at.X, lowest);
                }
                belowY = rects[i].AnchoredPosition.Y;
                belowLine = line;
            }
        }
    }
}
