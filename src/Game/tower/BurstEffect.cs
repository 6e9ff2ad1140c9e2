using System.Numerics;

namespace Stackrun.Game.Tower;

/// <summary>
/// A short sparkle: grows, shrinks away and then goes back to its pool (or removes itself when it has
/// none). With a spread its bits also fly outward from the centre as it fades. It animates itself rather
/// than through tweens, so that a pick-up makes no garbage; any pool of effects can hand it out (coin
/// pick-ups, cubes joining the tower).
/// </summary>
public sealed partial class BurstEffect : Component
{
    public float duration = 0.45f;
    /// <summary>How many times their starting distance the bits travel outward; 0 keeps them in place.</summary>
    public float spread;
    /// <summary>Upward drift of the whole burst over its life, in units.</summary>
    public float rise;
    internal ObjectPool<BurstEffect> pool;
    /// <summary>Stays, shrunk away, once it has played: its owner removes it (the tower's effect lives a set time).</summary>
    public bool ownerRemoves;

    const float Peak = 1.6f;
    Vector3 baseScale;
    Vector3[] bitHomes;
    bool hasBaseScale, done;
    float elapsed;
    int startFrame;
    Vector3 startPosition;

    /// <summary>Notes its resting shape; a pool calls it as it fills, so the first showing makes no garbage.</summary>
    internal void Prepare()
    {
        if (hasBaseScale) return;
        baseScale = Transform.LocalScale;
        hasBaseScale = true;
        bitHomes = new Vector3[Transform.ChildCount];
        for (int i = 0; i < bitHomes.Length; i++) bitHomes[i] = Transform.GetChild(i).LocalPosition;
    }

    protected override void OnEnable()
    {
        Prepare();
        Transform.LocalScale = baseScale;
        PlaceBits(0f);
        elapsed = 0f;
        done = false;
        startFrame = Time.FrameCount; // this frame's time passed before the burst began
        startPosition = Transform.Position;
    }

    protected override void OnCloned() { hasBaseScale = false; bitHomes = null; }

    protected override void Update()
    {
        if (done || Time.FrameCount == startFrame) return;
        elapsed += Time.DeltaTime;
        if (spread > 0f || rise != 0f)
        {
            // Out fast, then hold their size a moment before they wink out.
            float u = Math.Min(elapsed / duration, 1f);
            PlaceBits(Easing.Apply(Ease.OutCubic, u));
            if (rise != 0f) Transform.Position = startPosition + new Vector3(0, rise * u, 0);
            Transform.LocalScale = baseScale * (u < 0.55f ? 1f + 0.3f * u : (1f - u) / 0.45f * 1.165f);
            if (u >= 1f) Finish();
            return;
        }
        float grow = duration * 0.4f;
        if (elapsed < grow)
            Transform.LocalScale = Vector3.Lerp(baseScale, new Vector3(Peak), Easing.Apply(Ease.OutQuad, elapsed / grow));
        else if (elapsed < duration)
            Transform.LocalScale = Vector3.Lerp(new Vector3(Peak), Vector3.Zero, Easing.Apply(Ease.OutQuad, (elapsed - grow) / (duration - grow)));
        else Finish();
    }

    void PlaceBits(float progress)
    {
        if (spread <= 0f || bitHomes == null) return;
        int n = Math.Min(bitHomes.Length, Transform.ChildCount);
        for (int i = 0; i < n; i++) Transform.GetChild(i).LocalPosition = bitHomes[i] * (1f + spread * progress);
    }

    void Finish()
    {
        done = true;
        Transform.LocalScale = Vector3.Zero;
        if (pool != null) pool.Return(this);
        else if (!ownerRemoves) Destroy(SceneObject);
    }
}
