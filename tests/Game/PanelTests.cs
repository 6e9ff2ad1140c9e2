/*
 * Ends runs and checks what the win and lose panels pay, show and lead to, together with the coins
 * that fly to a counter. Most tests call gameWin or gameloose themselves, so the coins and the
 * step are known; this pays the reward but does not advance the stored level. WinAtTheFinish lets
 * the runner reach the finish, and there the level does advance. The reward is in the store at
 * once, while the entrance and the flying coins only show it. The waits in seconds follow the
 * panels' timing and have to change with it.
 */
using UI.EndGamePanels;

namespace Stackrun.Tests.Game;

public class WinPanelTests
{
    /// <summary>
    /// Wins at once with known numbers. The reward comes to coins * (multiplier + 1), as gameWin
    /// takes the step's number less one: 10 coins with 4 pay 50.
    /// </summary>
    static GameFixture WinAt(int level, int balance, int coins, int multiplier)
    {
        var g = new GameFixture(seed: s => { s.SetInt("current_level", level); s.SetInt("current_score", balance); });
        g.TapPlay();
        for (int i = 0; i < coins; i++) g.Manager.increementMoney();
        g.Manager.gameWin(multiplier);
        // As the finish does: the runner stops, so nothing on the road is picked up behind the panel.
        CharactereController.state = CharactereController.gameState.stop;
        return g;
    }

    /// <summary>
    /// Level 0 is here because it must not pass for a prize level, although 0 divides by five just
    /// as 10 does.
    /// </summary>
    [Theory]
    // level, balance, coins, gameWin's argument (the step's number - 1), reward, label, mini-game button
    [InlineData(7, 100, 12, 0, 12, "1 X", false)]
    [InlineData(10, 100, 10, 4, 50, "5 X", true)]
    [InlineData(4, 0, 5, 2, 15, "3 X", false)]
    [InlineData(0, 30, 3, 1, 6, "2 X", false)]
    public void Win_pays_the_reward_at_once_and_offers_the_right_way_on(int level, int balance, int coins, int multiplier,
        int reward, string label, bool miniGame)
    {
        using var g = WinAt(level, balance, coins, multiplier);
        var w = g.Manager.WinPanelView;
        Assert.True(w.SceneObject.ActiveSelf);
        // Read before any frame is stepped, so the payment cannot depend on the entrance being
        // played out.
        Assert.Equal(balance + reward, g.Store.GetInt("current_score"));
        Assert.Equal(reward, w.multipliedValue);
        Assert.Equal(label, w.collectedMultiplier.Text);
        // The balance on screen is the stored one from the first frame: it has the reward already.
        Assert.Equal((balance + reward).ToString(), w.finishScoreHolder.Text);
        // The reward counts up from 0 while its group pops in, and lands on the reward.
        Assert.Equal(reward > 0 ? "0" : reward.ToString(), w.collectedCoin.Text);
        // Long enough for the count to finish and for the buttons to appear, of which only one may
        // lead on.
        g.Driver.StepSeconds(3.5f);
        Assert.Equal(reward.ToString(), w.collectedCoin.Text);
        Assert.Equal(miniGame, w.MiniGameButton.ActiveSelf);
        Assert.Equal(!miniGame, w.nextButton.ActiveSelf);
        Assert.True(w.RewardDoubleButton.ActiveSelf);
    }

    [Fact]
    public void After_the_entrance_twenty_coins_fly_to_the_balance_which_shows_the_new_balance_throughout()
    {
        using var g = WinAt(7, 100, 12, 0);
        var w = g.Manager.WinPanelView;
        var coins = w.coinM;
        // Each coin in flight lowers IdleCount by one, so the drop gives the size of the burst.
        int idle = coins.IdleCount;
        g.Driver.StepSeconds(3.8f);
        Assert.Equal("112", w.finishScoreHolder.Text);
        Assert.Same(g.Manager.globalScore, w.finishScoreHolder); // the top bar's balance, not a copy on the card
        Assert.Equal(idle, coins.IdleCount);
        // Next is still popping in, a little over its full size; 0.15 s later it rests at 1.
        Assert.InRange(w.nextButton.Transform.LocalScale.X, 1f, 1.3f);
        g.Driver.StepSeconds(0.15f);
        Assert.Equal("112", w.finishScoreHolder.Text);
        // At 3.95 s twenty coins are out, though the reward is 12: the size of the burst is not
        // the number of coins won.
        Assert.Equal(idle - 20, coins.IdleCount);
        Assert.Equal(1f, w.nextButton.Transform.LocalScale.X, 3);
        g.Driver.StepSeconds(1.5f);
        Assert.Equal(idle, coins.IdleCount);
    }

