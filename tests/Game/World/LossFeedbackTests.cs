/*
 * Checks what the player sees and hears when cubes or the character are lost. The first test rides
 * five cubes into a wall, water or lava and looks twice: on the frame the count first drops, for
 * the sound and the shake or splash, and again beyond the obstacle, for the one pop-up with the
 * total. The second lets a character with no cubes fall into water and follows it down until it
 * rests.
 */
namespace Stackrun.Tests.Game.World;

public class LossFeedbackTests
{
    [Theory]
    [InlineData("""{ "length": 80, "cubes": [ { "at": 10, "count": 5, "gap": 2 } ], "walls": [ { "at": 40, "height": 3 } ] }""", CubeLoss.Wall)]
    [InlineData("""{ "length": 80, "cubes": [ { "at": 10, "count": 5, "gap": 2 } ], "water": [ { "at": 40, "length": 4 } ] }""", CubeLoss.Water)]
    [InlineData("""{ "length": 80, "cubes": [ { "at": 10, "count": 5, "gap": 2 } ], "water": [ { "at": 40, "length": 4, "lava": true } ] }""", CubeLoss.Lava)]
    public void Cubes_lost_at_once_show_one_pop_up_with_their_number_and_are_heard(string stretch, CubeLoss kind)
    {
        using var g = new WorldFixture(stretch);
        g.RunTo(37);
        int before = g.Tower.CubeCount;
        // Marks how many sounds were played so far, so that Skip leaves out a "drop" heard before
        // the obstacle.
        int sounds = g.Runtime.Audio.Played.Count;
        // Stops on the first frame with fewer cubes, while the short effects can still be seen.
        Assert.True(g.Driver.StepUntil(() => g.Tower.CubeCount < before, 120), "the obstacle takes cubes");
        // Seen and heard as it happens.
        Assert.Contains("drop", g.Runtime.Audio.Played.Skip(sounds));
        if (kind == CubeLoss.Wall) Assert.True(g.Session.Camera.Value.Shaking, "the wall shakes the camera");
        else Assert.True(Splashed(g, kind == CubeLoss.Lava), "the surface splashes");
        g.RunTo(52);
        int lost = before - g.Tower.CubeCount;
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
        var losses = CubeLosses.Current;
        Assert.Equal(lost, losses.LastCount);
        // The text starts with the minus sign U+2212, not a hyphen; three lost cubes read as that
        // sign and 3.
        Assert.Equal("\u2212" + lost, losses.LastText);
        // One pop-up for the one obstacle, however many frames its cubes took to leave.
        Assert.Equal(1, losses.PopUpsShown);
    }

    /// <summary>
    /// Finds splashes by the start of their names among the root objects. An inactive one does not
    /// count, since it is not being shown.
    /// </summary>
    static bool Splashed(WorldFixture g, bool lava)
    {
        var found = new List<SceneObject>();
        foreach (var root in g.Runtime.Scenes.Active.RootObjects)
            if (root.Name.StartsWith(lava ? "LavaSplash" : "WaterSplash", StringComparison.Ordinal)) found.Add(root);
        return found.Exists(o => o.ActiveSelf);
    }

    [Fact]
    public void A_character_that_falls_into_water_sinks_under_its_surface_and_stays_there()
    {
        using var g = new WorldFixture("""{ "length": 60, "water": [ { "at": 15, "length": 6 } ] }""");
        int sounds = g.Runtime.Audio.Played.Count;
        Assert.True(g.Driver.StepUntil(() => g.Body.Died, 60 * 5), "the character falls in");
        Assert.Contains("drop", g.Runtime.Audio.Played.Skip(sounds));
        var character = g.Body.CharactersParent;
        float fellInAt = character.Position.Y;
        Assert.True(Splashed(g, lava: false), "it splashes");
        g.Driver.StepSeconds(1.5f);
        Assert.True(character.Position.Y < fellInAt - 1f, $"sank from {fellInAt} to {character.Position.Y}");
        g.Driver.StepSeconds(2f);
        float rest = character.Position.Y;
        g.Driver.StepSeconds(1f);
        // Two readings a second apart agree to three decimals, so the sinking has ended.
        Assert.Equal(rest, character.Position.Y, 3);
        Assert.True(rest > -4f, "it stops under the surface instead of falling on");
    }
}
