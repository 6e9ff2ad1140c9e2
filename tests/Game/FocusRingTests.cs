/*
 * Drives the headless game by key presses and checks which button the focus ring stands on, what
 * Enter and Escape then do, and that moving the ring allocates nothing. Most tests start from
 * ToIdle, which waits until the idle screen takes input; Open goes on from there to a named
 * screen. Tappable works out from layout and hit testing what a pointer could press, Round walks
 * the ring with Tab, and the theory over Screens compares the two lists. The driver and its ring
 * are shared state within a test, so order counts: Round leaves the ring on the control it began
 * its list with, and later steps build on that.
 */
using System.Numerics;
using Stackrun.Game.Shop;
using tivrol;
using tivrol.Shop;
using Stackrun.Game;
using Stackrun.Game.UI;

namespace Stackrun.Tests.Game;

/// <summary>The focus ring on every screen of the game: what a pointer can press, keys reach; Enter and Escape do what the screen means.</summary>
public class FocusRingTests
{
    // Every button a pointer could press right now: shown, taking presses, on the screen and on top at its centre.
    static List<Button> Tappable(HeadlessDriver d)
    {
        // The draw list is rebuilt before the rectangles are read and HitTest is asked, so both
        // answer for the screen as it stands now.
        d.Runtime.Ui.RebuildDrawList();
        var all = new List<Button>();
        foreach (var root in d.Runtime.Scenes.Active.RootObjects) all.AddRange(root.GetComponentsInChildren<Button>());
        var screen = new Rect(0, 0, d.Runtime.Screen.Width, d.Runtime.Screen.Height);
        return all.Where(b =>
        {
            if (!b.IsActiveAndEnabled || !b.CanClick) return false;
            var r = b.GetComponent<RectTransform>().ScreenRect;
            // Only the centre is tried, so a button that is partly visible but has its centre off
            // the screen does not count, nor does one less than 2 wide or high.
            if (r.Width < 2 || r.Height < 2 || !screen.Contains(r.Center)) return false;
            // The topmost hit may be a label or icon inside the button, so the hit is traced up to
            // its nearest Button. If that is another button, or nothing is hit, this one is
            // covered and drops out.
            return d.Runtime.Ui.HitTest(r.Center)?.SceneObject.GetComponentInParent<Button>() == b;
        }).ToList();
    }

    // The controls Tab visits from where the ring is, once round.
    static List<Button> Round(HeadlessDriver d)
    {
        // The first press may only bring the ring up, so the list starts with the control focused
        // after it.
        d.Key(InputButtons.Next);
        var seen = new List<Button> { d.Focused };
        for (int i = 0; i < 60; i++)
        {
            // The round is closed when the first control has focus again, which leaves the ring
            // there. With three controls A, B, C the presses give B, C, A and the list A, B, C. A
            // ring of up to 60 controls can close before the loop gives up.
            d.Key(InputButtons.Next);
            if (d.Focused == seen[0]) return seen;
            seen.Add(d.Focused);
        }
        Assert.Fail("Tab never came round: " + string.Join(", ", seen.Select(b => b.SceneObject.Name)));
        return null;
    }

    /// <summary>
    /// The pattern is false while there is no manager, so this can also be called straight after a
    /// scene change. It fails the test if the idle screen is not ready within 600 steps.
    /// </summary>
    static void ToIdle(GameFixture g) =>
        Assert.True(g.Driver.StepUntil(() => g.Manager is { IdleReadyForInput: true } && g.Driver.FindButton("PlayButton") != null, 600));

    /// <summary>
    /// Each name is matched by a case in Open. "idle" has none there, because ToIdle has already
    /// reached that screen; any other name without a case would test the idle screen as well.
    /// </summary>
    public static TheoryData<string> Screens => new() { "idle", "settings", "levels", "shop characters", "shop blocks", "pause", "win", "lose", "prize" };

