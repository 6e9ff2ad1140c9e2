/*
 * Builds a one-level game from JSON for each listed theme name, then compares the colours on the
 * live camera, light and meshes with the palette that Themes.Find returns for the same name.
 * Objects are looked up by name in the active scene, so renaming a root or a road piece breaks
 * these checks even when the colours are right.
 */
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game.World;

/// <summary>A level's theme reaches what is drawn: the sky, the fog, the ground, the light, the road, its kerbs and banks, and the planting.</summary>
public class ThemeTests
{
    [Theory]
    [InlineData("meadow")]
    [InlineData("desert")]
    [InlineData("snow")]
    [InlineData("dusk")]
    [InlineData("autumn")]
    [InlineData("canyon")]
    public void A_level_takes_the_look_of_the_theme_its_file_names(string name)
    {
        // With two dollar signs, only doubled braces interpolate; single braces stay as JSON.
        using var g = new GameFixture(levels: $$"""{ "name": "T", "theme": "{{name}}", "speed": 12, "segments": [ { "length": 120 }, { "turn": "left", "length": 60 } ] }""");
        Assert.Equal("", g.Errors.ToString());
        var theme = Themes.Find(name);
        var camera = g.Runtime.MainCamera;
        Assert.Equal((theme.SkyTop, theme.SkyBottom, theme.Ground), (camera.SkyTop, camera.SkyBottom, camera.GroundColor));
        Assert.Equal(theme.SkyBottom, camera.FogColor); // the world fades into the sky's lower colour

        var sun = Root(g, "Sun").GetComponent<DirectionalLight>();
        Assert.Equal((theme.Sun, theme.Ambient), (sun.Color, sun.Ambient));

        var road = Root(g, "Ground").Transform.Find("Road0.0");
        Assert.Equal(theme.Road, road.Find("Surface").SceneObject.GetComponent<MeshRenderer>().Material.Color);
        Assert.Equal(theme.RoadEdge, road.Find("CurbLeft").SceneObject.GetComponent<MeshRenderer>().Material.Color);
        var banks = new List<MeshRenderer>();
        foreach (var r in g.Runtime.Scenes.Active.RootObjects)
            foreach (var m in r.GetComponentsInChildren<MeshRenderer>())
                if (m.SceneObject.Name == "Embankment") banks.Add(m);
        // Assert.All passes on an empty list, so this keeps a level without embankments from
        // slipping through.
        Assert.NotEmpty(banks);
        Assert.All(banks, b => Assert.Equal(theme.Embankment, b.Material.Color));
        var scenery = Root(g, "Scenery").Transform;
        int planted = 0;
        // Only direct children of Scenery count, and the prefix match accepts any suffix after
        // "Trees".
        for (int i = 0; i < scenery.ChildCount; i++)
            if (scenery.GetChild(i).SceneObject.Name.StartsWith("Trees", StringComparison.Ordinal)) planted++;
        Assert.True(planted > 0, "something grows beside the road");
    }

    /// <summary>
    /// Returns the first root with this exact name, and throws rather than returning null so that a
    /// missing object is reported by name.
    /// </summary>
    static SceneObject Root(GameFixture g, string name)
    {
        foreach (var o in g.Runtime.Scenes.Active.RootObjects)
            if (o.Name == name) return o;
        throw new Xunit.Sdk.XunitException($"no root object {name}");
    }
}
