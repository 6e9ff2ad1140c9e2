using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game.World;

/// <summary>A level's theme reaches what is drawn: the sky, the fog, the ground, the road and the planting.</summary>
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
        using var g = new GameFixture(levels: $$"""{ "name": "T", "theme": "{{name}}", "speed": 12, "segments": [ { "length": 120 }, { "turn": "left", "length": 60 } ] }""");
        Assert.Equal("", g.Errors.ToString());
        var theme = Themes.Find(name);
        var camera = g.Runtime.MainCamera;
        Assert.Equal((theme.SkyTop, theme.SkyBottom, theme.Ground), (camera.SkyTop, camera.SkyBottom, camera.GroundColor));
        Assert.Equal(theme.SkyBottom, camera.FogColor); // the world fades into the sky's lower colour

        var road = Root(g, "Ground").Transform.Find("Road0.0").Find("Surface").SceneObject.GetComponent<MeshRenderer>();
        Assert.Equal(theme.Road, road.Material.Color);
        var scenery = Root(g, "Scenery").Transform;
        int planted = 0;
        for (int i = 0; i < scenery.ChildCount; i++)
            if (scenery.GetChild(i).SceneObject.Name.StartsWith("Trees", StringComparison.Ordinal)) planted++;
        Assert.True(planted > 0, "something grows beside the road");
    }

    static SceneObject Root(GameFixture g, string name)
    {
        foreach (var o in g.Runtime.Scenes.Active.RootObjects)
            if (o.Name == name) return o;
        throw new Xunit.Sdk.XunitException($"no root object {name}");
    }
}
