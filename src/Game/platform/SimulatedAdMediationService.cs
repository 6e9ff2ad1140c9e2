
namespace Stackrun.Game.Platform;

/// <summary>
/// Desktop stand-in for the ad service: a video is "available" when the command line says so, and
/// showing one opens a full-screen overlay that counts down. Watching to the end raises the reward on a
/// worker thread, as a real service may; closing early raises nothing.
/// </summary>
public sealed class SimulatedAdMediationService : IAdMediationService
{
    public const string Placement = "DefaultRewardedVideo";

    readonly Dictionary<string, string> metaData = new();
    string applicationKey;
    RewardedVideoOverlay overlay;

    public SimulatedAdMediationService(bool ready) { Ready = ready; }

    /// <summary>Whether a video is on offer (--ads ready|none).</summary>
    public bool Ready { get; set; }
    /// <summary>Length of the simulated video in unscaled seconds.</summary>
    public float VideoSeconds { get; set; } = 3f;

    public bool Initialized => applicationKey != null;
    public int InitCount { get; private set; }
    public bool Paused { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => metaData;
    public RewardedVideoOverlay Overlay => overlay != null && overlay.IsAlive ? overlay : null;
    /// <summary>The worker task that raised the last reward, so that callers can wait for it.</summary>
    public Task LastReward { get; private set; } = Task.CompletedTask;

    public event Action<string> RewardedVideoEarned;

    public void SetMetaData(string key, string value) => metaData[key] = value;

    public void Init(string key)
    {
        applicationKey = key;
        InitCount++;
    }

    public bool IsRewardedVideoAvailable() => Ready && Overlay == null;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        var runtime = Runtime.Current;
        if (runtime == null) return;
        overlay = RewardedVideoOverlay.Open(runtime, this, VideoSeconds);
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    internal void VideoEnded(bool watchedToEnd)
    {
        overlay = null;
        if (!watchedToEnd) return;
        var handlers = RewardedVideoEarned;
        if (handlers != null) LastReward = Task.Run(() => handlers(Placement));
    }
}
