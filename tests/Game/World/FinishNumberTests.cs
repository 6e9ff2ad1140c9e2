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
            Assert.Equal("\u00D7" + int.Parse(group.AsSpan(1)), text.Text);
            // In front of the riser (the runner comes along the step's +z), within the step's width.
            var local = step.Transform.InverseTransformPoint(text.Transform.Position);
            Assert.True(local.Z < -1.4f && MathF.Abs(local.X) < 0.01f, $"{group} at {local}");
            numbered++;
        }
        Assert.Equal(10, numbered);
    }
}
