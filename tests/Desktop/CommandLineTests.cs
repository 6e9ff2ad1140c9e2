/*
 * Tests the desktop command line from two sides: some tests call the parser, the data folder rule,
 * the frame figures and the help table directly, and others start the built executable and judge
 * it by exit code, output and error output. A parse gives either options with a null error or null
 * options with an error text, and the direct tests rest on that pairing. Exit code 0 stands for
 * success, 2 for a refused start or level file, and 1 for a level that a player can win without
 * steering. The help test reads the parser's source, so it needs the source tree on disk.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Values come in both forms here, as the next argument and after an equals sign
        // (--frames=240). "-12" follows --seed as a separate argument and is still taken as its
        // value, although it starts with a dash like an option.
        var o = CommandLine.Parse(new[] { "--data-dir", "/tmp/x", "--ads", "none", "--headless", "--autoplay", "--runs", "3",
            "--frames=240", "--scene", "Shop", "--stats", "--seed", "-12", "--fixed-step" }, out var error);
        // Without --size both sides stay 0, which stands for "no size asked for".
        Assert.Equal((0, 0), (o.Width, o.Height));
        Assert.Null(error);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.False(o.AdsReady);
        Assert.True(o.Headless && o.Autoplay && o.Stats && o.FixedStep);
        Assert.Equal(3, o.Runs);
        Assert.Equal(240, o.Frames);
        Assert.Equal("Shop", o.Scene);
        Assert.Equal(-12, o.Seed);

        // The capital X in 1280X720 must divide the sides as a small one does. The number after
        // --monkey goes to MonkeySeed and leaves Seed null, so the two seeds can be told apart.
        // AdsReady is true when --ads is absent.
        var m = CommandLine.Parse(new[] { "--monkey", "-7", "--frames", "10", "--screenshot", "a.png", "--size", "1280X720" }, out error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (m.Width, m.Height));
        Assert.Equal(-7, m.MonkeySeed);
        Assert.Null(m.Seed);
        Assert.Equal("a.png", m.Screenshot);
        Assert.True(m.AdsReady);
        Assert.False(m.FixedStep);
        Assert.Null(m.DataDir);
        Assert.True(m.Unthrottled);
    }

    /// <summary>
    /// The first string of a row is the start of the expected sentence, and the remaining strings
    /// are gathered into args. Because it is compared with StartsWith, a row may stop before the
    /// explanation in brackets or carry on into it.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'frames'", "frames", "10")]
    [InlineData("bad value 'maybe' for --ads", "--ads", "maybe")]
    [InlineData("option --ads needs a value", "--ads")]
    [InlineData("bad value 'ten' for --frames", "--frames", "ten")]
    [InlineData("bad value '0' for --frames", "--frames", "0")]
    [InlineData("bad value '-3' for --runs", "--autoplay", "--runs", "-3")]
    [InlineData("option --frames needs a number", "--frames", "--stats")]
    [InlineData("bad value 'x' for --monkey", "--monkey", "x")]
    [InlineData("option --data-dir needs a folder", "--data-dir")]
    [InlineData("option --seed needs a whole number", "--seed")]
    [InlineData("bad value '1.5' for --seed", "--seed", "1.5")]
    [InlineData("bad value '99999999999' for --seed", "--seed=99999999999")]
    [InlineData("option --stats takes no value", "--stats=yes")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--runs counts the built-in player's runs", "--runs", "2")]
    [InlineData("--autoplay and --monkey cannot be used together", "--autoplay", "--monkey", "1")]
    [InlineData("option --size needs a width and a height", "--size")]
    [InlineData("bad value '960' for --size", "--size", "960")]
    [InlineData("bad value '960x540x2' for --size", "--size", "960x540x2")]
    [InlineData("bad value '-960x540' for --size", "--size=-960x540")]
    [InlineData("bad value '100x100' for --size", "--size", "100x100")]
    [InlineData("bad value '99999x540' for --size", "--size", "99999x540")]
    [InlineData("bad value 'widexhigh' for --size", "--size", "widexhigh")]
    [InlineData("--size sets the window's size", "--headless", "--size", "960x540")]
    [InlineData("bad value '269x480' for --size (WIDTHxHEIGHT in pixels, the width from 270 to 8192 and the height from 480 to 8192", "--size", "269x480")]
    [InlineData("bad value 'shot.jpg' for --screenshot (a file name ending in .png)", "--screenshot", "shot.jpg")]
    [InlineData("bad value 'shot' for --screenshot", "--screenshot", "shot")]
    [InlineData("bad value '/no/such/folder/shot.png' for --screenshot (there is no folder ", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData("option --fixed-step takes no value", "--fixed-step=1")]
    [InlineData("option --record needs a file name", "--record")]
    [InlineData("option --replay needs a file name", "--replay")]
    [InlineData("--seed cannot be used with --replay", "--replay", "a.replay", "--seed", "3")]
    [InlineData("--autoplay cannot be used with --replay", "--autoplay", "--replay", "a.replay")]
    [InlineData("--record cannot be used with --replay", "--replay", "a.replay", "--record", "b.replay")]
    public void Mistakes_are_named_in_one_sentence(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(expected, error);
        var message = CommandLine.ErrorMessage(error);
        Assert.Contains(CommandLine.Usage, message);
        // One line break gives two pieces, so neither the sentence nor the usage may contain a
        // break of its own: a wrapped usage text would fail every row.
        Assert.Equal(2, message.Split('\n').Length); // the sentence, then the usage
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-1")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--seed", "seven")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    public void The_executable_exits_with_code_2_and_the_usage(params string[] args)
    {
        // The last argument is the offending one in these rows, so "--frames", "-1" looks for "-1"
        // in the error output. That ties exit code 2 to the parsing mistake, since a missing
        // display ends with the same code.
        var r = Executable.Run(args, withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(args[^1], r.Err);
        Assert.Contains("usage: Stackrun", r.Err);
        Assert.Equal("", r.Out);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":87")] // set, but no X server answers there
    [InlineData("nonsense")]
    public void Without_a_display_the_window_refuses_and_points_to_headless(string display)
    {
        // --headless is left out on purpose of the case: the run needs a window and has to stop
        // for want of a display. The five frames bound the run should a window open after all.
        var r = Executable.Run(new[] { "--frames", "5", "--data-dir", Executable.TempDir() }, withDisplay: false, display: display);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no display", r.Err);
        Assert.Contains("--headless", r.Err);
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_choices()
    {
        // The name passes the parser, which takes any text for --scene here, and is refused once
        // the scenes are known. The refusal must quote the name and list what could be given
        // instead, both a numbered level and the empty scene.
        var r = Executable.Run(new[] { "--headless", "--frames", "5", "--scene", "Nowhere", "--data-dir", Executable.TempDir() }, withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("'Nowhere'", r.Err);
        Assert.Contains("0 Level 1", r.Err);
        Assert.Contains("empty", r.Err);
    }

    [Fact]
    public void The_console_shows_the_run_lines_and_no_info_lines_which_go_to_the_log_file()
    {
        var dir = Executable.TempDir();
        var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", dir }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        // The pattern is anchored at both ends without the multiline option, so a second run line
        // or an info line before this one fails. Carriage returns are removed first to let the
        // same pattern hold on Windows.
        Assert.Matches(new System.Text.RegularExpressions.Regex(@"^run 1: level 1 scene 0 won multiplier \d+ coins \d+ frames \d+\n$"), r.Out.Replace("\r", ""));
        Assert.Equal("", r.Err);
        // Finding an info line in the file shows that the quiet console comes from where the lines
        // are sent, not from nothing having been logged.
        Assert.Contains("info: block0 = block0", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void Frame_figures_have_the_agreed_form()
    {
        var s = new FrameStats();
        // The samples 1 to 100 add up to 5050, hence the mean of 50.50. The median is 50.00 and
        // not 50.50, so a percentile is one of the samples, here the 50th and the 99th smallest,
        // and not a value between two of them.
        for (int i = 1; i <= 100; i++) s.Add(i);
        Assert.Equal("frames 100 mean 50.50 ms p50 50.00 ms p99 99.00 ms", s.Summary());
        // Two samples give (20 + 31) / 2 = 25.5 draws and (8000 + 9000) / 2 = 8500 triangles. The
        // processor time may be missing from the summary, so that part of the pattern is optional.
        s.AddCounts(20, 8000);
        s.AddCounts(31, 9000);
        Assert.Matches(@"^draws mean 25\.5 max 31 triangles mean 8500 max 9000( cpu mean \d+\.\d\d ms)?$", s.CountSummary());
    }
}

/// <summary>
/// The system's name, the environment lookup and the folders are passed in as arguments, so the
/// rules for Windows, macOS and Unix can be checked on whichever machine runs the tests.
/// </summary>
public class DataFolderTests
{
    [Theory]
    [InlineData("windows", null, "/home/ann", "C:/Users/ann/AppData/Local", "C:/Users/ann/AppData/Local/Stackrun")]
    [InlineData("macos", null, "/Users/ann", "/Users/ann/.local/share", "/Users/ann/Library/Application Support/Stackrun")]
    [InlineData("unix", null, "/home/ann", "", "/home/ann/.local/share/Stackrun")]
    [InlineData("unix", "/data/ann", "/home/ann", "", "/data/ann/Stackrun")]
    [InlineData("unix", "relative/dir", "/home/ann", "", "/home/ann/.local/share/Stackrun")] // not absolute: ignored, as the XDG rules say
    public void The_data_folder_is_the_users_own_on_each_system(string system, string xdg, string home, string localAppData, string expected)
    {
        // The lookup answers for XDG_DATA_HOME and gives null for other names, so a rule that read
        // some other variable would see it as unset. The macOS row hands in a local data folder
        // that the expected path does not use.
        string got = Stackrun.Desktop.LaunchOptions.DataDirFor(system, name => name == "XDG_DATA_HOME" ? xdg : null, home, localAppData);
        // Both sides are brought to this machine's separator, because the rows are written with
        // forward slashes while the paths may be joined with backslashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }
}

/// <summary>--check plays a level file twice and says how each play went, one line each.</summary>
public class LevelCheckCommandTests
{
    /// <summary>
    /// The first level has cubes to collect and a wall in the way: steering wins, not steering
    /// loses, and the exit code is 0. The second is bare road, which is won without steering as
    /// well, and that is reported with exit code 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "C", "speed": 12, "segments": [ { "length": 80, "cubes": [ { "at": 10, "x": 1.4, "count": 3 } ], "walls": [ { "at": 40, "height": 1 } ] } ] }""", 0,
        "won by the built-in player with multiplier x", "lost by a player who never steers")]
    [InlineData("""{ "name": "Open", "speed": 12, "segments": [ { "length": 60 } ] }""", 1,
        "won by the built-in player with multiplier x", "won by a player who never steers")]
    public void A_level_file_is_played_by_the_built_in_player_and_by_one_who_never_steers(string json, int code, string first, string second)
    {
        using var dir = new Stackrun.Tests.Engine.TempDir();
        File.WriteAllText(dir.File("c.json"), json);
        var r = Executable.Run(new[] { "--check", dir.File("c.json") }, withDisplay: false);
        var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Compared by hand so that a failure prints what the game said, not just two numbers.
        Assert.True(code == r.ExitCode, r.Out + r.Err);
        Assert.Equal(2, lines.Length);
        Assert.Contains(first, lines[0]);
        Assert.Contains(second, lines[1]);
    }

    [Fact]
    public void A_refused_file_is_one_sentence_with_its_place_and_exit_code_2()
    {
        using var dir = new Stackrun.Tests.Engine.TempDir();
        // The file is sound JSON with one unknown wall kind, so the refusal comes from reading the
        // level and not from the syntax. The place is a path with indexes from 0: the first wall
        // of the first segment is segments[0].walls[0].
        File.WriteAllText(dir.File("bad.json"), """{ "name": "B", "speed": 12, "segments": [ { "length": 50, "walls": [ { "at": 10, "kind": "glass" } ] } ] }""");
        var r = Executable.Run(new[] { "--check", dir.File("bad.json") }, withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Out);
        Assert.Contains("bad.json is refused: at segments[0].walls[0].kind", r.Err.Trim());
        Assert.Single(r.Err.Trim().Split('\n'));
    }
}

/// <summary>--help against what the parser reads: an option added to one and not the other fails here.</summary>
public class CommandLineHelpTests
{
    // Every option the parser has a case for, read from its source.
    static List<string> ParsedOptions()
    {
        // Options are found as text of the form case "--name", with small letters and dashes. An
        // option handled without such a case label, or named with a digit, would not be seen here.
        // A name that occurs in several labels is kept once.
        var source = File.ReadAllText(Path.Combine(ShippedFilesTests.RepoRoot(), "src", "Desktop", "CommandLine.cs"));
        var found = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(source, "case \"(--[a-z-]+)\""))
            if (!found.Contains(m.Groups[1].Value)) found.Add(m.Groups[1].Value);
        return found;
    }

    [Fact]
    public void Help_lists_every_option_the_parser_reads_with_a_line_each_and_nothing_it_does_not()
    {
        var parsed = ParsedOptions();
        // A known option is looked for first, so a pattern that no longer fits the parser's source
        // fails here and not as a puzzling difference between two lists.
        Assert.Contains("--data-dir", parsed);
        var listed = new List<string>();
        foreach (var (option, meaning) in CommandLineHelp.Options)
        {
            Assert.False(string.IsNullOrWhiteSpace(meaning), option);
            // The entry is cut at its first space or comma, leaving the bare name: "--size
            // WIDTHxHEIGHT" would give "--size".
            listed.Add(option.Split(' ', ',')[0]);
        }
        // Both lists are sorted and then compared item by item, so their order is free, but an
        // option listed twice in the help fails because the parsed list has no duplicates.
        Assert.Equal(parsed.OrderBy(s => s), listed.OrderBy(s => s));
        // The usage line, shown after every mistake, names them all too (--help goes without saying).
        foreach (var option in parsed) if (option != "--help") Assert.Contains("[" + option, CommandLine.Usage);
    }

    [Fact]
    public void The_executable_prints_the_help_and_exits_0()
    {
        var r = Executable.Run(new[] { "--help" }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Err);
        var lines = r.Out.Split('\n');
        Assert.StartsWith("usage: Stackrun", lines[0]);
        // Option and meaning must stand on the same printed line, with free spacing between them.
        // TrimEnd also takes off the carriage return that splitting at line feeds leaves on
        // Windows.
        foreach (var (option, meaning) in CommandLineHelp.Options)
            Assert.Contains(lines, l => l.TrimStart().StartsWith(option, StringComparison.Ordinal) && l.TrimEnd().EndsWith(meaning, StringComparison.Ordinal));
    }
}