    /// <summary>Every label that shows the balance, read on this frame.</summary>
    static void BalanceLabelsShowTheStoredBalance(GameFixture g, string when)
    {
        // Both labels are held against the store and not against each other, which would miss the
        // two being wrong in the same way.
        string stored = g.Store.GetInt("current_score").ToString();
        Assert.True(stored == g.Manager.globalScore.Text, $"{when}: the top bar shows {g.Manager.globalScore.Text}, {stored} is stored");
        Assert.True(stored == g.Manager.WinPanelView.finishScoreHolder.Text, $"{when}: the panel shows {g.Manager.WinPanelView.finishScoreHolder.Text}, {stored} is stored");
    }

    /// <summary>
    /// The first row goes from 2000 to 2189 with the reward of 63 * 3, then to 2378 with the
    /// doubling. At level 7 the doubling leads on to the next scene, so both ways out are covered.
    /// </summary>
    [Theory]
    [InlineData(10, 2000, 63, 2)]  // a prize level: after the doubling the panel stays
    [InlineData(7, 0, 63, 2)]
    public void The_balance_on_screen_is_the_stored_balance_on_every_frame_of_the_win_panel_and_after_a_doubling(int level, int balance, int coins, int multiplier)
    {
        using var g = WinAt(level, balance, coins, multiplier);
        var w = g.Manager.WinPanelView;
        // The labels are read before each step, so the moment the panel opens is checked as well.
        for (int f = 0; f < 5 * 60; f++) { BalanceLabelsShowTheStoredBalance(g, $"frame {f}"); g.Driver.Step(); }
        int before = g.Store.GetInt("current_score");
        Assert.Equal(balance + w.multipliedValue, before);

        var scene = g.Runtime.Scenes.Active;
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardDoubleButton")));
        var ads = (Stackrun.Game.Platform.SimulatedAdMediationService)Stackrun.Game.Platform.PlatformServices.AdsOf(g.Session);
        for (int f = 0; f < 600 && ads.Overlay != null; f++) { BalanceLabelsShowTheStoredBalance(g, $"video frame {f}"); g.Driver.Step(); }
        // The reward's task is waited for in real time, up to 5 seconds, so it has completed
        // before the frames below are checked.
        Assert.True(SpinWait.SpinUntil(() => ads.LastReward.IsCompleted, 5000));
        for (int f = 0; f < 3 * 60; f++)
        {
            // Once the scene has changed, the old panel no longer counts and the new top bar is
            // read instead. On a frame without a manager there is nothing to compare.
            if (g.Runtime.Scenes.Active == scene) BalanceLabelsShowTheStoredBalance(g, $"after the doubling, frame {f}");
            else if (g.Manager is { } next) Assert.Equal(g.Store.GetInt("current_score").ToString(), next.globalScore.Text); // the next level's top bar
            g.Driver.Step();
        }
        Assert.Equal(before + w.multipliedValue, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void Doubling_at_a_prize_level_pays_again_keeps_the_panel_and_shows_the_stored_balance()
    {
        // The balance goes from 100 to 150 with the reward of 10 * 5, and to 200 with the
        // doubling.
        using var g = WinAt(10, 100, 10, 4);
        var w = g.Manager.WinPanelView;
        g.Driver.StepSeconds(4f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardDoubleButton")));
        g.WatchVideoToTheEnd();
        Assert.Equal(200, g.Store.GetInt("current_score"));
        Assert.False(w.RewardDoubleButton.ActiveSelf);
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.Equal("200", w.finishScoreHolder.Text);
        // At a prize level the doubling must not load a scene, or the player would lose the way to
        // the prize game.
        Assert.False(g.Runtime.Scenes.LoadPending);
    }

    [Fact]
    public void Doubling_before_the_entrance_ends_still_leaves_the_stored_balance_on_the_label()
    {
        using var g = WinAt(10, 100, 10, 4);
        var w = g.Manager.WinPanelView;
        float opened = g.Runtime.Time.Now;
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardDoubleButton")));
        g.WatchVideoToTheEnd();
        // Keeps the test to its case: with a longer video the doubling would come after the
        // entrance, as in the test above.
        Assert.True(g.Runtime.Time.Now - opened < 3.9f, "the video ended before the entrance did");
        Assert.Equal(200, g.Store.GetInt("current_score"));
        g.Driver.StepSeconds(1.5f); // the entrance ends and its coins fly
        // The late coins belong to the first reward and must not put its balance of 150 back on
        // the label.
        Assert.Equal("200", w.finishScoreHolder.Text);
    }

    [Fact]
    public void Doubling_at_an_ordinary_level_pays_again_and_goes_on()
    {
        // 12 coins at step 1 pay 12, so the balance is 112 now and 124 after the doubling.
        using var g = WinAt(7, 100, 12, 0);
        g.Driver.StepSeconds(4f);
        var before = g.Runtime.Scenes.Active;
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardDoubleButton")));
        Assert.Equal(112, g.Store.GetInt("current_score"));
        g.WatchVideoToTheEnd();
        Assert.Equal(124, g.Store.GetInt("current_score"));
        // The scene has changed without a press on Next.
        Assert.NotSame(before, g.Runtime.Scenes.Active);
    }

    [Fact]
    public void No_coins_means_no_reward_no_flight_and_an_unchanged_balance_label()
    {
        // Step 6 with no coins is still 0 * 6 = 0.
        using var g = WinAt(3, 80, 0, 5);
        var w = g.Manager.WinPanelView;
        int idle = w.coinM.IdleCount;
        // Well past the 3.95 s at which a paid reward has its coins in the air.
        g.Driver.StepSeconds(4.5f);
        Assert.Equal("0", w.collectedCoin.Text);
        Assert.Equal(80, g.Store.GetInt("current_score"));
        Assert.Equal(idle, w.coinM.IdleCount);
        Assert.Equal("80", w.finishScoreHolder.Text);
    }

    /// <summary>
    /// A road with no cubes and no walls, so the runner gets to the finish without any input.
    /// </summary>
    const string Short = """{ "name": "Short", "speed": 12, "segments": [ { "length": 20 } ] }""";

    /// <summary>A run won the way the game wins it: the body comes to the first finish step of a short level.</summary>
    static GameFixture WinAtTheFinish(int level)
    {
        // The level is given twice, so that there is a second scene to go on to after the first.
        var g = new GameFixture(seed: s => s.SetInt("current_level", level), levels: new[] { Short, Short });
        g.TapPlay();
        Assert.True(g.Driver.StepUntil(() => g.Manager.WinPanelView.SceneObject.ActiveSelf, 60 * 20), "the run is won");
        return g;
    }

    /// <summary>
    /// The offer goes by the level just won, not by the stored one, which is already one higher.
    /// After level 4 the store holds 5 and the prize must not show; after level 5 it holds 6 and
    /// the prize must.
    /// </summary>
    [Theory]
    // the level won, whether the prize comes next
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void At_the_finish_the_panel_offers_the_way_on_from_the_level_just_won_and_then_the_level_advances(int level, bool miniGame)
    {
        using var g = WinAtTheFinish(level);
        var w = g.Manager.WinPanelView;
        Assert.Equal(level + 1, g.Store.GetInt("current_level"));
        g.Driver.StepUntil(() => w.ReadyForInput, 60 * 6);
        Assert.Equal(miniGame, w.MiniGameButton.ActiveSelf);
        Assert.Equal(!miniGame, w.nextButton.ActiveSelf);
    }

    [Fact]
    public void Next_goes_on_to_the_scene_of_the_stored_level()
    {
        // Winning level 1 stores 2, whose scene has index 1.
        using var g = WinAtTheFinish(1);
        g.Driver.StepUntil(() => g.Manager.WinPanelView.ReadyForInput, 60 * 6);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("NextButton")));
        g.Driver.Step(2);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal("2", g.Manager.sceneIndex.Text);
    }

}

public class LosePanelTests
{
    [Fact]
    public void Skip_after_a_completed_video_advances_the_level_and_loads_its_scene()
    {
        using var g = new GameFixture();
        g.TapPlay();
        g.Manager.gameloose();
        // By 5.6 s after the loss the Skip button has to take a press; the tests below wait as
        // long.
        g.Driver.StepSeconds(5.6f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("SkipButton")));
        g.WatchVideoToTheEnd();
        g.Driver.Step();
        // The fixture starts without stored progress, at level 1, so one skip stores 2 and loads
        // scene 1.
        Assert.Equal(2, g.Store.GetInt("current_level"));
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_video_closed_early_skips_nothing()
    {
        using var g = new GameFixture();
        g.TapPlay();
        g.Manager.gameloose();
        g.Driver.StepSeconds(5.6f);
        var scene = g.Runtime.Scenes.Active;
        Assert.True(g.Driver.Tap(g.Driver.FindButton("SkipButton")));
        var ads = (Stackrun.Game.Platform.SimulatedAdMediationService)Stackrun.Game.Platform.PlatformServices.Ads;
        ads.Overlay.CloseEarly();
        // Leaves time for a reward that came late by mistake to show itself.
        g.Driver.StepSeconds(4f);
        Assert.Same(scene, g.Runtime.Scenes.Active);
        // The default of 1 covers a store in which no level has been written yet.
        Assert.Equal(1, g.Store.GetInt("current_level", 1));
        Assert.True(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Skip_without_a_video_shows_the_toast_and_changes_nothing()
    {
        // With no ad to show, the press has to end in the toast, with the panel still open so that
        // the player can choose again.
        using var g = new GameFixture(adsReady: false);
        g.TapPlay();
        g.Manager.gameloose();
        g.Driver.StepSeconds(5.6f);
        var scene = g.Runtime.Scenes.Active;
        Assert.True(g.Driver.Tap(g.Driver.FindButton("SkipButton")));
        g.Driver.Step(3);
        Assert.True(g.Driver.Shows("Ad is not ready yet"));
        Assert.Same(scene, g.Runtime.Scenes.Active);
        Assert.Equal(1, g.Store.GetInt("current_level", 1));
        Assert.True(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
    }
}

public class CoinFlightTests
{
    [Fact]
    public void A_burst_larger_than_the_pool_flies_what_is_idle_and_drops_the_rest()
    {
        using var g = new GameFixture();
        var m = SceneObject.FindWithTag("CoinAnimator").GetComponent<CoinManager>();
        // Equal limits leave no spread in the flight times, so the landing can be pinned between
        // two waits.
        m.minDuration = m.maxDuration = 0.5f;
        int pool = m.IdleCount;
        Assert.Equal(m.maxCoin, pool);
        // A count of zero or less starts no coin and takes none from the pool.
        m.animate(new System.Numerics.Vector3(100, 100, 0), 0);
        m.animate(new System.Numerics.Vector3(100, 100, 0), -3);
        Assert.Equal(pool, m.IdleCount);
        m.animate(new System.Numerics.Vector3(100, 100, 0), pool + 10);
        Assert.Equal(0, m.IdleCount);
        // With the pool empty the request is dropped, not queued: the pool is full again after a
        // single flight time.
        m.animate(new System.Numerics.Vector3(100, 100, 0), 5);
        Assert.Equal(0, m.IdleCount);
        // 0.45 s is just short of the 0.5 s flight, and the next 0.1 s takes it past the end.
        g.Driver.StepSeconds(0.45f);
        Assert.Equal(0, m.IdleCount);
        g.Driver.StepSeconds(0.1f);
        Assert.Equal(pool, m.IdleCount); // equal durations: the whole burst lands together
    }
}

public class WinPanelLeftEarlyTests
{
    [Fact]
    public void Leaving_for_the_prize_before_the_entrance_ends_is_quiet()
    {
        // Level 5 is a prize level, so the panel offers MiniGameButton.
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 5));
        g.TapPlay();
        g.Manager.increementMoney();
        g.Manager.gameWin(0);
        g.Driver.StepSeconds(1f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("MiniGameButton")));
        g.Driver.StepSeconds(4f); // the old panel's entrance would have ended here
        Assert.Equal("MiniGame", g.Runtime.Scenes.Active.Name);
        for (int i = 1; i <= 3; i++) Assert.True(g.Driver.Tap(g.Driver.Find("Prize" + i).GetComponent<MiniGame.PrizeItem>().SelectButton));
        g.Driver.StepSeconds(3.6f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("CloseButton")));
        g.Driver.Step(2);
        // Still 5, because gameWin was called directly and only the finish advances the stored
        // level.
        Assert.Equal("5", g.Manager.sceneIndex.Text);
    }
}

