using Stackrun.Game.Content;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI.LevelProgress;

namespace Stackrun.Game.UI;

/// <summary>The splash over everything at the start of a game.</summary>
static class SplashBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    // Painted once per game.
    static Sprite logo;

    internal static void Paint() => logo ??= Icons.Logo();

    /// <summary>A full-screen cover with the logo, over every other canvas but the video's.</summary>
    public static void Build(Art art)
    {
        Paint();
        var root = new SceneObject("Splash");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.FollowShorterSide = true;
        canvas.SortOrder = 5000;
        // Pictures only: presses go through to the idle screen underneath.
        var bg = UiKit.Image(UiKit.Stretch("Background", root.Transform), art.Square, Color.Hex("#5AA9F0"), raycast: false);
        // The background covers the whole window, whatever its shape, not only the canvas's reference area.
        bg.Rect.Stretch(-2000, -2000, -2000, -2000);
        var mark = UiKit.Image(UiKit.Rect("Logo", root.Transform, Centre, new Vector2(0, 160), new Vector2(420, 420)), logo, Color.White, raycast: false);
        var name = UiKit.Label("Name", root.Transform, "STACKRUN", 150, Color.White, Centre, new Vector2(0, -170), new Vector2(1000, 200), outline: true);
        var s = root.AddComponent<SplashScreen>();
        s.bg = bg;
        s.logos = new[] { mark };
        s.captions = new[] { name };
    }
}
