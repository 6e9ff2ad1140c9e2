using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Platform;

/// <summary>
/// A button that unfolds a column of labelled items below it and folds them back: sound (all of it),
/// vibration, full screen, music (the loop alone) and the best run's ghost. The stored settings are read once per run, the first time a menu
/// or an item is made, set on the running settings as they stand (a stored off is off), and written
/// back on every change.
/// </summary>
public sealed partial class SettingsMenu : Stackrun.Game.SessionComponent
{
    /// <summary>Said when vibration is turned on with no gamepad to feel it through.</summary>
    public const string NoGamepadMessage = "No gamepad plugged in: vibration is felt through a gamepad";
    public const float NoGamepadSeconds = 3f;

    public float rotationDuration = 0.3f;
    public Ease rotationEase = Ease.OutQuad;
    public float expandDuration = 0.35f;
    public float collapseDuration = 0.3f;
    public Ease expandEase = Ease.OutBack;
    public Ease collapseEase = Ease.OutQuad;
    public float expandFadeDuration = 0.3f;
    public float collapseFadeDuration = 0.2f;
    public Button mainButton;
    public float spacing;
    /// <summary>The step in a landscape window, where the column has less height to unfold into (0: the same as <see cref="spacing"/>).</summary>
    public float wideSpacing;
    /// <summary>What steps aside while the unfolded items stand over it, and comes back when they fold.</summary>
    public SceneObject[] giveWay;
    float unfoldedFor;
    SettingsMenuItem[] menuItems;
    bool isExpanded;
    Vector2 mainButtonPosition;

    public SettingsMenu() { spacing = -50f; }

    public bool IsExpanded => isExpanded;
    public IReadOnlyList<SettingsMenuItem> Items => menuItems;

    /// <summary>A copy of the two stored switches as running: [0] sound, [1] vibration.</summary>
    public static bool[] SettingsValues
    {
        get
        {
            var f = InitSettings();
            return new[] { f.SoundSetting.On, f.VibrationSetting.On };
        }
    }

    /// <summary>The setting an item of the menu stands for, by its place: sound, vibration, full screen, music, ghost.</summary>
    public static Setting SettingAt(SessionFeedback feedback, int index) => index switch
    {
        0 => feedback.SoundSetting,
        1 => feedback.VibrationSetting,
        2 => feedback.FullScreenSetting,
        3 => feedback.MusicSetting,
        4 => feedback.GhostSetting,
        _ => null,
    };

    protected override void Awake()
    {
        InitSettings(Session);
        var found = new List<SettingsMenuItem>();
        SceneObject.GetComponentsInChildren(found);
        menuItems = found.ToArray();
        if (mainButton == null) return; // a menu without its button only carries the switches
        mainButton.OnClick.AddListener(ToggleMenu);
        mainButton.Transform.SetAsLastSibling(); // drawn over the folded items
        var mainRect = mainButton.GetComponent<RectTransform>();
        mainButtonPosition = mainRect != null ? mainRect.ScreenPosition : new Vector2(mainButton.Transform.Position.X, mainButton.Transform.Position.Y);
        ResetPositions();
    }

    // F11 changes full screen too: the item follows the window, not only its own presses.
    protected override void Update()
    {
        Session.Feedback.FullScreenSetting.Set(PlatformServices.WindowOf(Session).FullScreen);
        GiveWay();
    }

    // A half-covered card under the items reads as a fault: it goes while they are out and comes back
    // with the fold. Judged where the items come to rest, not on their way past it.
    void GiveWay()
    {
        if (giveWay == null || menuItems == null) return;
        if (isExpanded) unfoldedFor += Time.DeltaTime;
        bool resting = isExpanded && unfoldedFor >= expandDuration;
        for (int i = 0; i < giveWay.Length; i++)
        {
            var o = giveWay[i];
            if (o == null) continue;
            if (!isExpanded) { if (!o.ActiveSelf) o.SetActive(true); continue; }
            if (!resting || !o.ActiveSelf) continue;
            var rect = o.GetComponent<RectTransform>();
            if (rect != null && AnItemMeets(rect.ScreenRect)) o.SetActive(false);
        }
    }

