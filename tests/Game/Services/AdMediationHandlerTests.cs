/*
 * Checks the adapter between the game's requests for a rewarded video and the ad service, using a
 * fake service that rewards when a test tells it to. A request leaves a callback with the adapter;
 * the service raises RewardedVideoEarned on another thread, and the adapter runs the callback on
 * the main thread in the next frame. Tests therefore step the driver between a reward and the
 * check of its payout. The constructor puts the fake into PlatformServices.Ads before it
 * initializes the adapter, so that the adapter starts the fake.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;

namespace Stackrun.Tests.Game.Services;

public class AdMediationHandlerTests : ServiceFixture
{
    /// <summary>A service whose rewards the test raises itself, on a worker thread.</summary>
    sealed class FakeAds : IAdMediationService
    {
        /// <summary>
        /// Set to false to make the adapter refuse a request.
        /// </summary>
        public bool Available = true;
        public int Shows, Inits;
        public string Key;
        /// <summary>
        /// Stays null until a pause call arrives, so a call that was not forwarded cannot pass for
        /// false.
        /// </summary>
        public bool? Paused;
        public readonly Dictionary<string, string> Meta = new();
        public event Action<string> RewardedVideoEarned;

        public void SetMetaData(string key, string value) => Meta[key] = value;
        public void Init(string applicationKey) { Key = applicationKey; Inits++; }
        public bool IsRewardedVideoAvailable() => Available;
        public void ShowRewardedVideo() => Shows++;
        public void OnApplicationPause(bool paused) => Paused = paused;

        /// <summary>Reports one reward from a worker thread and waits until the report is done.</summary>
        public void RewardFromWorker()
        {
            // A thread of its own: waiting on a pool task could run it inline on the test's thread.
            var worker = new Thread(() => RewardedVideoEarned?.Invoke("placement"));
            worker.Start();
            // Join returns after the event's handlers have run, so a test can check at once that
            // none of them ran the callback on the worker.
            worker.Join();
        }
    }

    readonly FakeAds ads = new();
    readonly AdMediationHandler handler;

    public AdMediationHandlerTests()
    {
        PlatformServices.Ads = ads;
        handler = AdMediationHandler.Instance;
        handler.Initialize();
    }

    [Fact]
    public void Instance_is_one_adapter_that_survives_scene_loads()
    {
        Assert.Same(handler, AdMediationHandler.Instance);
        // The adapter's object belongs to the persistent scene, so replacing the active scene
        // leaves it alive and Instance keeps returning it.
        Runtime.Scenes.Load(1);
        Driver.Step();
        Assert.Equal(1, Runtime.Scenes.ActiveIndex);
        Assert.True(handler.IsAlive);
        Assert.Same(handler, AdMediationHandler.Instance);
        Assert.Same(Runtime.Scenes.Persistent, handler.SceneObject.Scene);
    }

    [Fact]
    public void Initialize_sets_the_adapter_cache_and_starts_the_service_with_the_configured_key()
    {
        Assert.Equal(AdMediationHandler.AdapterCacheValue, ads.Meta[AdMediationHandler.AdapterCacheKey]);
        Assert.Equal(AdApplicationKey.Default, ads.Key);
        Assert.Equal(1, ads.Inits);
    }

    [Fact]
    public void Reward_from_another_thread_calls_back_once_on_the_main_thread_on_the_next_frame()
    {
        // Each entry holds thread and frame together, so a single entry settles how often, where
        // and when the callback ran.
        var calls = new List<(int thread, int frame)>();
        handler.ShowRewardedAd(() => calls.Add((Environment.CurrentManagedThreadId, Runtime.Time.FrameCount)));
        Assert.Equal(1, ads.Shows);
        Driver.Step(3);
        Assert.Empty(calls);

        // A reward in frame n must be paid in frame n + 1; the five further steps would reveal a
        // repeated payout.
        int frameOfReward = Runtime.Time.FrameCount;
        ads.RewardFromWorker();
        Assert.Empty(calls); // nothing runs on the service's thread
        Driver.Step();
        Driver.Step(5);

        var call = Assert.Single(calls);
        Assert.Equal(MainThread, call.thread);
        Assert.Equal(frameOfReward + 1, call.frame);
    }

    /// <summary>
    /// A payout uses up its request. Two rewards before a frame merge into one callback, a third
    /// finds no request waiting, and the count stays at 1 until a second request raises it to 2.
    /// </summary>
    [Fact]
    public void Two_rewards_before_the_next_frame_give_one_callback_and_a_reward_no_request_asked_for_pays_nothing()
    {
        int calls = 0;
        handler.ShowRewardedAd(() => calls++);
        ads.RewardFromWorker();
        ads.RewardFromWorker();
        Driver.Step(3);
        Assert.Equal(1, calls);

        // A real service can report a reward twice, late: no second payout, no second skipped level.
        ads.RewardFromWorker();
        Driver.Step();
        Assert.Equal(1, calls);

        handler.ShowRewardedAd(() => calls++);
        ads.RewardFromWorker();
        Driver.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Initialize_at_every_level_start_still_gives_one_callback_per_reward()
    {
        handler.Initialize();
        handler.Initialize();
        // One call came from the constructor and two from this test, so each Initialize reaches
        // the service while the reward below is still paid once.
        Assert.Equal(3, ads.Inits);
        int calls = 0;
        handler.ShowRewardedAd(() => calls++);
        ads.RewardFromWorker();
        Driver.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void No_video_shows_the_centred_toast_for_three_seconds_and_keeps_the_earlier_callback()
    {
        var got = new List<string>();
        handler.ShowRewardedAd(() => got.Add("earlier"));
        // The service runs dry between the two requests, so the second is refused with a toast and
        // must not displace the callback that is still waiting.
        ads.Available = false;
        handler.ShowRewardedAd(() => got.Add("refused"));

        Assert.Equal(1, ads.Shows);
        var toast = Assert.Single(Runtime.Ui.Toasts);
        Assert.Equal("Ad is not ready yet", toast.Text);
        Assert.Equal(ToastPlace.Center, toast.Place);
        Assert.Equal(3f, toast.Seconds);

        Driver.Step(10);
        Assert.Empty(got); // no callback for the refused request

        ads.RewardFromWorker();
        Driver.Step();
        Assert.Equal(new[] { "earlier" }, got);

        // The toast has already been up for 11 frames, so three more seconds take it past its end.
        Driver.StepSeconds(3f);
        Assert.Empty(Runtime.Ui.Toasts);
    }

    [Fact]
    public void The_toast_does_not_block_presses()
    {
        Button button = null;
        // The button covers the middle of the screen, where the toast appears, so the tap lands on
        // the spot they share. The scene builder assigns the button, and it has to run before the
        // listener is added.
        Driver.Start(new SceneList().Add("ui", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("Middle", canvas.Transform);
            b.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), default, new(600, 300));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        }));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ads.Available = false;
        AdMediationHandler.Instance.ShowRewardedAd(() => { });
        Assert.True(Driver.Shows("Ad is not ready yet"));
        Assert.True(Driver.Tap(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Application_pause_is_forwarded_to_the_service()
    {
        Runtime.SetApplicationPaused(true);
        Assert.True(ads.Paused);
        Runtime.SetApplicationPaused(false);
        Assert.False(ads.Paused);
    }
}