public class CoinFlightTargetTests
{
    /// <summary>Where the one flying coin image of the level's pool lands, followed frame by frame.</summary>
    static System.Numerics.Vector2 Landing(GameFixture g, Action start)
    {
        // Runs start, then notes the position of each flying coin after each frame. The last one
        // noted before no coin is left is taken as the landing, one frame short of it at worst,
        // hence the distance of 2 allowed by the caller. It gives up after 300 frames and fails if
        // no coin was seen.
        var pool = g.Manager.WinPanelView.coinM;
        start();
        System.Numerics.Vector2 last = default;
        bool seen = false;
        for (int f = 0; f < 300; f++)
        {
            g.Driver.Step();
            bool any = false;
            foreach (var c in pool.SceneObject.GetComponentsInChildren<FlyingCoin>())
            {
                last = c.SceneObject.GetComponent<RectTransform>().ScreenPosition;
                any = seen = true;
            }
            if (seen && !any) break;
        }
        Assert.True(seen, "a coin flew");
        return last;
    }

    /// <summary>
    /// The target is the child named "Coin" inside the pill, not the pill's own middle.
    /// </summary>
    static System.Numerics.Vector2 IconOf(GameFixture g, string pill) =>
        g.Driver.Find(pill).Transform.Find("Coin").SceneObject.GetComponent<RectTransform>().ScreenPosition;

