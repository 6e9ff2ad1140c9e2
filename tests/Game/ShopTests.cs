/*
 * Runs the shop scene without a window and checks pages, purchases, stored unlocks, selection,
 * tabs, scrolling and the balance label. Most tests seed the preference store through the nested
 * Shop fixture, which loads the scene, then act through driver taps or direct calls and read back
 * the store, the lock overlays and the preview. Two clocks matter: driver steps advance game
 * frames, while the random draw waits on a manual wall clock that moves only when a test advances
 * it. The draw is also tested alone, on a bare list of locks, so its step count and winner can be
 * checked exactly.
 */
using Stackrun.Game.Shop;
using System.Numerics;
using tivrol;
using tivrol.Shop;

namespace Stackrun.Tests.Game;

/// <summary>The shop scene headless: the pages, the random unlock on a manual wall clock, the preview, tabs and scrolling.</summary>
public class ShopTests
{
    [Fact]
    public void The_shop_sells_the_characters_the_levels_show_in_the_same_order()
    {
        // The stored selection is a child index, so the shop and the levels must list the
        // characters in one order. A reordered catalogue would make a stored index show a
        // different character.
        var names = new string[ShopCatalog.Characters.Length];
        for (int i = 0; i < names.Length; i++) names[i] = ShopCatalog.Characters[i].Name;
        Assert.Equal(Stackrun.Game.Content.Characters.Names, names);
    }

    /// <summary>
    /// The seed reaches the base fixture before the scene loads, because the pages read and repair
    /// the stored lists while loading. Anything a test writes to the store later is not seen by
    /// that first pass.
    /// </summary>
    sealed class Shop : GameFixture
    {
        public readonly ManualClock Clock = new();

        public Shop(Action<PreferenceStore> seed = null, bool adsReady = true) : base(seed: seed, adsReady: adsReady)
        {
            // The clock is replaced before the shop is loaded, so that a draw started there waits
            // on hand-moved time. With the real clock the draw's length in steps would depend on
            // the speed of the machine.
            Runtime.MainThread.Clock = Clock;
            Runtime.Scenes.Load("Shop");
            Driver.Step(2);
            Assert.Equal("Shop", Runtime.Scenes.Active.Name);
        }

        /// <summary>
        /// Looks the page up by item type through the static ShopManager.instance, so it is valid
        /// only while the shop scene is loaded. It gives null when no page has that type.
        /// </summary>
        public ShopPanel Page(ItemType t) => Array.Find(ShopManager.instance.shopPanels, p => p.itemType == t);
        public SelectedItemManager Preview => ShopManager.instance.selectedItemManager;
        /// <summary>
        /// An item's index is its child position under the page, the same number that is stored as
        /// the selection.
        /// </summary>
        public ShopItemlock Lock(ItemType t, int i) => Page(t).Transform.GetChild(i).SceneObject.GetComponentInChildren<ShopItemlock>(true);
        /// <summary>
        /// Reads the overlay's own flag, not its state in the hierarchy, so a lock can also be
        /// checked on the page whose tab is not shown.
        /// </summary>
        public bool Locked(ItemType t, int i) => Lock(t, i).Overlap.ActiveSelf;

        /// <summary>The shown model's index under a preview parent, or -1.</summary>
        public int Shown(ItemType t)
        {
            var parent = Preview.GetParent(t);
            int shown = -1;
            // Goes through all children instead of stopping at the first active one, so that two
            // models shown at once fail the assertion: the second hit finds shown already
            // different from -1.
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
            return shown;
        }

        /// <summary>Lets the highlight run one 200 ms step and the frame pick it up.</summary>
        public void Step200() { Clock.AdvanceMilliseconds(200); Driver.Step(); }

        /// <summary>
        /// Counts the 200 ms steps until the page reports the draw over. The limit of 100 turns a
        /// draw that never ends into a failed assertion instead of a hanging test.
        /// </summary>
        public int RunDrawToTheEnd(ShopPanel page)
        {
            int steps = 0;
            while (page.Drawing && steps < 100) { Step200(); steps++; }
            Assert.False(page.Drawing);
            return steps;
        }
    }

