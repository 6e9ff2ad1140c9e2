/*
 * Checks how level files are read: the values and defaults a good file gives, the refusal a bad
 * one gets, and how the catalogue carries on when some files are refused. The parsing tests call
 * LevelFile.Parse on JSON text and look at the level or at the LevelFileException. The catalogue
 * tests go through LevelCatalog, which does not throw for a bad file but writes a sentence to the
 * errors writer and puts a plain road in its place. A few cases start a GameFixture to see that
 * the level is also built and reaches its idle screen.
 */
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game;

/// <summary>
/// Covers single texts given to the parser: one good file, rows that end exactly at the edge, and a
/// table of faults.
/// </summary>
public class LevelFileTests
{
    /// <summary>
    /// The coin row leaves out x and gap, and the first stretch has no turn, so the defaults can be
    /// read off the result.
    /// </summary>
    const string Good = """{ "name": "T", "speed": 12, "segments": [ { "length": 50, "coins": [ { "at": 5, "count": 3 } ] }, { "turn": "right", "length": 30 } ] }""";

    [Fact]
    public void A_well_formed_file_gives_its_road()
    {
        var level = LevelFile.Parse("t.json", Good);
        Assert.Equal(12f, level.Speed);
        Assert.Equal(2, level.Segments.Count);
        // A stretch without a turn key has null here, not an empty text.
        Assert.Null(level.Segments[0].Turn);
        Assert.Equal("right", level.Segments[1].Turn);
        // Only at and count come from the file; x 0 and gap 2 are the defaults.
        var row = level.Segments[0].Coins[0];
        Assert.Equal((5f, 0f, 3, 2f), (row.At, row.X, row.Count, row.Gap));
    }

