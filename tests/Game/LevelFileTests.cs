using Stackrun.Game.Content;

namespace Stackrun.Tests.Game;

public class LevelFileTests
{
    const string Good = """{ "name": "T", "speed": 12, "segments": [ { "length": 50, "coins": [ { "at": 5, "count": 3 } ] }, { "turn": "right", "length": 30 } ] }""";

    [Fact]
    public void A_well_formed_file_gives_its_road()
    {
        var level = LevelFile.Parse("t.json", Good);
        Assert.Equal(12f, level.Speed);
        Assert.Equal(2, level.Segments.Count);
        Assert.Null(level.Segments[0].Turn);
        Assert.Equal("right", level.Segments[1].Turn);
        var row = level.Segments[0].Coins[0];
        Assert.Equal((5f, 0f, 3, 2f), (row.At, row.X, row.Count, row.Gap));
    }

    [Theory]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ] """, "line 1, column", "not valid JSON")]
    [InlineData("""{ "name": "T", "segments": [ { "length": 50 } ] }""", "at speed", "missing")]
    [InlineData("""{ "name": "T", "speed": "fast", "segments": [ { "length": 50 } ] }""", "at speed", "expected a number")]
    [InlineData("""{ "name": "T", "speed": 90, "segments": [ { "length": 50 } ] }""", "at speed", "outside 1 to 40")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [] }""", "at segments", "at least one")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "lenght": 50 } ] }""", "at segments[0]", "unknown key \"lenght\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "turn": "left", "length": 50 } ] }""", "at segments[0].turn", "no turn")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 }, { "turn": "up", "length": 50 } ] }""", "at segments[1].turn", "\"up\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 }, { "turn": "left", "length": 50 }, { "turn": "left", "length": 50 } ] }""", "at segments[2].turn", "must turn right")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "coins": [ { "at": 40, "count": 10, "gap": 2 } ] } ] }""", "at segments[0].coins[0]", "runs past the end")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "coins": [ { "at": 4, "x": 3 } ] } ] }""", "at segments[0].coins[0].x", "outside")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "coins": [ { "at": 4, "count": 2.5 } ] } ] }""", "at segments[0].coins[0].count", "whole number")]
    public void A_malformed_file_is_refused_with_the_file_the_place_and_the_problem(string json, string place, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("content/levels/bad.json", json));
        Assert.Contains("content/levels/bad.json", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }
}

public class LevelCatalogTests
{
    [Fact]
    public void A_refused_file_is_left_out_with_one_sentence_and_the_rest_still_plays()
    {
        var log = new Stackrun.Engine.Core.Log(null, false);
        var errors = new StringWriter();
        var levels = LevelCatalog.FromFiles(new()
        {
            ("a.json", """{ "name": "A", "speed": 12, "segments": [ { "length": 50 } ] }"""),
            ("b.json", """{ "name": "B", "speed": 12 }"""),
        }, log, errors);
        Assert.Single(levels);
        Assert.Equal("A", levels[0].Name);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("b.json", lines[0]);
        Assert.True(log.Contains("b.json"));
    }

    [Fact]
    public void With_no_playable_file_a_plain_road_keeps_the_game_going()
    {
        var errors = new StringWriter();
        var levels = LevelCatalog.FromFiles(new() { ("b.json", "[]") }, new Stackrun.Engine.Core.Log(null, false), errors);
        Assert.Single(levels);
        Assert.Contains("plain straight road", errors.ToString());
    }
}