    bool AnItemMeets(Rect r)
    {
        for (int k = 0; k < menuItems.Length; k++)
            if (Meets(Whole(menuItems[k].Transform), r)) return true;
        return false;
    }

    // An item is its round button and the word's pill beside it.
    static Rect Whole(Transform t)
    {
        var r = t.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.SceneObject.ActiveSelf) continue;
            var k = Whole(c);
            if (k.Width <= 0 || k.Height <= 0) continue;
            float x = MathF.Min(r.X, k.X), y = MathF.Min(r.Y, k.Y);
            r = new Rect(x, y, MathF.Max(r.XMax, k.XMax) - x, MathF.Max(r.YMax, k.YMax) - y);
        }
        return r;
    }

    static bool Meets(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    protected override void OnDestroy() => mainButton?.OnClick.RemoveListener(ToggleMenu);

    public static SessionFeedback InitSettings() => InitSettings(GameSession.Current);

    /// <summary>Reads the stored settings into the session once, each set to its stored value.</summary>
    public static SessionFeedback InitSettings(GameSession session)
    {
        var f = session.Feedback;
        if (f.SettingsRead) return f;
        f.SettingsRead = true;
        var window = PlatformServices.WindowOf(session);
        f.SoundSetting.Set(session.Progress.SoundOn);
        f.VibrationSetting.Set(session.Progress.VibrationOn);
        f.MusicSetting.Set(window.Music ?? true);
        f.FullScreenSetting.Set(window.FullScreen);
        f.GhostSetting.Set(session.Progress.GhostOn);
        return f;
    }

    public static void SaveSettings() => SaveSettings(GameSession.Current);

    public static void SaveSettings(GameSession session)
    {
        var f = session.Feedback;
        session.Progress.StoreSwitches(f.SoundSetting.On, f.VibrationSetting.On);
    }

    /// <summary>Every item folded under the main button.</summary>
    public void ResetPositions()
    {
        for (int i = 0; i < menuItems.Length; i++)
        {
            var rect = menuItems[i].GetComponent<RectTransform>();
            if (rect != null) rect.ScreenPosition = mainButtonPosition;
        }
    }

    public void ToggleMenu()
    {
        if (mainButton == null) return;
        isExpanded = !isExpanded;
        unfoldedFor = 0f;
        var own = GetComponent<RectTransform>();
        float step = wideSpacing != 0f && own != null && ShapePlacement.IsWide(own) ? wideSpacing : spacing;
        for (int k = 0; k < menuItems.Length; k++)
        {
            var item = menuItems[k];
            var rect = item.GetComponent<RectTransform>();
            if (isExpanded)
            {
                Tween.AnchorMove(rect, new Vector2(rect.AnchoredPosition.X, 20f + step * (k + 1)), expandDuration).SetEase(expandEase);
                item.FadeIn(expandFadeDuration);
            }
            else
            {
                Tween.AnchorMove(rect, new Vector2(rect.AnchoredPosition.X, 0f), collapseDuration).SetEase(collapseEase);
                item.FadeOut(collapseFadeDuration);
            }
        }
        mainButton.Transform.LocalRotation = Quaternion.Identity;
        Tween.LocalRotate(mainButton.Transform, new Vector3(0, 0, 180), rotationDuration).SetEase(rotationEase);
    }

    public void OnItemClick(int index)
    {
        var f = Session.Feedback;
        switch (index)
        {
            case 0:
                Log.Info("Sounds");
                f.SoundSetting.Toggle();
                SaveSettings(Session);
                break;
            case 1:
                f.VibrationSetting.Toggle();
                SaveSettings(Session);
                Log.Info("Vibration");
                if (f.VibrationSetting.On) FeelVibration(Session);
                break;
            case 2:
                Log.Info("Full screen");
                var window = PlatformServices.WindowOf(Session);
                window.SetFullScreen(!f.FullScreenSetting.On);
                f.FullScreenSetting.Set(window.FullScreen);
                break;
            case 3:
                Log.Info("Music");
                f.MusicSetting.Toggle();
                PlatformServices.WindowOf(Session).SetMusic(f.MusicSetting.On);
                break;
            case 4:
                Log.Info("Ghost");
                f.GhostSetting.Toggle();
                Session.Progress.StoreGhost(f.GhostSetting.On);
                break;
        }
    }

    // Turned on, vibration is felt at once, or the player is told where it would be felt.
    public static void FeelVibration(GameSession session)
    {
        if (PlatformServices.RumbleOf(session).Plugged) Vibration.Vibrate(session, 15);
        else PlatformServices.ToastOf(session).Show(NoGamepadMessage, ToastPlace.Center, NoGamepadSeconds);
    }
}

