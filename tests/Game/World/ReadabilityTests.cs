using Stackrun.Game.Content;

namespace Stackrun.Tests.Game.World;

/// <summary>Colours that must stay apart: the loss pop-up on what it rises over, the walls against the block styles.</summary>
public class ReadabilityTests
{
    // Relative luminance and contrast ratio, as used for text on a background.
    static float Lum(Color c)
    {
        static float L(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    static float Contrast(Color a, Color b)
    {
        float x = Lum(a), y = Lum(b);
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    static IEnumerable<(string name, Color colour)> Behind()
    {
        for (int i = 0; i < BlockStyles.Count; i++) yield return ("block style " + i, BlockStyles.Colour(i));
        yield return ("wall dark", Art.WallDark);
        yield return ("wall yellow", Art.WallYellow);
    }

    [Fact]
    public void The_loss_pop_up_reads_on_every_block_style_and_on_the_walls()
    {
        var driver = new HeadlessDriver();
        var label = Effects.LossPopup().GetComponent<Label>();
        driver.Runtime.Shutdown();
        foreach (var (name, colour) in Behind())
        {
            // Its fill or its outline stands out clearly from whatever it rises over.
            float best = MathF.Max(Contrast(label.Color, colour), Contrast(label.Outline, colour));
            Assert.True(best >= 3f, $"the loss pop-up on the {name}: contrast {best:0.0}");
        }
    }

    [Fact]
    public void No_block_style_is_near_a_wall_colour()
    {
        foreach (var wall in new[] { Art.WallDark, Art.WallYellow })
            for (int i = 0; i < BlockStyles.Count; i++)
            {
                var c = BlockStyles.Colour(i);
                float d = MathF.Sqrt((c.R - wall.R) * (c.R - wall.R) + (c.G - wall.G) * (c.G - wall.G) + (c.B - wall.B) * (c.B - wall.B));
                Assert.True(d > 0.25f, $"block style {i} is {d:0.00} from a wall colour");
            }
    }

    [Fact]
    public void A_tip_is_drawn_over_the_flying_coins_and_goes_with_the_run()
    {
        using var g = new Stackrun.Tests.Game.GameFixture(levels: """{ "name": "Wall", "speed": 12, "segments": [ { "length": 80, "walls": [ { "at": 30, "height": 1 } ] } ] }""");
        var tips = g.Driver.Find("Tips").Transform;
        var coins = g.Driver.Find("CoinAnimator").Transform;
        Assert.Same(coins.Parent, tips.Parent);
        Assert.True(tips.GetSiblingIndex() > coins.GetSiblingIndex(), "coins pass under the tip's words");

        // The wall's tip shows as the wall comes into view; the run's end takes it away.
        var tip = tips.SceneObject.GetComponent<FirstTimeTips>();
        g.TapPlay();
        Assert.True(g.Driver.StepUntil(() => tip.Showing != null, 600), "the wall's tip shows");
        Assert.Equal(FirstTimeTips.Wall.Line, tip.Showing);
        g.Manager.gameloose();
        g.Driver.Step(2);
        Assert.Null(tip.Showing);
        Assert.False(tip.panel.ActiveSelf);
    }
}
