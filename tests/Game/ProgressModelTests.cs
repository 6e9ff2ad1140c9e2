/*
 * Checks that PlayerProgress turns whatever numbers and lists the preference store holds into
 * values the game can use, and that changes made through it reach the store. With fills an
 * in-memory store and builds the model over it; a test then reads through the model, or changes
 * the model and reads the store by key. The key strings are spelled out here, odd spelling
 * included, so renaming one in the model makes these tests fail.
 */
using Stackrun.Game;
using tivrol;

namespace Stackrun.Tests.Game;

public class ProgressModelTests
{
    /// <summary>
    /// The seed runs before the model is built, so the model meets the values as it would meet a
    /// saved game. A null seed leaves the store empty.
    /// </summary>
    static PlayerProgress With(Action<PreferenceStore> seed, out PreferenceStore store)
    {
        store = PreferenceStore.InMemory();
        seed?.Invoke(store);
        return new PlayerProgress(store);
    }

    /// <summary>
    /// Two kinds of repair are checked. Level, upgrade level and balance go to the nearest bound,
    /// so 500 reads as 5 and -7 as 1; a selection out of range falls back to item 0, so 17 reads as
    /// 0 and not as the highest index.
    /// </summary>
    [Theory]
    // key, stored value, what the model reads
    [InlineData("current_level", 0, 1)]
    [InlineData("current_level", -7, 1)]
    [InlineData("current_level", int.MaxValue, int.MaxValue)]
    [InlineData("Additonal_blocks_feature_level", 500, 5)]
    [InlineData("Additonal_blocks_feature_level", int.MaxValue, 5)]
    [InlineData("Additonal_blocks_feature_level", -1, 0)]
    [InlineData("current_score", int.MinValue, 0)]
    [InlineData("SelectedCharacter", 17, 0)]
    [InlineData("SelectedCharacter", 5, 5)]
    [InlineData("SelectedBlock", -1, 0)]
    public void Every_stored_number_reads_within_its_range(string key, int stored, int read)
    {
        var p = With(s => s.SetInt(key, stored), out _);
        int got = key switch
        {
            "current_level" => p.Level,
            "Additonal_blocks_feature_level" => p.UpgradeLevel,
            "current_score" => p.Balance,
            "SelectedCharacter" => p.SelectedCharacter,
            _ => p.SelectedBlock,
        };
        Assert.Equal(read, got);
    }

    [Fact]
    public void An_empty_store_reads_as_a_new_game()
    {
        var p = With(null, out _);
        Assert.Equal((1, 0, 0, 0, 0, 0), (p.Level, p.Balance, p.UpgradeLevel, p.ExtraStartingCubes, p.SelectedCharacter, p.SelectedBlock));
        Assert.True(p.SoundOn && p.VibrationOn);
        // An absent list reads as one empty name, not as an empty array.
        Assert.Equal(new[] { "" }, p.UnlockedNames(ItemType.Character));
    }

    [Fact]
    public void Add_saturates_spend_refuses_what_the_balance_does_not_cover_and_each_change_is_told_once()
    {
        // The balance starts 10 below the maximum, so adding 1000 would wrap to a negative number
        // if it did not saturate.
        var p = With(s => s.SetInt("current_score", int.MaxValue - 10), out var store);
        int told = 0;
        p.Changed += _ => told++;

        Assert.Equal(int.MaxValue, p.Add(1000));
        Assert.Equal(1, told);
        Assert.True(p.Spend(int.MaxValue - 5));
        Assert.Equal(5, store.GetInt("current_score"));
        Assert.Equal(2, told);
        Assert.False(p.Spend(6));
        Assert.False(p.Spend(-1));
        Assert.Equal(5, p.Balance);
        Assert.Equal(2, told); // a refused price changes nothing and tells nothing
        p.Add(-50);
        Assert.Equal(5, p.Balance);
    }

    [Fact]
    public void Switches_read_on_only_at_1_and_are_written_as_1_or_0()
    {
        // A stored 2 reads as off, while setting_1 is absent and reads as on.
        var p = With(s => s.SetInt("setting_0", 2), out var store);
        Assert.False(p.SoundOn);
        Assert.True(p.VibrationOn);
        p.StoreSwitches(true, false);
        Assert.Equal((1, 0), (store.GetInt("setting_0"), store.GetInt("setting_1")));
    }

    [Fact]
    public void Unlocks_append_to_the_list_and_select_the_won_item_and_a_list_that_lost_its_first_item_gets_it_back_first()
    {
        var p = With(s => s.SetString("UnlockedBlocks", "+block3"), out var store);
        p.EnsureFirstUnlocked(ItemType.Block, "block0");
        Assert.Equal("block0+block3", store.GetString("UnlockedBlocks"));
        p.Unlock(ItemType.Block, "block4", 4);
        Assert.Equal(new[] { "block0", "block3", "block4" }, p.UnlockedNames(ItemType.Block));
        Assert.Equal(4, p.SelectedBlock);
        Assert.False(p.Select(ItemType.Character, 99));
        Assert.Equal(0, p.SelectedCharacter);
    }
}
