/*
 * Tests the level strip, the settings menu, the splash and the fitting of bars to the safe area.
 * Most tests run the whole game in a GameFixture and find objects by name; two build a tiny scene
 * on a HeadlessDriver instead and shut its runtime down themselves. Stored values are seeded, and
 * safe areas set, before the start, so that the first scene already sees them. Where something
 * moves or fades, the test steps the driver past the animation before it reads the final state.
 */
using System.Numerics;
using tivrol.Sound;
using tivrol.UI.LevelProgress;

namespace Stackrun.Tests.Game.Meta;

/// <summary>
/// Levels come in groups of five, four numbered cells and a chest for the fifth. Level 7 belongs to
/// the group that starts at 6, so the cells read 6 to 9 and the chest stands for level 10.
/// </summary>
public class LevelStripTests
{
    [Theory]
    // stored level; cells 0-3 as "level:background" (P passed, C current, N next); whether the chest is the current one
    [InlineData(1, "1C 2N 3N 4N", false)]
    [InlineData(4, "1P 2P 3P 4C", false)]
    [InlineData(5, "1P 2P 3P 4P", true)]
    [InlineData(7, "6P 7C 8N 9N", false)]
    [InlineData(10, "6P 7P 8P 9P", true)]
    [InlineData(11, "11C 12N 13N 14N", false)]
    // A stored level below 1 (a damaged store) is shown and played as level 1.
    [InlineData(0, "1C 2N 3N 4N", false)]
    public void The_strip_shows_the_current_group_and_marks_the_chest_when_its_level_is_next(int level, string expected, bool chestCurrent)
    {
        using var g = new GameFixture(seed: s => s.SetInt("current_level", level));
        var bar = g.Driver.Find("LevelStrip").GetComponent<LevelProgressBar>();
        var cells = bar.SceneObject.GetComponentsInChildren<LevelProgressItem>();
        Assert.Equal(5, cells.Count);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The sprite's place in ItemsBackground gives the letter: 0 is P, 1 is C, 2 is N. A
            // sprite that is missing from the array gives -1, and the lookup in "PCN" then throws
            // and fails the test.
            int kind = Array.IndexOf(bar.ItemsBackground, cells[i].LevelImage.Sprite);
            shown.Add(cells[i].LevelText.Text + "PCN"[kind]);
        }
        Assert.Equal(expected, string.Join(" ", shown));
        // The enum values serve as indexes into the same array. The chest keeps its prize look
        // unless its own level is the current one.
        var chestLook = bar.ItemsBackground[(int)(chestCurrent ? LevelBackgroundType.Current : LevelBackgroundType.Prize)];
        Assert.Same(chestLook, cells[4].LevelImage.Sprite);
        Assert.True(cells[4].Transform.Find("Chest").SceneObject.ActiveSelf, "the chest itself stays");
        // The chest cell carries no number, so code that writes labels must allow for a cell
        // without one.
        Assert.Null(cells[4].LevelText);

        // Drawn again for the next group, the chest is the prize again.
        bar.Init(level + 1);
        // The expected look is for level + 1. From 4 the strip moves to 5, the chest's own level,
        // so the chest becomes current; from 5 it moves on to 6, a new group, and from 7 to 8, so
        // the chest is the prize in both.
        Assert.Same(bar.ItemsBackground[(int)(chestCurrent ? LevelBackgroundType.Prize : level % 5 == 4 ? LevelBackgroundType.Current : LevelBackgroundType.Prize)], cells[4].LevelImage.Sprite);
    }

    [Fact]
    public void A_strip_of_one_cell_labels_nothing()
    {
        var driver = new HeadlessDriver();
        // Filled in by the scene's build callback and read after the start.
        LevelProgressItem cell = null;
        driver.Start(new SceneList().Add("strip", _ =>
        {
            var strip = new SceneObject("Strip");
            strip.AddComponent<RectTransform>();
            var bar = strip.AddComponent<LevelProgressBar>();
            // Four distinct sprites, so that the backgrounds the strip may pick have an entry.
            bar.ItemsBackground = new[] { Sprite.Rounded("a", 1), Sprite.Rounded("b", 1), Sprite.Rounded("c", 1), Sprite.Rounded("d", 1) };
            var c = new SceneObject("Cell", strip.Transform);
            c.AddComponent<RectTransform>();
            c.AddComponent<Image>();
            var l = new SceneObject("Text", c.Transform);
            l.AddComponent<RectTransform>();
            l.AddComponent<Label>().Text = "gift";
            cell = c.AddComponent<LevelProgressItem>();
        }));
        // A single cell is also the last one, which is the chest's place, so Init must leave its
        // text alone: "gift" stays and no 3 appears.
        cell.SceneObject.Transform.Parent.SceneObject.GetComponent<LevelProgressBar>().Init(3);
        Assert.Equal("gift", cell.LevelText.Text);
        driver.Runtime.Shutdown();
    }
}

