using Stackrun.Game.Content;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI.LevelProgress;

namespace Stackrun.Game.UI;

/// <summary>The settings menu under the balance on the idle screen.</summary>
static class SettingsMenuBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    // Painted once per game: every level scene shares them.
    static Sprite gear, soundOn, soundOff, vibrationOn, vibrationOff, fullScreenOn, fullScreenOff, musicOn, musicOff, ghostOn, ghostOff;

    internal static void Paint()
    {
        if (gear != null) return;
        soundOn = Icons.SoundOn(); soundOff = Icons.SoundOff();
        vibrationOn = Icons.VibrationOn(); vibrationOff = Icons.VibrationOff();
        fullScreenOn = Icons.FullScreenOn(); fullScreenOff = Icons.FullScreenOff();
        musicOn = Icons.MusicOn(); musicOff = Icons.MusicOff();
        ghostOn = Icons.GhostOn(); ghostOff = Icons.GhostOff();
        // Last: a set gear means every picture is ready.
        gear = Icons.Gear();
    }

    /// <summary>The gear under the balance; it unfolds sound, vibration, full screen, music and the ghost below it, each with its word.</summary>
    public static SettingsMenu Build(Transform parent, Art art, AudioSource click)
    {
        Paint();
        var menuRect = UiKit.Rect("SettingsMenu", parent, TopRight, new Vector2(-100, -300), new Vector2(130, 130));
        var itemColour = Color.Hex("#2F3D66");
        Item(menuRect.Transform, "Sound", "Sound", itemColour, soundOn, soundOff, click);
        Item(menuRect.Transform, "Vibration", "Vibration", itemColour, vibrationOn, vibrationOff, click);
        Item(menuRect.Transform, "FullScreen", "Full screen", itemColour, fullScreenOn, fullScreenOff, click);
        Item(menuRect.Transform, "Music", "Music", itemColour, musicOn, musicOff, click);
        Item(menuRect.Transform, "Ghost", "Ghost", itemColour, ghostOn, ghostOff, click);

        var main = UiKit.Rect("MainButton", menuRect.Transform, Centre, Vector2.Zero, new Vector2(130, 130));
        var back = UiKit.Image(main, art.Circle, Color.Hex("#3E8EF7"), shadow: true);
        var button = main.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        UiKit.Image(UiKit.Rect("Gear", main.Transform, Centre, Vector2.Zero, new Vector2(90, 90)), gear, Color.White, raycast: false);
        button.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));

        var menu = menuRect.SceneObject.AddComponent<SettingsMenu>();
        menu.mainButton = button;
        // Items of this size need a longer step than the default.
        menu.spacing = -150f;
        // A landscape window is 1080 units tall: five items fit under the gear only a little closer together.
        menu.wideSpacing = -136f;
        return menu;
    }

    // The caption's pill sits left of the round button, which is at the window's right edge.
    static readonly Vector2 CaptionSize = new(300, 76);
    const float CaptionGap = 14f;

    static void Item(Transform menu, string name, string word, Color colour, Sprite on, Sprite off, AudioSource click)
    {
        var rect = UiKit.Rect(name, menu, Centre, Vector2.Zero, new Vector2(116, 116));
        var back = UiKit.Image(rect, Sprite.Rounded("item", 58), colour.WithAlpha(0f), shadow: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        UiKit.Image(UiKit.Rect("On", rect.Transform, Centre, Vector2.Zero, new Vector2(80, 80)), on, Color.White, raycast: false);
        if (off != null) UiKit.Image(UiKit.Rect("Off", rect.Transform, Centre, Vector2.Zero, new Vector2(80, 80)), off, Color.White, raycast: false);
        var pill = UiKit.Rect("Caption", rect.Transform, Centre, new Vector2(-58f - CaptionGap - CaptionSize.X / 2f, 0f), CaptionSize);
        UiKit.Image(pill, Sprite.Rounded("caption", 38), colour.WithAlpha(0f), shadow: true);
        UiKit.Label("Text", pill.Transform, word, 44f, Color.White.WithAlpha(0f), Centre, Vector2.Zero, CaptionSize - new Vector2(28, 8), outline: true);
        button.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        rect.SceneObject.AddComponent<SettingsMenuItem>();
    }
}
