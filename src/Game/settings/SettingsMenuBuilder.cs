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
    static Sprite gear, soundOn, soundOff, vibrationOn, vibrationOff, returnIcon, shield;

    static void Paint()
    {
        if (gear != null) return;
        soundOn = Icons.SoundOn(); soundOff = Icons.SoundOff();
        vibrationOn = Icons.VibrationOn(); vibrationOff = Icons.VibrationOff();
        returnIcon = Icons.Return(); shield = Icons.Shield();
        // Last: a set gear means every picture is ready.
        gear = Icons.Gear();
    }

    /// <summary>The gear under the balance; it unfolds sound, vibration, return and shield below it.</summary>
    public static void Build(Transform parent, Art art, AudioSource click)
    {
        Paint();
        var menuRect = UiKit.Rect("SettingsMenu", parent, TopRight, new Vector2(-100, -300), new Vector2(130, 130));
        var itemColour = Color.Hex("#2F3D66");
        Item(menuRect.Transform, "Sound", itemColour, soundOn, soundOff, click);
        Item(menuRect.Transform, "Vibration", itemColour, vibrationOn, vibrationOff, click);
        Item(menuRect.Transform, "Return", itemColour, returnIcon, null, click);
        Item(menuRect.Transform, "Shield", itemColour, shield, null, click);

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
    }

    static void Item(Transform menu, string name, Color colour, Sprite on, Sprite off, AudioSource click)
    {
        var rect = UiKit.Rect(name, menu, Centre, Vector2.Zero, new Vector2(116, 116));
        var back = UiKit.Image(rect, Sprite.Rounded("item", 58), colour.WithAlpha(0f), shadow: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        UiKit.Image(UiKit.Rect("On", rect.Transform, Centre, Vector2.Zero, new Vector2(80, 80)), on, Color.White, raycast: false);
        if (off != null) UiKit.Image(UiKit.Rect("Off", rect.Transform, Centre, Vector2.Zero, new Vector2(80, 80)), off, Color.White, raycast: false);
        button.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        rect.SceneObject.AddComponent<SettingsMenuItem>();
    }
}