public class SettingsMenuTests
{
    /// <summary>
    /// Looks the menu up by name on each call, so after a scene load it gives the new scene's menu.
    /// </summary>
    static SettingsMenu Menu(GameFixture g) => g.Driver.Find("SettingsMenu").GetComponent<SettingsMenu>();

    [Fact]
    public void Unfolding_spreads_the_items_below_the_button_and_folding_gathers_them()
    {
        using var g = new GameFixture();
        var menu = Menu(g);
        Assert.Equal(5, menu.Items.Count);
        // Later siblings are drawn on top. With five items at indexes 0 to 4, the button must be
        // at 5.
        Assert.Equal(menu.Items.Count, menu.mainButton.Transform.GetSiblingIndex()); // drawn over the items
        for (int k = 0; k < menu.Items.Count; k++) Assert.Equal(0f, menu.Items[k].GetComponent<RectTransform>().AnchoredPosition.Y);
        Assert.Equal(0f, menu.Items[0].Img.Color.A);

        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        Assert.True(menu.IsExpanded);
        for (int k = 0; k < menu.Items.Count; k++)
        {
            // Item k rests at 20 + spacing * (k + 1). The spacing is read from the menu in the
            // scene, so the check holds whatever value is set there.
            Assert.Equal(20f + menu.spacing * (k + 1), menu.Items[k].GetComponent<RectTransform>().AnchoredPosition.Y, 2);
            Assert.Equal(1f, menu.Items[k].Img.Color.A, 3);
        }

        // The same button folds the menu again, and the items must return to height 0 and fade
        // out.
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        for (int k = 0; k < menu.Items.Count; k++) Assert.Equal(0f, menu.Items[k].GetComponent<RectTransform>().AnchoredPosition.Y, 2);
        Assert.Equal(0f, menu.Items[0].Img.Color.A, 3);
    }

