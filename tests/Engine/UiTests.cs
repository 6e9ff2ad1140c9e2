/*
 * Checks canvas layout, hit testing, buttons, scroll views, fill, toasts and visible text on a
 * HeadlessDriver. The default screen matches the 1080 by 1920 layout, so layout units equal pixels
 * except where a test picks another size. Y grows upwards from the bottom of the screen. A driver
 * must exist before Canvas or Box is called, since the objects they make join its runtime without
 * being told of it. Tests of presses step once after building or rearranging elements, and then
 * send pointer actions through the driver.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// Hands back the RectTransform as the parent for boxes and the Canvas itself through the out
    /// parameter, for tests that read its scale.
    /// </summary>
    static RectTransform Canvas(out Canvas canvas)
    {
        var o = new SceneObject("canvas");
        canvas = o.AddComponent<Canvas>();
        return o.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Places a box relative to an anchor given as a fraction of its parent, with (0.5, 1) meaning
    /// top centre. The Image is what lets the box take presses.
    /// </summary>
    static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>().Place(anchor, position, size);
        if (image) o.AddComponent<Image>();
        return r;
    }

    /// <summary>
    /// Compares each side within 0.01, because scaled layout values are floats and exact equality
    /// would fail on rounding.
    /// </summary>
    static void Near(Rect expected, Rect actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 1.0f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 3840, 2.0f)]
    public void The_canvas_scales_its_1080_by_1920_layout_to_the_screen(int w, int h, float scale)
    {
        var d = new HeadlessDriver(width: w, height: h);
        var root = Canvas(out var canvas);
        Assert.Equal(new Vector2(1080, 1920), canvas.ReferenceResolution);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // 400 × 100, its centre 100 units below the top centre.
        var top = Box("level", root.Transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(400, 100));
        // In layout units the box starts at x = 540 - 200 = 340 and y = 1920 - 100 - 50 = 1770. At
        // scale 0.5 that becomes (170, 885) with a size of 200 by 50.
        Near(new Rect((540 - 200) * scale, (1920 - 150) * scale, 400 * scale, 100 * scale), top.ScreenRect);
        Assert.Equal(new Vector2(540, 1820) * scale, top.ScreenPosition);
    }

    [Theory]
    [InlineData(1280, 720, 0.375f)]  // wide: the height decides, room at the sides
    [InlineData(540, 1200, 0.5f)]    // taller than the layout: the width decides
    [InlineData(540, 960, 0.5f)]
    public void A_canvas_that_keeps_its_layout_in_view_fits_the_whole_reference_area(int w, int h, float scale)
    {
        var d = new HeadlessDriver(width: w, height: h);
        Canvas(out var canvas);
        canvas.KeepReferenceInView = true;
        // The smaller of the two ratios wins. For 1280 by 720 they are 1.185 and 0.375, and for
        // 540 by 1200 they are 0.5 and 0.625.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var area = canvas.CanvasRect;
        // The area in layout units may be larger than the reference but not smaller; the 0.1
        // allows for rounding in the division.
        Assert.True(area.Width >= 1079.9f && area.Height >= 1919.9f, $"canvas area {area}");
        // The driver is not read in this test, but it has to exist because its screen size decides
        // the scale.
        _ = d;
    }

    [Fact]
    public void A_screen_of_another_shape_blends_width_and_height_and_safe_area_is_reported()
    {
        var d = new HeadlessDriver(width: 1080, height: 1080);
        var root = Canvas(out var canvas);
        float f = canvas.ScaleFactor;
        // On a square screen the width ratio is 1 and the height ratio 0.5625. The factor must lie
        // strictly between them, so neither side decides alone.
        Assert.True(f > 1080f / 1920f && f < 1f);
        Assert.Equal(1080 / f, canvas.CanvasRect.Width, 2);
        Assert.Equal(new Rect(0, 0, 1080, 1080), d.Runtime.Screen.SafeArea);
        // The new safe area leaves out 10 pixels at the bottom and 10 at the top: 10 + 180 + 10 =
        // 200.
        d.Runtime.Screen.Resize(100, 200, new Rect(0, 10, 100, 180));
        Assert.Equal(10, d.Runtime.Screen.SafeArea.Y);
    }

    [Fact]
    public void Hit_testing_finds_the_topmost_element_that_takes_presses()
    {
        var d = new HeadlessDriver();
        var root = Canvas(out _);
        var back = Box("back", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var front = Box("front", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var label = new SceneObject("text", front.Transform);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        label.AddComponent<Label>().Text = "on top, but text takes no presses";
        d.Step();
        var centre = new Vector2(540, 960);
        var ui = d.Runtime.Ui;
        Assert.Same(front.SceneObject, ui.HitTest(centre).SceneObject);
        // 250 to the right is outside the front box, which reaches 100 from the centre, but inside
        // the back one, which reaches 300.
        Assert.Same(back.SceneObject, ui.HitTest(centre + new Vector2(250, 0)).SceneObject);
        Assert.Null(ui.HitTest(new Vector2(10, 10)));

        back.Transform.SetAsLastSibling(); // now drawn over the front one
        d.Step();
        Assert.Same(back.SceneObject, ui.HitTest(centre).SceneObject);
        back.SceneObject.SetActive(false);
        d.Step();
        Assert.Same(front.SceneObject, ui.HitTest(centre).SceneObject);
        // No step follows, so the flag must count at the moment of the test. The back box is
        // inactive by now, which leaves nothing underneath to be hit.
        front.SceneObject.GetComponent<Image>().RaycastTarget = false;
        Assert.Null(ui.HitTest(centre));
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_over_it_only_when_interactable_and_enabled()
    {
        var d = new HeadlessDriver();
        var root = Canvas(out _);
        var play = Box("play", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(300, 120));
        var button = play.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        d.Step();
        // Read after the step; the box is centred at (540, 200), and its rectangle gives the point
        // for the presses below.
        var centre = play.ScreenRect.Center;

        // Tapping by button also reports whether the tap reached it, while tapping a point gives
        // no such check here.
        Assert.True(d.Tap(button));
        Assert.Equal(1, clicks);

        d.Press(centre);
        Assert.True(button.IsPressed);
        Assert.Equal(1, clicks); // not on press
        d.DragTo(new Vector2(10, 1900), 3); // slide off and let go elsewhere
        d.Release();
        Assert.Equal(1, clicks);

        // The two switches are tried one at a time, each with the other left on, so that either
        // alone must block the click. The last tap shows that the button works again once both are
        // back.
        button.Interactable = false;
        d.Tap(centre);
        Assert.Equal(1, clicks);
        button.Interactable = true;
        button.Enabled = false;
        d.Tap(centre);
        Assert.Equal(1, clicks);
        button.Enabled = true;
        d.Tap(centre);
        Assert.Equal(2, clicks);

        // Something drawn over the button takes the press.
        Box("cover", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        // The new box is the last child and so is drawn on top; the step lets it take part in hit
        // testing.
        d.Step();
        Assert.False(d.Tap(button));
        d.Tap(centre);
        Assert.Equal(2, clicks);
    }

    sealed class ScrollFixture
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the driver already exists when
        /// the canvas is made.
        /// </summary>
        public HeadlessDriver Driver = new();
        public ScrollView View;
        public RectTransform Content;
        public List<Vector2> Changes = new();

        public ScrollFixture()
        {
            var root = Canvas(out _);
            // A 1000-wide viewport over a 3000-wide strip: 2000 units of travel.
            var viewport = Box("viewport", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600));
            Content = new SceneObject("content", viewport.Transform).AddComponent<RectTransform>();
            // With anchor and pivot both at the left edge, the content's anchored x is 0 at the
            // start and -2000 at the far end, which makes it the scroll offset with its sign
            // turned.
            Content.AnchorMin = Content.AnchorMax = new Vector2(0, 0.5f);
            Content.Pivot = new Vector2(0, 0.5f);
            Content.SizeDelta = new Vector2(3000, 600);
            View = viewport.SceneObject.AddComponent<ScrollView>();
            View.Content = Content;
            // Attached before the first step, so a change reported by the initial layout would be
            // recorded as well.
            View.ValueChanged += p => Changes.Add(p);
            Driver.Step();
        }
    }

    [Fact]
    public void A_scroll_view_reports_its_horizontal_normalized_position_and_each_change()
    {
        var f = new ScrollFixture();
        Assert.Equal(0f, f.View.HorizontalNormalizedPosition, 4);
        Assert.Empty(f.Changes);

        f.View.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-2000f, f.Content.AnchoredPosition.X, 2);
        // The setter raises the event at once, with no step in between.
        Assert.Equal(new[] { new Vector2(1, 0) }, f.Changes);
        f.View.HorizontalNormalizedPosition = 7f; // kept within 0 to 1, and no move means no event
        Assert.Single(f.Changes);
        f.Driver.Step();
        Assert.Single(f.Changes);

        // Code that moves the content directly is reported after the frame.
        f.Content.AnchoredPosition = new Vector2(-500, 0);
        f.Driver.Step();
        Assert.Equal(2, f.Changes.Count);
        // -500 of the 2000 units of travel is 0.25.
        Assert.Equal(0.25f, f.Changes[^1].X, 3);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_with_the_pointer_within_bounds_and_does_not_click()
    {
        var f = new ScrollFixture();
        // The button fills the whole strip, so the pointer is still over it on release. Only the
        // drag itself can be what stops the click.
        var button = f.Content.SceneObject.AddComponent<Image>().SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var d = f.Driver;
        d.Press(new Vector2(700, 960));
        d.DragTo(new Vector2(600, 960), 5); // past the threshold: from here on the content follows
        // Read after the threshold has been passed, since the content need not have followed the
        // first part of the drag.
        float before = f.View.HorizontalNormalizedPosition;
        d.DragTo(new Vector2(200, 960), 8);
        // At scale 1 a pointer movement of 400 pixels is 400 layout units, so the position grows
        // by 0.2.
        Assert.Equal(before + 400f / 2000f, f.View.HorizontalNormalizedPosition, 3);
        Assert.NotEmpty(f.Changes);
        Assert.Equal(f.View.HorizontalNormalizedPosition, f.Changes[^1].X, 4);
        d.Release();
        Assert.Equal(0, clicks);

        d.Press(new Vector2(200, 960));
        // Moves 880 to the right, more than the 500 at most that the first drag can have scrolled,
        // so the content is pulled against its left limit.
        d.DragTo(new Vector2(1080, 960), 4);
        d.DragTo(new Vector2(1080, 960), 4);
        d.Release();
        // Gives any movement left over after the release time to settle before the final position
        // is read.
        d.Step(60);
        Assert.Equal(0f, f.View.HorizontalNormalizedPosition, 4); // the content stops at its left edge
    }

    [Fact]
    public void An_image_keeps_its_fill_within_0_and_1()
    {
        var d = new HeadlessDriver();
        var img = new SceneObject("bar").AddComponent<Image>();
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 1.7f;
        // The value is limited when it is set, so reading it back gives 1 and not 1.7.
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = 0.4f;
        Assert.Equal(0.4f, img.FillAmount);
    }

    [Fact]
    public void A_toast_shows_for_its_seconds_over_everything_and_then_goes()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        d.Runtime.Time.TimeScale = 0f; // toasts run on real time, also in a paused game
        d.Runtime.Ui.ShowToast("Ad is not ready yet", ToastPlace.Bottom, 2f);
        // 19 frames are 1.9 s of the 2 s, so the toast must still be there; the next frame reaches
        // 2 s and removes it.
        d.Step(19);
        Assert.True(d.Shows("Ad is not ready yet"));
        d.Step(1);
        Assert.False(d.Shows("Ad is not ready yet"));
        // The text stays in the log after the toast has gone.
        Assert.True(d.Runtime.Log.Contains("Ad is not ready yet"));
    }

    /// <summary>
    /// Tries two ways of being hidden: an inactive object, and a label that is active and has text
    /// but is fully transparent.
    /// </summary>
    [Fact]
    public void Only_labels_that_can_be_seen_count_as_shown()
    {
        var d = new HeadlessDriver();
        var root = Canvas(out _);
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<RectTransform>();
        a.AddComponent<Label>().Text = "Level 3";
        var b = new SceneObject("b", root.Transform);
        b.AddComponent<RectTransform>();
        b.AddComponent<Label>().Text = "hidden";
        b.SetActive(false);
        var c = new SceneObject("c", root.Transform);
        c.AddComponent<RectTransform>();
        var faded = c.AddComponent<Label>();
        faded.Text = "faded";
        faded.Color = Color.White.WithAlpha(0);
        d.Step();
        // Compares the whole list, so a hidden label that slipped in would fail the test as surely
        // as a missing one.
        Assert.Equal(new[] { "Level 3" }, d.VisibleTexts());
    }
}
