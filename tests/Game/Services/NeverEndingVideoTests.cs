/*
 * Plays a lost and a won level against an ad service whose videos start but bring no reward.
 * HungAds replaces the session's service before the first scene starts, then the test taps the
 * panels' buttons and compares the stored level and coins before and after.
 */
using Stackrun.Game.Platform;

namespace Stackrun.Tests.Game.Services;

/// <summary>A rewarded video that starts and never ends: nothing is paid, and the panels still lead on.</summary>
public class NeverEndingVideoTests
{
    sealed class HungAds : IAdMediationService
    {
        public int Shown;
        /// <summary>
        /// The empty accessors discard each subscriber, so no reward can reach the game.
        /// </summary>
        public event Action<string> RewardedVideoEarned { add { } remove { } }
        public void SetMetaData(string key, string value) { }
        public void Init(string applicationKey) { }
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo() => Shown++;
        public void OnApplicationPause(bool paused) { }
    }

    [Fact]
    public void Skip_and_double_wait_for_nothing_and_retry_and_next_still_work()
    {
        // The game is not started yet, because the ad service has to be swapped before the scenes
        // ask for it.
        using var g = new GameFixture(start: false, seed: s => { s.SetInt("current_level", 2); s.SetInt("current_score", 100); });
        var ads = new HungAds();
        g.Session.Services.Ads = ads;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 600));
        int scene = g.Runtime.Scenes.ActiveIndex;

        // Lost: skip asks for a video three times; none ever ends, so the level is not skipped.
        var gm = g.Manager;
        gm.gameStart();
        g.Driver.Step(5);
        gm.gameloose();
        Assert.True(g.Driver.StepUntil(() => gm.LoosePanelView.ReadyForInput, 600));
        // An unfinished video does not block the next request: three taps, 30 frames apart, give
        // three shows.
        for (int i = 0; i < 3; i++) { Assert.True(g.Driver.Tap(gm.LoosePanelView.SkipButton.GetComponent<Button>())); g.Driver.Step(30); }
        Assert.Equal(3, ads.Shown);
        Assert.Equal(2, g.Store.GetInt("current_level", 1));
        Assert.True(g.Driver.Tap(gm.LoosePanelView.RetryButton.GetComponent<Button>()), "retry still takes the tap");
        // Retry reloads the scene, so a manager other than the old one proves that the reload took
        // place.
        Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager != gm && g.Manager.IdleReadyForInput, 600));
        Assert.Equal(scene, g.Runtime.Scenes.ActiveIndex);

        // Won: the doubling waits for nothing; the reward was paid once and next goes on.
        gm = g.Manager;
        gm.gameStart();
        gm.currentScore = 10;
        gm.gameWin(1);
        Assert.True(g.Driver.StepUntil(() => gm.WinPanelView.ReadyForInput, 600));
        // Read after gameWin has paid, so any later change could only come from the doubling.
        int paid = g.Store.GetInt("current_score");
        Assert.True(g.Driver.Tap(gm.WinPanelView.RewardDoubleButton.GetComponent<Button>()));
        g.Driver.Step(120);
        Assert.Equal(paid, g.Store.GetInt("current_score"));
        Assert.True(g.Driver.Tap(gm.WinPanelView.nextButton.GetComponent<Button>()), "next still takes the tap");
        Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager != gm && g.Manager.IdleReadyForInput, 600));
        Assert.Equal(paid, g.Store.GetInt("current_score"));
    }
}
