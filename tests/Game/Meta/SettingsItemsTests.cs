/*
 * Presses the items of the settings menu in a running game and checks the effect on the audio, the
 * window settings, the gamepad and the store. A test calls Start, then Unfold, then Tap with an
 * item's index: 0 sound, 1 vibration, 2 full screen, 3 music, 4 ghost. The window and pad objects
 * outlive a single game, so a second game given the same window stands for the next launch. The
 * ghost setting goes through a data folder instead.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;

namespace Stackrun.Tests.Game.Meta;

/// <summary>Each item of the settings menu, pressed as a player would, changes what the player sees, hears or feels.</summary>
public class SettingsItemsTests
{
    /// <summary>
    /// Notes each rumble instead of running a motor. It does so even while Plugged is false, so a
    /// list that stays the same length shows that the game itself held the call back.
    /// </summary>
    sealed class FakeGamepad : IGamepadRumble
    {
        public bool Plugged { get; set; } = true;
        public readonly List<(float strength, float seconds)> Rumbles = new();
        public void Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no setting or rumble carries over
    /// from one test to another.
    /// </summary>
    readonly NoWindowSettings window = new();
    readonly FakeGamepad pad = new();

    /// <summary>
    /// The window and pad have to be in place before Driver.Start, so that the game sees them from
    /// its first frame; hence start: false.
    /// </summary>
    GameFixture Start(Action<PreferenceStore> seed = null)
    {
        var g = new GameFixture(start: false, seed: seed);
        PlatformServices.UseWindow(g.Runtime, window, pad);
        g.Driver.Start(g.Scenes);
        g.Driver.Step(2);
        return g;
    }

    /// <summary>
    /// Opens the menu with the gear and waits a second, by which time the items are opaque and take
    /// presses. Tap on an item needs this first.
    /// </summary>
    static SettingsMenu Unfold(GameFixture g)
    {
        var menu = g.Driver.Find("SettingsMenu").GetComponent<SettingsMenu>();
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        return menu;
    }

    /// <summary>
    /// Steps one frame after the press, so callers see its effect. The result is false when the
    /// press did not land on the button.
    /// </summary>
    static bool Tap(GameFixture g, SettingsMenu menu, int item)
    {
        bool taken = g.Driver.Tap(menu.Items[item].GetComponent<Button>());
        g.Driver.Step(1);
        return taken;
    }

    /// <summary>
    /// Child 0 is the picture for on and child 1 the one for off. Both showing, or neither, does
    /// not count as on.
    /// </summary>
    static bool ShowsOn(SettingsMenuItem item) => item.Transform.GetChild(0).SceneObject.ActiveSelf && !item.Transform.GetChild(1).SceneObject.ActiveSelf;

    [Fact]
    public void Every_item_is_labelled_with_an_icon_and_a_word()
    {
        using var g = Start();
        var menu = Unfold(g);
        var words = new List<string>();
        foreach (var item in menu.Items)
        {
            Assert.NotNull(item.Caption);
            Assert.Equal(1f, item.Caption.Color.A, 3);
            Assert.Equal(1f, item.Img.Color.A, 3);
            Assert.NotNull(item.Img.Sprite);
            words.Add(item.Caption.Text);
        }
        Assert.Equal(new[] { "Sound", "Vibration", "Full screen", "Music", "Ghost" }, words);

        // Folded, the captions are gone and take no presses beside the gear.
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        foreach (var item in menu.Items)
        {
            Assert.Equal(0f, item.Caption.Color.A, 3);
            // The pill is the caption's parent. If it stayed a raycast target it would catch
            // presses while invisible.
            var pill = item.Caption.Transform.Parent.SceneObject.GetComponent<Image>();
            Assert.False(pill.RaycastTarget);
        }
    }

    [Fact]
    public void Sound_silences_the_clicks_and_the_music()
    {
        using var g = Start();
        var menu = Unfold(g);
        var audio = g.Runtime.Audio;
        Assert.True(audio.LoopVolume > 0f);

        Assert.True(Tap(g, menu, 0));
        Assert.False(ShowsOn(menu.Items[0]));
        // Counted after the sound item's own press, so a click made by that press does not matter.
        int plays = audio.PlayCount;
        Assert.True(Tap(g, menu, 2)); // another item's click is not heard
        Assert.Equal(plays, audio.PlayCount);
        Assert.Equal(0f, audio.LoopVolume);

        Assert.True(Tap(g, menu, 0));
        Assert.True(ShowsOn(menu.Items[0]));
        // Silence is checked with no extra wait, but the loop gets a second to come back.
        g.Driver.StepSeconds(1f);
        Assert.True(audio.LoopVolume > 0f);
    }

    [Fact]
    public void Music_silences_the_loop_alone_and_is_kept_for_the_next_launch()
    {
        using var g = Start();
        var menu = Unfold(g);
        var audio = g.Runtime.Audio;

        Assert.True(Tap(g, menu, 3));
        Assert.Equal(0f, audio.LoopVolume);
        Assert.False(ShowsOn(menu.Items[3]));
        Assert.False(window.Music);
        int plays = audio.PlayCount;
        Assert.True(Tap(g, menu, 2));
        Assert.True(audio.PlayCount > plays, "the effects still play");

        // The next launch reads it back, and plays no loop from its first frame.
        using var next = new GameFixture(start: false);
        // The music choice lives in the window settings, so the second game must be given the same
        // object to read it back.
        PlatformServices.UseWindow(next.Runtime, window, pad);
        next.Driver.Start(next.Scenes);
        next.Driver.StepSeconds(0.5f);
        Assert.Equal(0f, next.Runtime.Audio.LoopVolume);
        Assert.False(ShowsOn(next.Driver.Find("SettingsMenu").GetComponent<SettingsMenu>().Items[3]));
    }

    [Fact]
    public void Ghost_is_kept_in_the_store_for_the_next_launch()
    {
        using var dir = new Stackrun.Tests.Engine.TempDir();
        // This game is disposed before the next opens the same folder, so the choice can only
        // arrive through what was stored.
        using (var g = new GameFixture(dataDir: dir.Path))
        {
            var menu = Unfold(g);
            Assert.True(ShowsOn(menu.Items[4]));
            Assert.True(Tap(g, menu, 4));
            Assert.False(ShowsOn(menu.Items[4]));
            Assert.False(g.Session.Feedback.GhostSetting.On);
            Assert.Equal(0, g.Store.GetInt("setting_2"));
        }
        using var next = new GameFixture(dataDir: dir.Path);
        Assert.False(ShowsOn(next.Driver.Find("SettingsMenu").GetComponent<SettingsMenu>().Items[4]));
        Assert.False(next.Session.Feedback.GhostSetting.On);
    }

    [Fact]
    public void Full_screen_fills_the_screen_and_follows_the_window_when_changed_from_elsewhere()
    {
        using var g = Start();
        var menu = Unfold(g);
        Assert.False(ShowsOn(menu.Items[2]));

        Assert.True(Tap(g, menu, 2));
        Assert.True(window.FullScreen);
        Assert.True(ShowsOn(menu.Items[2]));

        // Changed without the menu, whose item has to catch up within one frame.
        window.SetFullScreen(false); // the F11 key
        g.Driver.Step(1);
        Assert.False(ShowsOn(menu.Items[2]));
    }

    [Fact]
    public void Vibration_runs_a_plugged_gamepad_and_says_so_when_none_is_plugged()
    {
        using var g = Start();
        var menu = Unfold(g);

        Assert.True(Tap(g, menu, 1)); // off: nothing felt
        Assert.False(ShowsOn(menu.Items[1]));
        // Vibrate is called directly to show that the setting stops a request before it reaches
        // the pad.
        Vibration.Vibrate(15);
        Assert.Empty(pad.Rumbles);

        // Switching on rumbles once by itself; the direct call after it makes two.
        Assert.True(Tap(g, menu, 1)); // on: felt at once
        Assert.Single(pad.Rumbles);
        Assert.True(pad.Rumbles[0].strength > 0f && pad.Rumbles[0].seconds >= 0.05f, $"{pad.Rumbles[0]}");
        Vibration.Vibrate(15);
        Assert.Equal(2, pad.Rumbles.Count);

        // Off and on again with no pad: switching on would add a third rumble, so the count
        // staying at 2 shows that Plugged is asked first and the toast takes its place.
        pad.Plugged = false;
        Assert.True(Tap(g, menu, 1));
        Assert.True(Tap(g, menu, 1));
        Assert.Equal(2, pad.Rumbles.Count);
        Assert.Contains(g.Runtime.Ui.Toasts, t => t.Text == SettingsMenu.NoGamepadMessage);
    }
}
