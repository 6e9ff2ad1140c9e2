/*
 * Checks that the finish steps show and award the multiplier of their group. The number comes from
 * the group's name, such as "x7", through StepMultiplier.TryParse, and the group's StepMultiplier
 * component keeps it. One class reads the text on the built steps, the other tests the parsing and
 * the win itself.
 */
namespace Stackrun.Tests.Game.World;

public class FinishNumberTests
{
    [Fact]
    public void Every_finish_step_shows_the_multiplier_it_wins_with_on_the_face_the_runner_comes_to()
    {
        using var g = new GameFixture();
        var steps = new List<SceneObject>();
        g.Runtime.FindAllWithTag("Finish", steps);
        int numbered = 0;
        foreach (var step in steps)
        {
            if (step.Name != "Step") continue; // the back wall of the last step is a "Finish" too
            var group = step.Transform.Parent.Name;
            var text = step.GetComponentInChildren<FaceText>();
            Assert.NotNull(text);
            // Skips the group name's first character and parses the rest, so "x7" must show ×7.
            Assert.Equal("\u00D7" + int.Parse(group.AsSpan(1)), text.Text);
            // In front of the riser (the runner comes along the step's +z), within the step's width.
            var local = step.Transform.InverseTransformPoint(text.Transform.Position);
            // Measured in the step's own space, so the check holds whichever way the road has
            // turned.
            Assert.True(local.Z < -1.4f && MathF.Abs(local.X) < 0.01f, $"{group} at {local}");
            numbered++;
        }
        Assert.Equal(10, numbered);
    }
}

public class StepMultiplierTests
{
    [Theory]
    [InlineData("x1", 1)]
    [InlineData("x10", 10)]
    [InlineData("B7", 7)]
    [InlineData("x0", 0)]
    [InlineData("x01", 0)]
    [InlineData("x", 0)]
    [InlineData("x1a", 0)]
    [InlineData("x-2", 0)]
    [InlineData(null, 0)]
    public void A_group_name_gives_its_number_after_the_first_character_or_none(string name, int expected)
    {
        bool parsed = StepMultiplier.TryParse(name, out int n);
        // A refused name and a parsed zero both count as no multiplier. "x01" belongs here too: a
        // leading zero is not accepted.
        Assert.Equal(expected != 0, parsed && n != 0);
        if (expected != 0) Assert.Equal(expected, n);
    }

    [Fact]
    public void The_body_wins_with_the_multiplier_its_step_group_was_built_with_not_its_name_now()
    {
        using var g = new WorldFixture("""{ "length": 20 }""");
        var group = g.Driver.Find("x1");
        Assert.Equal(1, group.GetComponent<StepMultiplier>().Multiplier);
        // If the win read the name again it would find 5; the expected 1 has to come from the
        // component.
        group.Name = "z5";
        Assert.True(g.Finish());
        Assert.Equal(1, g.Manager.WinPanelView.Multiplier);
    }
}
