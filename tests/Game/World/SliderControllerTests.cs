using System.Numerics;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.World;

public class SliderControllerTests
{
    /// <summary>A level's bones: a "Ground" root with turning pieces, the character tagged "Player" at the origin and the first step.</summary>
    static (HeadlessDriver d, SliderController slider, Transform player) Level(Vector3 firstStep, params Vector3[] turns)
    {
        SliderController slider = null;
        Transform player = null;
        var d = LifecycleTests.Run(_ =>
        {
            if (!Runtime.Current.Dependencies.TryGet(out Stackrun.Game.GameSession _)) new Stackrun.Game.GameSession(Runtime.Current);
            new SceneObject("Scenery"); // another root before the ground
            var ground = new SceneObject("Ground");
            foreach (var t in turns)
                new SceneObject("Г turningroad", ground.Transform) { Transform = { Position = t } }.AddComponent<TurningRoad>();
            var off = new SceneObject("turn not in play", ground.Transform);
            off.Transform.Position = new Vector3(0, 0, 1);
            off.AddComponent<TurningRoad>();
            off.SetActive(false);
            new SceneObject("step") { Tag = "FirstStep" }.Transform.Position = firstStep;
            player = new SceneObject("Base") { Tag = "Player" }.Transform;
            var ui = new SceneObject("Bar");
            ui.AddComponent<RectTransform>();
            slider = ui.AddComponent<SliderController>();
            slider.imgSlider = ui.AddComponent<Image>();
            slider.imgSlider.Filled = true;
        });
        d.Step();
        return (d, slider, player);
    }

    static float Fill(HeadlessDriver d, SliderController s, Transform player, Vector3 at)
    {
        player.Position = at;
        d.Step();
        return s.imgSlider.FillAmount;
    }

    [Fact]
    public void A_straight_road_fills_by_the_distance_from_the_start()
    {
        var (d, s, p) = Level(new Vector3(0, 0, 100));
        Assert.Equal(new[] { new Vector3(0, 0, 100) }, s.checkPoints);
        Assert.Equal(100f, s.distance, 3);
        Assert.Equal(0f, s.imgSlider.FillAmount);
        Assert.Equal(0.25f, Fill(d, s, p, new Vector3(1.5f, 0, 25)), 2);
        Assert.Equal(1f, Fill(d, s, p, new Vector3(0, 0, 130))); // past the first step the bar stays full
    }

    [Fact]
    public void The_path_visits_the_turns_nearest_first_and_ends_at_the_first_step()
    {
        // Listed out of order; one turn lies farther from the start than the finish and still comes before it.
        var (d, s, p) = Level(new Vector3(30, 0, 40), new Vector3(0, 0, 40), new Vector3(60, 0, 40), new Vector3(0, 0, 20));
        Assert.Equal(new[] { new Vector3(0, 0, 20), new Vector3(0, 0, 40), new Vector3(60, 0, 40), new Vector3(30, 0, 40) }, s.checkPoints);
        Assert.Equal(20f + 20f + 60f + 30f, s.distance, 3);

        // Exactly as far from the start as a turn: that turn is not yet passed.
        Assert.Equal(20f / 130f, Fill(d, s, p, new Vector3(0, 0, 20)), 4);
        // Past the first turn: start → turn → character.
        Assert.Equal((20f + 10f) / 130f, Fill(d, s, p, new Vector3(0, 0, 30)), 4);
        // Round the corner, 10 along the new stretch: farther than the second turn (40) from the start.
        Assert.Equal((40f + 10f) / 130f, Fill(d, s, p, new Vector3(10, 0, 40)), 4);
    }

    [Theory]
    [InlineData(3f, 3f, 5f, 0f, -1)]
    [InlineData(6f, 0f, 0f, 5f, 1)]
    [InlineData(3f, 4f, 0f, 5f, 0)]
    [InlineData(float.NaN, 0f, 0f, 5f, 0)]
    public void Points_compare_by_their_distance_from_the_start(float x1, float z1, float x2, float z2, int expected)
    {
        var c = new PointComparer(Vector3.Zero);
        Assert.Equal(expected, c.Compare(new Vector3(x1, 0, z1), new Vector3(x2, 0, z2)));
    }

    [Fact]
    public void In_the_game_the_bar_fills_as_the_runner_goes()
    {
        using var g = new GameFixture();
        var bar = g.Driver.Find<SliderController>();
        Assert.NotNull(bar);
        Assert.Equal(0f, bar.imgSlider.FillAmount);
        g.TapPlay();
        g.Driver.StepSeconds(3f);
        float early = bar.imgSlider.FillAmount;
        g.Driver.StepSeconds(3f);
        Assert.InRange(early, 0.05f, 0.5f);
        Assert.True(bar.imgSlider.FillAmount > early);
    }
}
