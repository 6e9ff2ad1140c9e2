/*
 * Checks that GameSetup.ResolveScene turns scene text into an index, with the stored level
 * matching when the scene is a level and untouched when it is not.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game.World;

public class SceneOptionTests
{
    [Fact]
    public void Opening_the_second_level_scene_on_an_empty_store_shows_and_plays_level_two()
    {
        using var g = new GameFixture(start: false);
        int scene = GameSetup.ResolveScene(g.Session, g.Scenes, "1");
        Assert.Equal(1, scene);
        // Scenes count from zero and stored levels from one, so text "1" ends as level 2.
        g.Driver.Start(g.Scenes, scene);
        g.Driver.Step(2);
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        Assert.Equal("2", g.Manager.sceneIndex.Text);
        Assert.Equal(2, g.Store.GetInt("current_level"));
    }

    [Fact]
    public void Opening_a_scene_that_is_not_a_level_leaves_the_stored_level_alone()
    {
        using var g = new GameFixture(start: false, seed: s => s.SetInt("current_level", 7));
        GameSetup.ResolveScene(g.Session, g.Scenes, "Shop");
        Assert.Equal(7, g.Store.GetInt("current_level"));
    }
}
