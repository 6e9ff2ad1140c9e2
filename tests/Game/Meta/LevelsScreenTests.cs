/*
 * Runs the levels screen in a whole game built by GameFixture and checks what it lists for a given
 * stored progress and what playing a won level again does to that progress. Each test seeds
 * current_level before the game starts, picks a level by a tap or through the built-in player,
 * then reads the store, the session and the active scene. Levels count from 1 and scenes from 0,
 * so stored level 4 is scene 3. A replay may pay coins and change the kept best, but the stored
 * level has to come out as it went in.
 */
using Stackrun.Game;
using Stackrun.Game.Flow;
using Stackrun.Game.UI;
using Stackrun.Tests.Engine;
using UI.EndGamePanels;

namespace Stackrun.Tests.Game.Meta;

public class LevelsScreenTests
{
    [Fact]
    public void The_screen_lists_the_won_levels_in_order_and_says_so_when_there_are_none()
    {
        // The block disposes the first game before the second one starts from other progress.
        using (var fresh = new GameFixture())
        {
            var screen = fresh.Manager.levelsScreen;
            Assert.True(fresh.Driver.Tap(screen.opener));
            fresh.Driver.Step(2);
            Assert.True(screen.IsOpen);
            Assert.False(fresh.Manager.IdleReadyForInput); // play waits under the screen
            // Only the level of the day, before any level is won.
            Assert.Equal(new[] { LevelsScreen.DayCaption }, screen.Entries.ConvertAll(e => e.entry.Caption));
            Assert.True(fresh.Driver.Shows(LevelsScreenBuilder.EmptyText));
            Assert.True(fresh.Driver.Tap(screen.backButton));
            fresh.Driver.Step(2);
            Assert.False(screen.IsOpen);
            // Escape or the pad's east button goes back too.
            Assert.True(fresh.Driver.Tap(screen.opener));
            fresh.Driver.Step(2);
            fresh.Driver.PressButtons(InputButtons.Cancel);
            fresh.Driver.Step(2);
            Assert.False(screen.IsOpen);
        }
        // Stored level 4 means that levels 1 to 3 are won, so level 4 itself is not listed.
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 4));
        var entries = g.Manager.levelsScreen.Entries;
        Assert.Equal(new[] { LevelsScreen.DayCaption, "1", "2", "3" }, entries.ConvertAll(e => e.entry.Caption));
        // The day's entry carries -1 in place of a scene index; caption "3" is scene 2.
        Assert.Equal(new[] { -1, 0, 1, 2 }, entries.ConvertAll(e => e.entry.Scene));
    }

    // The built-in player chooses level 2 on the levels screen, as --choose-level 2 has it, with a best
    // already kept for level 2 that the run either beats or does not.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(10, 999, false)]
    public void A_won_level_played_again_pays_its_reward_keeps_the_better_best_and_leaves_the_stored_level(int keptStep, int keptCoins, bool beaten)
    {
        using var dir = new TempDir();
        // After the header comes the level's file name, then the step and the coins of its best. A
        // best of step 1 with 1 coin is there to be beaten, one of step 10 with 999 coins to
        // stand.
        File.WriteAllText(dir.File(BestRuns.FileName), $"stackrun best runs 1\nlevel02.json {keptStep} {keptCoins} 99000 -\n");
        // The game is held back with start: false because the options must be filled before
        // CreatePlayer gets them, and the player must be the input source before the first frame.
        using var g = new GameFixture(dataDir: dir.Path, start: false, seed: s => { s.SetInt("current_level", 4); s.SetInt("current_score", 100); });
        g.Options.Runs = 1;
        g.Options.ChooseLevel = "2";
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 120), "the run finishes");

        Assert.Matches(@"^run 1: level 2 scene 1 won multiplier \d+ coins \d+ frames \d+", g.Out.ToString());
        var win = g.Manager.WinPanelView;
        Assert.Equal(4, g.Store.GetInt("current_level"));
        Assert.Equal(100 + win.multipliedValue, g.Store.GetInt("current_score"));
        Assert.False(win.MiniGameButton.ActiveSelf);
        Assert.Equal(beaten, win.IsNewBest);
        Assert.True(g.Driver.Shows(beaten ? WinPanel.NewBestText : WinPanel.BestText));
        if (!beaten) Assert.True(g.Driver.Shows("10 X"));

        // Opened again from the folder, so this reads what was written to disk and not what the
        // session holds.
        var kept = BestRuns.Open(dir.Path, null);
        Assert.True(kept.TryGet("level02.json", out var best));
        // Step and coins change together: both come from this run when it is better, and both stay
        // as seeded when it is not.
        Assert.Equal(beaten ? win.Multiplier : keptStep, best.Multiplier);
        Assert.Equal(beaten ? g.Manager.currentScore : keptCoins, best.Coins);

        // Next goes back to the sequence: the stored level 4.
        Assert.True(win.nextButton.GetComponent<Button>().Click());
        g.Driver.Step(3);
        Assert.Equal(3, g.Runtime.Scenes.ActiveIndex);
        Assert.False(g.Session.Play.Again);
    }

    [Fact]
    public void Skipping_a_level_played_again_goes_back_to_the_stored_level_without_moving_it()
    {
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 4));
        var screen = g.Manager.levelsScreen;
        Assert.True(g.Driver.Tap(screen.opener));
        g.Driver.Step(2);
        Assert.True(g.Driver.Tap(screen.Find("1")));
        g.Driver.Step(3);
        Assert.Equal(0, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal("1", g.Manager.sceneIndex.Text);
        g.TapPlay();
        g.Driver.Step(30);
        // The run is lost by a direct call, so the outcome does not depend on how the runner fared
        // in those 30 frames.
        g.Manager.gameloose();
        var lose = g.Manager.LoosePanelView;
        Assert.True(g.Driver.StepUntil(() => lose.ReadyForInput, 60 * 10));
        Assert.True(g.Driver.Tap(lose.SkipButton.GetComponent<Button>()));
        g.WatchVideoToTheEnd();
        g.Driver.Step(3);
        // In an ordinary run a skip moves the stored level on by one; here 4 stays 4.
        Assert.Equal(4, g.Store.GetInt("current_level"));
        Assert.Equal(3, g.Runtime.Scenes.ActiveIndex);
    }
}
