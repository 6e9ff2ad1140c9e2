/*
 * Lays the editor out in windows of several shapes and checks the screen rectangles of its
 * buttons, then checks the wrapping of status and fault sentences by itself. The layout test opens
 * the editor on a shipped level, resizes the window, steps so the layout can follow, and only then
 * measures. Both tests fail with the offending control or text in the message.
 */
using Stackrun.Game.Editor;
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game.Editor;

/// <summary>The editor's controls in windows of every shape: all on screen, none over another.</summary>
public class EditorLayoutTests
{
    [Theory]
    [InlineData(540, 960)]   // the default portrait window
    [InlineData(960, 540)]   // landscape: the side columns once ran off the bottom
    [InlineData(800, 800)]
    [InlineData(600, 880)]   // portrait, but too short for full-size columns
    [InlineData(1920, 1080)]
    [InlineData(400, 1400)]
    public void Every_control_is_on_screen_and_none_covers_another(int width, int height)
    {
        var shipped = LevelCatalog.Load(new Stackrun.Engine.Core.Log(null, false), null)[4];
        using var e = new EditorFixture(LevelWriter.Write(shipped));
        e.Runtime.Screen.Resize(width, height);
        e.Driver.Step(2);

        var rects = new List<(string Name, Rect At)>();
        foreach (var b in e.View.SceneObject.GetComponentsInChildren<Button>())
            rects.Add((b.SceneObject.Name, b.SceneObject.GetComponent<RectTransform>().ScreenRect));
        // A fixed count keeps the loops below from passing on an empty or partial list; a button
        // added to or taken from the editor has to change this sum.
        Assert.Equal(8 + 8 + 15, rects.Count);
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} is off a {width}x{height} window");
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].At, rects[j].At), $"{rects[i].Name} and {rects[j].Name} overlap in a {width}x{height} window");
        // The top bar is not among the buttons gathered above, so it is held against them
        // separately.
        var top = e.Driver.Find("TopBar").GetComponent<RectTransform>().ScreenRect;
        foreach (var (name, r) in rects) Assert.False(Overlap(top, r), $"{name} is under the top bar");

        // The status wraps between its parts: no line starts or ends with a separator.
        foreach (var line in e.View.Status.Text.Split('\n'))
            Assert.False(line.Trim().StartsWith('·') || line.Trim().EndsWith('·'), e.View.Status.Text);
    }

    /// <summary>
    /// With a limit of 60, the first case breaks after 58 characters, since the separator and
    /// "meadow" would make 69. The last case has no separator and breaks at a space: 59 characters
    /// fit, and "99" would make 62.
    /// </summary>
    [Theory]
    [InlineData("Saved  ·  3 stretches, 430 units  ·  speed 13  ·  10 steps  ·  meadow", "Saved  ·  3 stretches, 430 units  ·  speed 13  ·  10 steps\nmeadow")]
    [InlineData("Saved  ·  1 stretch, 120 units  ·  speed 12  ·  10 steps  ·  meadow", "Saved  ·  1 stretch, 120 units  ·  speed 12  ·  10 steps\nmeadow")]
    [InlineData("Level file a.json is refused: at speed (line 4, column 11), 99 is outside 1 to 40.", "Level file a.json is refused: at speed (line 4, column 11),\n99 is outside 1 to 40.")]
    public void A_line_breaks_between_the_parts_a_separator_divides(string text, string lines) =>
        Assert.Equal(lines, TextWrap.Lines(text, 60));

    /// <summary>
    /// Edges may share up to half a unit, which absorbs rounding: if a ends at 100 and b starts at
    /// 99.6, they do not overlap, because 99.6 is not below 99.5.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
