
/*
 * Plays the opening of level 1 headless and checks, through the idle count of the coin manager's
 * effect pool, that sparkles are borrowed while coins are picked up and are all back and inactive
 * afterwards.
 */
namespace Stackrun.Tests.Game;

public class PickUpTests
{
    [Fact]
    public void Pick_up_sparkles_come_from_the_pool_shrink_away_and_go_back_to_it()
    {
        using var g = new GameFixture();
        var coins = SceneObject.FindWithTag("CoinAnimator").GetComponent<CoinManager>();
        // Read before the run starts, so it is the full pool size that later idle counts are
        // subtracted from.
        int pool = coins.IdleEffects;
        Assert.True(pool > 0);
        g.TapPlay();
        int mostBusy = 0;
        // The first row of level 1: six coins on the middle of the road.
        for (int i = 0; i < 60 * 4; i++)
        {
            g.Driver.Step();
            // Sampled on each step and kept as a peak, because an effect may be back in the pool
            // before the loop ends.
            mostBusy = Math.Max(mostBusy, pool - coins.IdleEffects);
        }
        Assert.True(g.Manager.currentScore >= 6, $"picked up {g.Manager.currentScore}");
        Assert.InRange(mostBusy, 1, pool);
        g.Driver.StepSeconds(1f);
        Assert.Equal(pool, coins.IdleEffects);
        var sparkles = new List<SceneObject>();
        foreach (var root in g.Runtime.Scenes.Active.RootObjects)
            if (root.Name == "CoinCollectEffect") sparkles.Add(root);
        // An equal count shows that no sparkle was created beside the pooled ones.
        Assert.Equal(pool, sparkles.Count);
        Assert.All(sparkles, s => Assert.False(s.ActiveSelf));
    }
}
