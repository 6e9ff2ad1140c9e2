/*
 * Checks that game state belongs to one session per runtime, that runs and level progress change
 * in explicit steps, and that a reward callback ends with its owner. SessionTests plays a whole
 * game through GameFixture, or installs one on a HeadlessDriver made by hand, which it shuts down
 * in a finally block. RewardOwnerTests uses two empty scenes and an ad service that pays when told
 * to; a payment shows up only after the driver has stepped.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;
using tivrol.Sound;
using UI.EndGamePanels;

namespace Stackrun.Tests.Game;

/// <summary>One game session per runtime: what one game changes, the next game never sees.</summary>
public class SessionTests
{
    [Fact]
    public void A_new_runtime_starts_a_new_game_with_nothing_carried_over()
    {
        GameSession first;
        using (var g = new GameFixture())
        {
            // The reference outlives its fixture so that the next game's session and ad service
            // can be compared with it.
            first = g.Session;
            g.TapPlay();
            // Both switches leave the on state a new session starts with, so a value carried over
            // would be noticed below.
            SoundManager.SoundOn = false;
            Vibration.VibrationOn = false;
            Assert.NotNull(GameManager.Instance);
            Assert.Equal(0, SceneLevel.CurrentScene);
            Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
        }
        // The first game is disposed by now; from here the static entry points must answer for
        // this driver's runtime.
        var driver = new HeadlessDriver();
        try
        {
            GameSetup.Install(driver.Runtime, new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null });
            Assert.NotSame(first, GameSession.Current);
            Assert.Same(driver.Runtime, GameSession.Current.Runtime);
            // Install has loaded no scene yet, so the index is -1 and there is neither a manager
            // nor a character.
            Assert.Equal(-1, SceneLevel.CurrentScene);
            Assert.Null(GameManager.Instance);
            Assert.Null(CharactereController.instance);
            Assert.True(SoundManager.SoundOn);
            Assert.True(Vibration.VibrationOn);
            Assert.NotSame(first.Services.Ads, PlatformServices.Ads);
        }
        finally { driver.Runtime.Shutdown(); }
    }

    [Fact]
    public void A_thread_without_a_runtime_is_told_so_instead_of_reaching_another_game()
    {
        using var g = new GameFixture();
        Exception seen = null;
        // The game is live on the test's own thread only. The worker has no runtime, and the
        // static lookup must not fall back on that game.
        var worker = new Thread(() =>
        {
            // The exception is handed out through a local, because one left unhandled on a plain
            // thread would end the process instead of reaching the assertion.
            try { _ = SceneLevel.CurrentScene; } catch (Exception e) { seen = e; }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public void A_destroyed_game_manager_counts_as_none_and_a_second_live_one_removes_itself()
    {
        using var g = new GameFixture();
        var gm = g.Manager;
        Assert.Same(gm, GameManager.Instance);
        var copy = SceneObject.Instantiate(gm.SceneObject);
        var second = copy.GetComponent<GameManager>();
        // The step gives the copied manager its chance to find the registered one and remove
        // itself.
        g.Driver.Step();
        Assert.False(second.IsAlive);
        Assert.True(copy.IsAlive); // only the component goes
        Assert.Same(gm, GameManager.Instance);

        // Retry reloads the scene: the old manager is gone with it, the new one registers.
        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step(2);
        Assert.False(gm.IsAlive);
        Assert.NotNull(GameManager.Instance);
        Assert.NotSame(gm, GameManager.Instance);
    }

    [Fact]
    public void A_run_is_explicit_state_with_one_start_and_one_end_event()
    {
        using var g = new GameFixture();
        var started = new List<GameManager>();
        var ended = new List<RunResult>();
        // Both handlers are attached before the first tap, so the lists hold each start and end of
        // this session's run.
        g.Session.RunStarted += started.Add;
        g.Session.RunEnded += (_, r) => ended.Add(r);
        var gm = g.Manager;
        Assert.Equal(RunState.Idle, gm.State);
        Assert.True(gm.IdleReadyForInput);

        gm.gameloose(); // before the run: ignored
        Assert.Empty(ended);
        g.TapPlay();
        Assert.Equal(RunState.Running, gm.State);
        Assert.Equal(new[] { gm }, started);
        Assert.False(gm.IdleReadyForInput);

        gm.increementMoney();
        gm.increementMoney();
        gm.gameloose();
        gm.gameWin(3); // a second end of the same run does not count
        Assert.Equal(RunState.Lost, gm.State);
        // The single entry is the loss, with factor 0 and the two coins collected. Had gameWin(3)
        // counted, there would be a second one.
        Assert.Equal(new[] { new RunResult(false, 0, 2) }, ended);

        LoosePanel lose = gm.LoosePanelView;
        Assert.False(lose.ReadyForInput);
        // The length of the entrance is not assumed: frames are stepped until the panel is ready,
        // and the test fails after 600.
        Assert.True(g.Driver.StepUntil(() => lose.ReadyForInput, 600), "the lose panel's entrance ends");
        Assert.True(lose.SceneObject.ActiveSelf);
        Assert.Equal(1f, lose.RetryButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_win_reports_the_factor_the_coins_were_paid_with_and_the_panel_is_ready_after_its_entrance()
    {
        using var g = new GameFixture();
        var ended = new List<RunResult>();
        g.Session.RunEnded += (_, r) => ended.Add(r);
        g.TapPlay();
        var gm = g.Manager;
        gm.increementMoney();
        gm.gameWin(2);
        Assert.Equal(RunState.Won, gm.State);
        // The argument 2 gives a factor of 3, one more than was passed in. The last number is the
        // one coin collected, before it is multiplied.
        Assert.Equal(new[] { new RunResult(true, 3, 1) }, ended);
        Assert.False(gm.WinPanelView.ReadyForInput);
        Assert.True(g.Driver.StepUntil(() => gm.WinPanelView.ReadyForInput, 600), "the win panel's entrance ends");
        // The button must have reached full size, to three decimals, by the time the panel takes
        // input.
        Assert.Equal(1f, gm.WinPanelView.nextButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_same_seed_chooses_the_same_scenes_past_the_last_level()
    {
        static List<int> Choices(int seed)
        {
            var driver = new HeadlessDriver();
            try
            {
                // Level 50 lies past the last built level, where the next scene is chosen by the
                // seed instead of by order. It is stored before Install creates the session.
                driver.Runtime.Store.SetInt("current_level", 50);
                driver.Runtime.Scenes.List = GameSetup.Install(driver.Runtime, new GameOptions { Seed = seed, Out = TextWriter.Null, Errors = TextWriter.Null });
                var picks = new List<int>();
                // Forty picks make it very unlikely that two different seeds give the same list by
                // chance.
                for (int i = 0; i < 40; i++) picks.Add(SceneLevel.GetNextScene);
                return picks;
            }
            finally { driver.Runtime.Shutdown(); }
        }
        // Each call builds and shuts down its own runtime, so equal lists can only come from the
        // equal seed.
        Assert.Equal(Choices(11), Choices(11));
        Assert.NotEqual(Choices(11), Choices(12));
    }

    [Fact]
    public void Finding_a_scene_changes_nothing_and_opening_a_level_scene_writes_its_level_once()
    {
        var driver = new HeadlessDriver();
        try
        {
            var list = GameSetup.Install(driver.Runtime, new GameOptions { Seed = 1, Out = TextWriter.Null, Errors = TextWriter.Null });
            var session = GameSession.Of(driver.Runtime);
            int writes = 0;
            // Counting the change events tells a plain lookup from one that also writes progress.
            session.Progress.Changed += _ => writes++;
            Assert.Equal(2, GameSetup.FindScene(list, "2"));
            Assert.Equal(-1, GameSetup.FindScene(list, "Nowhere"));
            // After two lookups, one of them failed, there is no write, the level is still 1 and
            // no scene is current.
            Assert.Equal((0, 1, -1), (writes, session.Progress.Level, session.CurrentScene));
            Assert.Equal(2, GameSetup.ResolveScene(session, list, "2"));
            // Opening scene index 2 sets level 3, as levels count from 1, and the whole step
            // raises one change event.
            Assert.Equal((1, 3, 2), (writes, session.Progress.Level, session.CurrentScene));
        }
        finally { driver.Runtime.Shutdown(); }
    }
}

/// <summary>A stored reward callback whose owner is gone is never called.</summary>
public class RewardOwnerTests : Services.ServiceFixture
{
    sealed class Ads : IAdMediationService
    {
        public event Action<string> RewardedVideoEarned;
        public void SetMetaData(string key, string value) { }
        public void Init(string applicationKey) { }
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo() { }
        public void OnApplicationPause(bool paused) { }
        /// <summary>
        /// The event is raised on a worker thread, which has no runtime of its own. Join makes sure
        /// it has been raised before the test steps the driver to let the payment through.
        /// </summary>
        public void Reward()
        {
            var worker = new Thread(() => RewardedVideoEarned?.Invoke("placement"));
            worker.Start();
            worker.Join();
        }
    }

    /// <summary>
    /// Pay is a method of a component, so the callback's target is the component itself and can be
    /// asked whether it is still alive.
    /// </summary>
    sealed class Asker : Component
    {
        public int Paid;
        public void Pay() => Paid++;
    }

    readonly Ads ads = new();

    public RewardOwnerTests()
    {
        // The service is put in place before Initialize, so that the handler listens to this one's
        // reward event.
        PlatformServices.Ads = ads;
        AdMediationHandler.Instance.Initialize();
    }

    [Fact]
    public void The_callback_of_an_unloaded_scene_is_dropped_and_a_live_one_is_paid()
    {
        var asker = new SceneObject("Asker").AddComponent<Asker>();
        int lambdaPaid = 0;
        AdMediationHandler.Instance.ShowRewardedAd(asker.Pay);
        ads.Reward();
        Driver.Step();
        Assert.Equal(1, asker.Paid);

        // Asked again, then the scene is left before the reward arrives.
        AdMediationHandler.Instance.ShowRewardedAd(asker.Pay);
        Runtime.Scenes.Load(1);
        Driver.Step();
        Assert.False(asker.IsAlive);
        // The reward now arrives with its owner destroyed, and the count must stay at the 1 paid
        // earlier.
        ads.Reward();
        Driver.Step();
        Assert.Equal(1, asker.Paid);

        // A callback that is no component's method belongs to the scene it was asked from.
        AdMediationHandler.Instance.ShowRewardedAd(() => lambdaPaid++);
        Runtime.Scenes.Load(0);
        Driver.Step();
        ads.Reward();
        // Two frames leave room for a late payment to show; none may come, although the lambda
        // itself could still be called.
        Driver.Step(2);
        Assert.Equal(0, lambdaPaid);
    }
}
