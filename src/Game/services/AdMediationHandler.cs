using Stackrun.Game.Platform;
using Stackrun.Game;

/// <summary>
/// The game's only contact with the rewarded-video service. The service may report a reward on any
/// thread; that only sets a flag, and the requester's callback runs on the main thread next frame.
/// </summary>
public sealed partial class AdMediationHandler : Stackrun.Game.SessionComponent
{
    public const string NotReadyMessage = "Ad is not ready yet";
    public const float NotReadySeconds = 3f;
    /// <summary>Cache setting of one mediated network's adapter, given before the service starts.</summary>
    public const string AdapterCacheKey = "mediated_network_adapter_cache";
    public const string AdapterCacheValue = "NONE";

    Action onEarnReward;
    // Who asked: the callback's component, or else the scene it was asked from. Once that is gone
    // (the scene was unloaded) the reward pays nothing.
    Component rewardOwner;
    Scene rewardScene;
    // Written by the service's thread, read and cleared by the frame handler.
    bool onRewardEarned;
    IAdMediationService subscribed;
    Runtime pauseSource;

    /// <summary>The single adapter, made on first use on an object of its own that survives scene loads.</summary>
    public static AdMediationHandler Instance => Of(GameSession.Current);

    /// <summary>The session's single one, made on first use.</summary>
    public static AdMediationHandler Of(GameSession session)
    {
        if (session.Services.AdHandler == null || !session.Services.AdHandler.IsAlive)
        {
            var o = new SceneObject("AdMediationHandler");
            o.SurviveSceneLoads();
            session.Services.AdHandler = o.AddComponent<AdMediationHandler>();
        }
        return session.Services.AdHandler;
    }

    /// <summary>True between a reward report and the frame that hands it on.</summary>
    public bool RewardPending => Volatile.Read(ref onRewardEarned);

    protected override void Awake()
    {
        pauseSource = Runtime;
        pauseSource.ApplicationPauseChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        if (pauseSource != null) pauseSource.ApplicationPauseChanged -= OnApplicationPause;
        if (subscribed != null) subscribed.RewardedVideoEarned -= OnRewardedVideoEarned;
        subscribed = null;
    }

    /// <summary>Starts the service; called at every level and shop start, which is harmless.</summary>
    public void Initialize()
    {
        var service = PlatformServices.AdsOf(Session);
        service.SetMetaData(AdapterCacheKey, AdapterCacheValue);
        service.Init(PlatformServices.AdAppKeyOf(Session));
        // Subscribe once per service: a repeated start must not multiply the handler.
        if (subscribed != null) subscribed.RewardedVideoEarned -= OnRewardedVideoEarned;
        service.RewardedVideoEarned += OnRewardedVideoEarned;
        subscribed = service;
    }

    /// <summary>Shows a rewarded video; <paramref name="oncomplete"/> runs after it was watched to the end.</summary>
    public void ShowRewardedAd(Action oncomplete)
    {
        var service = PlatformServices.AdsOf(Session);
        if (!service.IsRewardedVideoAvailable())
        {
            PlatformServices.ToastOf(Session).Show(NotReadyMessage, ToastPlace.Center, NotReadySeconds);
            return;
        }
        onEarnReward = oncomplete;
        rewardOwner = oncomplete?.Target as Component;
        rewardScene = Scenes.Active;
        service.ShowRewardedVideo();
    }

    // Any thread: only the flag, nothing else.
    void OnRewardedVideoEarned(string placement) => Volatile.Write(ref onRewardEarned, true);

    protected override void Update()
    {
        // Two rewards before this frame merge into one callback. A request pays once: a reward that no
        // new request asked for (a service reporting twice) pays nothing.
        if (!Interlocked.Exchange(ref onRewardEarned, false)) return;
        var reward = onEarnReward;
        if (reward == null) return;
        bool ownerGone = rewardOwner != null ? !rewardOwner.IsAlive : rewardScene != Scenes.Active;
        onEarnReward = null; rewardOwner = null; rewardScene = null;
        if (!ownerGone) reward();
    }

    public void OnApplicationPause(bool paused) => PlatformServices.AdsOf(Session).OnApplicationPause(paused);
}
