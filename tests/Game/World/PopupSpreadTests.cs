/*
 * Checks how score pop-ups share the screen when they appear at one spot. Gains come from the game
 * manager and losses from the session's Losses object; Shown gathers the visible ones from both.
 * The test adds gains and a loss at one world point, then checks their number, text and screen
 * boxes as time passes.
 */
using Stackrun.Game;
using System.Numerics;
using tivrol.UI;

namespace Stackrun.Tests.Game.World;

/// <summary>Pop-ups that meet add up or stack, so that one never hides another.</summary>
public class PopupSpreadTests
{
    /// <summary>
    /// The manager's pop-ups come first in the list, followed by the losses.
    /// </summary>
    static List<ScorePopup> Shown(GameFixture g)
    {
        var all = new List<ScorePopup>();
        foreach (var p in g.Manager.SceneObject.GetComponentsInChildren<ScorePopup>()) if (p.Showing) all.Add(p);
        foreach (var p in g.Session.Losses.Value.SceneObject.GetComponentsInChildren<ScorePopup>()) if (p.Showing) all.Add(p);
        return all;
    }

    /// <summary>
    /// Strict comparisons mean that boxes sharing just an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Gains_at_one_spot_add_up_and_a_loss_there_goes_above_them()
    {
        using var g = new GameFixture();
        g.Driver.StepSeconds(1f);
        var cam = g.Runtime.MainCamera.Transform;
        var at = cam.Position + cam.Forward * 12f; // the middle of the screen
        g.Manager.addScore(at);
        // The second gain falls in a later frame, so merging has to work across frames.
        g.Driver.Step(1);
        g.Manager.addScore(at);
        var gains = Shown(g);
        Assert.Single(gains);
        Assert.Equal("+2", gains[0].GetComponentInChildren<Label>(true).Text);

        g.Session.Losses.Value.Lost(at, CubeLoss.Wall);
        var shown = Shown(g);
        Assert.Equal(2, shown.Count);
        var loss = shown.Find(p => !p.IsGain);
        Assert.NotNull(loss);
        Assert.False(Overlap(Middle(loss.Rect.ScreenRect), Middle(gains[0].Rect.ScreenRect)), "the −1 is not on the +2");
        Assert.True(loss.Rect.ScreenPosition.Y > gains[0].Rect.ScreenPosition.Y, "it goes above");

        // Past its young moment, a gain no longer takes others in: the next one stacks instead.
        g.Driver.StepSeconds(PopupSpreadYoung + 0.05f);
        g.Manager.addScore(at);
        // The +2, the -1 and the new gain are all still showing, so stacking is tested against
        // both earlier ones.
        Assert.Equal(3, Shown(g).Count);
        var rects = new List<Rect>();
        foreach (var p in Shown(g)) rects.Add(Middle(p.Rect.ScreenRect));
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++) Assert.False(Overlap(rects[i], rects[j]), $"{i} and {j} overlap");
    }

    /// <summary>
    /// Taken from the game's own limit, so the wait above stays just past it if the limit changes.
    /// </summary>
    static float PopupSpreadYoung => Stackrun.Game.UI.PopupSpread.MergeSeconds;

    // The part of a pop-up's box its number takes.
    static Rect Middle(Rect r) => new(r.X + r.Width * 0.2f, r.Y, r.Width * 0.6f, r.Height);
}
