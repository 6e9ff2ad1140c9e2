/*
 * Checks the desktop versions of the platform services: the simulated rewarded video, the choice
 * of the ad application key and the stored device identifier. The video tests install the services
 * and then make requests through AdMediationHandler, as the game does. A video shows an overlay;
 * when it has run to its end the overlay goes away, the LastReward task reports the reward and the
 * adapter pays in a later frame. Those tests must keep that order: step until the overlay is null,
 * wait for the task, then step again.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;

namespace Stackrun.Tests.Game.Services;

/// <summary>
/// The tests change state shared by the whole process, namely PlatformServices and an environment
/// variable. Tests in one collection do not run in parallel with each other.
/// </summary>
[Collection(SerialCollection.Name)]
public class DesktopSubstituteTests : ServiceFixture
{
    /// <summary>
    /// The ready flag decides whether the service has a video to offer. Install puts the service in
    /// place, so the video length is set after it, and the adapter is initialized last to start
    /// that service.
    /// </summary>
    SimulatedAdMediationService InstallAds(bool ready)
    {
        PlatformServices.Install(Runtime, ready);
        var ads = (SimulatedAdMediationService)PlatformServices.Ads;
        ads.VideoSeconds = 2f;
        AdMediationHandler.Instance.Initialize();
        return ads;
    }

    /// <summary>
    /// Blocks without stepping the game, for at most 5000 ms, so a task that does not finish fails
    /// the test instead of hanging it.
    /// </summary>
    static void WaitFor(Task task) => Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, 5000));

    [Fact]
    public void A_video_watched_to_the_end_pays_once_through_the_adapter()
    {
        var ads = InstallAds(true);
        int paid = 0;
        AdMediationHandler.Instance.ShowRewardedAd(() => paid++);

        var overlay = ads.Overlay;
        Assert.NotNull(overlay);
        Assert.True(Driver.Shows("Rewarded video"));
        // The countdown shows whole seconds rounded up: 2 at the start, and still 1 when half a
        // second is left after 1.5 seconds.
        Assert.True(Driver.Shows("2"));
        Assert.Same(Runtime.Scenes.Persistent, overlay.SceneObject.Scene);
        Assert.False(ads.IsRewardedVideoAvailable()); // one video at a time

        Driver.StepSeconds(1.5f);
        Assert.True(Driver.Shows("1"));
        Assert.Equal(0, paid);

        // About half a second of video remains, so 120 frames, or two seconds, are ample.
        Assert.True(Driver.StepUntil(() => ads.Overlay == null, 120));
        WaitFor(ads.LastReward);
        Driver.Step(3);
        Assert.Equal(1, paid);
        Assert.False(Driver.Shows("Rewarded video"));
    }

    [Fact]
    public void Past_the_cap_in_its_window_no_video_is_ready_and_the_request_says_not_ready_until_the_oldest_leaves_the_window()
    {
        var ads = InstallAds(true);
        // The videos must be short enough to fill the cap well inside the 20 second window, or the
        // first would have left it before the refusal is checked.
        ads.VideoSeconds = 0.5f;
        ads.CapWindowSeconds = 20f;
        Assert.Equal(SimulatedAdMediationService.DefaultVideosPerWindow, ads.VideosPerWindow);
        int paid = 0;
        for (int i = 0; i < ads.VideosPerWindow; i++)
        {
            Assert.True(ads.IsRewardedVideoAvailable(), $"video {i + 1}");
            AdMediationHandler.Instance.ShowRewardedAd(() => paid++);
            Assert.True(Driver.StepUntil(() => ads.Overlay == null, 120));
            WaitFor(ads.LastReward);
            Driver.Step(2);
        }
        Assert.Equal(ads.VideosPerWindow, paid);

        Assert.False(ads.IsRewardedVideoAvailable());
        AdMediationHandler.Instance.ShowRewardedAd(() => paid++);
        Assert.Null(ads.Overlay);
        Assert.Equal(AdMediationHandler.NotReadyMessage, Assert.Single(Runtime.Ui.Toasts).Text);

        // The first video started some 20 s before the window ends for it.
        Assert.True(Driver.StepUntil(ads.IsRewardedVideoAvailable, 60 * 25));
        Assert.InRange(Runtime.Time.UnscaledNow, 20f, 23f);
        AdMediationHandler.Instance.ShowRewardedAd(() => paid++);
        Assert.True(Driver.StepUntil(() => ads.Overlay == null, 120));
        WaitFor(ads.LastReward);
        Driver.Step(2);
        // Just one payout more than the cap: the callback of the refused request was dropped,
        // otherwise the count would be higher.
        Assert.Equal(ads.VideosPerWindow + 1, paid);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        var ads = InstallAds(true);
        int paid = 0;
        AdMediationHandler.Instance.ShowRewardedAd(() => paid++);
        Driver.Step(10);
        Assert.True(Driver.Tap(ads.Overlay.CloseButton));
        Assert.Null(ads.Overlay);

        // Steps beyond the full 2 seconds, so a reward still timed to the video's end would show
        // up. LastReward has to be a completed task here too, although nothing was earned.
        Driver.StepSeconds(3f);
        WaitFor(ads.LastReward);
        Driver.Step();
        Assert.Equal(0, paid);
        Assert.False(Driver.Shows("Rewarded video"));
        Assert.True(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_video_covers_the_scene_and_takes_its_presses()
    {
        Button below = null;
        Driver.Start(new SceneList().Add("ui", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>().SortOrder = 100;
            var b = new SceneObject("Play", canvas.Transform);
            // The button sits low on the screen and its canvas has sort order 100, so the failed
            // tap shows that the overlay reaches down there and lies above that order.
            b.AddComponent<RectTransform>().Place(new(0.5f, 0.2f), default, new(600, 300));
            b.AddComponent<Image>();
            below = b.AddComponent<Button>();
        }));
        InstallAds(true);
        AdMediationHandler.Instance.ShowRewardedAd(() => { });
        Driver.Step();
        Assert.False(Driver.Tap(below));
    }

    [Fact]
    public void With_no_video_the_adapter_shows_the_toast()
    {
        var ads = InstallAds(false);
        AdMediationHandler.Instance.ShowRewardedAd(() => { });
        Assert.Null(ads.Overlay);
        Assert.True(Driver.Shows("Ad is not ready yet"));
    }

    [Fact]
    public void Install_takes_the_application_key_from_the_environment_or_the_data_folder_and_never_logs_it()
    {
        using var dir = new TempFolder();
        var driver = new HeadlessDriver(dir.Path);
        _ = new GameSession(driver.Runtime);
        // The variable belongs to the process, so its value is kept and put back in the finally
        // block even when an assertion fails.
        string old = Environment.GetEnvironmentVariable(AdApplicationKey.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AdApplicationKey.EnvironmentVariable, null);
            PlatformServices.Install(driver.Runtime, true);
            Assert.Equal(AdApplicationKey.Default, PlatformServices.AdAppKey);

            // The line break at the end of the file must not become part of the key.
            File.WriteAllText(dir.File(AdApplicationKey.FileName), "0badc0de\n");
            PlatformServices.Install(driver.Runtime, true);
            Assert.Equal("0badc0de", PlatformServices.AdAppKey);

            // The key file is still in the folder, so this step shows that the environment wins
            // over it.
            Environment.SetEnvironmentVariable(AdApplicationKey.EnvironmentVariable, "a1b2c3d4");
            PlatformServices.Install(driver.Runtime, true);
            Assert.Equal("a1b2c3d4", PlatformServices.AdAppKey);

            // A malformed key falls back to the default with one line that does not repeat the value.
            Environment.SetEnvironmentVariable(AdApplicationKey.EnvironmentVariable, "SECRET-KEY");
            PlatformServices.Install(driver.Runtime, true);
            // The result is the default and not the key in the file, which is still there and well
            // formed: a malformed variable does not pass the choice on to the file.
            Assert.Equal(AdApplicationKey.Default, PlatformServices.AdAppKey);
            // The error names the variable, so whoever reads the log can find the wrong setting
            // without seeing its value.
            Assert.Contains(driver.Runtime.Log.Recent, l => l.StartsWith("error: ") && l.Contains(AdApplicationKey.EnvironmentVariable));

            // The fixture has a runtime of its own; this one is made current so that the adapter
            // starts in the runtime whose log is searched below.
            driver.Runtime.MakeCurrent();
            AdMediationHandler.Instance.Initialize();
            foreach (var key in new[] { "SECRET-KEY", "a1b2c3d4", "0badc0de", AdApplicationKey.Default })
                Assert.DoesNotContain(driver.Runtime.Log.Recent, l => l.Contains(key));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AdApplicationKey.EnvironmentVariable, old);
            driver.Runtime.Shutdown();
        }
        // The log file is read after Shutdown, so lines written while the runtime closes are
        // searched as well.
        Assert.DoesNotContain("SECRET-KEY", File.ReadAllText(dir.File("log.txt")));
    }

    [Fact]
    public void The_device_identifier_is_made_once_per_data_folder()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string first = new StoredDeviceIdentifier(a.Path).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second object over the same folder must find the identifier that the first one stored,
        // while another folder gets a different one.
        Assert.Equal(first, new StoredDeviceIdentifier(a.Path).DeviceUniqueIdentifier);
        Assert.NotEqual(first, new StoredDeviceIdentifier(b.Path).DeviceUniqueIdentifier);

        // A damaged file is replaced by a fresh identifier that then stays.
        File.WriteAllText(a.File(StoredDeviceIdentifier.FileName), "garbage");
        string replaced = new StoredDeviceIdentifier(a.Path, Runtime.Log).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        // A new object returns the same value, which shows that the replacement was written to the
        // folder and not just handed back once.
        Assert.Equal(replaced, new StoredDeviceIdentifier(a.Path).DeviceUniqueIdentifier);
        Assert.Contains(Runtime.Log.Recent, l => l.StartsWith("error: ") && l.Contains("device identifier"));
    }
}
