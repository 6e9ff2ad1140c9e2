/*
 * Checks how a stored level number leads to a scene, what the game does on its first frames, and
 * which store keys an item type maps to. The sequence tests register twelve empty scenes on a bare
 * runtime and read the static SceneLevel directly. The start-up tests go through GameFixture,
 * which installs the whole game, and then look at the active scene and the texts on screen. Where
 * a test needs a certain level, it goes into the store before the scene is chosen, because the
 * choice is made from that number.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game;

public class LevelSequenceTests
{
    /// <summary>
    /// Levels sit at indices 0 to 9 and the two other scenes at 10 and 11, so a choice that strays
    /// outside the levels shows up as a number above 9.
    /// </summary>
    static HeadlessDriver TwelveScenes()
    {
        var list = new SceneList();
        for (int i = 0; i < 10; i++) list.Add("Level " + (i + 1), _ => { });
        list.Add("MiniGame", _ => { }).Add("Shop", _ => { });
        var d = new HeadlessDriver(list);
        // Built only for its effect on the runtime: SceneLevel takes no argument, yet the tests
        // expect it to work on this runtime's store.
        _ = new GameSession(d.Runtime);
        return d;
    }

    /// <summary>
    /// Level numbers count from 1 and scene indices from 0, so level 10 gives scene 9. A null row
    /// leaves the key unset, which must act like level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(0, 0)] // a damaged store still names a level scene
    public void Stored_level_picks_its_scene_in_list_order(int? stored, int scene)
    {
        var d = TwelveScenes();
        if (stored is int s) d.Runtime.Store.SetInt("current_level", s);
        Assert.Equal(-1, SceneLevel.CurrentScene);
        // Reading the level must not choose a scene, while reading GetNextScene does: the getter
        // also records its result in CurrentScene.
        _ = SceneLevel.CurrentLevel;
        Assert.Equal(-1, SceneLevel.CurrentScene);
        Assert.Equal(scene, SceneLevel.GetNextScene);
        Assert.Equal(scene, SceneLevel.CurrentScene);
    }

    [Fact]
    public void Past_the_last_level_scene_every_choice_is_a_fresh_draw_among_level_scenes()
    {
        var d = TwelveScenes();
        d.Runtime.Store.SetInt("current_level", 11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Each read of the getter draws again, so the result is kept in a local before it is
            // compared.
            int s = SceneLevel.GetNextScene;
            Assert.InRange(s, 0, 9);
            Assert.Equal(s, SceneLevel.CurrentScene);
            seen.Add(s);
        }
        // With 400 draws over ten scenes, an even spread would hit all ten almost surely; asking
        // for eight keeps chance from failing the test.
        Assert.True(seen.Count >= 8, "draws spread over the level scenes");
    }

    /// <summary>
    /// A missing key counts as level 1, so one increment must write 2, not 1.
    /// </summary>
    [Fact]
    public void Increment_on_an_empty_store_stores_two()
    {
        var d = TwelveScenes();
        SceneLevel.IncrementLevel();
        Assert.Equal(2, d.Runtime.Store.GetInt("current_level"));
    }
}

public class StartUpTests
{
    [Fact]
    public void First_scene_redirects_to_the_stored_level_and_shows_it()
    {
        // Starting by hand leaves time to catch the first scene object before the redirect
        // replaces it.
        using var g = new GameFixture(start: false);
        Assert.Equal(-1, SceneLevel.CurrentScene);
        g.Driver.Start(g.Scenes);
        var firstScene = g.Runtime.Scenes.Active;
        g.Driver.Step();
        // scene 0 saw no chosen scene yet and loaded the stored level's scene: scene 0 again, freshly built
        Assert.Equal(0, SceneLevel.CurrentScene);
        // The index is 0 before and after the redirect, so only the object's identity proves that
        // the scene was loaded again.
        Assert.NotSame(firstScene, g.Runtime.Scenes.Active);
        Assert.Equal(0, g.Runtime.Scenes.ActiveIndex);
        g.Driver.Step();
        Assert.Equal("1", g.Manager.sceneIndex.Text);
        Assert.Equal("0", g.Manager.globalScore.Text);
        Assert.Equal("0", g.Manager.scoreText.Text);
        Assert.False(g.Manager.ingame.ActiveSelf);
        Assert.True(g.Manager.idlePanel.ActiveSelf);
        Assert.Equal(CharactereController.gameState.stop, CharactereController.state);
    }

    [Fact]
    public void A_stored_level_opens_its_own_scene_with_its_number_and_balance()
    {
        // The fixture runs its seed before installing the game, then steps two frames, enough for
        // the redirect and the new scene's first frame.
        using var g = new GameFixture(seed: s => { s.SetInt("current_level", 2); s.SetInt("current_score", 340); });
        Assert.Equal(1, g.Runtime.Scenes.ActiveIndex);
        Assert.True(g.Driver.Shows("2"));
        Assert.True(g.Driver.Shows("340"));
    }

    [Fact]
    public void Scene_list_has_the_levels_first_then_the_two_other_scenes()
    {
        using var g = new GameFixture(start: false);
        int n = g.Scenes.Count;
        // Four means at least two levels ahead of the two fixed scenes, which are therefore found
        // by counting back from the end.
        Assert.True(n >= 4);
        Assert.Equal("MiniGame", g.Scenes.NameOf(n - 2));
        Assert.Equal("Shop", g.Scenes.NameOf(n - 1));
        Assert.Equal("", g.Errors.ToString());
    }
}

public class PreferenceKeyTests
{
    [Theory]
    [InlineData(tivrol.ItemType.Character, "UnlockedCharacters", "SelectedCharacter")]
    [InlineData(tivrol.ItemType.Block, "UnlockedBlocks", "SelectedBlock")]
    [InlineData((tivrol.ItemType)7, "UnlockedBlocks", "SelectedBlock")] // anything but a character is a block
    public void Per_type_keys_treat_every_other_value_as_a_block(tivrol.ItemType type, string unlocked, string selected)
    {
        Assert.Equal(unlocked, GameConstants.GetUnlockedStringByType(type));
        Assert.Equal(selected, GameConstants.GetSelectedStringByType(type));
    }
}
