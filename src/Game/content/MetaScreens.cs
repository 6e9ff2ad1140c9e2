using System.Numerics;
using tivrol.Extensions;
using tivrol.UI.LevelProgress;

namespace Stackrun.Game.Content;

/// <summary>
/// The level scene's meta screens: the level strip and the settings menu along the top of the idle
/// screen, the two upgrade panels above the play button, and the splash over everything.
/// </summary>
static class MetaScreens
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    // Painted once per game: every level scene shares them.
    static Sprite[] cells;
    static Sprite gear, soundOn, soundOff, vibrationOn, vibrationOff, returnIcon, shield, chest, logo;

    static void Paint()
    {
        if (cells != null) return;
        gear = Icons.Gear();
        soundOn = Icons.SoundOn(); soundOff = Icons.SoundOff();
        vibrationOn = Icons.VibrationOn(); vibrationOff = Icons.VibrationOff();
        returnIcon = Icons.Return(); shield = Icons.Shield();
        chest = Icons.Chest();
        logo = Icons.Logo();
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
    public static void LevelStrip(Transform parent, Art art)
    {
        Paint();
        var strip = UiKit.Rect("LevelStrip", parent, Top, new Vector2(0, -470), new Vector2(760, 130));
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

    /// <summary>The gear under the balance; it unfolds sound, vibration, return and shield below it.</summary>
    public static void Settings(Transform parent, Art art, AudioSource click)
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

    /// <summary>Extra starting blocks on the left, offline rewards on the right, above the play button.</summary>
    public static void FeaturePanels(Transform parent, Art art, AudioSource click, GameSession session)
    {
        // Apart at the sides, so the character stays in view between them.
        Feature<AdditionalBlocksPanel>(parent, "AdditionalBlocksPanel", "EXTRA BLOCKS", -322, art, click, session);
        Feature<OfflineRewards>(parent, "OfflineRewardsPanel", "OFFLINE REWARDS", 322, art, click, session);
    }

    static void Feature<T>(Transform parent, string name, string title, float x, Art art, AudioSource click, GameSession session) where T : tivrol.UI.FeaturePanel, new()
    {
        var card = UiKit.Rect(name, parent, Bottom, new Vector2(x, 640), new Vector2(390, 320));
        UiKit.Image(card, art.Card, Art.PanelWhite.WithAlpha(0.94f), shadow: true, raycast: false);
        UiKit.Label("Title", card.Transform, title, 38, Art.Ink, Top, new Vector2(0, -50), new Vector2(360, 70));
        var lv = UiKit.Label("Level", card.Transform, "Lv1", 76, Art.Orange, Centre, new Vector2(0, 25), new Vector2(300, 100), outline: true);
        var coins = UiKit.Button("CoinsButton", card.Transform, Bottom, new Vector2(0, 80), new Vector2(330, 120), "0", Art.Green, art, 60, art.CoinIcon);
        var ad = UiKit.Button("AdButton", card.Transform, Bottom, new Vector2(0, 80), new Vector2(330, 120), "FREE", Art.Orange, art, 60, art.VideoIcon);
        coins.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        ad.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        var panel = card.SceneObject.AddComponent<T>();
        panel.session = session;
        panel.TextLevel = lv;
        panel.CoinsButton = coins;
        panel.AdButton = ad;
    }

    /// <summary>A full-screen cover with the logo, over every other canvas but the video's.</summary>
    public static void Splash(Art art)
    {
        Paint();
        var root = new SceneObject("Splash");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.KeepReferenceInView = true;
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
