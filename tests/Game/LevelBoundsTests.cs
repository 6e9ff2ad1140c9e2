/*
 * Checks the limits on a level's size, and that a refusal names the file, the place in it and the
 * bound that was passed. Level and Repeat build JSON texts just over or at a bound, which go
 * through LevelFile.Parse as text or through LevelFileOnDisk.Read as a file. The expected lines
 * and columns depend on the exact spacing these two helpers write, so a change to either moves the
 * numbers in the tests. The last test asks JsonPlace.Of directly for the position of a place in a
 * text.
 */
using System.Text;
using Stackrun.Game.Levels;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game;

/// <summary>A level from anyone holds no more than a level could need, and an outsized one is refused as it is read.</summary>
public class LevelBoundsTests
{
    /// <summary>
    /// In this raw string single braces are JSON and double braces insert a value. With the default
    /// name the list's opening bracket falls on column 41, which two of the cases below expect.
    /// </summary>
    static string Level(string segments, string name = "T") => $$"""{ "name": "{{name}}", "speed": 12, "segments": [ {{segments}} ] }""";

    /// <summary>
    /// Items are joined by a comma and a line break, so each one after the first starts a new line;
    /// a count of 0 gives an empty text.
    /// </summary>
    static string Repeat(string item, int count)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++) sb.Append(i == 0 ? "" : ",\n").Append(item);
        return sb.ToString();
    }

    /// <summary>
    /// Each case goes just past one bound. Walls and magnets share the limit on pieces: 3000 + 2001
    /// = 5001, so magnets[2000] is the one too many. Ten stretches of 2000 come to exactly 20000,
    /// so the eleventh is refused. Coins are 201 × 100 = 20100. A cube counts together with its
    /// stack: 23 × 50 × (1 + 8) = 10350. These two totals are reported at the segments list, not at
    /// a row. The unknown key "junk" is refused for its number of values, not for its name.
    /// </summary>
    public static TheoryData<string, string, string> Outsized() => new()
    {
        { Level(Repeat("""{ "length": 10 }""", 65).Replace("{ \"length\": 10 },\n{", "{ \"length\": 10 },\n{ \"turn\": \"left\",")), "segments[64]", "more than the 64 stretches" },
        { Level($$"""{ "length": 2000, "walls": [ {{Repeat("""{ "at": 3 }""", 3000)}} ], "magnets": [ {{Repeat("""{ "at": 3 }""", 2001)}} ] }"""), "segments[0].magnets[2000]", "more than the 5000 pieces" },
        { Level(Repeat("""{ "length": 2000 }""", 11)), "segments[10].length", "longer than the 20000 units" },
        { Level($$"""{ "length": 2000, "coins": [ {{Repeat("""{ "at": 3, "count": 100 }""", 201)}} ] }"""), "at segments (line 1, column 41),", "20100 coins, more than the 20000" },
        { Level($$"""{ "length": 2000, "cubes": [ {{Repeat("""{ "at": 3, "count": 50, "stack": 8 }""", 23)}} ] }"""), "at segments (line 1, column 41),", "10350 cubes, more than the 10000" },
        { Level($$"""{ "length": 50, "junk": [ {{Repeat("1", 200_001)}} ] }"""), "line ", "more than 200000 values" },
        { Level("""{ "length": 50 }""", name: new string('n', 1_100_000)), "line 1, column 1", "a single value longer than 1 MB" },
    };

    [Theory]
    [MemberData(nameof(Outsized))]
    public void A_level_past_a_bound_is_refused_with_its_place_before_it_is_parsed(string json, string place, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("big.json", json));
        Assert.Contains("big.json", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_level_at_the_bounds_is_read_across_many_chunks_with_its_multi_byte_text()
    {
        // Long enough to cross the reading's chunks many times, with text of two- and four-byte letters.
        string pieces = Repeat("""{ "at": 1, "x": 1 } /* ünïcødé 🧊 */""", LevelBounds.MaxPieces / 2);
        // Half the allowed pieces are walls and half speedups, so together they reach the bound
        // without passing it. A wall is 4 wide by default and would cross the road's edge at x 1,
        // so the walls get a width of 2 in place of the x.
        string json = Level($$"""{ "length": 2000, "walls": [ {{pieces.Replace("\"x\": 1", "\"width\": 2")}} ], "speedups": [ {{pieces}} ] }""", name: "Tour 🧊 de glace");
        var level = LevelFile.Parse("t.json", json);
        Assert.Equal("Tour 🧊 de glace", level.Name);
        Assert.Equal(LevelBounds.MaxPieces / 2, level.Segments[0].Walls.Count);
    }

    [Fact]
    public void An_outsized_file_on_disk_is_refused_at_the_line_and_column_of_the_first_piece_too_many()
    {
        using var dir = new TempDir();
        {
            var path = dir.File("walls.json");
            // One wall a line, 200 000 of them: the one past the bound starts line 5 002 (the header is line 1).
            using (var w = new StreamWriter(path))
            {
                w.Write("""{ "name": "W", "speed": 12, "segments": [ { "length": 2000, "walls": [""");
                for (int i = 0; i < 200_000; i++) w.Write((i == 0 ? "\n" : ",\n") + """  { "at": 7, "height": 1 }""");
                w.Write("\n] } ] }");
            }
            var e = Assert.Throws<LevelFileException>(() => LevelFileOnDisk.Read(path, "walls.json", out _));
            Assert.Equal("Level file walls.json is refused: at segments[0].walls[5000] (line 5002, column 3), the level holds more than the 5000 pieces a level may hold.", e.Message);
        }
    }

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("{ \"name\": \"\u00ff", "not valid JSON")]
    public void A_file_on_disk_that_is_empty_or_broken_is_refused_in_one_sentence(string text, string problem)
    {
        using var dir = new TempDir();
        {
            var path = dir.File("l.json");
            File.WriteAllText(path, text);
            // The second text breaks off inside a quoted string. That, an empty file and the
            // missing file below all surface as LevelFileException, so a caller has one type to
            // catch.
            var e = Assert.Throws<LevelFileException>(() => LevelFileOnDisk.Read(path, "l.json", out _));
            Assert.Contains(problem, e.Message);
            e = Assert.Throws<LevelFileException>(() => LevelFileOnDisk.Read(dir.File("none.json"), "none.json", out _));
            Assert.Contains("there is no such file", e.Message);
        }
    }

    [Theory]
    [InlineData("speed", 3, 12)]
    [InlineData("segments[1].walls[0].kind", 6, 24)]
    [InlineData("segments[1].walls[0].height", 6, 5)]
    [InlineData("finish", 8, 13)]
    public void A_fault_names_where_its_place_stands_in_the_text(string place, int line, int column)
    {
        const string text = "{\n  \"name\": \"T\",\n  \"speed\": 12,\n  \"segments\": [ { \"length\": 50 },\n    { \"turn\": \"left\", \"length\": 40, \"walls\": [\n    { \"at\": 3, \"kind\": \"glass\" } ] } ],\n  // the finish\n  \"finish\": { }\n}";
        // The value itself, or the object that lacks the key.
        Assert.Equal($" (line {line}, column {column})", JsonPlace.Of(text, place));
    }
}
