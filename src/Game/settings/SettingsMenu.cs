using System.Numerics;
using Stackrun.Game;
using tivrol.Sound;

/// <summary>
/// A button that unfolds a column of items below it and folds them back: the sound and vibration
/// switches, then two more. The switches' stored state is read once per run, the first time a menu or
/// an item is made, applied to the sound and vibration switches, and written back on every change.
/// </summary>
public sealed class SettingsMenu : Stackrun.Game.SessionComponent
{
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
    SettingsMenuItem[] menuItems;
    bool isExpanded;
    Vector2 mainButtonPosition;

    public SettingsMenu() { spacing = -50f; }

    public bool IsExpanded => isExpanded;
    public IReadOnlyList<SettingsMenuItem> Items => menuItems;

    public static bool[] SettingsValues
    {
        get
        {
            InitSettings();
            return GameSession.Current.Feedback.SettingsValues;
        }
    }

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

    protected override void OnDestroy() => mainButton?.OnClick.RemoveListener(ToggleMenu);

    public static void InitSettings() => InitSettings(GameSession.Current);

    /// <summary>Reads the stored switches into the session once, and applies a stored off.</summary>
    public static void InitSettings(GameSession session)
    {
        if (session.Feedback.SettingsRead) return;
        var settingsValues = session.Feedback.SettingsValues;
        settingsValues[0] = session.Progress.SoundOn;
        settingsValues[1] = session.Progress.VibrationOn;
        session.Feedback.SettingsRead = true;
        // Both switches start on, so one toggle brings a stored off into effect.
        if (!settingsValues[0]) SoundManager.ToggleSound();
        if (!settingsValues[1]) Vibration.ToogleVibration();
    }

    public static void SaveSettings() => SaveSettings(GameSession.Current);

    public static void SaveSettings(GameSession session)
    {
        var settingsValues = session.Feedback.SettingsValues;
        session.Progress.StoreSwitches(settingsValues[0], settingsValues[1]);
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
        for (int k = 0; k < menuItems.Length; k++)
        {
            var item = menuItems[k];
            var rect = item.GetComponent<RectTransform>();
            if (isExpanded)
            {
                Tween.AnchorMove(rect, new Vector2(rect.AnchoredPosition.X, 20f + spacing * (k + 1)), expandDuration).SetEase(expandEase);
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
        switch (index)
        {
            case 0:
                Log.Info("Sounds");
                var values = SettingsValues;
                values[0] = menuItems[0].Toggle();
                SaveSettings();
                SoundManager.ToggleSound();
                break;
            case 1:
                var v = SettingsValues;
                v[1] = menuItems[1].Toggle();
                Vibration.ToogleVibration();
                SaveSettings();
                Log.Info("Vibration");
                break;
            case 2:
                Log.Info("Return");
                break;
            case 3:
                Log.Info("Shiled");
                break;
        }
    }

}

/// <summary>One item of the settings menu; a switch item shows its first child when on, its second when off.</summary>
public sealed class SettingsMenuItem : Component
{
    Image back;
    SettingsMenu settingsMenu;
    Button button;
    Image[] images;
    int index;
    public bool On;

    public int Index => index;

    /// <summary>The state image now shown.</summary>
    public Image Img => images.Length < 2 || On ? images[0] : images[1];

    protected override void Awake()
    {
        index = Transform.GetSiblingIndex();
        int children = Transform.ChildCount;
        images = new Image[children];
        if (children > 0) images[0] = Transform.GetChild(0).SceneObject.GetComponent<Image>();
        if (children >= 2)
        {
            images[1] = Transform.GetChild(1).SceneObject.GetComponent<Image>();
            // Only the two switches have a stored state; any further two-image item starts on.
            SetButtonState(index < SettingsMenu.SettingsValues.Length ? SettingsMenu.SettingsValues[index] : true);
        }
        back = GetComponent<Image>();
        var img = Img;
        if (img != null) img.Color = img.Color.WithAlpha(0f);
        settingsMenu = Transform.Parent?.SceneObject.GetComponent<SettingsMenu>();
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnItemClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnItemClick);

    public void OnItemClick() => settingsMenu?.OnItemClick(index);

    public void SetButtonState(bool value)
    {
        On = value;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(value);
        if (Transform.ChildCount > 1) Transform.GetChild(1).SceneObject.SetActive(!value);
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
        if (back != null)
        {
            back.Color = back.Color.WithAlpha(0f);
            Tween.Fade(back, 1f, d);
        }
    }

    public void FadeOut(float d)
    {
        var img = Img;
        if (img != null) Tween.Fade(img, 0f, d);
        if (back != null) Tween.Fade(back, 0f, d);
    }
}
