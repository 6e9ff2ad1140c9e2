/*
 * Starts the game on awkward stored values and checks what it shows, adds up and writes back.
 * Tests about values seed the fixture's store, while tests about files prepare a DataDir first and
 * point the game at it. Messages to the player are counted from the log, and the scene is loaded
 * again to prove that a message is not repeated.
 */
namespace Stackrun.Tests.Game;

/// <summary>What the game makes of stored progress that is damaged, out of range, or cannot be kept.</summary>
public class StoredProgressTests
{
    sealed class DataDir : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stackrun-progress-" + Guid.NewGuid().ToString("N"));
        public DataDir() => Directory.CreateDirectory(Path);
        public string StoreFile => System.IO.Path.Combine(Path, PreferenceStore.FileName);
        /// <summary>
        /// Tests declare the folder before the game, so the game is disposed first and this runs
        /// last. A file still in use must not fail a test that has passed, so an IOException is
        /// dropped.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Compares the whole log line, so a longer message that merely contains the text is not
    /// counted.
    /// </summary>
    static int Toasts(GameFixture g, string text) => g.Runtime.Log.Recent.Count(l => l == "info: Toast: " + text);

    [Fact]
    public void A_balance_near_the_largest_value_stops_there_on_the_reward_and_on_the_doubling()
    {
        using var g = new GameFixture(seed: s => { s.SetInt("current_level", 7); s.SetInt("current_score", int.MaxValue - 20); });
        g.TapPlay();
        // Twelve coins on int.MaxValue - 20 give int.MaxValue - 8, which still fits. Doubling adds
        // another 12, which would pass the maximum by 4, so the balance has to stop there.
        for (int i = 0; i < 12; i++) g.Manager.increementMoney();
        g.Manager.gameWin(0);
        Assert.Equal(int.MaxValue - 8, g.Store.GetInt("current_score"));

        g.Driver.StepSeconds(4f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardDoubleButton")));
        g.WatchVideoToTheEnd();
        Assert.Equal(int.MaxValue, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void A_reward_from_a_huge_multiplier_stops_at_the_largest_value()
    {
        using var g = new GameFixture(seed: s => s.SetInt("current_score", 5));
        g.TapPlay();
        for (int i = 0; i < 3; i++) g.Manager.increementMoney();
        // Three coins times int.MaxValue overflows by itself, and adding the stored 5 would
        // overflow again; both the reward and the balance must be capped.
        g.Manager.gameWin(int.MaxValue);
        g.Driver.StepSeconds(3.5f); // the reward label counts up to the reward
        Assert.Equal(int.MaxValue.ToString(), g.Manager.WinPanelView.collectedCoin.Text);
        Assert.Equal(int.MaxValue, g.Store.GetInt("current_score"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_one_is_shown_and_played_as_level_one(int stored)
    {
        using var g = new GameFixture(seed: s => s.SetInt("current_level", stored));
        Assert.Equal(1, SceneLevel.CurrentLevel);
        Assert.Equal(0, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal("1", g.Manager.sceneIndex.Text);
        g.TapPlay();
        g.Manager.gameWin(0);
        // The result is 2 because counting goes on from the level as played, 1. Adding one to the
        // stored value would give 1 for a stored 0.
        SceneLevel.IncrementLevel(); // as the finish does
        Assert.Equal(2, g.Store.GetInt("current_level"));
    }

    [Fact]
    public void A_store_with_level_four_and_one_entry_of_the_wrong_kind_starts_level_four_and_says_some_entries_were_damaged_once()
    {
        using var dir = new DataDir();
        // Only the balance has the wrong type, so the level must survive while the balance reads
        // as 0.
        File.WriteAllText(dir.StoreFile, "{\"ints\":{\"current_level\":4,\"current_score\":\"lots\"}}");
        using var g = new GameFixture(dataDir: dir.Path);
        Assert.Equal("4", g.Manager.sceneIndex.Text);
        Assert.Equal("0", g.Manager.globalScore.Text);
        Assert.Equal(1, Toasts(g, GameManager.StoreDamagedMessage));

        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex); // the next level screen says nothing more
        g.Driver.Step(2);
        Assert.Equal(1, Toasts(g, GameManager.StoreDamagedMessage));
        Assert.Equal(0, Toasts(g, GameManager.StoreNotSavingMessage));
    }

    [Fact]
    public void A_store_that_cannot_be_read_or_written_is_told_to_the_player_once()
    {
        using var dir = new DataDir();
        Directory.CreateDirectory(dir.StoreFile); // something is in the file's place: it is neither read nor replaced
        using var g = new GameFixture(dataDir: dir.Path);
        Assert.Equal("1", g.Manager.sceneIndex.Text);
        Assert.Equal(1, Toasts(g, GameManager.StoreNotSavingMessage));
        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step(2);
        Assert.Equal(1, Toasts(g, GameManager.StoreNotSavingMessage));
        // The folder in the file's place is still there, so saving did not remove it.
        Assert.True(Directory.Exists(dir.StoreFile));
    }

    [Fact]
    public void A_sound_store_shows_no_toast()
    {
        using var dir = new DataDir();
        // A valid stored level gives the game nothing to report, so any toast here is a false
        // alarm.
        using var g = new GameFixture(dataDir: dir.Path, seed: s => s.SetInt("current_level", 2));
        Assert.DoesNotContain(g.Runtime.Log.Recent, l => l.StartsWith("info: Toast:"));
    }
}
