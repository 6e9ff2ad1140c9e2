/*
 * Checks the prize screen that follows a fifth level, where a turn allows three openings and a
 * watched video grants another turn. MiniGameTests loads that scene directly through OnMiniGame,
 * opens items with Open and compares the amounts shown with the stored balance.
 * AutoplayMiniGameTests reaches it by playing level 5 with the built-in player, which has to be
 * installed as the input source before the driver starts, and reads the printed lines. Prize
 * values are drawn at random, so the tests check sums and permitted values or fix the seed.
 */
using MiniGame;

namespace Stackrun.Tests.Game.Meta;

public class MiniGameTests
{
    /// <summary>
    /// Skips the level and loads the screen by name. Level 6 is stored because that is where the
    /// player would stand after winning the fifth, and closing the screen leads there. The caller
    /// owns the fixture and disposes of it.
    /// </summary>
    static GameFixture OnMiniGame(int balance, bool adsReady = true)
    {
        var g = new GameFixture(adsReady: adsReady, seed: s => { s.SetInt("current_score", balance); s.SetInt("current_level", 6); });
        g.Runtime.Scenes.Load("MiniGame");
        g.Driver.Step(3);
        Assert.Equal("MiniGame", g.Runtime.Scenes.Active.Name);
        return g;
    }

    /// <summary>
    /// Looks at root objects only, not their children, and throws if none carries the manager, so a
    /// wrong scene shows up here and not as a null later.
    /// </summary>
    static MiniGameManager Manager(GameFixture g)
    {
        foreach (var r in g.Runtime.Scenes.Active.RootObjects)
            if (r.GetComponent<MiniGameManager>() is { } m) return m;
        throw new InvalidOperationException("no prize screen");
    }

    /// <summary>
    /// The prize is known only after the tap, so it is read from the item's own label, which must
    /// hold plain digits.
    /// </summary>
    static int Open(GameFixture g, PrizeItem item)
    {
        Assert.True(g.Driver.Tap(item.SelectButton), $"{item.Name} takes the tap");
        return int.Parse(item.prizeValueText.Text);
    }

    [Fact]
    public void Three_openings_per_turn_pay_at_once_then_the_rest_ignore_presses()
    {
        using var g = OnMiniGame(1000);
        var m = Manager(g);
        Assert.True(m.Items.Count >= 6);
        Assert.False(m.OpenAgainButton.SceneObject.ActiveSelf);
        Assert.False(m.CloseButton.SceneObject.ActiveSelf);
        // Counted before the first opening, since each opening takes five coins out of the idle
        // ones.
        int idle = m.coinManager.IdleCount;

        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            int prize = Open(g, m.Items[i]);
            Assert.Contains(prize, new[] { 25, 50, 75, 100 });
            paid += prize;
            Assert.Equal(1000 + paid, g.Store.GetInt("current_score"));
            Assert.Equal((1000 + paid).ToString(), m.TextScore.Text);
            Assert.True(m.Items[i].IsOpen);
        }
        Assert.Equal(idle - 15, m.coinManager.IdleCount); // three bursts of five

