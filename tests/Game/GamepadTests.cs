/*
 * Plays the game with a gamepad alone: the stick's dead zone, steering, and the buttons that start
 * a run, leave a panel or leave the shop. The first test feeds frames straight into a
 * PointerInput, while the others set the driver's input and step the whole game. Stick and key
 * values set on the driver's input stay until changed, so a test must put them back to zero before
 * it measures something else. Button presses on a panel count only once that panel reports that it
 * is ready.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game;

public class GamepadTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so no game state carries
    /// over and Dispose shuts down that one game.
    /// </summary>
    readonly GameFixture g = new();
    HeadlessDriver D => g.Driver;

    public void Dispose() => g.Dispose();

    void PressButton(InputButtons b) => D.PressButtons(b);

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to full range: 0.6 gives (0.6 - 0.2)
    /// / 0.8 = 0.5. Values past the rim clamp to 1, and NaN reads as no movement.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]   // inside the dead zone
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]  // rescaled past it, so steering starts from nothing
    [InlineData(-1f, -1f)]
    [InlineData(1.4f, 1f)]    // a pad that reports past its rim
    [InlineData(float.NaN, 0f)]
    public void The_stick_reads_through_its_dead_zone(float stick, float horizontal)
    {
        var input = new PointerInput();
        input.Apply(new InputFrame { StickX = stick });
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 4);
        // Stick and keys are added and then clamped: 0.5 with a held key gives 1, not 1.5, and a
        // full left stick cancels a right key.
        input.Apply(new InputFrame { StickX = stick, KeysX = 1f });
        Assert.Equal(Math.Clamp(horizontal + 1f, -1f, 1f), input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_south_button_plays_and_the_stick_and_d_pad_steer_within_the_road()
    {
        PressButton(InputButtons.Submit);
        Assert.Equal(RunState.Running, g.Manager.State);
        var r = g.Runner;
        // With no forward speed, the long steering steps below do not also carry the runner along
        // the road.
        r.speed = 0f;

        float x = r.Transform.Position.X;
        D.Input.StickX = 0.15f; D.Step(30);
        Assert.Equal(x, r.Transform.Position.X, 4);

        D.Input.StickX = 1f; D.Step(20);
        float right = r.Transform.Position.X - x;
        Assert.True(right > 0.3f, $"full stick moved {right}");
        D.Input.StickX = 0f;

        // Full stick steers as the held key and the d-pad do (the desktop maps the d-pad onto the keys).
        x = r.Transform.Position.X;
        D.Input.KeysX = -1f; D.Step(20); D.Input.KeysX = 0f;
        // Both pushes last 20 frames, so equal steering strength shows as the same distance with
        // the opposite sign.
        Assert.Equal(-right, r.Transform.Position.X - x, 3);

        // Far more frames than the road's width needs, so the runner must come to rest exactly on
        // its limit and stay at road height.
        D.Input.StickX = 1f; D.Step(300);
        Assert.Equal(r.maxx, r.Transform.Position.X, 4);
        Assert.Equal(0f, r.Transform.Position.Y);
    }

    [Fact]
    public void The_south_button_takes_the_panel_only_once_it_is_ready_and_retry_reloads()
    {
        PressButton(InputButtons.Submit);
        g.Manager.gameloose();
        var lose = g.Manager.LoosePanelView;
        Assert.True(D.StepUntil(() => lose.SceneObject.ActiveSelf, 120));
        int scene = g.Runtime.Scenes.ActiveIndex;
        PressButton(InputButtons.Submit); // during the entrance: not yet
        // A reload would build a new manager with a new panel, so the same panel object means that
        // the press was ignored.
        Assert.Same(lose, g.Manager.LoosePanelView);
        Assert.True(D.StepUntil(() => lose.ReadyForInput, 60 * 10));
        PressButton(InputButtons.Submit);
        D.Step(2);
        Assert.Equal(scene, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal(RunState.Idle, g.Manager.State);
        Assert.NotSame(lose, g.Manager.LoosePanelView);
    }

    [Fact]
    public void The_south_button_takes_next_after_a_win_and_east_leaves_the_shop()
    {
        PressButton(InputButtons.Submit);
        g.Manager.gameWin(0);
        SceneLevel.IncrementLevel(); // as the finish does
        var win = g.Manager.WinPanelView;
        Assert.True(D.StepUntil(() => win.ReadyForInput, 60 * 10));
        // The store now holds level 2, so next must open scene 1; without the increment it would
        // still point at scene 0.
        PressButton(InputButtons.Submit);
        D.Step(2);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);

        // The pattern also copes with a null manager, and the wait is needed because the shop
        // button belongs to the idle screen.
        Assert.True(D.StepUntil(() => g.Manager is { IdleReadyForInput: true }, 120));
        Assert.True(D.Tap(D.FindButton("ShopButton")));
        D.Step(2);
        Assert.Equal("Shop", g.Runtime.Scenes.Active.Name);
        D.Step(5);
        PressButton(InputButtons.Cancel);
        D.Step(2);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
    }
}
