/*
 * Checks the level drafted for a date, first as a pure result of that date and then played through
 * the game. The first test compares drafts by text and hash and replays the drafts that were
 * passed over. The second runs a seeded game headless to its win, then reads the best run back
 * from disk.
 */
using Stackrun.Game;
using Stackrun.Game.Flow;
using Stackrun.Game.Levels;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game;

public class DailyLevelTests
{
    /// <summary>
    /// Draft counts from 1 and DraftText from 0: a Draft of 3 means that indexes 0 and 1 must both
    /// fail the check.
    /// </summary>
    [Fact]
    public void A_day_drafts_the_same_checked_level_every_time_and_another_day_another()
    {
        var day = new DateOnly(2026, 12, 31);
        var a = DailyLevel.Make(day, null);
        var b = DailyLevel.Make(day, null);
        var next = DailyLevel.Make(day.AddDays(1), null);
        Assert.NotNull(a);
        Assert.Equal(a.Text, b.Text);
        Assert.Equal(a.Hash, b.Hash);
        Assert.NotEqual(a.Hash, next.Hash);
        Assert.Equal("day-2026-12-31", a.Key);
        // Checked as the shipped levels are.
        Assert.True(LevelCheck.Play(a.Key, a.Text).Good);
        // A draft that failed the check was passed over for the next seed of the same day.
        for (int k = 0; k < a.Draft - 1; k++) Assert.False(LevelCheck.Play(a.Key, DailyLevel.DraftText(day, k)).Good);
    }

    [Fact]
    public void The_level_of_the_day_is_played_from_the_levels_screen_with_its_own_best_and_the_stored_level_kept()
    {
        using var dir = new TempDir();
        // The game is not started here, because the options, the day and the player must be in
        // place before Driver.Start.
        using var g = new GameFixture(dataDir: dir.Path, start: false, seed: s => s.SetInt("current_level", 3));
        g.Options.Runs = 1;
        g.Options.ChooseLevel = "day";
        var day = new DateOnly(2027, 1, 1);
        g.Session.Play.Day = day;
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 150), "the run finishes");

        Assert.Contains(g.Session.Play.Daily.Line, g.Out.ToString());
        Assert.Matches(@"run 1: level 0 scene 0 won ", g.Out.ToString());
        Assert.Equal("DAY", g.Manager.sceneIndex.Text);
        Assert.Equal(3, g.Store.GetInt("current_level"));
        // Opening the folder afresh proves the best reached the file under the day's own key.
        Assert.True(BestRuns.Open(dir.Path, null).TryGet(DailyLevel.KeyOf(day), out var best));
        Assert.Equal(g.Manager.WinPanelView.Multiplier, best.Multiplier);
    }
}
