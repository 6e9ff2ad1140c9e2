
/*
 * Drives GameManager through whole runs of the headless game: ending a run, the panels that
 * follow, retry, buying, the shop round trip and the score popup. Each test builds its own
 * GameFixture, seeds the store if it needs a level or a balance, and taps play before it ends a
 * run, since an end outside a run is ignored. Results are read from the store, the panels' active
 * flags and the identity or index of the active scene. Scene changes and panel delays take effect
 * only as the driver steps, so each check follows the steps it depends on.
 */
namespace Stackrun.Tests.Game;

public class GameManagerTests
{
    [Fact]
    public void Only_the_first_end_of_a_run_reaches_a_panel()
    {
        using var g = new GameFixture();
        g.Manager.gameWin(3); // before the run: ignored
        Assert.False(g.Manager.WinPanelView.SceneObject.ActiveSelf);

        g.TapPlay();
        g.Manager.gameloose();
        g.Manager.gameWin(3);
        // A full second outlasts the half-second delay before the lose panel, so a panel wrongly
        // queued by the second call would have opened by now.
        g.Driver.StepSeconds(1f);
        Assert.True(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
        Assert.False(g.Manager.WinPanelView.SceneObject.ActiveSelf);
        // The late gameWin(3) must leave the stored balance alone as well as the panels.
        Assert.Equal(0, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void A_win_first_keeps_the_lose_panel_away()
    {
        using var g = new GameFixture();
        g.TapPlay();
        g.Manager.gameWin(0);
        g.Manager.gameloose();
        g.Driver.StepSeconds(1f);
        Assert.True(g.Manager.WinPanelView.SceneObject.ActiveSelf);
        Assert.False(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lose_panel_opens_half_a_second_after_the_loss()
    {
        using var g = new GameFixture();
        g.TapPlay();
        Assert.True(g.Manager.ingame.ActiveSelf);
        g.Manager.gameloose();
        Assert.False(g.Manager.ingame.ActiveSelf);
        // The two steps bracket the delay, closed at 0.45 s and open at 0.55 s, so the test does
        // not hang on the exact frame.
        g.Driver.StepSeconds(0.45f);
        Assert.False(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
        g.Driver.StepSeconds(0.1f);
        Assert.True(g.Manager.LoosePanelView.SceneObject.ActiveSelf);
        Assert.True(g.Driver.Shows("LEVEL FAILED"));
    }

    [Fact]
    public void Retry_replays_the_same_scene_and_level_and_forgets_the_run_coins()
    {
        using var g = new GameFixture(seed: s => { s.SetInt("current_level", 2); s.SetInt("current_score", 70); });
        int scene = g.Runtime.Scenes.ActiveIndex;
        g.TapPlay();
        // Run coins show up in scoreText only; the stored balance stays at 70, and this is why a
        // retry can drop them.
        for (int i = 0; i < 10; i++) g.Manager.increementMoney();
        Assert.Equal("10", g.Manager.scoreText.Text);
        g.Manager.gameloose();
        // The panel opens at 0.5 s, so this is 4.6 s into its entrance: the retry button has begun
        // to grow and already takes a tap.
        g.Driver.StepSeconds(5.1f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RetryButton")));
        // One frame applies the load and the next lets the new scene's manager set its texts and
        // idle panel.
        g.Driver.Step(2);
        Assert.Equal(scene, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, g.Store.GetInt("current_level"));
        Assert.Equal(70, g.Store.GetInt("current_score"));
        Assert.Equal("0", g.Manager.scoreText.Text);
        Assert.True(g.Manager.idlePanel.ActiveSelf);
    }

    [Fact]
    public void Retry_during_the_grow_in_reloads_at_once()
    {
        using var g = new GameFixture();
        var scene = g.Runtime.Scenes.Active;
        g.TapPlay();
        g.Manager.gameloose();
        g.Driver.StepSeconds(0.5f + 4.7f); // retry is growing in (4.5 to 5.0 s)
        var retry = g.Manager.LoosePanelView.RetryButton.Transform;
        // A scale strictly between nothing and full size proves that the tap below lands in
        // mid-growth, about 0.2 s after the button starts to appear.
        Assert.InRange(retry.LocalScale.X, 0.1f, 0.99f);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("RetryButton")));
        g.Driver.Step();
        // Retry returns to the same index, so a new scene object is the only sign of the reload.
        Assert.NotSame(scene, g.Runtime.Scenes.Active);
    }

    [Fact]
    public void OnBuy_takes_the_price_only_when_the_balance_covers_it()
    {
        // 1999 is one short of the price and must be refused; 2000 matches it exactly and must be
        // accepted, leaving zero.
        using var g = new GameFixture(seed: s => s.SetInt("current_score", 1999));
        g.Manager.OnBuy(2000);
        Assert.Equal(1999, g.Store.GetInt("current_score"));
        Assert.Equal("1999", g.Manager.globalScore.Text);
        // Written straight to the store, past the manager, so the purchase succeeds only if OnBuy
        // reads the balance from the store at the time of the call.
        g.Store.SetInt("current_score", 2000);
        g.Manager.OnBuy(2000);
        Assert.Equal(0, g.Store.GetInt("current_score"));
        Assert.Equal("0", g.Manager.globalScore.Text);
    }

    [Fact]
    public void Shop_and_back_return_to_the_same_level_scene()
    {
        using var g = new GameFixture(seed: s => s.SetInt("current_level", 2));
        Assert.True(g.Driver.Tap(g.Driver.FindButton("ShopButton")));
        g.Driver.Step();
        Assert.Equal("Shop", g.Runtime.Scenes.Active.Name);
        Assert.True(g.Driver.Tap(g.Driver.FindButton("BackButton")));
        g.Driver.Step(2);
        // Level 2 lives at scene index 1, so the visit to the shop must not move the player on to
        // another level scene.
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Score_popup_appears_at_the_screen_point_and_goes_away()
    {
        using var g = new GameFixture();
        var at = g.Runner.Transform.Position + new System.Numerics.Vector3(0, 1, 4);
        g.Manager.addScore(at);
        var popup = Shown(g.Manager.Transform);
        Assert.NotNull(popup);
        var screen = g.Runtime.MainCamera.WorldToScreenPoint(at);
        var rect = popup.GetComponent<RectTransform>();
        // The popup is placed in screen space, so its position is compared with the camera's
        // projection of the world point, to one decimal place.
        Assert.Equal(screen.X, rect.ScreenPosition.X, 1);
        Assert.Equal(screen.Y, rect.ScreenPosition.Y, 1);
        g.Driver.StepSeconds(1f);
        // Gone from the screen, back at rest in the manager's pool for the next pick-up.
        Assert.True(popup.IsAlive);
        // The popup is still alive but no longer found, which means it was switched off, not
        // destroyed.
        Assert.Null(Shown(g.Manager.Transform));
        g.Manager.addScore(at);
        Assert.NotNull(Shown(g.Manager.Transform));
    }

    /// <summary>
    /// Looks only at direct children and skips inactive ones, so popups resting in the pool do not
    /// count. Returns the first match, or null when none is showing.
    /// </summary>
    static SceneObject Shown(Transform manager)
    {
        for (int i = 0; i < manager.ChildCount; i++)
        {
            var o = manager.GetChild(i).SceneObject;
            if (o.ActiveSelf && o.GetComponent<tivrol.UI.ScorePopup>() != null) return o;
        }
        return null;
    }
}
