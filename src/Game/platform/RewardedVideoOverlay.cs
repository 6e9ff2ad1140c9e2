using System.Numerics;

namespace Stackrun.Game.Platform;

/// <summary>
/// The simulated video: a dimmed full-screen layer over every other canvas, a title, a countdown and a
/// close button. It survives scene loads so a video is not cut short by one.
/// </summary>
public sealed partial class RewardedVideoOverlay : Component
{
    public const int SortOrder = 10000;
    public const string Title = "Rewarded video";

    static readonly string[] digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    SimulatedAdMediationService service;
    Label countdown;
    public Button CloseButton;
    float remaining;
    int shown = -1;
    bool ended;

    public float Remaining => remaining;

    internal static RewardedVideoOverlay Open(Runtime runtime, SimulatedAdMediationService service, float seconds)
    {
        var root = new SceneObject("RewardedVideoOverlay");
        root.SurviveSceneLoads();
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        // The dim layer takes every press, so nothing underneath can be tapped while the video runs.
        var dim = Child(root, "Dim");
        dim.AddComponent<RectTransform>().Stretch();
        // Opaque and larger than any window shape: the video covers everything under it.
        dim.GetComponent<RectTransform>().Stretch(-4000, -4000, -4000, -4000);
        dim.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.08f, 1f);

        var title = Child(root, "Title");
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(900, 120));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = Title; titleLabel.FontSize = 80; titleLabel.Color = Color.White;

        var count = Child(root, "Countdown");
        count.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(300, 260));
        var countLabel = count.AddComponent<Label>();
        countLabel.FontSize = 220; countLabel.Color = Color.Hex("#FFD84A");

        var close = Child(root, "Close");
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-90, -150), new Vector2(120, 120));
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Sprite.Rounded("round", 60); closeImage.Color = new Color(1, 1, 1, 0.9f);
        var closeButton = close.AddComponent<Button>();
        var x = Child(close, "X");
        x.AddComponent<RectTransform>().Stretch();
        var xLabel = x.AddComponent<Label>();
        xLabel.Text = "X"; xLabel.FontSize = 64; xLabel.Color = Color.Hex("#1F2430");

        var o = root.AddComponent<RewardedVideoOverlay>();
        o.service = service;
        o.countdown = countLabel;
        o.CloseButton = closeButton;
        o.remaining = seconds;
        o.ShowCount();
        var clickClip = GameSession.Of(runtime).Feedback.ClickClip;
        if (clickClip != null)
        {
            var click = root.AddComponent<AudioSource>();
            click.Clip = clickClip;
            closeButton.OnClick.AddListener(() => tivrol.Extensions.AudioSourceExtension.TryToPlay(click));
        }
        closeButton.OnClick.AddListener(o.CloseEarly);
        return o;
    }

    static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);

    protected override void Update()
    {
        if (ended) return;
        // Unscaled: a paused or slowed game must not stretch the video.
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) { End(true); return; }
        ShowCount();
    }

    void ShowCount()
    {
        int s = Math.Clamp((int)MathF.Ceiling(remaining), 0, 9);
        if (s == shown) return;
        shown = s;
        countdown.Text = digits[s];
    }

    /// <summary>The player closed the video before its end: no reward.</summary>
    public void CloseEarly() => End(false);

    void End(bool watched)
    {
        if (ended) return;
        ended = true;
        CloseButton.OnClick.RemoveListener(CloseEarly);
        Destroy(SceneObject);
        service.VideoEnded(watched);
    }
}
