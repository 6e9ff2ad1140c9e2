/*
 * Tests how the desktop window's place and size are saved, read back and fitted to the monitors,
 * and also the icon's pixels and the figures printed by --stats. The first class calls
 * WindowPlacement and WindowIcon directly, using hand-written files and an invented monitor
 * layout, so it needs no display. The other two run the executable and judge it by its exit code,
 * its printed output and the placement file it leaves in the data directory. Both belong to the
 * serial collection, because they open real windows.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Text.Json;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

public class WindowPlacementTests
{
    /// <summary>
    /// The second monitor begins where the first ends, at x 1920, and covers y from -200 to 824, so
    /// a negative y can still be on a screen.
    /// </summary>
    static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024) };

    [Fact]
    public void The_settings_round_trip_and_a_damaged_file_gives_the_defaults_with_one_sentence()
    {
        var dir = Executable.TempDir();
        try
        {
            var log = new Log(null, echoToConsole: false);
            // With no file in the directory yet, Load answers null, and the caller falls back to
            // its defaults.
            Assert.Null(WindowPlacement.Load(dir, log));
            var p = new WindowPlacement { X = 2000, Y = -150, Width = 700, Height = 980, FullScreen = true, HasPosition = true };
            Assert.True(p.Save(dir, log));
            var back = WindowPlacement.Load(dir, log);
            // All six saved values differ from their type's default, so a property lost on the way
            // would come back as 0 or false and fail here.
            Assert.Equal((2000, -150, 700, 980, true, true), (back.X, back.Y, back.Width, back.Height, back.FullScreen, back.HasPosition));
            Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)), "kept apart from the preference store");

            // Four kinds of damage: text that is not JSON, a JSON null, well-formed JSON with an
            // unusable width of 0, and an array where an object belongs. Each must give null
            // rather than an exception.
            foreach (var bad in new[] { "{ not json", "null", "{\"Width\":0,\"Height\":900}", "[1,2]" })
            {
                File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), bad);
                // A new log for each text, since the check below counts exactly one line per
                // damaged file.
                var capture = new Log(null, echoToConsole: false);
                Assert.Null(WindowPlacement.Load(dir, capture));
                var lines = capture.Recent;
                Assert.Single(lines);
                Assert.Contains("error", lines[0]);
                Assert.Contains(WindowPlacement.FileName, lines[0]);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_music_switch_is_kept_beside_the_window_and_a_file_from_before_it_still_reads()
    {
        var dir = Executable.TempDir();
        try
        {
            var log = new Log(null, echoToConsole: false);
            // This text has no Music property, so the switch must read as null, which is distinct
            // from a saved false.
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), "{ \"X\": 5, \"Y\": 6, \"Width\": 600, \"Height\": 900, \"FullScreen\": false, \"HasPosition\": true }");
            var old = WindowPlacement.Load(dir, log);
            Assert.Equal((600, 900), (old.Width, old.Height));
            Assert.Null(old.Music); // never set: the game's default

            old.Music = false;
            Assert.True(old.Save(dir, log));
            // Assert.False fails on null as well, so this proves that false was written out and
            // not dropped as if unset.
            Assert.False(WindowPlacement.Load(dir, log).Music);
            Assert.Empty(log.Recent);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Centring a 540x960 window on the first monitor gives x = (1920 - 540) / 2 = 690 and y =
    /// (1080 - 960) / 2 = 60, the answer for each rejected place. A kept window may still hang over
    /// an edge: the second row ends at y -100 + 960 = 860, past that monitor's bottom at 824. Near
    /// int.MaxValue, x + 540 does not fit in an int; a wrapped sum would turn negative and could
    /// pass for a place on a monitor.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]          // on the first monitor: kept
    [InlineData(2100, -100, 540, 960, 2100, -100, 540, 960)]    // on the second, above the first's top: kept
    [InlineData(-3000, 40, 540, 960, 690, 60, 540, 960)]        // off every screen: centred on the first
    [InlineData(500, 1075, 540, 960, 690, 60, 540, 960)]        // only a sliver of its top edge on screen: centred
    [InlineData(1880, 2000, 540, 960, 690, 60, 540, 960)]       // below both
    [InlineData(0, 0, 3000, 2000, 0, 0, 1920, 1080)]            // bigger than the monitor it lands on: shrunk to fit
    [InlineData(int.MaxValue, 50, 540, 960, 690, 60, 540, 960)]  // at the end of the range: no wrap onto a monitor
    [InlineData(int.MaxValue - 100, int.MaxValue - 10, 540, 960, 690, 60, 540, 960)]
    [InlineData(int.MinValue, int.MinValue, 540, 960, 690, 60, 540, 960)]
    [InlineData(100, int.MaxValue, 540, 960, 690, 60, 540, 960)]
    public void A_window_off_every_screen_opens_centred(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var saved = new WindowPlacement { X = x, Y = y, Width = w, Height = h, HasPosition = true };
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Fit(saved, w, h, TwoMonitors, 270, 480));
    }

    [Fact]
    public void With_nothing_remembered_the_window_opens_centred()
    {
        Assert.Equal((690, 60, 540, 960), WindowPlacement.Fit(null, 540, 960, TwoMonitors, 270, 480));
        // With no monitor to centre on, the requested size comes back at 0,0.
        Assert.Equal((0, 0, 540, 960), WindowPlacement.Fit(null, 540, 960, Array.Empty<MonitorArea>(), 270, 480));
    }

    [Fact]
    public void The_icon_is_cubes_on_a_clear_ground()
    {
        // Four bytes a pixel with alpha last, so the alpha of pixel n is at n * 4 + 3, and the
        // loop below starts at 3 and steps by 4.
        var px = WindowIcon.Pixels(64);
        Assert.Equal(64 * 64 * 4, px.Length);
        Assert.Equal(0, px[3]);                       // top-left corner clear
        Assert.Equal(0, px[(64 * 64 - 1) * 4 + 3]);   // bottom-right corner clear
        int opaque = 0;
        for (int i = 3; i < px.Length; i += 4) if (px[i] == 255) opaque++;
        // Between 819 and 3072 of the 4096 pixels must be fully opaque, which rules out both an
        // almost empty icon and a filled square.
        Assert.InRange(opaque, 64 * 64 / 5, 64 * 64 * 3 / 4);
    }

}

/// <summary>Opens the executable's window twice (serial: one window at a time).</summary>
[Collection(SerialCollection.Name)]
public class WindowMemoryTests
{
    [Fact]
    public void The_window_remembers_its_place_and_an_off_screen_one_comes_back_centred()
    {
        Need.Display();
        var dir = Executable.TempDir();
        try
        {
            var file = Path.Combine(dir, WindowPlacement.FileName);
            // The data directory starts empty, so this run shows the default size and that the
            // file is written on the way out.
            var r = Executable.Run(new[] { "--frames", "5", "--data-dir", dir, "--scene", "empty" });
            Assert.True(r.ExitCode == 0, r.Err);
            var first = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(file));
            Assert.Equal((540, 960, false), (first.Width, first.Height, first.FullScreen));

            // The position is off every monitor but the size is usable, so the second run must
            // keep 600x800 and change only the place.
            File.WriteAllText(file, JsonSerializer.Serialize(new WindowPlacement { X = -9000, Y = -9000, Width = 600, Height = 800, HasPosition = true }));
            r = Executable.Run(new[] { "--frames", "5", "--data-dir", dir, "--scene", "empty" });
            Assert.True(r.ExitCode == 0, r.Err);
            var second = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(file));
            Assert.Equal((600, 800), (second.Width, second.Height));
            Assert.True(second.X >= 0 && second.Y >= 0, $"brought back on screen at {second.X},{second.Y}");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The figures a drawn run prints with --stats.</summary>
[Collection(SerialCollection.Name)]
public class DrawnStatsTests
{
    [Fact]
    public void A_drawn_level_counts_its_draws_and_triangles_and_the_empty_frame_draws_nothing()
    {
        Need.Display();
        var level = Executable.Run(new[] { "--frames", "20", "--stats", "--fixed-step", "--scene", "0", "--size", "360x640", "--data-dir", Executable.TempDir() });
        Assert.True(level.ExitCode == 0, level.Err);
        // Multiline lets ^ and $ match at the line's own ends within the whole output. The cpu
        // part is optional, so the line matches with or without it.
        var m = System.Text.RegularExpressions.Regex.Match(level.Out, @"^draws mean (\d+\.\d) max (\d+) triangles mean (\d+) max (\d+)( cpu mean \d+\.\d\d ms)?$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, level.Out);
        // The mean is printed with a decimal point, so it is parsed with the invariant culture; a
        // machine set to a decimal comma would misread it.
        Assert.InRange(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 3, 500);
        Assert.InRange(int.Parse(m.Groups[3].Value), 500, 200_000);

        var empty = Executable.Run(new[] { "--frames", "20", "--stats", "--scene", "empty", "--size", "360x640", "--data-dir", Executable.TempDir() });
        Assert.True(empty.ExitCode == 0, empty.Err);
        // No end anchor here, so a cpu figure may follow the zeros.
        Assert.Matches(@"(?m)^draws mean 0\.0 max 0 triangles mean 0 max 0", empty.Out);
    }
}