/// <summary>
/// One item of the settings menu: its first child shows when its setting is on, its second when off, and
/// its caption says what it is. It follows its setting, whoever changes it.
/// </summary>
public sealed partial class SettingsMenuItem : Stackrun.Game.SessionComponent
{
    Image back;
    SettingsMenu settingsMenu;
    Button button;
    Image[] images;
    int index;
    Setting setting;
    Image captionBack;
    Label caption;
    public bool On;

    public int Index => index;
    public Setting Setting => setting;
    public Label Caption => caption;

    /// <summary>The state image now shown.</summary>
    public Image Img => images.Length < 2 || On ? images[0] : images[1];

    protected override void Awake()
    {
        index = Transform.GetSiblingIndex();
        int children = Transform.ChildCount;
        images = new Image[children];
        if (children > 0) images[0] = Transform.GetChild(0).SceneObject.GetComponent<Image>();
        if (children >= 2) images[1] = Transform.GetChild(1).SceneObject.GetComponent<Image>();
        back = GetComponent<Image>();
        caption = GetComponentInChildren<Label>();
        captionBack = caption?.Transform.Parent?.SceneObject.GetComponent<Image>();
        if (captionBack == back) captionBack = null;
        setting = SettingsMenu.SettingAt(SettingsMenu.InitSettings(Session), index);
        if (setting != null && images.Length >= 2 && images[1] != null)
        {
            SetButtonState(setting.On);
            setting.Changed += SetButtonState;
        }
        var img = Img;
        if (img != null) img.Color = img.Color.WithAlpha(0f);
        Hide(caption); Hide(captionBack);
        if (captionBack != null) captionBack.RaycastTarget = false;
        settingsMenu = Transform.Parent?.SceneObject.GetComponent<SettingsMenu>();
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnItemClick);
    }

    static void Hide(Graphic g) { if (g != null) g.Color = g.Color.WithAlpha(0f); }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OnItemClick);
        if (setting != null) setting.Changed -= SetButtonState;
    }

    public void OnItemClick() => settingsMenu?.OnItemClick(index);

    public void SetButtonState(bool value)
    {
        On = value;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(value);
        if (Transform.ChildCount > 1 && images.Length > 1 && images[1] != null) Transform.GetChild(1).SceneObject.SetActive(!value);
    }

    public bool Toggle()
    {
        On = !On;
        SetButtonState(On);
        return On;
    }

    public void FadeIn(float d)
    {
        var img = Img;
        if (img != null)
        {
            img.Color = img.Color.WithAlpha(0f);
            Tween.Fade(img, 1f, d);
        }
        FadeInGraphic(back, d);
        FadeInGraphic(caption, d);
        FadeInGraphic(captionBack, d);
        // Only an unfolded caption takes presses: folded, it would catch them beside the gear.
        if (captionBack != null) captionBack.RaycastTarget = true;
    }

    public void FadeOut(float d)
    {
        var img = Img;
        if (img != null) Tween.Fade(img, 0f, d);
        if (back != null) Tween.Fade(back, 0f, d);
        if (caption != null) Tween.Fade(caption, 0f, d);
        if (captionBack != null)
        {
            Tween.Fade(captionBack, 0f, d);
            captionBack.RaycastTarget = false;
        }
    }

    static void FadeInGraphic(Graphic g, float d)
    {
        if (g == null) return;
        g.Color = g.Color.WithAlpha(0f);
        Tween.Fade(g, 1f, d);
    }
}