    static void Open(GameFixture g, string screen)
    {
        var d = g.Driver;
        ToIdle(g);
        switch (screen)
        {
            case "settings":
                // The button is looked up under SettingsMenu, since its own name, MainButton, does
                // not say which menu it belongs to.
                Assert.True(d.Tap(d.Find("SettingsMenu").Transform.Find("MainButton").SceneObject.GetComponent<Button>()));
                d.StepSeconds(1f);
                break;
            case "levels":
                Assert.True(d.Tap(d.FindButton("LevelsButton")));
                d.StepSeconds(1f);
                break;
            case "shop characters":
            case "shop blocks":
                // Both shop cases load the scene directly and let it settle for 30 steps; only the
                // blocks case then taps its tab.
                g.Runtime.Scenes.Load("Shop");
                d.Step(30);
                if (screen == "shop blocks") { Assert.True(d.Tap(d.FindButton("BlocksTab"))); d.Step(30); }
                break;
            case "pause":
                g.TapPlay();
                d.Step(10);
                d.PressButtons(InputButtons.Pause);
                break;
            case "win":
                g.TapPlay();
                // The end of the run is called for directly, so no level has to be played through.
                // The panel takes input only later, hence the wait on ReadyForInput before the
                // ring is read.
                g.Manager.gameWin(2);
                Assert.True(d.StepUntil(() => g.Manager.WinPanelView.ReadyForInput, 600));
                break;
            case "lose":
                g.TapPlay();
                g.Manager.gameloose();
                Assert.True(d.StepUntil(() => g.Manager.LoosePanelView.ReadyForInput, 600));
                break;
            case "prize":
                g.Runtime.Scenes.Load("MiniGame");
                d.StepSeconds(2f);
                break;
        }
        d.Step(2);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_a_pointer_can_press_is_on_the_ring(string screen)
    {
        // Levels behind the player, so that the levels screen has some to offer.
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 8));
        Open(g, screen);
        var tappable = Tappable(g.Driver);
        // With no tappable button the comparison below would pass without checking anything.
        Assert.NotEmpty(tappable);
        var round = Round(g.Driver);
        // The check goes one way: what a pointer can press must be on the ring, while the ring may
        // also hold controls that a pointer cannot reach at the moment.
        var missed = tappable.Where(b => !round.Contains(b)).Select(b => b.SceneObject.Name).ToList();
        Assert.True(missed.Count == 0, $"{screen}: not on the ring: {string.Join(", ", missed)}; ring: {string.Join(", ", round.Select(b => b.SceneObject.Name))}");
        // Round stops only at its first control, so a control met twice on the way would be in the
        // list twice.
        Assert.Equal(round.Count, round.Distinct().Count());
    }

    [Fact]
    public void Tab_reads_the_idle_screen_top_to_bottom_and_enter_and_escape_take_the_shop_and_back()
    {
        using var g = new GameFixture();
        var d = g.Driver;
        ToIdle(g);
        // The first key puts the ring on play; round from there: shop and settings along the top, then the levels and the upgrades.
        var names = Round(d).Select(b => b.SceneObject.Name).ToList();
        Assert.Equal(new[] { "PlayButton", "ShopButton", "MainButton" }, names.Take(3));
        // Round has left the ring on PlayButton, so the next press is a single move to ShopButton
        // and must add exactly one sound.
        int sounds = g.Runtime.Audio.PlayCount;
        d.Key(InputButtons.Next);
        Assert.Equal("click", g.Runtime.Audio.Played[^1]); // each move is heard
        Assert.Equal(sounds + 1, g.Runtime.Audio.PlayCount);
        // The remaining controls are held to these three names, but their order among themselves
        // is left open.
        Assert.All(names.Skip(3), n => Assert.True(n is "LevelsButton" or "CoinsButton" or "AdButton", string.Join(", ", names)));

        while (d.Focused.SceneObject.Name != "ShopButton") d.Key(InputButtons.Next);
        d.Key(InputButtons.Submit);
        d.Step(2);
        Assert.Equal("Shop", g.Runtime.Scenes.Active.Name);
        d.Step(10);
        Assert.True(g.Runtime.Ui.Focus.RingShown, "the ring stays on through the scene change");
        d.Key(InputButtons.Cancel);
        d.Step(2);
        // It is enough that the shop has been left; ToIdle then waits for the screen that follows,
        // and no key is pressed before the focus is read.
        Assert.NotEqual("Shop", g.Runtime.Scenes.Active.Name);
        ToIdle(g);
        Assert.Equal("PlayButton", d.Focused?.SceneObject.Name); // the idle screen's main control
    }

    [Fact]
    public void Closing_a_screen_brings_the_ring_back_to_the_control_that_opened_it()
    {
        // The seed is written to the store before the game is installed, so the game starts with
        // levels already behind the player.
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 8));
        var d = g.Driver;
        ToIdle(g);
        d.Key(InputButtons.Next);
        while (d.Focused.SceneObject.Name != "LevelsButton") d.Key(InputButtons.Next);
        d.Key(InputButtons.Submit);
        d.StepSeconds(0.5f);
        Assert.Equal("Level TODAY", d.Focused.SceneObject.Name); // the screen's first: the level of the day
        d.Key(InputButtons.Cancel);
        d.Step(2);
        Assert.Equal("LevelsButton", d.Focused.SceneObject.Name);
    }

    [Fact]
    public void Moving_along_the_cards_slides_the_next_sheet_in_and_enter_selects_the_card()
    {
        // All the characters are seeded as unlocked, their names joined with "+", so that Enter on
        // the last card can select it.
        using var g = new GameFixture(seed: s => s.SetString("UnlockedCharacters", string.Join("+", ShopCatalog.Characters.Select(c => c.Name))));
        var d = g.Driver;
        ToIdle(g);
        g.Runtime.Scenes.Load("Shop");
        d.Step(30);
        var page = Array.Find(ShopManager.instance.shopPanels, p => p.itemType == ItemType.Character);
        // Card i is taken as child i of the page, and the same index is compared with
        // SelectedCharacter below, so the children must stand in the catalogue's order.
        var cards = Enumerable.Range(0, ShopCatalog.Characters.Length).Select(i => page.Transform.GetChild(i).SceneObject.GetComponent<Button>()).ToArray();
        d.Key(InputButtons.Next);
        while (d.Focused != cards[0]) d.Key(InputButtons.Next);
        for (int i = 1; i < cards.Length; i++)
        {
            d.Key(InputButtons.Right);
            Assert.Same(cards[i], d.Focused);
            // The sheet gets 40 steps to slide before the card's place is measured.
            d.Step(40);
            // The visible window is the page's grandparent. The card must lie within its left and
            // right edges, give or take one unit; height is not checked.
            var view = page.Transform.Parent.Parent.SceneObject.GetComponent<RectTransform>().ScreenRect;
            var r = cards[i].GetComponent<RectTransform>().ScreenRect;
            Assert.True(r.X >= view.X - 1 && r.XMax <= view.XMax + 1, $"card {i} at {r} is shown in {view}");
        }
        d.Key(InputButtons.Submit);
        d.Step(2);
        Assert.Equal(cards.Length - 1, g.Session.Progress.SelectedCharacter);
        // This presses Left once less than there are cards: with four cards, i runs 2, 1, 0, three
        // presses from the last card to the first. The wait for the slide comes only after the
        // last press.
        for (int i = cards.Length - 2; i >= 0; i--) d.Key(InputButtons.Left);
        d.Step(40);
        Assert.Same(cards[0], d.Focused);
        var first = cards[0].GetComponent<RectTransform>().ScreenRect;
        Assert.True(first.X >= 0, $"the first sheet is back: {first}");
    }

    [Fact]
    public void In_a_run_the_arrows_steer_and_no_ring_shows_and_escape_pauses()
    {
        using var g = new GameFixture();
        var d = g.Driver;
        ToIdle(g);
        d.Key(InputButtons.Submit); // Enter plays, as it always has
        Assert.Equal(RunState.Running, g.Manager.State);
        d.Key(InputButtons.Left);
        d.Key(InputButtons.Right);
        Assert.False(g.Runtime.Ui.Focus.RingShown);
        d.Key(InputButtons.Cancel);
        var menu = d.Find("PauseCanvas").GetComponent<PauseMenu>();
        Assert.True(menu.IsOpen);
        Assert.Equal("ResumeButton", d.Focused?.SceneObject.Name);
        // Three presses lead from ResumeButton down to QuitButton; the stops between are not
        // checked.
        d.Key(InputButtons.Down);
        d.Key(InputButtons.Down);
        d.Key(InputButtons.Down);
        Assert.Equal("QuitButton", d.Focused.SceneObject.Name);
        d.Key(InputButtons.Submit);
        d.Step(2);
        // Quitting may destroy the menu along with its scene, so IsOpen is read only while the
        // menu is alive. Either a destroyed or a closed menu passes.
        Assert.False(menu.IsAlive && menu.IsOpen);
        ToIdle(g);
        Assert.Equal(RunState.Idle, g.Manager.State);
    }
}

/// <summary>The ring's work per frame (finding the screen's controls, moving, pressing nothing) makes no garbage.</summary>
[Collection(SerialCollection.Name)]
public class FocusRingAllocationTests
{
    [Fact]
    public void Moving_the_ring_round_the_idle_screen_every_frame_allocates_nothing()
    {
        using var g = new GameFixture();
        var d = g.Driver;
        Assert.True(d.StepUntil(() => g.Manager is { IdleReadyForInput: true }, 600));
        d.Step(120);
        // The array is made before the count begins, so it is not measured.
        var ways = new[] { InputButtons.Next, InputButtons.Down, InputButtons.Right, InputButtons.Previous, InputButtons.Up, InputButtons.Left };
        for (int i = 0; i < 240; i++) d.Key(ways[i % ways.Length]); // warm up
        // Without a ring on show the measured presses could be doing nothing, and zero bytes would
        // prove little.
        Assert.True(g.Runtime.Ui.Focus.RingShown);
        // The counter covers this thread alone, so allocations on other threads do not disturb it.
        // The message below is built only after the difference has been taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) d.Key(ways[i % ways.Length]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 240 frames of moving the ring");
    }
}