        // The fourth tap must find no button that accepts it, which is why Tap is expected to
        // return false.
        Assert.False(g.Driver.Tap(m.Items[3].SelectButton));
        Assert.False(m.Items[3].IsOpen);
        Assert.True(m.OpenAgainButton.SceneObject.ActiveSelf);
        Assert.True(m.CloseButton.SceneObject.ActiveSelf);
        // The close button is active from the start of the wait but has no size. It is still at 0
        // after 2.9 seconds and full size after 3.6, so the growth must fall in between.
        Assert.Equal(0f, m.CloseButton.Transform.LocalScale.X);
        g.Driver.StepSeconds(2.9f);
        Assert.Equal(0f, m.CloseButton.Transform.LocalScale.X);
        g.Driver.StepSeconds(0.7f);
        Assert.Equal(1f, m.CloseButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_watched_video_closes_every_item_for_a_new_turn_of_three()
    {
        using var g = OnMiniGame(0);
        var m = Manager(g);
        for (int i = 0; i < 3; i++) Open(g, m.Items[i]);
        Assert.True(g.Driver.Tap(m.OpenAgainButton));
        g.WatchVideoToTheEnd();
        Assert.False(m.OpenAgainButton.SceneObject.ActiveSelf);
        Assert.False(m.CloseButton.SceneObject.ActiveSelf);
        for (int i = 0; i < m.Items.Count; i++) Assert.False(m.Items[i].IsOpen);
        // Read after the video, so the first turn's prizes are already in it and only the second
        // turn's are added below.
        int before = g.Store.GetInt("current_score");
        int paid = 0;
        for (int i = 0; i < 3; i++) paid += Open(g, m.Items[i]); // the opened ones open again
        Assert.Equal(before + paid, g.Store.GetInt("current_score"));
        Assert.True(m.OpenAgainButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_turn_stays_over_and_close_goes_to_the_stored_level()
    {
        using var g = OnMiniGame(0, adsReady: false);
        var m = Manager(g);
        for (int i = 0; i < 3; i++) Open(g, m.Items[i]);
        Assert.True(g.Driver.Tap(m.OpenAgainButton));
        g.Driver.Step(2);
        Assert.Contains(g.Runtime.Ui.Toasts, t => t.Text == "Ad is not ready yet");
        // A video that can't be shown must not grant a turn: the offer stays and an item that was
        // never opened still refuses the tap.
        Assert.True(m.OpenAgainButton.SceneObject.ActiveSelf);
        Assert.False(g.Driver.Tap(m.Items[5].SelectButton));
        // The close button can be tapped once it has grown, which is over after 3.6 seconds.
        g.Driver.StepSeconds(3.6f);
        Assert.True(g.Driver.Tap(m.CloseButton));
        g.Driver.Step(3);
        // The 6 comes from the seeded level; closing the prize screen does not advance it.
        Assert.Equal("6", g.Manager.sceneIndex.Text);
    }

    /// <summary>
    /// An even draw gives 2000 of each value in 8000, and the range allows 200 either way. The
    /// fixed seed makes the outcome the same on each run.
    /// </summary>
    [Fact]
    public void Prizes_are_the_four_values_about_a_quarter_each()
    {
        var gen = new PrizeGenerator(new Random(7));
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < 8000; i++) { int p = gen.GetPrize(); counts[p] = counts.GetValueOrDefault(p) + 1; }
        Assert.Equal(new[] { 25, 50, 75, 100 }, counts.Keys.Order());
        foreach (var c in counts.Values) Assert.InRange(c, 1800, 2200);
    }

    [Fact]
    public void Once_loaded_the_prize_screen_allocates_nothing_per_frame()
    {
        using var g = OnMiniGame(0);
        var m = Manager(g);
        for (int i = 0; i < 3; i++) Open(g, m.Items[i]);
        g.Driver.StepSeconds(5f); // coins landed, close button grown
        // The counter covers the current thread only, so this measures work the driver does on the
        // test's own thread. Opening items and the animations after it may allocate, which is why
        // they are finished first.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Driver.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class AutoplayMiniGameTests
{
    [Fact]
    public void The_built_in_player_takes_the_prize_after_a_fifth_level_and_prints_what_it_paid()
    {
        // The game is not started yet, because the player must be in place as input source before
        // the first frame.
        using var g = new GameFixture(start: false, seed: s => { s.SetInt("current_level", 5); s.SetInt("current_score", 100); });
        g.Options.Runs = 1;
        var player = Stackrun.Game.GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 120), "the run and the prize screen finish");
        // One line is printed for the run and one for the prize screen. Splitting at the line feed
        // can leave a carriage return at the end, which the pattern below allows for.
        var lines = g.Out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var m = System.Text.RegularExpressions.Regex.Match(lines[1], @"^minigame: prizes (\d+) (\d+) (\d+) balance (\d+)\r?$");
        Assert.True(m.Success, lines[1]);
        // The printed balance must be the stored one, so it has to be printed after the last prize
        // was paid in.
        Assert.Equal(g.Store.GetInt("current_score"), int.Parse(m.Groups[4].Value));
        for (int i = 1; i <= 3; i++) Assert.Contains(int.Parse(m.Groups[i].Value), new[] { 25, 50, 75, 100 });
        // Closed: back on a level scene, at the level after the fifth.
        Assert.NotEqual("MiniGame", g.Runtime.Scenes.Active.Name);
        Assert.Equal(6, g.Store.GetInt("current_level"));
    }

    // The fifth level and the prize screen after it, played by the built-in player from a fixed start.
    static string PlayThroughThePrizeScreen(int seed)
    {
        // Level, balance and number of runs are the same in each call, so the game seed is the
        // only thing that can make two outputs differ.
        using var g = new GameFixture(start: false, gameSeed: seed, seed: s => { s.SetInt("current_level", 5); s.SetInt("current_score", 100); });
        g.Options.Runs = 1;
        var player = Stackrun.Game.GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 120), "the run and the prize screen finish");
        string lines = g.Out.ToString();
        Assert.Contains("minigame: prizes", lines);
        return lines;
    }

    [Fact]
    public void The_prizes_follow_the_seed_a_repeated_game_prints_the_same_lines()
    {
        // The whole output is compared, the line of the run included, so play as well as prizes
        // must repeat.
        Assert.Equal(PlayThroughThePrizeScreen(3), PlayThroughThePrizeScreen(3));
        // and the seed is what decides them: some other seed draws other prizes
        var seen = new HashSet<string>();
        // Tries seeds 3 to 8 and stops at the second distinct result. Only the prize line is
        // compared, so a difference in the run's own line does not count. Several seeds are
        // allowed because two of them may draw the same prizes by chance.
        for (int seed = 3; seed < 9 && seen.Count < 2; seed++)
            seen.Add(PlayThroughThePrizeScreen(seed).Split('\n')[1]);
        Assert.True(seen.Count > 1, "six seeds drew the same prizes");
    }
}
