/*
 * Plays every catalogued level to its end twice, once with a single tap and no further input, and
 * once with the player from GameSetup driving. Both theories draw their scene indexes from the
 * catalogue's count, so a level added there is covered without edits here.
 */
using Stackrun.Game;

namespace Stackrun.Tests.Game.World;

/// <summary>Every shipped level is won by the built-in player and lost by one who never steers.</summary>
public class ShippedLevelTests
{
    /// <summary>Every shipped level, by its scene index.</summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        int count = Stackrun.Game.Levels.LevelCatalog.Load(new Stackrun.Engine.Core.Log(null, false), null).Count;
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_lost_by_a_player_who_never_steers(int scene)
    {
        using var g = new GameFixture();
        Assert.Equal("", g.Errors.ToString());
        g.Runtime.Scenes.Load(scene);
        GameSetup.ResolveScene(g.Session, g.Scenes, scene.ToString());
        g.Driver.Step(2);
        g.TapPlay();
        // Waiting for either panel lets an unexpected win stop the loop at once and fail on the
        // next assertion instead of running out the step limit.
        Assert.True(g.Driver.StepUntil(() => g.Manager.LoosePanelView.SceneObject.ActiveSelf || g.Manager.WinPanelView.SceneObject.ActiveSelf, 60 * 120), $"level {scene + 1} ends");
        Assert.True(g.Manager.LoosePanelView.SceneObject.ActiveSelf, $"level {scene + 1} is lost by a player who never steers");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_won_by_the_built_in_player(int scene)
    {
        // Start gets no scene index here, so the stored level selects the scene: scene 0 needs
        // level 1.
        using var g = new GameFixture(start: false, seed: s => s.SetInt("current_level", scene + 1));
        g.Options.Runs = 1;
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.RunsFinished == 1, 60 * 150), $"level {scene + 1} ends");
        Assert.Matches($@"^run 1: level {scene + 1} scene {scene} won ", g.Out.ToString());
    }
}