    [Fact]
    public void First_launch_unlocks_boy_and_block0_selects_item_0_and_previews_it()
    {
        // No seed is given, so the store starts without unlock lists and the shop has to write the
        // free items itself.
        using var g = new Shop();
        Assert.Equal("boy", g.Store.GetString("UnlockedCharacters"));
        Assert.Equal("block0", g.Store.GetString("UnlockedBlocks"));
        Assert.Equal(0, g.Shown(ItemType.Character));
        Assert.Equal(0, g.Shown(ItemType.Block));
        Assert.False(g.Locked(ItemType.Character, 0));
        Assert.False(g.Locked(ItemType.Block, 0));
        // Item 0 is the free one, so the locked items start at index 1.
        for (int i = 1; i < 6; i++) Assert.True(g.Locked(ItemType.Character, i));
        // Six of each, in the catalogue's order, first "boy" and "block0".
        Assert.Equal(6, g.Page(ItemType.Character).Transform.ChildCount);
        Assert.Equal("boy", g.Page(ItemType.Character).Transform.GetChild(0).Name);
        Assert.Equal("block5", g.Page(ItemType.Block).Transform.GetChild(5).Name);
        Assert.True(g.Driver.Shows("0"));
    }

    /// <summary>
    /// The two rows stand on either side of the price: 5000 is just enough, 4999 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void The_buy_button_takes_presses_from_a_balance_of_5000(int balance, bool interactable)
    {
        using var g = new Shop(s => s.SetInt("current_score", balance));
        Assert.Equal(interactable, g.Page(ItemType.Character).buyButton.Interactable);
        Assert.Equal(interactable, g.Page(ItemType.Block).buyButton.Interactable);
    }

    [Fact]
    public void A_purchase_charges_after_the_highlight_and_unlocks_selects_and_stores_the_won_item()
    {
        // The balance equals the price, so a successful purchase must leave exactly 0 and the
        // button must then refuse a second one.
        using var g = new Shop(s => s.SetInt("current_score", 5000));
        var page = g.Page(ItemType.Character);
        Assert.True(g.Driver.Tap(page.buyButton));
        Assert.True(page.Drawing);
        Assert.False(page.buyButton.Interactable);
        // Tabs are held off during the draw, so the page cannot be switched under a running
        // highlight. They must come back once it ends, which is checked further down.
        Assert.All(page.tabButtons, b => Assert.False(b.Enabled));
        Assert.Equal(5000, g.Store.GetInt("current_score")); // nothing is charged while the highlight runs

        // Frames alone (game time) do not move the highlight.
        g.Driver.Step(120);
        Assert.True(page.Drawing);

        int steps = g.RunDrawToTheEnd(page);
        // One lap over five items gives 5 to 9 steps and two laps give 10 to 14, hence the range
        // of 5 to 14.
        Assert.InRange(steps, 5, 14); // five locked: 1 or 2 laps plus 0..4

        Assert.Equal(0, g.Store.GetInt("current_score"));
        Assert.Equal("0", g.Preview.TextScore.Text);
        int won = g.Store.GetInt("SelectedCharacter");
        // Index 0 is already unlocked and takes no part in the draw, so the winner lies between 1
        // and 5.
        Assert.InRange(won, 1, 5);
        string name = page.Transform.GetChild(won).Name;
        // The won name is appended after a plus sign, which keeps the free item first in the
        // stored list.
        Assert.Equal("boy+" + name, g.Store.GetString("UnlockedCharacters"));
        Assert.False(g.Locked(ItemType.Character, won));
        // The draw by itself leaves its winner lit, so the page has to put the highlight out
        // before it reports the end.
        Assert.False(g.Lock(ItemType.Character, won).Blur.ActiveSelf);
        Assert.Equal(won, g.Shown(ItemType.Character));
        Assert.False(page.buyButton.Interactable);
        Assert.All(page.tabButtons, b => Assert.True(b.Enabled));
        // Six items less the free one and the won one leave four for the next draw.
        Assert.Equal(4, page.getLocked().Count);
    }

