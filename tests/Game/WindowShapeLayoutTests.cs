/*
 * Checks in many window sizes that the idle screen with its settings, the win panel and the lose
 * panel keep their parts inside the window and off each other. Each test resizes the screen before
 * starting the game, brings up its screen, waits for the movement to settle and compares screen
 * rectangles in pixels. Meet and the inside checks do the geometry, while the lookup helpers first
 * assert that a part is shown, so a hidden part cannot pass as one that overlaps nothing.
 */
using Stackrun.Game.UI;

namespace Stackrun.Tests.Game;

/// <summary>The idle screen's unfolded settings and the win panel in the window shapes a desktop player uses.</summary>
public class WindowShapeLayoutTests
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 540, 960 }, { 960, 540 }, { 1920, 1080 }, { 1080, 1920 }, { 800, 800 }, { 1024, 768 }, { 2560, 1080 },
        { 800, 1000 }, { 540, 900 }, { 540, 840 }, { 1000, 1000 },
    };

    // Windows where the portrait screen has both the cards and the unfolded settings.
    static bool RoomForBoth(int w, int h) => !(w == 800 && h == 1000) && !(w == 540 && h == 900) && !(w == 540 && h == 840);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not meet: one ending at
    /// x = 100 and one starting there stand apart.
    /// </summary>
    static bool Meet(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static void AssertInside(Rect r, int w, int h, string what) =>
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h, $"{what} {r} leaves the {w} x {h} window");

    // The item with its word beside it: every shown rectangle under it.
    static Rect Whole(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>().ScreenRect;
        foreach (var c in o.Transform.Children)
        {
            if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.GetComponent<RectTransform>() == null) continue;
            var k = Whole(c.SceneObject);
            float x = MathF.Min(r.X, k.X), y = MathF.Min(r.Y, k.Y);
            r = new Rect(x, y, MathF.Max(r.XMax, k.XMax) - x, MathF.Max(r.YMax, k.YMax) - y);
        }
        return r;
    }

    static Rect RectOf(GameFixture g, string name)
    {
        var o = g.Driver.Find(name);
        Assert.True(o != null && o.ActiveInHierarchy, $"{name} is shown");
        return o.GetComponent<RectTransform>().ScreenRect;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_unfolded_settings_cover_none_of_the_idle_screens_controls(int w, int h)
    {
        using var g = new GameFixture(start: false);
        // The size is set before the game starts, so the first layout is already made for this
        // window.
        g.Runtime.Screen.Resize(w, h);
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => g.Manager is { IdleReadyForInput: true }, 600), "the idle screen");
        var menu = g.Driver.Find<SettingsMenu>();
        Assert.True(g.Driver.Tap(menu.mainButton));
        // Gives the items a second to unfold. Measured earlier, they could still be on their way
        // and their rectangles would mean little.
        g.Driver.StepSeconds(1f);
        Assert.True(menu.IsExpanded);

        var cards = new[] { "AdditionalBlocksPanel", "OfflineRewardsPanel" };
        var controls = new[] { "ShopButton", "LevelsButton", "PlayButton", "LevelPill", "BalancePill" };
        foreach (var item in menu.Items)
        {
            var r = Whole(item.SceneObject);
            AssertInside(r, w, h, item.SceneObject.Name);
            foreach (var name in controls)
                Assert.False(Meet(r, RectOf(g, name)), $"{item.SceneObject.Name} covers {name} in a {w} x {h} window");
            // A card the items would cover steps aside while they are out; where there is room, none has to.
            foreach (var name in cards)
            {
                var card = g.Driver.Find(name);
                // A hidden card is accepted only in the windows listed as too small. Elsewhere it
                // fails, so the layout cannot avoid an overlap by hiding cards needlessly.
                Assert.True(card.ActiveInHierarchy || !RoomForBoth(w, h), $"{name} stepped aside in a {w} x {h} window, which has room for both");
                if (card.ActiveInHierarchy)
                    Assert.False(Meet(r, card.GetComponent<RectTransform>().ScreenRect), $"{item.SceneObject.Name} covers {name} in a {w} x {h} window");
            }
        }

        // Folded, every card is back and the controls stand apart.
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        // The cards join the controls for the folded check. RectOf asserts that each is shown, so
        // a card that did not come back fails here.
        controls = [.. controls, .. cards];
        for (int i = 0; i < controls.Length; i++)
        {
            AssertInside(RectOf(g, controls[i]), w, h, controls[i]);
            for (int j = i + 1; j < controls.Length; j++)
                Assert.False(Meet(RectOf(g, controls[i]), RectOf(g, controls[j])), $"{controls[i]} meets {controls[j]} in a {w} x {h} window");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_win_panels_title_card_and_buttons_stand_apart_inside_the_window(int w, int h)
    {
        using var g = new GameFixture(start: false, seed: s => s.SetInt("current_level", 7));
        g.Runtime.Screen.Resize(w, h);
        g.Driver.Start(g.Scenes);
        g.Driver.Step(2);
        g.TapPlay();
        // The win is raised directly instead of being played, and the static runner state is set
        // to stop by hand to match a finished run.
        g.Manager.gameWin(3);
        CharactereController.state = CharactereController.gameState.stop;
        // The panel's parts are measured only after 5 seconds, when they are expected to be shown
        // and in their final places.
        g.Driver.StepSeconds(5f);
        AssertApartInside(g.Manager.WinPanelView.SceneObject.Transform, w, h, "TitleHolder", "Card", "NextButton", "RewardDoubleButton");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_lose_panels_title_and_buttons_stand_apart_inside_the_window(int w, int h)
    {
        using var g = new GameFixture(start: false);
        g.Runtime.Screen.Resize(w, h);
        g.Driver.Start(g.Scenes);
        g.Driver.Step(2);
        g.TapPlay();
        g.Manager.gameloose();
        g.Driver.StepSeconds(5.6f);
        AssertApartInside(g.Manager.LoosePanelView.SceneObject.Transform, w, h, "TitleHolder", "SkipButton", "RetryButton");
    }

    /// <summary>
    /// Looks up each named part under the panel, checks its margin, then compares every pair once.
    /// All rectangles are collected first, since the pair check needs the complete set.
    /// </summary>
    static void AssertApartInside(Transform panel, int w, int h, params string[] parts)
    {
        var rects = new Rect[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var o = FindUnder(panel, parts[i]);
            Assert.True(o != null && o.ActiveInHierarchy, $"{parts[i]} is shown");
            rects[i] = o.GetComponent<RectTransform>().ScreenRect;
            // A margin of 10 pixels at the least, never a card flush with the window's edge.
            var r = rects[i];
            Assert.True(r.X >= 10 && r.Y >= 10 && r.XMax <= w - 10 && r.YMax <= h - 10, $"{parts[i]} {r} is not clear of the edges of the {w} x {h} window");
        }
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(Meet(rects[i], rects[j]), $"{parts[i]} meets {parts[j]} in a {w} x {h} window");
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match
    /// or null. Hidden objects are found too, which is why the caller checks separately that the
    /// part is shown.
    /// </summary>
    static SceneObject FindUnder(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++) { var f = FindUnder(t.GetChild(i), name); if (f != null) return f; }
        return null;
    }
}
