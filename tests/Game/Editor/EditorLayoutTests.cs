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
        Assert.Equal(8 + 8 + 15, rects.Count);
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} is off a {width}x{height} window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].At, rects[j].At), $"{rects[i].Name} and {rects[j].Name} overlap in a {width}x{height} window");
        var top = e.Driver.Find("TopBar").GetComponent<RectTransform>().ScreenRect;
        foreach (var (name, r) in rects) Assert.False(Overlap(top, r), $"{name} is under the top bar");

        // The status wraps between its parts, never starting a line with a separator.
        foreach (var line in e.View.Status.Text.Split('\n')) Assert.False(line.TrimStart().StartsWith('·'), e.View.Status.Text);
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
