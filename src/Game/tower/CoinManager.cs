using Stackrun.Game.Tower;
using System.Numerics;

/// <summary>
/// Flies coin images from a screen point to the coin counter, from a pool filled once; also holds the
/// coin pick-up effect (pooled too, so a pick-up makes no garbage) and sound that the pick-ups share.
/// Sits on the object tagged "CoinAnimator".
/// </summary>
public sealed partial class CoinManager : Component
{
    public SceneObject coinCollectEffect;
    public AudioSource coinAudioSource;
    public SceneObject animateCoinTemplate;
    public Transform target;
    public int maxCoin = 30;
    // First in, first out, never more than maxCoin: a burst beyond the idle coins is dropped.
    ObjectPool<SceneObject> coinsQueue;
    ObjectPool<BurstEffect> effects;
    const int Effects = 8;
    public float minDuration = 0.5f;
    public float maxDuration = 1f;
    public Ease easeType = Ease.InOutQuad;
    public Vector3 targetPosition;

    /// <summary>Idle coin images (for tests and diagnostics).</summary>
    internal int IdleCount => coinsQueue.FreeCount;
    /// <summary>Idle pick-up sparkles.</summary>
    internal int IdleEffects => effects?.FreeCount ?? 0;

    protected override void Awake()
    {
        targetPosition = ScreenPointOf(target);
        prepareCoin();
    }

    // A copy fills its own pools when it wakes.
    protected override void OnCloned()
    {
        coinsQueue = null;
        effects = null;
    }

    void prepareCoin()
    {
        coinsQueue = new ObjectPool<SceneObject>(MakeCoin, onTake: static c => c.SetActive(true), reset: static c => c.SetActive(false), maxSize: Math.Max(0, maxCoin));
        coinsQueue.Prewarm(maxCoin);
        if (coinCollectEffect == null) return;
        // The sparkles grow past their first few when every one is busy; one lost with an earlier scene is replaced.
        effects = new ObjectPool<BurstEffect>(MakeEffect, reset: static fx => fx.SceneObject.SetActive(false), usable: static fx => fx.IsAlive);
        effects.Prewarm(Effects);
    }

    SceneObject MakeCoin()
    {
        var coin = Instantiate(animateCoinTemplate);
        coin.Transform.SetParent(Transform, true);
        var flight = coin.GetComponent<FlyingCoin>() ?? coin.AddComponent<FlyingCoin>();
        flight.pool = this;
        return coin;
    }

    BurstEffect MakeEffect()
    {
        var o = Instantiate(coinCollectEffect);
        var fx = o.GetComponent<BurstEffect>() ?? o.AddComponent<BurstEffect>();
        fx.pool = effects;
        fx.Prepare();
        return fx;
    }

    /// <summary>The pick-up sparkle at a world point; a new one only when every pooled one is busy.</summary>
    public void PlayCollectEffect(Vector3 at)
    {
        if (effects == null) return;
        var fx = effects.Take();
        fx.Transform.Position = at;
        fx.Transform.Rotation = Quaternion.Identity;
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true); // from the start, even if it was still showing
    }

    public void animate(Vector3 colectedCoinPos, int ammount) => animate(colectedCoinPos, ammount, target);

    /// <summary>
    /// As <see cref="animate(Vector3, int)"/>, to the counter <paramref name="to"/>: the coins go to the
    /// counter that counts them (a run's coins to the run's counter, a reward to the balance). The end
    /// point is read now, so a window resized since the scene loaded still gets its coins on the icon.
    /// </summary>
    public void animate(Vector3 colectedCoinPos, int ammount, Transform to)
    {
        var end = to != null && to.SceneObject.ActiveInHierarchy ? ScreenPointOf(to) : targetPosition;
        for (int i = 0; i < ammount; i++)
        {
            if (!coinsQueue.TryTake(out var coin)) continue;
            var rect = coin.GetComponent<RectTransform>();
            rect.ScreenPosition = new Vector2(colectedCoinPos.X, colectedCoinPos.Y);
            float duration = Runtime.Random.Range(minDuration, maxDuration);
            coin.GetComponent<FlyingCoin>().Fly(rect, new Vector2(end.X, end.Y), duration, easeType);
        }
    }

    internal void Return(SceneObject coin) => coinsQueue.Return(coin);

    /// <summary>Screen position of an interface element's pivot (the overlay's world position is the screen).</summary>
    internal static Vector3 ScreenPointOf(Transform t)
    {
        var rect = t?.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return t?.Position ?? Vector3.Zero;
        var p = rect.ScreenPosition;
        return new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>
/// One pooled coin image: flies to its target over game time and hands itself back to its pool when it
/// lands. It moves itself rather than through a tween, so that a flight makes no garbage.
/// </summary>
public sealed partial class FlyingCoin : Component
{
    public CoinManager pool;
    RectTransform rect;
    Vector2 from, to;
    float duration, elapsed;
    Ease ease;
    bool flying;
    int startFrame;

    internal void Fly(RectTransform rect, Vector2 target, float duration, Ease ease)
    {
        this.rect = rect;
        from = rect.ScreenPosition;
        to = target;
        this.duration = duration;
        this.ease = ease;
        elapsed = 0f;
        flying = true;
        startFrame = Time.FrameCount; // this frame's time passed before the flight began
    }

    protected override void Update()
    {
        if (!flying || Time.FrameCount == startFrame) return;
        elapsed += Time.DeltaTime;
        float t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        rect.ScreenPosition = Vector2.Lerp(from, to, Easing.Apply(ease, t));
        if (t < 1f) return;
        flying = false;
        pool.Return(SceneObject);
    }
}
