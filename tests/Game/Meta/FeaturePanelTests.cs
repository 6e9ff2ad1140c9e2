/*
 * Tests the two upgrade panels, AdditionalBlocksPanel and OfflineRewards, which sell steps of one
 * shared stored level at different prices. Each test starts a game through At with a chosen level
 * and balance, finds the live panels in the active scene, presses their buttons and reads the
 * result back from the labels, the store and the game manager. Below the top level a panel offers
 * either its coins button with a price or its video button, depending on the balance. The panel
 * lookups go through Runtime.Current, so the fixture must be created before them and stay alive
 * while they are used.
 */
using tivrol.UI;

namespace Stackrun.Tests.Game.Meta;

public class FeaturePanelTests
{
    /// <summary>
    /// Has to match the game's own key letter for letter, or the seeded level would go unread.
    /// </summary>
    const string Key = "Additonal_blocks_feature_level";

    /// <summary>
    /// A null level leaves the key out of the store altogether, which stands for a first start and
    /// is not the same as storing 0. The balance is written in either case.
    /// </summary>
    static GameFixture At(int? featureLevel, int balance) => new(seed: s =>
    {
        if (featureLevel is int l) s.SetInt(Key, l);
        s.SetInt("current_score", balance);
    });

    /// <summary>
    /// Searches again on each read, so the result belongs to the scene that is active at that
    /// moment.
    /// </summary>
    static AdditionalBlocksPanel Blocks => Find<AdditionalBlocksPanel>();
    static OfflineRewards Offline => Find<OfflineRewards>();

    /// <summary>
    /// Returns the first match in the order of the root objects, or null if the active scene has no
    /// such panel.
    /// </summary>
    static T Find<T>() where T : FeaturePanel
    {
        foreach (var r in Runtime.Current.Scenes.Active.RootObjects)
            if (r.GetComponentInChildren<T>() is T p) return p;
        return null;
    }

    /// <summary>
    /// The price is plain digits without a separator, such as "1500", which lets a test parse it;
    /// at the top level the text is "MAX".
    /// </summary>
    static string CoinsText(FeaturePanel p) => p.CoinsButton.SceneObject.GetComponentInChildren<Label>(true).Text;

    /// <summary>
    /// The first two rows sit on either side of a price: at level 1 the blocks step costs 2000, so
    /// 1999 brings the video button and exactly 2000 brings the coins button. A null price goes
    /// with a hidden coins button and is not compared.
    /// </summary>
    [Theory]
    // stored level, balance, blocks: shows coins / price; offline: shows coins / price
    [InlineData(1, 1999, false, null, true, "750")]
    [InlineData(1, 2000, true, "2000", true, "750")]
    [InlineData(2, 3000, true, "3000", true, "1500")]
    [InlineData(3, 3500, false, null, true, "3000")]
    [InlineData(4, 4500, false, null, true, "4500")]
    [InlineData(4, 100, false, null, false, null)]
    public void Each_panel_shows_its_price_when_the_balance_covers_it_and_the_video_button_otherwise(
        int level, int balance, bool blocksCoins, string blocksPrice, bool offlineCoins, string offlinePrice)
    {
        using var g = At(level, balance);
        Check(Blocks, level, blocksCoins, blocksPrice);
        Check(Offline, level, offlineCoins, offlinePrice);
    }

    /// <summary>
    /// Exactly one of the two buttons may be active, so the video button is expected to be the
    /// opposite of the coins button.
    /// </summary>
    static void Check(FeaturePanel p, int level, bool coins, string price)
    {
        Assert.Equal("Lv" + level, p.TextLevel.Text);
        Assert.Equal(coins, p.CoinsButton.SceneObject.ActiveSelf);
        Assert.Equal(!coins, p.AdButton.SceneObject.ActiveSelf);
        if (price != null) Assert.Equal(price, CoinsText(p));
    }

    [Fact]
    public void First_start_ever_upgrades_once_to_level_one_and_both_panels_show_it()
    {
        using var g = At(null, 0);
        // The balance is 0, so this first step costs nothing. A value of 2 would mean that each
        // panel had made the upgrade for itself.
        Assert.Equal(1, g.Store.GetInt(Key));
        Assert.Equal("Lv1", Blocks.TextLevel.Text);
        Assert.Equal("Lv1", Offline.TextLevel.Text);
    }

    [Fact]
    public void A_coins_upgrade_pays_through_the_game_manager_and_stores_the_shared_level()
    {
        using var g = At(1, 2000);
        // Counted before the tap, so the check rests on the difference and not on how many cubes a
        // level starts with.
        int cubes = TowerBuilder.instance.CubeCount;
        Assert.True(g.Driver.Tap(Blocks.CoinsButton));
        Assert.Equal(cubes + 1, TowerBuilder.instance.CubeCount); // the level's tower takes its cube at once
        // The balance equals the price, 2000 - 2000 = 0, and the score label must follow the
        // store.
        Assert.Equal(0, g.Store.GetInt("current_score"));
        Assert.Equal("0", g.Manager.globalScore.Text);
        Assert.Equal(2, g.Store.GetInt(Key));
        Assert.Equal("Lv2", Blocks.TextLevel.Text);
        Assert.True(Blocks.AdButton.SceneObject.ActiveSelf, "3000 is out of reach");
        Assert.Equal("Lv2", Offline.TextLevel.Text);
    }

