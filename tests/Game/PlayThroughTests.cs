/*
 * Steps the game through runs and checks what is left behind: the win panel, the run's score, the
 * stored balance and the next level. Two tests tap play themselves and let the runner go straight
 * ahead. The autoplay test hands the input to the player made by GameSetup.CreatePlayer and steps
 * until that player is finished, so it builds the fixture with start: false and sets options and
 * input source before Driver.Start.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game;

public class PlayThroughTests
{
    [Fact]
    public void Level_one_played_headless_reaches_the_finish_and_next_opens_level_two()
    {
        // Straight ahead with no steering; four extra starting cubes carry the tower over the walls.
        using var g = new GameFixture(seed: s => s.SetInt("Additonal_blocks_feature_level", 5));
        g.TapPlay();
        var win = g.Manager.WinPanelView;
        Assert.True(g.Driver.StepUntil(() => win.SceneObject.ActiveSelf, 60 * 40), "the straight road ends at the finish");
        Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
        Assert.True(g.Driver.Shows("LEVEL COMPLETE!"));
        Assert.Equal(2, g.Store.GetInt("current_level"));
        // The reward is coins times multiplier: 10 coins at multiplier 3 would be stored as 30, on
        // a balance that began at 0.
        Assert.Equal(g.Manager.currentScore * win.Multiplier, g.Store.GetInt("current_score"));

        g.Driver.StepSeconds(4f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("NextButton")));
        g.Driver.Step(2);
        // Scene indices start at 0 and levels at 1, so level 2 is scene 1.
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        Assert.True(g.Driver.Shows("2"));
    }

    [Fact]
    public void Coins_on_the_road_count_in_the_run_when_the_runner_passes_them()
    {
        using var g = new GameFixture();
        g.TapPlay();
        // The first row of level 1 lies on the middle of the road, straight ahead.
        g.Driver.StepSeconds(4f);
        Assert.True(g.Manager.currentScore >= 6, $"picked up {g.Manager.currentScore}");
        Assert.Equal(g.Manager.currentScore.ToString(), g.Manager.scoreText.Text);
        // Coins picked up stay in the run's own score; the stored balance is still 0 while the run
        // goes on.
        Assert.Equal(0, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void Autoplay_plays_two_runs_prints_a_line_for_each_and_stores_the_progress()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var g = new GameFixture(dataDir: dir, start: false))
            {
                g.Options.Runs = 2;
                var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
                g.Runtime.InputSource = player;
                g.Driver.Start(g.Scenes);
                int level2Balance = -1;
                Assert.True(g.Driver.StepUntil(() =>
                {
                    // Catches the first check after run 1 is finished. The start value -1 keeps
                    // the block from running again once a balance of 0 or more has been read.
                    if (player.RunsFinished == 1 && level2Balance < 0)
                    {
                        Assert.Equal(2, g.Store.GetInt("current_level"));
                        level2Balance = g.Store.GetInt("current_score");
                    }
                    return player.Finished;
                }, 60 * 180), "two runs finish");
                var lines = g.Out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.Equal(2, lines.Length);
                // The optional \r accepts what is left of a Windows line end after the split on
                // \n, and [1-9]\d* demands at least one coin.
                Assert.Matches(@"^run 1: level 1 scene 0 won multiplier \d+ coins [1-9]\d* frames \d+\r?$", lines[0]);
                Assert.Matches(@"^run 2: level 2 scene 1 won multiplier \d+ coins [1-9]\d* frames \d+\r?$", lines[1]);
                Assert.True(level2Balance > 0);
            }
            // Opened again from the folder after the fixture is disposed, so the values come from
            // disk and not from the store in memory. Two wins from level 1 give level 3.
            var stored = PreferenceStore.Open(dir);
            Assert.Equal(3, stored.GetInt("current_level"));
            Assert.True(stored.GetInt("current_score") > 0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
