namespace Stackrun.Tests.Game.World;

public class ProgressFlowTests
{
    [Fact]
    public void The_progress_bar_moves_on_at_the_runners_pace_through_turns()
    {
        // Two turns, taken where the runner meets their triggers, a little before each turn's own point.
        using var g = new WorldFixture("""{ "length": 40 }, { "turn": "left", "length": 40 }, { "turn": "right", "length": 40 }""");
        var bar = g.Driver.Find<SliderController>();
        int turns = 0;
        var heading = g.Runner.direction;
        float last = bar.imgSlider.FillAmount;
        float perFrame = 12f / 60f / bar.distance;
        while (g.Manager.RunInProgress && bar.imgSlider.FillAmount < 0.95f)
        {
            g.Driver.Step();
            float now = bar.imgSlider.FillAmount;
            // Every frame moves the bar on by about the runner's own step: no stall, no jump.
            Assert.True(now - last > perFrame * 0.5f && now - last < perFrame * 1.6f, $"moved {(now - last) / perFrame:0.00} steps at {g.Runner.Transform.Position}, fill {now}");
            last = now;
            if (g.Runner.direction != heading) { turns++; heading = g.Runner.direction; }
        }
        Assert.Equal(2, turns);
    }
}