    /// <summary>
    /// From 5000, the blocks step costs 2000 and leaves 3000, while the offline step costs 750 and
    /// leaves 4250. The other panel then asks its own price for level 2: 1500 for offline, 3000 for
    /// blocks.
    /// </summary>
    [Theory]
    // the panel bought from first; then: balance left, the other panel's next price
    [InlineData(true, 3000, "1500")]
    [InlineData(false, 4250, "3000")]
    public void An_upgrade_in_either_panel_shows_in_both_at_once_and_is_charged_once(bool blocksFirst, int left, string otherPrice)
    {
        using var g = At(1, 5000);
        int cubes = TowerBuilder.instance.CubeCount;
        FeaturePanel first = blocksFirst ? Blocks : Offline, other = blocksFirst ? Offline : Blocks;
        Assert.True(g.Driver.Tap(first.CoinsButton));

        Assert.Equal(left, g.Store.GetInt("current_score"));
        Assert.Equal(2, g.Store.GetInt(Key));
        Assert.Equal("Lv2", first.TextLevel.Text);
        Assert.Equal("Lv2", other.TextLevel.Text);
        Assert.True(other.CoinsButton.SceneObject.ActiveSelf);
        Assert.Equal(otherPrice, CoinsText(other));
        Assert.Equal(left.ToString(), g.Manager.globalScore.Text);

        // The other panel now sells the next step, not the one already bought.
        Assert.True(g.Driver.Tap(other.CoinsButton));
        // The second purchase leaves 3000 - 1500 = 1500 in the first row and 4250 - 3000 = 1250 in
        // the second.
        Assert.Equal(left - int.Parse(otherPrice), g.Store.GetInt("current_score"));
        Assert.Equal(3, g.Store.GetInt(Key));
        Assert.Equal("Lv3", first.TextLevel.Text);
        Assert.Equal("Lv3", other.TextLevel.Text);
        // Only the extra-blocks panel's own upgrade adds a cube at once.
        Assert.Equal(cubes + 1, TowerBuilder.instance.CubeCount);
    }

    [Fact]
    public void Level_five_by_video_shows_MAX_on_a_button_that_ignores_presses()
    {
        using var g = At(4, 0);
        // With a balance of 0 the video button is the one on offer; the level is read only after
        // the video has run to its end.
        Assert.True(g.Driver.Tap(Offline.AdButton));
        g.WatchVideoToTheEnd();
        var p = Offline;
        Assert.Equal("Lv5", p.TextLevel.Text);
        Assert.Equal("MAX", CoinsText(p));
        // "MAX" is no price: it stands alone in the middle of the button, without the coin icon.
        Assert.False(p.CoinsButton.Transform.Find("Icon").SceneObject.ActiveSelf);
        Assert.Equal(0f, p.CoinsButton.SceneObject.GetComponentInChildren<Label>(true).Rect.AnchoredPosition.X);
        // At the top level the coins button stays visible even with no coins, because it carries
        // the "MAX" text, and CanClick is what turns presses away.
        Assert.True(p.CoinsButton.SceneObject.ActiveSelf);
        Assert.False(p.AdButton.SceneObject.ActiveSelf);
        Assert.False(p.CoinsButton.CanClick);
        Assert.Equal(5, g.Store.GetInt(Key));
    }

    [Fact]
    public void A_coins_click_the_balance_no_longer_covers_refreshes_instead_of_upgrading()
    {
        // 2500 covers the offline panel's first step (750), then the balance is spent elsewhere.
        using var g = At(1, 2500);
        var offline = Offline;
        Assert.True(offline.CoinsButton.SceneObject.ActiveSelf);
        // Spends through the session, not through a panel, so the panel has to notice the change
        // itself: 2500 - 2000 = 500, less than the 750 it asks.
        g.Session.Progress.Spend(2000);
        // The panel follows the balance at once: the video button replaces the coins button.
        Assert.False(offline.CoinsButton.SceneObject.ActiveSelf);
        Assert.True(offline.AdButton.SceneObject.ActiveSelf);
        // Calls the handler directly because the button is hidden by now. The handler must check
        // the balance again, so the 500 coins and level 1 stay as they are.
        offline.OnCoinsButtonClick(); // a click that was already on its way
        Assert.Equal(500, g.Store.GetInt("current_score"));
        Assert.Equal("Lv1", offline.TextLevel.Text);
        Assert.Equal(1, g.Store.GetInt(Key));
    }

    [Fact]
    public void Both_titles_name_the_starting_blocks_they_sell_and_neither_promises_rewards_for_time_away()
    {
        using var g = At(1, 0);
        foreach (FeaturePanel p in new FeaturePanel[] { Blocks, Offline })
        {
            // The comparisons below are case-sensitive, so the title has to keep its capitals.
            string title = p.SceneObject.Transform.Find("Title").SceneObject.GetComponent<Label>().Text;
            Assert.Contains("BLOCKS", title);
            Assert.DoesNotContain("OFFLINE", title);
            Assert.DoesNotContain("REWARD", title);
        }
    }

    [Theory]
    [InlineData(9, "Lv5")]
    [InlineData(-3, "Lv1")]
    public void A_damaged_stored_level_is_kept_within_one_to_five(int stored, string shown)
    {
        // 9 is shown as 5 and -3 as 1. Only the label is checked here, not what the store holds
        // afterwards.
        using var g = At(stored, 10000);
        Assert.Equal(shown, Blocks.TextLevel.Text);
    }
}