    [Fact]
    public void A_runs_coin_flies_to_the_runs_counter_and_a_rewards_coins_to_the_balance()
    {
        using var g = new GameFixture();
        g.TapPlay();
        g.Driver.Step(5);
        var pool = g.Manager.WinPanelView.coinM;
        // Started while the run is on, which sends the coin to the run's counter; the same pool
        // serves the balance once the run is won.
        var run = Landing(g, () => pool.animate(new System.Numerics.Vector3(540, 900, 0), 1));
        Assert.True(System.Numerics.Vector2.Distance(run, IconOf(g, "RunCoins")) < 2f, $"landed at {run}, the run's counter is at {IconOf(g, "RunCoins")}");

        for (int i = 0; i < 5; i++) g.Manager.increementMoney();
        g.Manager.gameWin(0);
        // Stops the runner, so that no coin picked up on the road is followed in place of the
        // reward's.
        CharactereController.state = CharactereController.gameState.stop;
        // The 3.9 s bring the panel up to the moment its coins leave, and Landing follows them
        // from there.
        var reward = Landing(g, () => g.Driver.StepSeconds(3.9f));
        Assert.True(System.Numerics.Vector2.Distance(reward, IconOf(g, "BalancePill")) < 2f, $"landed at {reward}, the balance is at {IconOf(g, "BalancePill")}");
    }
}
