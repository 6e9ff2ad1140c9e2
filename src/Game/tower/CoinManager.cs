using System.Numerics;
using Stackrun.Engine;

/// <summary>
/// Flies coin images from a screen point to the coin counter, from a pool filled once; also holds the
/// coin pick-up effect and sound that the pick-ups share. Sits on the object tagged "CoinAnimator".
/// </summary>
public sealed class CoinManager : Component
{
    public SceneObject coinCollectEffect;
    public AudioSource coinAudioSource;
    public SceneObject animateCoinTemplate;
    public Transform target;
    public int maxCoin = 30;
    Queue<SceneObject> coinsQueue = new();
    public float minDuration = 0.5f;
    public float maxDuration = 1f;
    public Ease easeType = Ease.InOutQuad;
    public Vector3 targetPosition;

    /// <summary>Idle coin images (for tests and diagnostics).</summary>
    internal int IdleCount => coinsQueue.Count;

    protected override void Awake()
    {
        targetPosition = ScreenPointOf(target);
        prepareCoin();
    }

    protected override void OnCloned() => coinsQueue = new Queue<SceneObject>();

    void prepareCoin()
    {
        for (int i = 0; i < maxCoin; i++)
        {
            var coin = Instantiate(animateCoinTemplate);
            coin.Transform.SetParent(Transform, true);
            coin.SetActive(false);
            var flight = coin.GetComponent<FlyingCoin>() ?? coin.AddComponent<FlyingCoin>();
            flight.pool = this;
            coinsQueue.Enqueue(coin);
        }
    }

    public void animate(Vector3 colectedCoinPos, int ammount)
    {
        for (int i = 0; i < ammount; i++)
        {
            if (coinsQueue.Count == 0) continue;
            var coin = coinsQueue.Dequeue();
            coin.SetActive(true);
            var rect = coin.GetComponent<RectTransform>();
            rect.ScreenPosition = new Vector2(colectedCoinPos.X, colectedCoinPos.Y);
            float duration = Runtime.Random.Range(minDuration, maxDuration);
            var flight = coin.GetComponent<FlyingCoin>();
            Tween.ScreenMove(rect, new Vector2(targetPosition.X, targetPosition.Y), duration)
                .SetEase(easeType)
                .OnComplete(flight.Landed);
        }
    }

    internal void Return(SceneObject coin)
    {
        coin.SetActive(false);
        coinsQueue.Enqueue(coin);
    }

    /// <summary>Screen position of an interface element's pivot (the overlay's world position is the screen).</summary>
    internal static Vector3 ScreenPointOf(Transform t)
    {
        var rect = t?.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return t?.Position ?? Vector3.Zero;
        var p = rect.ScreenPosition;
        return new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>One pooled coin image; hands itself back to its pool when its flight ends.</summary>
public sealed class FlyingCoin : Component
{
    public CoinManager pool;
    Action landed;

    /// <summary>The completion callback, made once so that flights allocate no closures.</summary>
    public Action Landed => landed ??= () => pool.Return(SceneObject);
}
