using Stackrun.Game.Platform;

namespace Stackrun.Tests.Game.World;

public class FirstTimeTipsTests
{
    const string Level = """{ "name": "T", "speed": 12, "segments": [ { "length": 120, "cubes": [ { "at": 40, "x": 1.5, "wrong": true } ], "walls": [ { "at": 100, "height": 1, "x": -1.5, "width": 1 } ] } ] }""";

    /// <summary>Plays the level until the runner is at <paramref name="z"/>, noting every tip that showed.</summary>
    static List<string> Play(GameFixture g, float z)
    {
        var shown = new List<string>();
        g.TapPlay();
        var tips = g.Driver.Find<FirstTimeTips>();
        Assert.True(g.Driver.StepUntil(() =>
        {
            if (tips.Showing != null && (shown.Count == 0 || shown[^1] != tips.Showing)) shown.Add(tips.Showing);
            return g.Runner.Transform.Position.Z >= z || !g.Manager.RunInProgress;
        }, 60 * 30));
        return shown;
    }

    [Fact]
    public void Each_tip_shows_the_first_time_its_kind_comes_into_view_and_never_again_in_this_installation()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-tips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var g = new GameFixture(dataDir: dir, levels: Level))
            {
                var shown = Play(g, 60);
                // The wrong cube comes into view well before it is reached; the wall is still out of sight.
                Assert.Equal(new[] { FirstTimeTips.WrongCube.Line }, shown);
            }
            using (var g = new GameFixture(dataDir: dir, levels: Level))
            {
                // A new run of the game: the wrong cube is known, the wall is new.
                Assert.Equal(new[] { FirstTimeTips.Wall.Line }, Play(g, 110));
            }
            Assert.Equal(new[] { "wall", "wrong-cube" }, File.ReadAllLines(Path.Combine(dir, StoredSeenTips.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false, "Water swallows every cube that touches it")]
    [InlineData(true, "Lava burns every cube that touches it")]
    public void A_stretch_of_water_or_lava_ahead_brings_its_own_tip(bool lava, string line)
    {
        using var g = new GameFixture(levels: $$"""{ "name": "T", "speed": 12, "segments": [ { "length": 120, "water": [ { "at": 50, "length": 3, "lava": {{(lava ? "true" : "false")}} } ] } ] }""");
        Assert.Equal(new[] { line }, Play(g, 40));
    }

    [Fact]
    public void A_damaged_or_unwritable_tips_file_costs_at_most_a_tip_shown_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-tips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, StoredSeenTips.FileName);
            File.WriteAllBytes(file, new byte[] { 0, 255, 10, (byte)'w', (byte)'a', (byte)'l', (byte)'l', 10, 0x80 });
            var tips = new StoredSeenTips(dir);
            Assert.True(tips.WasShown("wall"));
            Assert.False(tips.WasShown("magnet"));
            // The folder is taken away: the tip is still remembered for this run, and nothing throws.
            Directory.Delete(dir, true);
            tips.MarkShown("magnet");
            Assert.True(tips.WasShown("magnet"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
