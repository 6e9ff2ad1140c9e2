using System.Numerics;

namespace tivrol.UI
{
    /// <summary>The "+1" that rises from a collected cube and fades away.</summary>
    public sealed class ScorePopup : Component
    {
        public float rise = 160f;
        public float duration = 0.8f;

        protected override void Start()
        {
            var rect = GetComponent<RectTransform>();
            if (rect != null) Tween.AnchorMove(rect, rect.AnchoredPosition + new Vector2(0, rise), duration);
            var label = GetComponentInChildren<Label>();
            if (label != null) Tween.Fade(label, 0f, duration).SetEase(Ease.InQuad);
            Destroy(SceneObject, duration);
        }
    }
}
