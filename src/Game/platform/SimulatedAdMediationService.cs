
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

    readonly Runtime runtime;

    /// <summary>A service for <paramref name="runtime"/>'s game: its videos play over that game.</summary>
    public SimulatedAdMediationService(bool ready, Runtime runtime)
    {
        Ready = ready;
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>Whether a video is on offer (--ads ready|none).</summary>
    public bool Ready { get; set; }
    /// <summary>Length of the simulated video in unscaled seconds.</summary>
    public float VideoSeconds { get; set; } = 3f;

    /// <summary>
    /// As a real network does, at most this many videos in any <see cref="CapWindowSeconds"/>; past it none
    /// is ready until the oldest of them leaves the window. Without it a few minutes of videos would pay
    /// more than every level together.
    /// </summary>
    public const int DefaultVideosPerWindow = 5;
    public const float DefaultCapWindowSeconds = 30 * 60;
    public int VideosPerWindow { get => shownAt.Length; set => shownAt = new float[Math.Max(1, value)]; }
    public float CapWindowSeconds { get; set; } = DefaultCapWindowSeconds;

    // When each of the last videos started, in unscaled seconds; oldest at next.
    float[] shownAt = new float[DefaultVideosPerWindow];
    int shownCount, next;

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

    public bool IsRewardedVideoAvailable() => Ready && Overlay == null && !Capped;

    /// <summary>True while the window already holds as many videos as the network allows.</summary>
    public bool Capped => shownCount == shownAt.Length && runtime.Time.UnscaledNow - shownAt[next] < CapWindowSeconds;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        shownAt[next] = runtime.Time.UnscaledNow;
        next = (next + 1) % shownAt.Length;
        if (shownCount < shownAt.Length) shownCount++;
        overlay = RewardedVideoOverlay.Open(runtime, this, VideoSeconds);
    }

    public void OnApplicationPause(bool paused) => Paused = paused;

    internal void VideoEnded(bool watchedToEnd)
    {
        overlay = null;
        if (!watchedToEnd) return;
        // The handlers were captured here, on the frame's thread; the worker looks nothing up. The frame
        // waits for the worker (without running it itself), so the reward lands on the same frame on every
        // run of the same game.
        var handlers = RewardedVideoEarned;
        if (handlers == null) return;
        // A thread of its own: on a busy thread pool the worker could start later than the wait below lasts.
        var raised = Task.Factory.StartNew(() => handlers(Placement), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        LastReward = raised;
        ((IAsyncResult)raised).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
    }
}
