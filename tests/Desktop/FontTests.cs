using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;

namespace Stackrun.Tests.Desktop;

/// <summary>The interface's own font, found beside the game as a published folder has it, and what happens without it.</summary>
[Collection(SerialCollection.Name)]
public class FontTests
{
    [Fact]
    public void The_game_finds_and_loads_its_font_beside_itself_with_no_fontconfig_to_ask()
    {
        Need.Display();
        // The build output is laid out as a published folder: the executable with fonts/ beside it.
        var data = Executable.TempDir();
        // An empty folder serves as PATH and as the fontconfig folder, so neither a font tool nor
        // a system font list can supply the path the log is checked for.
        var empty = Executable.TempDir();
        var psi = Executable.StartInfo(new[] { "--frames", "3", "--data-dir", data, "--size", "360x640" });
        psi.Environment["PATH"] = empty;
        psi.Environment["FONTCONFIG_FILE"] = Path.Combine(empty, "none.conf");
        psi.Environment["FONTCONFIG_PATH"] = empty;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var r = Executable.Run(psi);
        Assert.True(r.ExitCode == 0, r.Err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        var expected = Path.Combine(AppContext.BaseDirectory, FontFiles.Folder, FontFiles.Bold);
        Assert.Contains($"The interface's font: {expected}.", log);
        Assert.DoesNotContain("built-in font", log);
    }

    [Fact]
    public void The_shipped_files_are_whole_fonts_with_their_licence()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, FontFiles.Folder);
        foreach (var name in new[] { FontFiles.Bold, FontFiles.Regular })
            Assert.True(FontFiles.LooksLikeFont(File.ReadAllBytes(Path.Combine(dir, name))), name);
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(dir, "OFL.txt")));
    }

    /// <summary>
    /// The first value only labels a failure. The second picks the damage: null writes no fonts
    /// folder at all, and the other three write a bad file under the bold font's name.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "missing", null },
        { "cut short", "half" },
        { "not a font", "text" },
        { "empty", "empty" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Without_a_usable_font_file_the_built_in_font_is_used_and_said_once(string what, string damage)
    {
        Need.Display();
        TestWindow.Use(360, 640);
        var baseDir = Executable.TempDir();
        if (damage != null)
        {
            Directory.CreateDirectory(Path.Combine(baseDir, FontFiles.Folder));
            var real = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, FontFiles.Folder, FontFiles.Bold));
            // Half keeps the real font's opening bytes, so a check of the file's start alone would
            // accept it; the last arm serves the empty row with zero bytes.
            byte[] bytes = damage switch
            {
                "half" => real[..(real.Length / 2)],
                "text" => "Copyright: this is a licence, not a font."u8.ToArray(),
                _ => Array.Empty<byte>(),
            };
            File.WriteAllBytes(Path.Combine(baseDir, FontFiles.Folder, FontFiles.Bold), bytes);
        }
        using var log = new Log(null, false);
        using var drawer = new TextDrawer(log, baseDir);
        Assert.False(drawer.UsingOwnFont, what);
        // Filtering on the word font before counting catches a second message about the font in
        // other words, not just a repeat of the same line.
        var lines = log.Recent.Where(l => l.Contains("font")).ToList();
        Assert.True(lines.Count == 1 && lines[0].Contains("built-in font"), $"{what}: {string.Join(" | ", lines)}");
        Assert.True(drawer.Measure("PLAY", 30f, true).X > 0f, "the built-in font still measures");
    }
}

/// <summary>The start rasterises only the letters of the game's own texts; anything else loads the rest once, when first met.</summary>
[Collection(SerialCollection.Name)]
public class FontGlyphTests
{
    [Fact]
    public void A_letter_beyond_the_games_own_texts_loads_every_glyph_once_and_measures_like_its_neighbours()
    {
        Need.Display();
        TestWindow.Use(360, 640);
        using var log = new Log(null, false);
        using var drawer = new TextDrawer(log, AppContext.BaseDirectory);
        Assert.True(drawer.UsingOwnFont);
        drawer.Measure("PLAY \u00D7 3 \u2212 1 \u2026", 30f, true);
        Assert.False(drawer.HasAllGlyphs);
        float plain = drawer.Measure("Zoe", 30f, true).X;
        float accented = drawer.Measure("Zo\u00EB", 30f, true).X;
        Assert.True(drawer.HasAllGlyphs);
        // Without its glyph the letter would be drawn as the font's blank: far narrower than an e.
        Assert.InRange(accented, plain * 0.9f, plain * 1.1f);
        Assert.True(drawer.Measure("regular", 30f, false).X > 0f);
    }
}

/// <summary>The atlas keeps one byte of coverage a texel; the letters must still come out in the colour asked for.</summary>
[Collection(SerialCollection.Name)]
public class FontAtlasTests
{
    [Fact]
    public void Letters_from_the_one_channel_atlas_are_drawn_white_on_blue_with_no_box_round_them()
    {
        Need.Display();
        TestWindow.Use(360, 640);
        using var log = new Log(null, false);
        // Made on another thread as the game makes it, handed to the renderer here.
        using var drawer = new TextDrawer(log, FontFaces.Begin(AppContext.BaseDirectory));
        Assert.True(drawer.UsingOwnFont);
        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, drawer.BoldFont.Texture.Format);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        drawer.Draw("WHAM", new Raylib_cs.Rectangle(0, 0, 360, 200), 80f, TextAlign.Center, true, new Raylib_cs.Color(255, 255, 255, 255), default);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        var path = Path.Combine(Executable.TempDir(), "letters.png");
        Assert.True(Raylib_cs.Raylib.ExportImage(screen, path));
        Raylib_cs.Raylib.UnloadImage(screen);
        Raylib_cs.Raylib.EndDrawing();
        var png = PngImage.Read(path);
        // White over blue keeps the blue full everywhere; a box round a letter would darken it.
        int white = 0, boxed = 0;
        for (int i = 0; i < png.Pixels.Length; i += 4)
        {
            int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
            if (r > 240 && g > 240 && b > 240) white++;
            if (b < 240 || Math.Abs(r - g) > 8) boxed++;
        }
        Assert.True(white > 500, $"{white} white pixels: the letters are not drawn in white");
        Assert.True(boxed == 0, $"{boxed} pixels neither blue, white nor between: the atlas's one channel is not read as coverage");
    }
}
