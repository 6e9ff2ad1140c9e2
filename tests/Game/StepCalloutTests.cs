/*
 * Checks that the call-outs shown for climbed steps never overlap while several are visible. The
 * test raises six call-outs at one spot, at two climbing speeds, and after every frame AssertApart
 * compares each pair of visible labels. It runs every frame because the labels move and change
 * scale, so an overlap might last only a moment.
 */
using System.Numerics;

namespace Stackrun.Tests.Game;

public class StepCalloutTests
{
    [Theory]
    [InlineData(0.1f)]   // a short tower running up the steps
    [InlineData(0.25f)]
    public void Steps_climbed_quickly_call_out_one_above_the_other(float secondsPerStep)
    {
        using var g = new GameFixture();
        var callouts = g.Session.World.Callouts;
        var over = g.Runner.Transform.Position + new Vector3(0, 2, 0);
        for (int step = 1; step <= 6; step++)
        {
            callouts.Climbed(step, step == 6, over);
            // At 60 frames a second, 0.1 s gives 6 frames and 0.25 s gives 15. At least one frame
            // always runs, so each call-out is checked before the next is raised.
            int frames = Math.Max(1, (int)(secondsPerStep * 60));
            for (int f = 0; f < frames; f++)
            {
                g.Driver.Step();
                AssertApart(g, callouts);
            }
        }
    }

    // The glyphs of "×N" stand within the font's size: two call-outs whose middles are closer than most of
    // a line write over each other.
    static void AssertApart(GameFixture g, Stackrun.Game.UI.StepCallouts callouts)
    {
        var shown = new List<Label>();
        // Labels faded to an alpha of 0.3 or less are left out, as an overlap with them hardly
        // shows.
        foreach (var l in callouts.labels)
            if (l.SceneObject.ActiveInHierarchy && l.Color.A > 0.3f) shown.Add(l);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i].GetComponent<RectTransform>();
                var b = shown[j].GetComponent<RectTransform>();
                float pixels = a.Canvas.ScaleFactor;
                // The needed distance is 0.7 of the font size in screen pixels, times the mean
                // scale of the two labels. A size of 60 at a canvas factor of 0.5 with both scales
                // at 1 needs 21 pixels.
                float line = 0.7f * shown[i].FontSize * pixels * (shown[i].Transform.LocalScale.Y + shown[j].Transform.LocalScale.Y) * 0.5f;
                float apart = MathF.Abs(a.ScreenRect.Center.Y - b.ScreenRect.Center.Y);
                Assert.True(apart >= line, $"{shown[i].Text} and {shown[j].Text} are {apart:0} pixels apart, less than a line of {line:0} (anchored {a.AnchoredPosition.Y:0} {b.AnchoredPosition.Y:0}, scales {shown[i].Transform.LocalScale.Y:0.00} {shown[j].Transform.LocalScale.Y:0.00})");
            }
    }
}
