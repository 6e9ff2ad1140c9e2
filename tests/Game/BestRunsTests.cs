using Stackrun.Game.Flow;
using Stackrun.Game.Runner;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game;

public class BestRunsTests
{
    static Log QuietLog() => new(null, echoToConsole: false);

    // A short path: three units of road, drifting right as the tower grows.
    static byte[] SomePath()
    {
        var p = new GhostPath();
        for (int d = 0; d <= 3; d++) p.Record(d, d * 0.5f, 2f + d);
        return p.ToBytes();
    }

    [Fact]
    public void A_best_is_kept_across_opens_and_only_a_better_run_replaces_it()
    {
        using var dir = new TempDir();
        var b = BestRuns.Open(dir.Path, QuietLog());
        Assert.True(b.Offer("level02.json", new BestRun(4, 41, 25550), out var before));
        Assert.Null(before);
        // Order of worth: the step, then the coins, then the time.
        Assert.False(b.Offer("level02.json", new BestRun(3, 90, 1000), out before));
        Assert.Equal(4, before.Value.Multiplier);
        Assert.False(b.Offer("level02.json", new BestRun(4, 41, 25550), out _)); // the same run beats nothing
        Assert.True(b.Offer("level02.json", new BestRun(4, 41, 24000, SomePath()), out _));
        Assert.True(b.Offer("level02.json", new BestRun(6, 10, 30000), out _));

        var again = BestRuns.Open(dir.Path, QuietLog());
        Assert.True(again.TryGet("level02.json", out var best));
        Assert.Equal((6, 10, 30000), (best.Multiplier, best.Coins, best.Milliseconds));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("level03.json 5 40")]                   // cut short
    [InlineData("level03.json 0 40 100 -")]             // no step is 0
    [InlineData("level03.json 5 -3 100 -")]             // coins below zero
    [InlineData("../../etc/passwd 5 40 100 -")]         // not a level's name
    [InlineData("\u0000\u0001binary\u00ff")]
    public void A_damaged_line_is_left_out_the_file_copied_aside_and_the_whole_lines_kept(string bad)
    {
        using var dir = new TempDir();
        string file = dir.File(BestRuns.FileName);
        string text = "stackrun best runs 1\nlevel01.json 3 39 21300 -\n" + bad + "\nlevel02.json 4 41 25550 " + Convert.ToBase64String(SomePath()) + "\n";
        File.WriteAllText(file, text);
        var log = QuietLog();

        var b = BestRuns.Open(dir.Path, log);
        Assert.Equal(2, b.Count);
        Assert.True(b.TryGet("level02.json", out var two));
        Assert.Equal(SomePath(), two.Ghost);
        Assert.NotNull(b.SetAside);
        Assert.Equal(text, File.ReadAllText(b.SetAside)); // every byte of it, as it was
        var error = Assert.Single(log.Recent);
        Assert.Contains("copied aside", error);

        // The next best writes a whole file again, with the kept lines.
        Assert.True(b.Offer("level03.json", new BestRun(5, 40, 27933), out _));
        var reopened = BestRuns.Open(dir.Path, log);
        Assert.Equal(3, reopened.Count);
        Assert.Null(reopened.SetAside);
    }

    // A ghost is worth less than its best: a damaged one is left out, the best and every other ghost kept.
    [Theory]
    [InlineData("%%%")]                 // not base64
    [InlineData("AQID")]                // base64, but not a path
    [InlineData("RwQCAAEC")]            // says two samples, holds one
    [InlineData("RwMBAAEC")]            // a step no path uses
    public void A_damaged_ghost_is_left_out_its_best_kept_and_the_file_copied_aside(string ghost)
    {
        using var dir = new TempDir();
        string good = Convert.ToBase64String(SomePath());
        string text = $"stackrun best runs 1\nlevel01.json 3 39 21300 {good}\nlevel02.json 4 41 25550 {ghost}\n";
        File.WriteAllText(dir.File(BestRuns.FileName), text);
        var log = QuietLog();

        var b = BestRuns.Open(dir.Path, log);
        Assert.True(b.TryGet("level02.json", out var two));
        Assert.Equal((4, 41, 25550), (two.Multiplier, two.Coins, two.Milliseconds));
        Assert.Null(two.Ghost);
        Assert.True(b.TryGet("level01.json", out var one));
        Assert.Equal(SomePath(), one.Ghost);
        Assert.Equal(text, File.ReadAllText(b.SetAside));
        Assert.Contains("1 damaged ghost;", Assert.Single(log.Recent));
    }

    [Fact]
    public void A_file_without_its_first_line_or_far_too_large_is_set_aside_and_nothing_is_lost()
    {
        using var dir = new TempDir();
        string file = dir.File(BestRuns.FileName);
        File.WriteAllText(file, "level01.json 3 39 21300 -\n");
        var b = BestRuns.Open(dir.Path, QuietLog());
        Assert.Equal(1, b.Count);
        Assert.NotNull(b.SetAside);

        File.WriteAllBytes(file, new byte[(1 << 20) + 1]);
        var huge = BestRuns.Open(dir.Path, QuietLog());
        Assert.Equal(0, huge.Count);
        Assert.False(File.Exists(file));
        Assert.Equal((1 << 20) + 1, new FileInfo(huge.SetAside).Length);
    }

    [Fact]
    public void Without_a_folder_bests_are_kept_for_the_run_and_nothing_is_written()
    {
        var b = BestRuns.Open(null, QuietLog());
        Assert.True(b.Offer("level01.json", new BestRun(2, 5, 100), out _));
        Assert.True(b.TryGet("level01.json", out _));
    }
}
