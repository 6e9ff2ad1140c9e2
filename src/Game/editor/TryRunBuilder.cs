using System.Numerics;
using Stackrun.Game.Content;

namespace Stackrun.Game.Editor;

/// <summary>What a level scene played from the editor has besides the level: the way back, said on screen.</summary>
static class TryRunBuilder
{
    public static void Build(LevelEditor editor)
    {
        var canvas = UiKit.ScreenCanvas("TryCanvas", sortOrder: 50).SceneObject;
        UiKit.Label("BackHint", canvas.Transform, "Esc: back to the editor", 40, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(900, 70), outline: true);
        canvas.AddComponent<TryRun>().Editor = editor;
    }
}
