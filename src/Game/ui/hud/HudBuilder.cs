using Stackrun.Game.Content;
using System.Numerics;

namespace Stackrun.Game.UI;

/// <summary>Pieces of the in-run display that stand on their own: the path progress bar, the first-time tips, the heights.</summary>
static class HudBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>A rounded bar under the top bar that fills from left to right along the road.</summary>
    public static SliderController ProgressBar(Transform ingame, Art art)
    {
        var frame = UiKit.Rect("PathProgress", ingame, Top, new Vector2(0, -262), new Vector2(620, 58));
        UiKit.Image(frame, art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.55f), raycast: false);
        var track = UiKit.Rect("Track", frame.Transform, Centre, Vector2.Zero, new Vector2(596, 36));
        UiKit.Image(track, art.Pill, new Color(1f, 1f, 1f, 0.35f), raycast: false);
        var fillRect = UiKit.Rect("Fill", frame.Transform, Centre, Vector2.Zero, new Vector2(596, 36));
        var fill = UiKit.Image(fillRect, art.Pill, Art.Gold, raycast: false);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var slider = frame.SceneObject.AddComponent<SliderController>();
        slider.imgSlider = fill;
        return slider;
    }

    /// <summary>The tower's count beside it and the next wall's height over it, under every other piece of the display.</summary>
    public static HeightMarks HeightMarks(Transform ingame, Art art)
    {
        var holder = UiKit.Stretch("HeightMarks", ingame);
        var marks = holder.SceneObject.AddComponent<HeightMarks>();
        marks.towerBadge = UiKit.Rect("TowerCount", holder.Transform, Centre, Vector2.Zero, new Vector2(130, 96));
        UiKit.Image(marks.towerBadge, art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.8f), raycast: false);
        marks.towerText = UiKit.Label("Count", marks.towerBadge.Transform, "0", 66, Color.White, Centre, Vector2.Zero, new Vector2(120, 90));
        marks.wallBadge = UiKit.Rect("WallHeight", holder.Transform, Centre, Vector2.Zero, new Vector2(130, 96));
        marks.wallBack = UiKit.Image(marks.wallBadge, art.Pill, marks.blocksColour, shadow: true, raycast: false);
        marks.wallText = UiKit.Label("Height", marks.wallBadge.Transform, "1", 66, Color.White, Centre, Vector2.Zero, new Vector2(120, 90), outline: true);
        return marks;
    }

    /// <summary>A dark rounded strip under the coins, where a first-time tip says what just came into view.</summary>
    public static FirstTimeTips Tips(Transform ingame, Art art)
    {
        var holder = UiKit.Stretch("Tips", ingame);
        var tips = holder.SceneObject.AddComponent<FirstTimeTips>();
        var panel = UiKit.Rect("TipPanel", holder.Transform, Top, new Vector2(0, -540), new Vector2(980, 130));
        // A landscape window has no room under the counters: the tip goes below the road ahead.
        UiKit.Wide(panel, new Vector2(0.5f, 0f), new Vector2(0, 150));
        tips.backing = UiKit.Image(panel, art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.78f), raycast: false);
        tips.text = UiKit.Label("Text", panel.Transform, "", 56, Color.White, Centre, Vector2.Zero, new Vector2(920, 110));
        tips.panel = panel.SceneObject;
        return tips;
    }
}
