/*
 * Checks how the stored "SelectedBlock" number becomes the block material in play, and that the
 * styles can be told apart. The first test fakes the resources, so it can count loads and leave
 * some styles missing. The others use the real art, a small built level and the style table. The
 * loader is read through static members, so the runtime has to be made current before the first
 * read.
 */
using Stackrun.Game;
using Stackrun.Game.Content;

namespace Stackrun.Tests.Game.World;

public class MaterialLoaderTests
{
    [Fact]
    public void The_chosen_style_is_loaded_once_per_change_of_choice_and_a_missing_one_stays_none()
    {
        // The session is built only for its effect on the runtime, so the result is dropped. Both
        // lazy loaders raise the same counter: a total of 1 after two reads shows the second read
        // reused the material, and 2 after the switch to style 3 shows one load for each style.
        var d = new HeadlessDriver();
        _ = new GameSession(d.Runtime);
        d.Runtime.MakeCurrent();
        int loads = 0;
        var resources = d.Runtime.Resources;
        var a = new Material("block0", Color.White);
        var b = new Material("block3", Color.White);
        resources.RegisterLazy("materials/BlockMaterial/block0", () => { loads++; return a; });
        resources.RegisterLazy("materials/BlockMaterial/block3", () => { loads++; return b; });

        Assert.Same(a, MaterialLoader.BlockMaterial); // nothing stored: style 0
        Assert.Same(a, MaterialLoader.BlockMaterial);
        Assert.Equal(1, loads);
        Assert.Equal(0, MaterialLoader.SelectedBlock);

        d.Runtime.Store.SetInt("SelectedBlock", 3);
        Assert.Same(b, MaterialLoader.BlockMaterial);
        Assert.Equal(2, loads);

        // A style with no resource stays none, and is not looked for again until the choice changes.
        d.Runtime.Store.SetInt("SelectedBlock", 5);
        Assert.Null(MaterialLoader.BlockMaterial);
        Assert.Null(MaterialLoader.BlockMaterial);
        Assert.Equal(5, MaterialLoader.SelectedBlock);

        // A stored choice outside the list of styles (a damaged file) plays as style 0.
        d.Runtime.Store.SetInt("SelectedBlock", 17);
        Assert.Same(a, MaterialLoader.BlockMaterial);
        // The reported choice falls back together with the material: 17 reads as 0, whereas 5
        // above is inside the list and is reported as 5 even though it has no material.
        Assert.Equal(0, MaterialLoader.SelectedBlock);
    }

    [Fact]
    public void Six_styles_differ_in_pattern_as_well_as_colour()
    {
        var art = new Art();
        Assert.Equal(6, art.Blocks.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal("block" + i, art.Blocks[i].Name);
            Assert.NotNull(art.Blocks[i].Texture);
        }
        // Told apart without colour: compare each pattern's light and dark layout.
        var shapes = new HashSet<string>();
        foreach (var m in art.Blocks)
        {
            var t = m.Texture;
            var sb = new System.Text.StringBuilder();
            float mean = 0;
            // Samples run 4, 8, ... 56 on each axis, 14 by 14, which is the 196 the sum is divided
            // by. Changing the step or the bounds means changing that divisor too.
            for (int y = 4; y < 60; y += 4) for (int x = 4; x < 60; x += 4) mean += Luma(t.GetPixel(x, y));
            mean /= 14 * 14;
            // Each sample is judged against its own texture's mean, so a style that is merely
            // brighter overall gives the same string. The 0.02 margin keeps an almost flat texture
            // from turning rounding noise into a pattern.
            for (int y = 4; y < 60; y += 4) for (int x = 4; x < 60; x += 4) sb.Append(Luma(t.GetPixel(x, y)) > mean + 0.02f ? '#' : '.');
            shapes.Add(sb.ToString());
        }
        Assert.Equal(6, shapes.Count);
    }

    static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void Cubes_and_the_base_show_the_chosen_style_and_wrong_cubes_another()
    {
        // The run is not begun, so both cubes are still lying on the road when they are searched
        // for by tag.
        using var g = new WorldFixture("""{ "length": 60, "cubes": [ { "at": 20 }, { "at": 30, "x": 1.5, "wrong": true } ] }""", s => s.SetInt("SelectedBlock", 2), play: false);
        Assert.Equal("block2", g.Body.BallRenderer.Material.Name);
        var cubes = new List<SceneObject>();
        g.Runtime.FindAllWithTag("towerbuild", cubes);
        Assert.Equal(2, cubes.Count);
        var own = cubes.Find(c => c.GetComponent<Collectables>().OwnStyle);
        var wrong = cubes.Find(c => !c.GetComponent<Collectables>().OwnStyle);
        Assert.Equal("block2", own.GetComponent<MeshRenderer>().Material.Name);
        Assert.NotEqual("block2", wrong.GetComponent<MeshRenderer>().Material.Name);
    }

    [Fact]
    public void The_wrong_style_of_every_chosen_style_stands_well_apart_from_it_in_colour()
    {
        for (int own = 0; own < BlockStyles.Count; own++)
        {
            int wrong = BlockStyles.WrongFor(own);
            Assert.NotEqual(own, wrong);
            Color a = BlockStyles.Colour(own), b = BlockStyles.Colour(wrong);
            // Straight-line distance between the two colours in red, green and blue.
            float apart = MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
            // The light blue against the blue, the pair that was alike at a distance, is 0.27 apart.
            Assert.True(apart >= 0.5f, $"{BlockStyles.Patterns[own]} against {BlockStyles.Patterns[wrong]}: {apart:0.00}");
        }
    }
}
