using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Stackrun.Game;
using Stackrun.Game.Autoplay;
using Stackrun.Game.Shop;
using tivrol;
using tivrol.Shop;
using Stackrun.Game.UI;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// The game in the test window with the window's own input, driven by real events from the display
/// server: quick clicks that start and end between two frames, and a whole session played with keys only.
/// </summary>
[Collection(SerialCollection.Name)]
public class InputWindowTests
{
    sealed class WindowGame : IDisposable
    {
        public readonly Runtime Runtime;
        readonly WindowRenderer renderer;
        public readonly Dictionary<Button, int> Clicks = new();

        public WindowGame(int width, int height, Action<PreferenceStore> seed = null)
        {
            XInput.Need();
            TestWindow.Use(width, height);
            Runtime = new Runtime(null, echoLog: false);
            seed?.Invoke(Runtime.Store);
            renderer = new WindowRenderer(Runtime.Log);
            Runtime.Renderer = renderer;
            Runtime.InputSource = new RaylibInput();
            Assert.True(MouseButtonQueue.Installed, $"mouse presses are not queued: {MouseButtonQueue.Unavailable}");
            WindowLoop.FollowWindowSize(Runtime.Screen);
            Runtime.Start(GameSetup.Install(Runtime, new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null, Seed = 11 }));
            Runtime.Ui.Clicked += b => Clicks[b] = ClicksOn(b) + 1;
            XInput.FrontWindow();
            Frames(3); // what earlier tests left in the window's queues goes by
        }

        public GameSession Session => GameSession.Of(Runtime);
        public GameManager Manager => Session.Manager.Value;
        public Button Focused => Runtime.Ui.Focus.Focused;
        public int ClicksOn(Button b) => Clicks.TryGetValue(b, out var n) ? n : 0;

        public void Frame()
        {
            WindowLoop.FollowWindowSize(Runtime.Screen);
            Runtime.Frame(1f / 60f);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        public bool FramesUntil(Func<bool> condition, int max = 1200)
        {
            for (int i = 0; i < max && !condition(); i++) Frame();
            return condition();
        }

        /// <summary>A key pressed and let go while no frame runs, then the frame that hears it and one more.</summary>
        public void Key(string key)
        {
            XInput.Key(key);
            Thread.Sleep(20);
            Frames(2);
        }

        /// <summary>Tab until the ring is on the control named so.</summary>
        public Button TabTo(string name)
        {
            for (int i = 0; i < 40; i++)
            {
                if (Runtime.Ui.Focus.RingShown && Focused?.SceneObject.Name == name) return Focused;
                Key("Tab");
            }
            Assert.Fail($"Tab never reached {name}; the ring is on {Focused?.SceneObject.Name}");
            return null;
        }

        public bool IdleReady => Manager is { IdleReadyForInput: true } m && m.SceneObject.Scene == Runtime.Scenes.Active;

        public void Dispose() => renderer.Dispose();
    }

    static Vector2 WindowPoint(Runtime runtime, Button b)
    {
        var c = b.GetComponent<RectTransform>().ScreenRect.Center;
        return new Vector2(c.X, runtime.Screen.Height - c.Y);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_on_the_gear_and_two_are_two()
    {
        using var g = new WindowGame(540, 960);
        Assert.True(g.FramesUntil(() => g.IdleReady, 600), "the idle screen");
        g.Frames(60);
        var menu = g.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponentInChildren<SettingsMenu>()).First(m => m != null);
        var gear = menu.mainButton;
        var at = WindowPoint(g.Runtime, gear);
        XInput.MoveTo((int)at.X, (int)at.Y);
        Thread.Sleep(20);
        g.Frames(3);

        // Two clicks sent while no frame runs: the next frame hears both presses and both releases.
        XInput.Click(2);
        var events = FrameThatHears(g);
        Assert.Equal(new[] { InputEventKind.PointerDown, InputEventKind.PointerUp, InputEventKind.PointerDown, InputEventKind.PointerUp }, events.Select(e => e.Kind));
        Assert.False(g.Runtime.Input.PointerHeld);
        Assert.Equal(2, g.ClicksOn(gear));
        Assert.False(menu.IsExpanded); // unfolded and folded again

        g.Frames(40);
        XInput.Click(1);
        Assert.Equal(new[] { InputEventKind.PointerDown, InputEventKind.PointerUp }, FrameThatHears(g).Select(e => e.Kind));
        Assert.Equal(3, g.ClicksOn(gear));
        Assert.True(menu.IsExpanded);
    }

    // The window reads what came at the end of a frame and hands it to the next one: the first frame with events.
    static IReadOnlyList<InputEvent> FrameThatHears(WindowGame g)
    {
        Thread.Sleep(50);
        for (int i = 0; i < 10; i++)
        {
            g.Frame();
            if (g.Runtime.Input.Events.Count > 0) return g.Runtime.Input.Events;
        }
        Assert.Fail("no frame heard the clicks");
        return null;
    }

