using Stackrun.Game.Content;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI.LevelProgress;

namespace Stackrun.Game.UI;

/// <summary>The level strip along the top of the idle screen: five cells for the current group of five levels.</summary>
static class LevelStripBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    // Painted once per game: every level scene shares them.
    static Sprite[] cells;
    static Sprite chest;

    internal static void Paint()
    {
        if (cells != null) return;
        chest = Icons.Chest();
        // Last: a set cell list means every picture is ready.
        cells = new[]
        {
            Icons.Cell("cell-passed", Art.Green),
            Icons.Cell("cell-current", Art.Orange),
            Icons.Cell("cell-next", Color.Hex("#A9B6CF")),
            Icons.Cell("cell-prize", Art.Purple),
        };
    }

    /// <summary>Five cells for the current group of five levels; the fifth is the prize.</summary>
    public static void Build(Transform parent, Art art)
    {
        Paint();
        var strip = UiKit.Wide(UiKit.Rect("LevelStrip", parent, Top, new Vector2(0, -470), new Vector2(760, 130)), Top, new Vector2(0, -130));
        UiKit.Image(UiKit.Rect("Line", strip.Transform, Centre, Vector2.Zero, new Vector2(620, 18)), art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.45f), raycast: false);
        var bar = strip.SceneObject.AddComponent<LevelProgressBar>();
        bar.ItemsBackground = cells;
        for (int i = 0; i < 5; i++)
        {
            bool prize = i == 4;
            var cell = UiKit.Rect("Cell" + (i + 1), strip.Transform, Centre, new Vector2((i - 2) * 155, 0), prize ? new Vector2(130, 130) : new Vector2(110, 110));
            UiKit.Image(cell, cells[prize ? (int)LevelBackgroundType.Prize : (int)LevelBackgroundType.Next], Color.White, raycast: false);
            if (prize) UiKit.Image(UiKit.Rect("Chest", cell.Transform, Centre, new Vector2(0, 4), new Vector2(96, 96)), chest, Color.White, raycast: false);
            else UiKit.Label("Level", cell.Transform, "", 54, Color.White, Centre, Vector2.Zero, new Vector2(96, 90), outline: true);
            cell.SceneObject.AddComponent<LevelProgressItem>();
        }
        parent.SceneObject.AddComponent<MainPage>().levelProgressBar = bar;
    }
}