    // Every item and its word stay in the window when unfolded, in any shape.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void Unfolded_every_item_and_its_word_lie_inside_the_window(int width, int height)
    {
        using var g = new GameFixture();
        // The window changes after the game has started, so two steps are run to let the layout
        // follow before the tap.
        g.Runtime.Screen.Resize(width, height);
        g.Driver.Step(2);
        var menu = Menu(g);
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        foreach (var item in menu.Items)
        {
            // Checks the item itself and the box around its caption, since the word can stick out
            // where the icon does not. The far edges get half a pixel of tolerance for rounding.
            foreach (var r in new[] { item.GetComponent<RectTransform>().ScreenRect, item.Caption.Transform.Parent.SceneObject.GetComponent<RectTransform>().ScreenRect })
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    $"{item.SceneObject.Name} at {r} leaves the {width}x{height} window");
        }
    }

    [Fact]
    public void The_default_spacing_puts_the_items_at_minus_30_80_130_180()
    {
        // Created outside any scene, so this reads the field's initial value. The positions use
        // the formula that the unfolding test checks on real items, for example 20 - 50 * 1 = -30.
        var menu = new SettingsMenu();
        Assert.Equal(-50f, menu.spacing);
        var ys = new float[4];
        for (int k = 0; k < 4; k++) ys[k] = 20f + menu.spacing * (k + 1);
        Assert.Equal(new[] { -30f, -80f, -130f, -180f }, ys);
    }

    [Fact]
    public void The_sound_item_toggles_sound_and_writes_both_keys_each_tap()
    {
        using var g = new GameFixture();
        var menu = Menu(g);
        // The items are spread out first, since folded they lie together under the main button.
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        var sound = menu.Items[0];
        Assert.True(g.Driver.Tap(sound.GetComponent<Button>()));
        Assert.False(SoundManager.SoundOn);
        // The fallback of 9 tells a key that was never written from a stored 0 or 1.
        Assert.Equal(0, g.Store.GetInt("setting_0", 9));
        // The tap was on sound, yet the vibration key must be in the store as well, with its
        // unchanged value of 1.
        Assert.Equal(1, g.Store.GetInt("setting_1", 9));
        // Child 0 is the picture for on and child 1 the one for off; just one of them is active.
        Assert.False(sound.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(sound.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(g.Driver.Tap(sound.GetComponent<Button>()));
        Assert.True(SoundManager.SoundOn);
        Assert.Equal(1, g.Store.GetInt("setting_0", 9));

        Assert.True(g.Driver.Tap(menu.Items[1].GetComponent<Button>()));
        Assert.False(Vibration.VibrationOn);
        Assert.Equal(0, g.Store.GetInt("setting_1", 9));
        foreach (var line in new[] { "Sounds", "Vibration" }) Assert.True(g.Runtime.Log.Contains(line), line);
    }

    [Fact]
    public void A_stored_off_is_applied_once_per_run_not_at_every_scene_load()
    {
        using var g = new GameFixture(seed: s => s.SetInt("setting_0", 0));
        Assert.False(SoundManager.SoundOn);
        var sound = Menu(g).Items[0];
        Assert.False(sound.On);
        Assert.True(sound.Transform.GetChild(1).SceneObject.ActiveSelf);
        // Loads the same scene again. If a stored off were applied by toggling at each load, this
        // second load would turn the sound back on.
        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step(2);
        Assert.False(SoundManager.SoundOn);
        Assert.False(Menu(g).Items[0].On);
    }
}

public class SplashAndSafeAreaTests
{
    [Fact]
    public void The_splash_fades_once_per_run_and_a_later_scene_load_hides_it_at_once()
    {
        using var g = new GameFixture();
        var splash = g.Driver.Find("Splash");
        Assert.True(splash.ActiveSelf);
        // The two waits bracket the end of the fade: the splash is still there at 1.3 seconds and
        // gone at 1.7.
        g.Driver.StepSeconds(1.3f);
        Assert.True(splash.ActiveSelf, "still fading");
        // The flag is set when the splash has finished, not when it first appears.
        Assert.False(SplashScreen.ShownInThisSession);
        g.Driver.StepSeconds(0.4f);
        Assert.False(splash.ActiveSelf);
        Assert.True(SplashScreen.ShownInThisSession);

        g.Runtime.Scenes.Load(g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step(1);
        // A single step after the load is enough, so there is no second fade.
        Assert.False(g.Driver.Find("Splash").ActiveSelf);
    }

    [Fact]
    public void A_new_game_shows_the_splash_again()
    {
        // Two seconds take the first game past its fade, so the static flag is set by the time it
        // is disposed. The next game must start with the flag cleared.
        using (var first = new GameFixture()) first.Driver.StepSeconds(2f);
        using var g = new GameFixture();
        Assert.True(g.Driver.Find("Splash").ActiveSelf);
    }

    /// <summary>
    /// Anchors are the safe area's edges as fractions of the screen. In the first row the lower
    /// edge is 10 / 200 = 0.05 and the upper (10 + 180) / 200 = 0.95. With only x followed, the
    /// vertical anchors stay at 0 and 1.
    /// </summary>
    [Theory]
    // safe area (x, y, w, h) on 100 x 200, only by x, expected min and max anchors
    [InlineData(0, 10, 100, 180, false, 0, 0.05f, 1, 0.95f)]
    [InlineData(0, 10, 100, 180, true, 0, 0, 1, 1)]
    [InlineData(0, 0, 100, 200, false, 0, 0, 1, 1)]
    [InlineData(10, 20, 80, 160, false, 0.1f, 0.1f, 0.9f, 0.9f)]
    public void Safe_zone_anchors_follow_the_safe_area(float x, float y, float w, float h, bool onlyX,
        float minX, float minY, float maxX, float maxY)
    {
        var driver = new HeadlessDriver(width: 100, height: 200);
        // Set before the start, so the component finds this safe area when it first runs.
        driver.Runtime.Screen.Resize(100, 200, new Rect(x, y, w, h));
        RectTransform rect = null;
        driver.Start(new SceneList().Add("safe", _ =>
        {
            var o = new SceneObject("Bar");
            rect = o.AddComponent<RectTransform>().Stretch();
            o.AddComponent<ApplySafeZone>().moveOnlyByX = onlyX;
        }));
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
        driver.Runtime.Shutdown();
    }

    [Fact]
    public void The_level_interface_bars_keep_to_a_safe_area_that_leaves_out_a_notch()
    {
        // Created without starting, so that the safe area is in place before the first scene is
        // built.
        var g = new GameFixture(start: false);
        // The safe area runs from 60 to 60 + 1760 = 1820, which leaves 60 pixels out at the bottom
        // and 100 at the top for the notch.
        g.Runtime.Screen.Resize(1080, 1920, new Rect(0, 60, 1080, 1760));
        g.Driver.Start(g.Scenes);
        g.Driver.Step(2);
        foreach (var name in new[] { "TopBar", "InGame", "IdleTop", "BottomBar" })
        {
            var r = g.Driver.Find(name).GetComponent<RectTransform>();
            Assert.Equal(60f / 1920f, r.AnchorMin.Y, 4);
            Assert.Equal(1820f / 1920f, r.AnchorMax.Y, 4);
        }
        // The pill is measured on screen because correct anchors on a bar do not show whether
        // something inside it reaches past its edge.
        var pill = g.Driver.Find("BalancePill").GetComponent<RectTransform>().ScreenRect;
        Assert.True(pill.YMax <= 1820f + 0.5f, $"the balance stays under the notch: {pill.YMax}");
        g.Dispose();
    }

}
