/*
 * Starts the game in a real window and judges its idle screen by the pixels of captured PNGs, then
 * checks separately that the text drawer shrinks long balances to fit. The drawing test sizes the
 * screen and attaches the renderer before it starts the game, so that even the first frame can be
 * captured. Each capture goes through Shot, which runs one frame, so taking a picture also moves
 * the game on. Layout rectangles count y from the bottom and image rows from the top, so samples
 * taken from a rectangle flip y.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;
using Stackrun.Tests.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>The level's idle screen drawn in a real window: the unfolded settings and labels that fit.</summary>
[Collection(SerialCollection.Name)]
public class MetaScreenDrawingTests
{
    [Fact]
    public void The_first_frame_shows_the_interface_and_the_unfolded_settings_are_drawn()
    {
        Need.Display();
        TestWindow.Use(540, 960);
        using var g = new GameFixture(start: false, seed: s => s.SetInt("current_score", 1234567));
        g.Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var renderer = new WindowRenderer(g.Runtime.Log);
        g.Runtime.Renderer = renderer;
        g.Driver.Start(g.Scenes);
        var first = Shot(g, renderer, "first");
        // The splash covers the first frame: its sky blue fills the middle of the window.
        var mid = first.At(first.Width / 2, first.Height / 2 + 140);
        Assert.True(mid.b > 200 && mid.r < 140, $"splash at the centre {mid}");

        g.Driver.StepSeconds(2f);
        var menu = g.Driver.Find("SettingsMenu").GetComponent<SettingsMenu>();
        Assert.True(g.Driver.Tap(menu.mainButton));
        g.Driver.StepSeconds(1f);
        var shot = Shot(g, renderer, "settings");
        var item = menu.Items[3].GetComponent<RectTransform>().ScreenRect;
        // Eight pixels in from the left edge lands on the item's back rather than on its white
        // icon. In an image 960 high, a centre at y 100 is read from row 859.
        var edge = shot.At((int)(item.X + 8), shot.Height - 1 - (int)item.Center.Y);
        Assert.True(edge.r < 90 && edge.g < 100 && edge.b > 70, $"the fourth item's dark back {edge}");
        Assert.True(WhiteIn(shot, item) > 20, "the music note's white");
        // Its word, white on a dark pill beside it.
        var caption = menu.Items[3].Caption.Transform.Parent.SceneObject.GetComponent<RectTransform>().ScreenRect;
        var pill = shot.At((int)(caption.X + 14), shot.Height - 1 - (int)caption.Center.Y);
        Assert.True(pill.r < 90 && pill.g < 100 && pill.b > 70, $"the caption's dark pill {pill}");
        Assert.True(WhiteIn(shot, caption) > 40, "the caption's letters");
    }

    /// <summary>
    /// Counts pixels with all three channels above 220. The rectangle's y grows upwards, and
    /// nothing is clipped, so it must lie inside the image.
    /// </summary>
    static int WhiteIn(PngImage shot, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var c = shot.At(x, shot.Height - 1 - y);
                if (c.r > 220 && c.g > 220 && c.b > 220) n++;
            }
        return n;
    }

    [Theory]
    [InlineData("1234567")]
    [InlineData("2147483647")]
    [InlineData("-2147483648")]
    public void Any_balance_fits_the_width_of_its_box(string text)
    {
        Need.Display();
        TestWindow.Use(360, 640);
        using var drawer = new TextDrawer(new Log(null, false));
        // 34 is the size asked for; the result is measured again at the size Fit chose, with the
        // same flag.
        float box = 123f, size = drawer.Fit(text, 34f, true, box, 65f);
        Assert.True(drawer.Measure(text, size, true).X <= box, $"{text} at {size}");
        Assert.True(size > 8f, "still readable");
        Assert.Equal(34f, drawer.Fit("12", 34f, true, box, 65f)); // short values keep their size
    }

    static PngImage Shot(GameFixture g, WindowRenderer renderer, string name)
    {
        var path = Path.Combine(Executable.TempDir(), name + ".png");
        // The path must be set before the frame runs, because that frame does the capture;
        // Captured is checked before the file is read.
        renderer.CaptureTo = path;
        g.Runtime.Frame(1f / 60f);
        Assert.True(renderer.Captured, renderer.CaptureError);
        // When the variable names an existing folder, each shot is also copied there, replacing
        // one of the same name.
        var keep = Environment.GetEnvironmentVariable("STACKRUN_SHOT_DIR");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, name + ".png"), true);
        return PngImage.Read(path);
    }
}