    [Fact]
    public void Keys_alone_play_the_game_from_the_shop_and_settings_through_a_won_level_to_the_pause_cards_quit()
    {
        using var g = new WindowGame(360, 640, s => s.SetInt("current_score", 5000));
        Assert.True(g.FramesUntil(() => g.IdleReady, 600), "the idle screen");
        g.Frames(30);

        // Into the shop, unlock one at random with the coins, choose another, and back.
        g.Key("Tab");
        Assert.True(g.Runtime.Ui.Focus.RingShown, "the first key shows the ring");
        g.TabTo("ShopButton");
        g.Key("Return");
        Assert.True(g.FramesUntil(() => g.Runtime.Scenes.Active.Name == "Shop", 60), "in the shop");
        g.Frames(20);
        var page = Array.Find(ShopManager.instance.shopPanels, p => p.itemType == ItemType.Character);
        int unlockedBefore = g.Session.Progress.UnlockedNames(ItemType.Character).Length;
        g.TabTo("BuyButton");
        g.Key("Return");
        Assert.True(g.FramesUntil(() => !page.Drawing && g.Session.Progress.UnlockedNames(ItemType.Character).Length > unlockedBefore, 60 * 15), "a random unlock");
        Assert.True(g.Session.Progress.Balance < 5000, "paid with coins");
        int selected = g.Session.Progress.SelectedCharacter;
        string other = g.Session.Progress.UnlockedNames(ItemType.Character).First(n => ShopCatalog.NameOf(ItemType.Character, selected) != n);
        g.TabTo(other);
        g.Key("Return");
        Assert.Equal(other, ShopCatalog.NameOf(ItemType.Character, g.Session.Progress.SelectedCharacter));
        g.Key("Escape");
        Assert.True(g.FramesUntil(() => g.IdleReady, 120), "back on the idle screen");

        // The settings: unfold them and press each item.
        g.Frames(10);
        g.TabTo("MainButton");
        g.Key("Return");
        var menu = g.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponentInChildren<SettingsMenu>()).First(m => m != null);
        Assert.True(menu.IsExpanded);
        g.Frames(40);
        foreach (var item in menu.Items)
        {
            var button = item.GetComponent<Button>();
            int before = g.ClicksOn(button);
            g.TabTo(button.SceneObject.Name);
            g.Key("space");
            Assert.True(g.ClicksOn(button) == before + 1, $"{button.SceneObject.Name} was pressed");
        }
        g.TabTo("MainButton");
        g.Key("Return");
        Assert.False(menu.IsExpanded);
        g.Frames(30);

        // The level, started with Enter and steered with the arrows to its end.
        g.TabTo("PlayButton");
        g.Key("Return");
        Assert.Equal(RunState.Running, g.Manager.State);
        SteerWithArrowsToTheEnd(g);
        Assert.Equal(RunState.Won, g.Manager.State);
        var win = g.Manager.WinPanelView;
        Assert.True(g.FramesUntil(() => win.ReadyForInput, 60 * 10), "the win panel");
        g.Frames(5);
        Assert.Equal("NextButton", g.Focused?.SceneObject.Name);
        g.Key("Return");
        Assert.True(g.FramesUntil(() => g.Runtime.Scenes.ActiveIndex == 1 && g.IdleReady, 120), "the next level");

        // A run of the next level, paused with Escape and given up from the card.
        g.Frames(10);
        g.Key("Return");
        Assert.Equal(RunState.Running, g.Manager.State);
        g.Frames(60);
        g.Key("Escape");
        var pause = g.Runtime.Scenes.Active.RootObjects.Select(r => r.GetComponentInChildren<PauseMenu>()).First(m => m != null);
        Assert.True(pause.IsOpen);
        g.TabTo("QuitButton");
        g.Key("Return");
        Assert.True(g.FramesUntil(() => g.IdleReady, 120), "the idle screen again");
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
    }

    // Holds Left or Right (real key presses and releases) towards what the built-in player would take.
    static void SteerWithArrowsToTheEnd(WindowGame g)
    {
        var sight = new RoadSight(g.Runtime);
        var ahead = new List<Sighting>();
        string held = null;
        for (int frame = 0; frame < 60 * 120 && g.Manager.State == RunState.Running; frame++)
        {
            var runner = g.Session.Runner.Value;
            string want = null;
            if (runner != null && runner.direction.Z != 0)
            {
                sight.Look(runner, ahead);
                int height = g.Session.Tower.Value?.CubeCount ?? 0;
                float x = runner.Transform.Position.X;
                float target = LaneScorer.Best(ahead, height, x, runner.minx + 0.05f, runner.maxx - 0.05f);
                float gap = target - x;
                // Let go close to the line, so the key does not chase past it.
                want = gap > 0.12f ? "Right" : gap < -0.12f ? "Left" : null;
                if (held != null && want == null && MathF.Abs(gap) > 0.04f) want = held;
            }
            if (want != held)
            {
                if (held != null) XInput.KeyUp(held);
                if (want != null) XInput.KeyDown(want);
                held = want;
            }
            g.Frame();
        }
        if (held != null) XInput.KeyUp(held);
        g.Frames(2);
    }
}
