using Stackrun.Engine;

/// <summary>A short sparkle: grows, shrinks away and removes itself.</summary>
public sealed class BurstEffect : Component
{
    public float duration = 0.45f;

    protected override void Start()
    {
        Tween.Sequence(Runtime)
            .Append(Tween.Scale(Transform, 1.6f, duration * 0.4f))
            .Append(Tween.Scale(Transform, 0f, duration * 0.6f));
        Destroy(SceneObject, duration);
    }
}
