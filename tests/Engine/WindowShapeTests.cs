using System.Numerics;

namespace Stackrun.Tests.Engine;

/// <summary>The interface's size in any window shape, and rectangles placed by the canvas's shape.</summary>
public class WindowShapeTests
{
    static Canvas ShorterSideCanvas(HeadlessDriver d)
    {
        var o = new SceneObject("canvas");
        o.AddComponent<RectTransform>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.FollowShorterSide = true;
        _ = d;
        return c;
    }

    // The portrait window's look is the reference: 540 × 960 draws at half size. No window at least
    // 540 on its shorter side and 800 on its longer draws smaller than that.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]     // today's portrait window: as before
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(960, 540, 0.5f, 1920, 1080)]     // landscape: the height is the shorter side
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]     // 4K full screen
    [InlineData(2560, 1080, 1f, 2560, 1080)]     // ultra-wide
    [InlineData(800, 800, 0.5f, 1600, 1600)]     // square: the longer side still holds 1600 units
    [InlineData(1024, 768, 0.64f, 1600, 1200)]
    [InlineData(270, 480, 0.25f, 1080, 1920)]    // the smallest window
    public void The_interface_keeps_its_size_from_the_shorter_side(int w, int h, float scale, float unitsW, float unitsH)
    {
        var d = new HeadlessDriver(width: w, height: h);
        var c = ShorterSideCanvas(d);
        Assert.Equal(scale, c.ScaleFactor, 3);
        Assert.Equal(unitsW, c.CanvasRect.Width, 0);
        Assert.Equal(unitsH, c.CanvasRect.Height, 0);
        if (MathF.Min(w, h) >= 540 && MathF.Max(w, h) >= 800) Assert.True(c.ScaleFactor >= 0.5f - 1e-4f, "smaller than in the 540 × 960 window");
    }

    [Fact]
    public void A_rectangle_takes_the_placement_of_the_canvas_shape_and_follows_a_resize()
    {
        var d = new HeadlessDriver(width: 540, height: 960);
        var c = ShorterSideCanvas(d);
        var box = new SceneObject("box", c.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 640), new Vector2(390, 320));
        var placed = ShapePlacement.Add(box, Placement.At(new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(390, 320)));
        d.Step();
        Assert.Equal(new Vector2(0, 640), box.AnchoredPosition);

        d.Runtime.Screen.Resize(960, 540);
        d.Step();
        Assert.Equal(new Vector2(0f, 0.5f), box.AnchorMin);
        // Left middle of a 1920 × 1080 canvas, at half scale.
        Assert.Equal(new Rect((250 - 195) * 0.5f, (540 - 160) * 0.5f, 195, 160), box.ScreenRect);

        // A square window is tall enough for the portrait placement.
        d.Runtime.Screen.Resize(800, 800);
        d.Step();
        Assert.Equal(new Vector2(0.5f, 0f), box.AnchorMin);
        Assert.Equal(new Vector2(0, 640), box.AnchoredPosition);

        // Shown again after a resize while hidden: it comes back in the right place at once.
        box.SceneObject.SetActive(false);
        d.Runtime.Screen.Resize(1920, 1080);
        d.Step();
        box.SceneObject.SetActive(true);
        Assert.Equal(new Vector2(250, 0), box.AnchoredPosition);
        _ = placed;
    }

    [Fact]
    public void A_placement_that_needs_more_height_than_a_square_window_has_takes_the_wide_place_there()
    {
        var d = new HeadlessDriver(width: 800, height: 800);
        var c = ShorterSideCanvas(d);
        var box = new SceneObject("box", c.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(840, 520));
        ShapePlacement.Add(box, Placement.At(new Vector2(0.5f, 0.5f), new Vector2(-370, -140), new Vector2(840, 520)), tallNeeds: 1700f);
        d.Step();
        Assert.Equal(new Vector2(-370, -140), box.AnchoredPosition); // 1600 units tall: too short
        d.Runtime.Screen.Resize(540, 960);
        d.Step();
        Assert.Equal(new Vector2(0, 30), box.AnchoredPosition);
    }

    [Theory]
    [InlineData(540, 960, 0, 30)]      // tall enough: the portrait place
    [InlineData(800, 1000, 0, 110)]    // 1280 x 1600 units: too short for it, too narrow for the wide one
    [InlineData(540, 840, 0, 110)]    // 1080 x 1680 units
    [InlineData(800, 800, -360, -140)] // square, at least as wide as asked: the wide place
    [InlineData(960, 540, -360, -140)]
    public void A_window_too_short_for_the_portrait_place_and_too_narrow_for_the_wide_one_takes_its_own(int w, int h, float x, float y)
    {
        var d = new HeadlessDriver(width: w, height: h);
        var c = ShorterSideCanvas(d);
        var box = new SceneObject("box", c.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(840, 520));
        var p = ShapePlacement.Add(box, Placement.At(new Vector2(0.5f, 0.5f), new Vector2(-360, -140), new Vector2(780, 520)), tallNeeds: 1700f, wideFrom: 0.975f);
        p.SetShort(Placement.At(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(840, 520)));
        d.Step();
        Assert.Equal(new Vector2(x, y), box.AnchoredPosition);
    }
}