    /// <summary>The draw's list on its own: <paramref name="count"/> locks with a highlight each, in a runtime with a hand-moved clock.</summary>
    static (HeadlessDriver d, ManualClock clock, List<ShopItemlock> items) DrawList(int count)
    {
        var d = new HeadlessDriver();
        var clock = new ManualClock();
        d.Runtime.MainThread.Clock = clock;
        var items = new List<ShopItemlock>();
        for (int i = 0; i < count; i++)
        {
            var item = new SceneObject("Item" + i).AddComponent<ShopItemlock>();
            item.Blur = new SceneObject("Blur", item.Transform);
            // Each highlight starts off because the tests find the current item as the first one
            // with an active Blur.
            item.Blur.SetActive(false);
            items.Add(item);
        }
        return (d, clock, items);
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 3, 8)]
    public async Task The_highlight_makes_one_or_two_laps_plus_an_offset_and_stops_where_it_says(int locked, int least, int most)
    {
        var seen = new HashSet<int>();
        var winners = new HashSet<string>();
        // One list serves all forty draws, so state left on the items by one draw carries over to
        // the next.
        var (d, clock, items) = DrawList(locked);
        for (int seed = 0; seed < 40; seed++)
        {
            // A fixed seed per round makes each draw repeatable, while forty different seeds give
            // every length and every winner a chance to appear.
            d.Runtime.Random.Reseed(seed);
            // The previous winner is still lit at this point. Without clearing it, the search for
            // the lit item could return that one instead of the one the new draw lights.
            foreach (var i in items) i.DoBlur(false);
            var steps = new List<ShopItemlock>();
            var task = RandomChoose.Start(items);
            // The first item is lit inside Start, before time moves, so it is recorded before the
            // first clock step. With three items and five steps the list becomes 0, 1, 2, 0, 1 and
            // item 1 wins.
            steps.Add(items.Find(i => i.Blur.ActiveSelf));
            while (!task.IsCompleted && steps.Count < 100)
            {
                clock.AdvanceMilliseconds(200);
                d.Step();
                // When the task completes, the last item stays lit. Recording it again would count
                // the winner twice and push the longest draw of three items from 8 to 9.
                if (!task.IsCompleted) steps.Add(items.Find(i => i.Blur.ActiveSelf));
            }
            Assert.True(task.IsCompletedSuccessfully);
            var winner = await task; // already done: no thread change
            Assert.InRange(steps.Count, least, most);
            seen.Add(steps.Count);
            // The highlight starts at the first item and goes round in order; the winner is the last one lit.
            for (int s = 0; s < steps.Count; s++) Assert.Same(items[s % locked], steps[s]);
            Assert.Same(steps[^1], winner);
            Assert.True(winner.Blur.ActiveSelf);
            Assert.Single(items, i => i.Blur.ActiveSelf);
            winners.Add(winner.Name);
        }
        // For three items the lengths run from 3 to 8, so six different counts are expected; for
        // one item they are 1 and 2.
        Assert.Equal(most - least + 1, seen.Count); // every count turns up over forty draws
        Assert.Equal(locked, winners.Count);
    }

    [Fact]
    public async Task A_draw_whose_items_go_away_meanwhile_ends_with_none()
    {
        var (d, clock, items) = DrawList(3);
        var task = RandomChoose.Start(items);
        // All three items are destroyed after the first is lit, so the draw wakes from its wait to
        // a list with nothing left to light.
        Component.Destroy(items[0].SceneObject);
        Component.Destroy(items[1].SceneObject);
        Component.Destroy(items[2].SceneObject);
        // Twenty steps are plenty, since a draw over three items lasts at most 8. The draw must
        // end normally with null, neither throwing nor waiting forever.
        for (int i = 0; i < 20 && !task.IsCompleted; i++) { clock.AdvanceMilliseconds(200); d.Step(); }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(await task);
    }

    /// <summary>
    /// A list that already begins with block0 is kept as stored, even with empty entries, as in
    /// "block0++". One that does not is rebuilt: block0 goes first, empty entries drop out and a
    /// later block0 is not repeated, so "+block2++block4+block0" becomes "block0+block2+block4".
    /// </summary>
    [Theory]
    [InlineData("block0++", "block0++", new[] { "block0", "", "" }, new[] { 0 })]
    [InlineData("", "block0", new[] { "block0" }, new[] { 0 })]
    [InlineData("+block2", "block0+block2", new[] { "block0", "block2" }, new[] { 0, 2 })]
    [InlineData("+block2++block4+block0", "block0+block2+block4", new[] { "block0", "block2", "block4" }, new[] { 0, 2, 4 })]
    [InlineData("block0+block3+nothing", "block0+block3+nothing", new[] { "block0", "block3", "nothing" }, new[] { 0, 3 })]
    public void Stored_lists_split_at_every_plus_and_empty_or_unknown_entries_unlock_nothing(
        string stored, string after, string[] entries, int[] open)
    {
        using var g = new Shop(s => s.SetString("UnlockedBlocks", stored));
        var page = g.Page(ItemType.Block);
        Assert.Equal(after, g.Store.GetString("UnlockedBlocks"));
        Assert.Equal(entries, page.unlocked);
        // IndexOf gives -1 for an index missing from the open list, so exactly those items are
        // expected to be locked.
        for (int i = 0; i < 6; i++) Assert.Equal(Array.IndexOf(open, i) < 0, g.Locked(ItemType.Block, i));
    }

    [Fact]
    public void A_list_that_lost_its_free_item_keeps_every_won_item_and_the_selected_one_stays_unlocked()
    {
        // The leading plus stands for a lost free item. The selection points at girl, index 1,
        // which must survive the repair of the list.
        using var g = new Shop(s => { s.SetString("UnlockedCharacters", "+girl+knight"); s.SetInt("SelectedCharacter", 1); });
        g.Page(ItemType.Character);
        Assert.Equal("boy+girl+knight", g.Store.GetString("UnlockedCharacters"));
        // Boy, girl and knight are children 0 to 2, so only 3 to 5 stay locked.
        for (int i = 0; i < 6; i++) Assert.Equal(i > 2, g.Locked(ItemType.Character, i));
        Assert.Equal(1, g.Store.GetInt("SelectedCharacter"));
        Assert.Equal(1, g.Shown(ItemType.Character));
    }

    [Fact]
    public void Selecting_stores_the_child_index_of_an_unlocked_item_and_refuses_a_locked_one()
    {
        using var g = new Shop(s => s.SetString("UnlockedCharacters", "boy+bunny"));
        var page = g.Page(ItemType.Character);
        var bunny = page.Transform.GetChild(3).SceneObject.GetComponent<Button>();
        Assert.False(g.Driver.Tap(bunny)); // on the second sheet, out of view
        // Calls the selection directly because the button cannot be reached by a tap without
        // scrolling to the second sheet.
        page.SelectItem(3);
        Assert.Equal(3, g.Store.GetInt("SelectedCharacter"));
        Assert.Equal(3, g.Shown(ItemType.Character));
        // The tap itself succeeds, so the button of a locked item does take presses. The refusal
        // happens in the selection, which must leave both the store and the preview at 3.
        Assert.True(g.Driver.Tap(page.Transform.GetChild(2).SceneObject.GetComponent<Button>())); // locked
        Assert.Equal(3, g.Store.GetInt("SelectedCharacter"));
        Assert.Equal(3, g.Shown(ItemType.Character));
        Assert.True(g.Driver.Tap(page.Transform.GetChild(0).SceneObject.GetComponent<Button>()));
        Assert.Equal(0, g.Store.GetInt("SelectedCharacter"));
        Assert.Equal(0, g.Shown(ItemType.Character));
    }

    [Fact]
    public void The_shop_video_gives_1000_coins_and_the_shown_page_can_buy_again()
    {
        // With 4000 coins the reward of 1000 reaches the price exactly, so the button has to
        // change from refusing to accepting without the scene being reloaded.
        using var g = new Shop(s => s.SetInt("current_score", 4000));
        var lines = new List<string>();
        g.Runtime.Log.Line += lines.Add;
        var page = g.Page(ItemType.Character);
        Assert.False(page.buyButton.Interactable);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardButton")));
        g.WatchVideoToTheEnd();
        Assert.Equal(5000, g.Store.GetInt("current_score"));
        Assert.Equal("5000", g.Preview.TextScore.Text);
        Assert.True(page.buyButton.Interactable);
    }

    [Fact]
    public void Without_a_video_the_shop_shows_the_toast_and_the_balance_stays()
    {
        // With no ad ready, the same button must show the message and pay nothing.
        using var g = new Shop(s => s.SetInt("current_score", 4000), adsReady: false);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RewardButton")));
        g.Driver.Step(2);
        Assert.True(g.Driver.Shows("Ad is not ready yet"));
        Assert.Equal(4000, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void Leaving_the_shop_while_the_highlight_runs_charges_nothing_and_unlocks_nothing()
    {
        // The balance covers the price, so an unchanged 7000 shows that the charge was never made,
        // not that it was refused.
        using var g = new Shop(s => { s.SetInt("current_score", 7000); s.SetInt("current_level", 2); });
        var page = g.Page(ItemType.Character);
        page.OnBuyClick();
        g.Step200();
        Assert.True(page.Drawing);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("BackButton")));
        g.Driver.Step(2);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        // These 20 steps are 4 seconds of clock time, longer than the 14 steps a draw over five
        // items can take. A draw that outlived its scene would charge and unlock within them.
        for (int i = 0; i < 20; i++) g.Step200();
        Assert.Equal(7000, g.Store.GetInt("current_score"));
        Assert.Equal("boy", g.Store.GetString("UnlockedCharacters"));
        Assert.Equal(0, g.Store.GetInt("SelectedCharacter"));
        // No wait may stay queued, or the abandoned draw could still resume in the level scene.
        Assert.Equal(0, g.Runtime.MainThread.PendingWaits);
        Assert.Equal("", g.Errors.ToString());
    }

    [Fact]
    public void Opened_first_the_shop_goes_back_to_the_stored_level()
    {
        // Built without the Shop fixture, because here the shop must be the very first scene, with
        // no level loaded before it.
        var d = new HeadlessDriver();
        d.Runtime.Store.SetInt("current_level", 2);
        var scenes = Stackrun.Game.GameSetup.Install(d.Runtime, new Stackrun.Game.GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null });
        d.Start(scenes, Stackrun.Game.GameSetup.ResolveScene(Stackrun.Game.GameSession.Of(d.Runtime), scenes, "Shop"));
        d.Step(2);
        Assert.True(d.Tap(d.FindButton("BackButton")));
        d.Step(2);
        // Stored level 2 is the scene at index 1, so the way back comes from the store and not
        // from a previously active scene.
        Assert.Equal(1, d.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Tabs_switch_page_scroll_view_and_preview_and_the_shown_tab_cannot_be_pressed()
    {
        using var g = new Shop();
        var chars = g.Page(ItemType.Character);
        var blocks = g.Page(ItemType.Block);
        var charTab = g.Driver.FindButton("CharactersTab");
        var blockTab = g.Driver.FindButton("BlocksTab");
        Assert.True(g.Driver.Tap(blockTab));
        Assert.True(blocks.SceneObject.ActiveInHierarchy);
        Assert.False(chars.SceneObject.ActiveSelf);
        // The page's grandparent is its scroll view. It must be hidden along with the page, or an
        // empty view would remain in place.
        Assert.False(chars.Transform.Parent.Parent.SceneObject.ActiveSelf);
        Assert.Same(g.Preview.selectedItemPreviewHolders[1], g.Preview.ActiveItemPreviewHolder);
        Assert.True(g.Preview.selectedItemPreviewHolders[1].ActiveSelf);
        Assert.False(g.Preview.selectedItemPreviewHolders[0].ActiveSelf);
        // The tab of the page being shown is disabled, so a second tap finds nothing to press.
        Assert.False(g.Driver.Tap(blockTab));
        Assert.True(charTab.Enabled);
        Assert.True(g.Driver.Tap(charTab));
        Assert.True(chars.SceneObject.ActiveInHierarchy);
        Assert.False(blocks.Transform.Parent.Parent.SceneObject.ActiveSelf);
        Assert.True(blockTab.Enabled);
        Assert.False(charTab.Enabled);
    }

    [Fact]
    public void Dragging_snaps_to_the_next_sheet_past_a_twentieth_and_back()
    {
        using var g = new Shop();
        var scroller = g.Page(ItemType.Character).Transform.Parent.SceneObject.GetComponent<Scroller>();
        var content = scroller.contentPanel;
        var view = scroller.ScrollPanel;
        var start = view.SceneObject.GetComponent<RectTransform>().ScreenRect.Center + new Vector2(0, 100);

        // 40 canvas units of 1080 of scroll range is below 0.05: no snap, the content stays where dragged.
        g.Driver.Press(start);
        g.Driver.DragTo(start - new Vector2(40 + 12, 0), 6);
        g.Driver.Release();
        g.Driver.Step(30);
        Assert.False(scroller.scrolling);
        Assert.InRange(view.HorizontalNormalizedPosition, 0.01f, 0.05f);

        // A drag of 200 out of 1080 is about 0.19 of the range, well past 0.05, so letting go must
        // carry the content on to the next sheet.
        g.Driver.Press(start);
        g.Driver.DragTo(start - new Vector2(200, 0), 6);
        g.Driver.Release();
        Assert.True(g.Driver.StepUntil(() => !scroller.scrolling, 120));
        // Compared exactly: the snap has to finish on the target itself and not merely near it.
        Assert.Equal(-ShopSceneBuilderSheet, content.AnchoredPosition.X);
        Assert.Equal(1f, scroller.scrollPosition, 3);

        g.Driver.Press(start);
        g.Driver.DragTo(start + new Vector2(200, 0), 6);
        g.Driver.Release();
        // Waits for the position as well as the flag, so the test does not pass on a scroll that
        // stopped short of the first sheet.
        Assert.True(g.Driver.StepUntil(() => !scroller.scrolling && content.AnchoredPosition.X == 0, 120));
        Assert.Equal(0f, scroller.scrollPosition, 3);
    }

    /// <summary>
    /// The width of one sheet, and so the content's offset when the second sheet is in view.
    /// </summary>
    const float ShopSceneBuilderSheet = 1080f;

    [Fact]
    public void Two_pages_of_content_width_2000_put_page_1_at_minus_1000()
    {
        var d = new HeadlessDriver();
        var content = new SceneObject("Content");
        // The width of 2000 is shared by the two child pages, 1000 each, so page 1 is reached at
        // -1000. The Y of -20 is there to show that scrolling leaves the vertical position alone.
        var rect = content.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, -20), new Vector2(2000, 400), new Vector2(0, 1));
        new SceneObject("Page0", content.Transform);
        new SceneObject("Page1", content.Transform);
        var scroller = content.AddComponent<Scroller>();
        Assert.Equal(-1000f, scroller.TargetX(1));
        scroller.ScrollTo(1);
        Assert.True(scroller.scrolling);
        Assert.True(d.StepUntil(() => !scroller.scrolling, 120));
        Assert.Equal(new Vector2(-1000, -20), rect.AnchoredPosition);
        Assert.Null(scroller.moveRoutine);
    }

    [Theory]
    // stored balance, shown balance (a negative one from a damaged file reads as none)
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    [InlineData(1234567, 1234567)]
    public void The_balance_fits_its_pill_at_every_value_the_store_holds(int balance, int shown)
    {
        using var g = new Shop(s => s.SetInt("current_score", balance));
        var label = g.Preview.TextScore;
        Assert.Equal(shown.ToString(), label.Text);
        // The ten digits of int.MaxValue are the longest text here. The label must fit its own
        // rectangle without its font dropping below 28.
        Assert.True(LabelFit.Width(label) <= label.Rect.SizeDelta.X, $"{label.Text} at {label.FontSize}");
        Assert.True(label.FontSize >= 28f, "still readable");
    }

    [Fact]
    public void The_video_reward_stops_at_the_largest_balance_instead_of_wrapping()
    {
        // Adding 1000 to a balance 10 below the maximum would overflow an int to a negative
        // number, so the sum has to be capped.
        using var g = new Shop(s => s.SetInt("current_score", int.MaxValue - 10));
        g.Preview.OnRewardVideoComplete();
        Assert.Equal(int.MaxValue, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void The_loaded_shop_allocates_nothing_per_frame()
    {
        using var g = new Shop(s => s.SetInt("current_score", 5000));
        // The first 120 frames let one-time allocations happen before measuring. The counter
        // covers only the current thread, which is also the one that steps the frames.
        g.Driver.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Driver.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