    /// <summary>
    /// The last coin stands at + (count − 1) × gap: 40 + 5 × 2 = 50 and 5.1 + 18 × 1.1 = 24.9, each
    /// equal to the stretch's length. A strict comparison in floats would refuse the second.
    /// </summary>
    [Theory]
    // The last coin exactly at the stretch's end; in the second the sum comes out a hair past it in floats.
    [InlineData(50, 40, 6, 2)]
    [InlineData(24.9, 5.1, 19, 1.1)]
    public void A_coin_row_ending_exactly_at_its_stretchs_end_is_taken_and_every_coin_is_built(double length, double at, int count, double gap)
    {
        // The invariant culture keeps the decimal point; a culture with a decimal comma would
        // write 24,9 and break the JSON.
        string json = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $$"""{ "name": "T", "speed": 12, "segments": [ { "length": {{length}}, "coins": [ { "at": {{at}}, "count": {{count}}, "gap": {{gap}} } ] } ] }""");
        Assert.Equal(count, LevelFile.Parse("t.json", json).Segments[0].Coins[0].Count);
        // The same text is then loaded by the whole game, to show that building the road does not
        // drop the last coin where the parser has accepted it.
        using var g = new GameFixture(levels: json);
        Assert.Equal("", g.Errors.ToString());
        var coins = new List<SceneObject>();
        // The search puts the coin objects into the list it is given, one for each coin of the
        // row.
        g.Runtime.FindAllWithTag(SceneTags.Coin, coins);
        Assert.Equal(count, coins.Count);
    }

    [Theory]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ] """, "line 1, column", "not valid JSON")]
    [InlineData("""{ "name": "T", "segments": [ { "length": 50 } ] }""", "at speed", "missing")]
    [InlineData("""{ "name": "\udc00", "speed": 12, "segments": [ { "length": 50 } ] }""", "at name", "not valid")]
    [InlineData("""{ "name": "T", "speed": 12, "\ud800": 1, "segments": [ { "length": 50 } ] }""", "at the top", "not valid")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": [ "x1", "\ud800" ] } }""", "at finish.steps[1]", "not valid")]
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
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "walls": [ { "at": 10, "height": 0 } ] } ] }""", "at segments[0].walls[0].height", "outside 1 to 12")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "walls": [ { "at": 10, "width": 3, "x": 1.5 } ] } ] }""", "at segments[0].walls[0]", "past the edge of the road")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "walls": [ { "at": 10, "kind": "glass" } ] } ] }""", "at segments[0].walls[0].kind", "\"glass\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "walls": { "at": 10 } } ] }""", "at segments[0].walls", "expected a list")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "cubes": [ { "at": 10, "wrong": "yes" } ] } ] }""", "at segments[0].cubes[0].wrong", "true or false")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "cubes": [ { "at": 10, "wrong": true, "stack": 2 } ] } ] }""", "at segments[0].cubes[0].stack", "carries no stack")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "cubes": [ { "at": 45, "count": 4, "gap": 2 } ] } ] }""", "at segments[0].cubes[0]", "runs past the end")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "cubes": [ { "at": 10, "colour": "red" } ] } ] }""", "at segments[0].cubes[0]", "unknown key \"colour\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "water": [ { "at": 45, "length": 6 } ] } ] }""", "at segments[0].water[0]", "at least one unit before the end")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "water": [ { "at": 10, "length": 6 }, { "at": 17, "length": 3 } ] } ] }""", "at segments[0].water[1]", "overlaps or touches")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "water": [ { "at": 10 } ] } ] }""", "at segments[0].water[0].length", "missing")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "magnets": [ { "at": 10, "x": 1.8 } ] } ] }""", "at segments[0].magnets[0].x", "outside")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "flags": [ { "at": 10, "side": "middle" } ] } ] }""", "at segments[0].flags[0].side", "\"middle\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "decorations": [ { "at": 10, "side": "left", "kind": "dance" } ] } ] }""", "at segments[0].decorations[0].kind", "\"dance\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "trails": [ { "at": 10 } ] } ] }""", "at segments[0].trails[0].offset", "missing")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50, "speedups": [ { "at": 60 } ] } ] }""", "at segments[0].speedups[0].at", "outside 0 to 50")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": {} }""", "at finish.steps", "missing")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["x1"], "wall": 3 } }""", "at finish", "unknown key \"wall\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["x1", 2] } }""", "at finish.steps[1]", "text in quotes")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["x1", "x11"] } }""", "at finish.steps[1]", "found \"x11\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["x0"] } }""", "at finish.steps[0]", "found \"x0\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["x01"] } }""", "at finish.steps[0]", "found \"x01\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["7"] } }""", "at finish.steps[0]", "one letter and a whole number from 1 to 10")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["xy3"] } }""", "at finish.steps[0]", "found \"xy3\"")]
    [InlineData("""{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["a1","a2","a3","a4","a5","a6","a7","a8","a9","a10","b1"] } }""", "at finish.steps", "more than the 10")]
    [InlineData("""{ "name": "T", "theme": "jungle", "speed": 12, "segments": [ { "length": 50 } ] }""", "at theme", "expected one of \"meadow\", \"desert\", \"snow\", \"dusk\", \"autumn\", \"canyon\", found \"jungle\"")]
    [InlineData("""{ "name": "T", "theme": "Snow", "speed": 12, "segments": [ { "length": 50 } ] }""", "at theme", "found \"Snow\"")]
    [InlineData("""{ "name": "T", "theme": 2, "speed": 12, "segments": [ { "length": 50 } ] }""", "at theme", "text in quotes")]
    public void A_malformed_file_is_refused_with_the_file_the_place_and_the_problem(string json, string place, string problem)
    {
        // The path is only a label for the message, as the text is passed in directly, so no such
        // file has to exist.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level/levels/bad.json", json));
        Assert.Contains("level/levels/bad.json", e.Message);
        Assert.Contains(place, e.Message);
        Assert.Contains(problem, e.Message);
    }
}

/// <summary>
/// Covers what the parser fills in when the finish or theme is left out, and each kind of thing a
/// stretch can hold.
/// </summary>
public class LevelFileFixtureTests
{
    /// <summary>
    /// A finish in the file replaces the default list as a whole and keeps its own order; nothing
    /// is added to bring it up to ten.
    /// </summary>
    [Fact]
    public void The_finish_is_the_ten_default_groups_unless_the_file_lists_its_own()
    {
        Assert.Equal(new[] { "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10" }, LevelFile.Parse("t.json", """{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ] }""").Finish);
        // Groups may mix letters, capitals and numbers in any order, and 10 is the highest number
        // allowed.
        var own = LevelFile.Parse("t.json", """{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ], "finish": { "steps": ["a3", "B10", "x3"] } }""");
        Assert.Equal(new[] { "a3", "B10", "x3" }, own.Finish);
    }

    /// <summary>
    /// Themes are compared by reference: the parser hands out the shared instances in Themes and
    /// makes no copy.
    /// </summary>
    [Fact]
    public void The_theme_is_the_one_the_file_names_and_the_meadow_when_it_names_none()
    {
        Assert.Same(Themes.Meadow, LevelFile.Parse("t.json", """{ "name": "T", "speed": 12, "segments": [ { "length": 50 } ] }""").Theme);
        Assert.Same(Themes.Dusk, LevelFile.Parse("t.json", """{ "name": "T", "theme": "dusk", "speed": 12, "segments": [ { "length": 50 } ] }""").Theme);
    }

    [Fact]
    public void Every_fixture_a_stretch_can_hold_is_read()
    {
        // The items keep clear of the rules tested above: the water ends at 55 and at 74, well
        // apart, and the narrow wall at x 1.5 reaches 2, within the road.
        var level = LevelFile.Parse("t.json", """
            { "name": "T", "speed": 12, "segments": [ { "length": 100,
              "cubes": [ { "at": 5, "x": -1, "count": 2, "gap": 2, "stack": 2 }, { "at": 20, "wrong": true } ],
              "walls": [ { "at": 30, "height": 3 }, { "at": 40, "height": 2, "width": 1, "x": 1.5, "kind": "cylinder" } ],
              "water": [ { "at": 50, "length": 5 }, { "at": 70, "length": 4, "lava": true } ],
              "speedups": [ { "at": 10 } ], "magnets": [ { "at": 12, "x": 1 } ], "flags": [ { "at": 1, "side": "left" } ],
              "decorations": [ { "at": 3, "side": "right", "kind": "spin", "speed": 90 } ], "trails": [ { "at": 8, "offset": 0.5 } ],
              "xn": [ { "at": 9 } ], "stops": [ { "at": 99 } ] } ] }
            """);
        var s = level.Segments[0];
        // The first cube row does not mention "wrong", so false is the default. The second row
        // sets it and has no stack, since a wrong cube may not carry one.
        Assert.Equal((2, 2, false), (s.Cubes[0].Count, s.Cubes[0].Stack, s.Cubes[0].Wrong));
        Assert.True(s.Cubes[1].Wrong);
        // Only the height is given here; a width of 4 and the block shape are the defaults.
        Assert.Equal((3, 4f, false), (s.Walls[0].Height, s.Walls[0].Width, s.Walls[0].Cylinder));
        Assert.True(s.Walls[1].Cylinder);
        Assert.True(s.Waters[1].Lava);
        Assert.Single(s.SpeedUps);
        Assert.Single(s.Magnets);
        // The flag's "side" from the file is read back through Kind.
        Assert.Equal("left", s.Flags[0].Kind);
        Assert.Equal(90f, s.Decorations[0].Speed);
        Assert.Equal(0.5f, s.Trails[0].Offset);
        // The file's "xn" entries arrive as Markers.
        Assert.Single(s.Markers);
        Assert.Single(s.Stops);
    }

    /// <summary>
    /// These are rules for the shipped level files themselves, so adding or reordering levels can
    /// fail this test without any change to the code.
    /// </summary>
    [Fact]
    public void The_shipped_levels_are_thirty_in_themed_groups_of_five_rising_in_speed_and_length()
    {
        var errors = new StringWriter();
        var levels = LevelCatalog.Load(new Stackrun.Engine.Core.Log(null, false), errors);
        // A refused file would still leave a plain road in the list and keep the count at 30, so
        // the empty errors text is what shows that all of them were read.
        Assert.Equal("", errors.ToString());
        Assert.Equal(30, levels.Count);
        Assert.Same(Themes.Meadow, levels[0].Theme);
        var themes = new HashSet<Theme>();
        float lastSpeed = 0, lastLength = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            float length = 0;
            foreach (var s in l.Segments) length += s.Length;
            // Length over speed is the run's time at the level's own speed: between 20 and 70
            // seconds, if speed is in units a second.
            Assert.InRange(length / l.Speed, 20f, 70f);
            // Speed may stay level from one file to the next, but the length must grow each time.
            Assert.True(l.Speed >= lastSpeed && length > lastLength, l.Name);
            lastSpeed = l.Speed; lastLength = length;
            // A group of five shares its look, and the next group has another.
            Assert.Same(levels[i - i % 5].Theme, l.Theme);
            // At the first level of a group, the level five places back opens the group before it:
            // level 10 is compared with level 5. Only neighbouring groups must differ, so a theme
            // may return later.
            if (i % 5 == 0 && i > 0) Assert.NotSame(levels[i - 5].Theme, l.Theme);
            themes.Add(l.Theme);
        }
        // The six groups must show at least four different themes between them.
        Assert.True(themes.Count >= 4, $"{themes.Count} themes");
    }
}

/// <summary>
/// Covers the catalogue's promise that one bad file neither stops the others from loading nor
/// shifts their numbers.
/// </summary>
public class LevelCatalogTests
{
    /// <summary>
    /// The bad file is tried in first, middle and last place, as a shift in numbering would show
    /// differently in each.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_refused_file_is_said_in_one_sentence_and_a_plain_road_keeps_its_place_so_the_other_levels_keep_their_numbers(int refused)
    {
        var log = new Stackrun.Engine.Core.Log(null, false);
        var errors = new StringWriter();
        var files = new List<(string file, string text)>();
        string[] names = { "A", "B", "C" };
        // The files are a.json, b.json and c.json; the refused one has no segments, which the
        // parser requires.
        for (int i = 0; i < 3; i++)
            files.Add(($"{(char)('a' + i)}.json", i == refused
                ? $$"""{ "name": "{{names[i]}}", "speed": 12 }"""
                : $$"""{ "name": "{{names[i]}}", "speed": 12, "segments": [ { "length": 50 } ] }"""));

        var levels = LevelCatalog.FromFiles(files, log, errors);

        Assert.Equal(3, levels.Count);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == refused ? LevelCatalog.Fallback().Name : names[i], levels[i].Name);
        Assert.Equal(files[refused].file, levels[refused].File);
        // Exactly one line in all: the refusal is not repeated, and the good files say nothing.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(files[refused].file, line);
        Assert.True(log.Contains(files[refused].file));
    }

    /// <summary>
    /// A property without outer braces, to be placed inside the larger texts below.
    /// </summary>
    const string Road = "\"segments\": [ { \"length\": 50 } ]";

    [Fact]
    public void Each_bad_file_at_start_shows_the_player_one_sentence_and_the_good_level_still_plays()
    {
        // The fixture names these test0.json to test5.json in order. It is not started yet, so the
        // errors compared below were all written while the game was being installed.
        using var g = new GameFixture(start: false, levels: new[]
        {
            $$"""{ "name": "Good", "speed": 12, {{Road}} }""",
            $$"""{ "name": "Broken", "speed": 12, {{Road}}""",
            """{ "name": "Glass", "speed": 12, "segments": [ { "length": 50, "walls": [ { "at": 10, "kind": "glass" } ] } ] }""",
            $$"""{ "name": "No finish", "speed": 12, {{Road}}, "finish": { "steps": [] } }""",
            $$"""{ "name": "Too fast", "speed": 90, {{Road}} }""",
            $$"""{ "name": "Twice", "speed": 12, {{Road}}, "finish": { "steps": ["x1", "x2", "x3", "x2"] } }""",
        });
        // The whole sentences are compared, so wording, order and columns all count. The broken
        // text has 65 characters and lacks its closing brace, so its fault is at column 66, just
        // past the end.
        Assert.Equal(new[]
        {
            "Level file test1.json is refused: at line 1, column 66, the text is not valid JSON.",
            "Level file test2.json is refused: at segments[0].walls[0].kind (line 1, column 94), expected \"block\" or \"cylinder\", found \"glass\".",
            "Level file test3.json is refused: at finish.steps (line 1, column 92), the finish is missing: it needs at least one step group.",
            "Level file test4.json is refused: at speed (line 1, column 32), 90 is outside 1 to 40.",
            "Level file test5.json is refused: at finish.steps[3] (line 1, column 107), the step group \"x2\" is named twice.",
        }, g.Errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(6 + 2, g.Scenes.Count); // the good level and five stand-ins, the prize screen and the shop
        // Only now does the game run; the first scene comes from the good file, test0.json.
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 1200), "the good level is ready");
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

/// <summary>The log echoes its errors to the console, where the game also prints a refusal: said there once all the same.</summary>
[Collection(SerialCollection.Name)]
public class LevelRefusalOnTheConsoleTests
{
    /// <summary>
    /// Console.Error belongs to the whole process, so it is swapped only for the one call and put
    /// back in a finally, even if loading throws.
    /// </summary>
    [Fact]
    public void A_refused_file_is_one_line_on_the_console_and_stays_an_error_in_the_log()
    {
        var console = new StringWriter();
        var was = Console.Error;
        var log = new Stackrun.Engine.Core.Log(null, echoToConsole: true);
        Console.SetError(console);
        // Console.Error is read here after the swap, so the catalogue's own message goes to the
        // captured text, as does anything the log echoes to the console meanwhile.
        try { LevelCatalog.FromFiles(new() { ("said-once.json", "{"), ("good.json", """{ "name": "G", "speed": 12, "segments": [ { "length": 50 } ] }""") }, log, Console.Error); }
        finally { Console.SetError(was); }
        // Two ways lead to the console, the errors writer and the log's echo, but only one line
        // may carry the refusal.
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("said-once.json is refused"));
        // Keeping the console to one line must not cost the log its entry: it is still there once,
        // marked as an error.
        Assert.Single(log.Recent, l => l.StartsWith("error:") && l.Contains("said-once.json is refused"));
    }
}
