// Stand-ins until the platform services land on main: same names, the least behaviour the level flow
// needs. Delete this file when the real services arrive.
using Stackrun.Engine;

public sealed class AdMediationHandler : Component
{
    static AdMediationHandler instance;
    /// <summary>
    /// Static, so the value given to Platform.Install holds for whichever instance is current;
    /// without an Install, videos count as ready.
    /// </summary>
    internal static bool VideoReady = true;
    Action onEarnReward;
    bool onRewardEarned;

    public static AdMediationHandler Instance
    {
        get
        {
            // Remade when the held object is dead or belongs to another runtime, since the static
            // field outlives both.
            if (instance == null || !instance.IsAlive || instance.Runtime != Runtime.Current)
            {
                var o = new SceneObject("AdMediationHandler");
                o.SurviveSceneLoads();
                instance = o.AddComponent<AdMediationHandler>();
            }
            return instance;
        }
    }

    public void Initialize() { }

    public void ShowRewardedAd(Action oncomplete)
    {
        // Refusal returns before the fields are touched, so a reward already waiting still pays
        // its own callback.
        if (!VideoReady) { Runtime.Ui.ShowToast("Ad is not ready yet", ToastPlace.Center, 3f); return; }
        onEarnReward = oncomplete;
        // Only marks the reward; Update pays it, so the caller finishes first. Two requests before
        // one Update pay once, to the later callback.
        onRewardEarned = true;
    }

    protected override void Update()
    {
        if (!onRewardEarned) return;
        // Cleared before the call: a callback that asks for another video sets it again, and
        // clearing afterwards would lose that reward.
        onRewardEarned = false;
        onEarnReward?.Invoke();
    }
}

public sealed class AnalyticsHandler
{
    public static AnalyticsHandler Instance { get; } = new();
    public void Initialize() { }
}

public static class Vibration
{
    public static bool VibrationOn { get; set; } = true;
    public static void Vibrate(long milliseconds) { }
}

public static class Platform
{
    public static void Install(Runtime runtime, bool adsReady) => AdMediationHandler.VideoReady = adsReady;
}

namespace tivrol.Sound
{
    public static class SoundManager
    {
        public static bool SoundOn { get; set; } = true;
    }
}

namespace tivrol.Extensions
{
    public static class AudioSourceExtension
    {
        public static void TryToPlay(this AudioSource source)
        {
            // As an extension method this can be called on a null source, which then plays
            // nothing.
            if (tivrol.Sound.SoundManager.SoundOn) source?.Play();
        }
    }
}
