using System.Numerics;

namespace Stackrun.Game.Tower;

/// <summary>
/// A short sparkle: grows, shrinks away and then goes back to its pool (or removes itself when it has
/// none). It animates itself rather than through tweens, so that a pick-up makes no garbage; any pool of
/// effects can hand it out (coin pick-ups, cubes joining the tower).
/// </summary>
public sealed class BurstEffect : Component
{
    public float duration = 0.45f;
    internal ObjectPool<BurstEffect> pool;

    const float Peak = 1.6f;
    Vector3 baseScale;
    bool hasBaseScale, done;
    float elapsed;
    int startFrame;

    protected override void OnEnable()
    {
        if (!hasBaseScale) { baseScale = Transform.LocalScale; hasBaseScale = true; }
        Transform.LocalScale = baseScale;
        elapsed = 0f;
        done = false;
        startFrame = Time.FrameCount; // this frame's time passed before the burst began
    }

    protected override void Update()
    {
        if (done || Time.FrameCount == startFrame) return;
        elapsed += Time.DeltaTime;
        float grow = duration * 0.4f;
        if (elapsed < grow)
            Transform.LocalScale = Vector3.Lerp(baseScale, new Vector3(Peak), Easing.Apply(Ease.OutQuad, elapsed / grow));
        else if (elapsed < duration)
            Transform.LocalScale = Vector3.Lerp(new Vector3(Peak), Vector3.Zero, Easing.Apply(Ease.OutQuad, (elapsed - grow) / (duration - grow)));
        else
        {
            done = true;
            Transform.LocalScale = Vector3.Zero;
            if (pool != null) pool.Return(this);
            else Destroy(SceneObject);
        }
    }
}
