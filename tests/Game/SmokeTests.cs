/*
 * Starts the game, checks the idle screen, taps play and requires the runner to pass Z 5 after
 * sixty more frames.
 */
namespace Stackrun.Tests.Game;

public class SmokeTests
{
    [Fact]
    public void Level_scene_builds_and_shows_the_idle_screen()
    {
        using var g = new GameFixture();
        Assert.Equal(0, g.Runtime.Scenes.ActiveIndex);
        Assert.True(g.Driver.Shows("PLAY"));
        Assert.True(g.Driver.Shows("1"));
        g.TapPlay();
        g.Driver.Step(60);
        Assert.True(g.Runner.Transform.Position.Z > 5f);
    }
}
