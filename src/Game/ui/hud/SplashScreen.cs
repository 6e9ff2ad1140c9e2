using Stackrun.Game;
/// <summary>
/// Covers the first scene of an application run with a background and logos that fade away once;
/// a splash made later in the same run hides itself at once.
/// </summary>
public sealed partial class SplashScreen : SessionComponent
{
    public Image bg;
    public Image[] logos;
    /// <summary>Words on the splash fade with the logos.</summary>
    public Label[] captions;
    /// <summary>Whether the splash has been shown in this run of the game (the session's).</summary>
    public static bool ShownInThisSession
    {
        get => GameSession.Current.Feedback.SplashShown;
        set => GameSession.Current.Feedback.SplashShown = value;
    }

    static readonly Color ClearWhite = new(1, 1, 1, 0);

    protected override void Awake()
    {
        if (Session.Feedback.SplashShown)
        {
            SceneObject.SetActive(false);
            return;
        }
        Tween.Color(bg, ClearWhite, 1f).SetDelay(0.5f).OnComplete(AnimationComplete);
        if (logos != null)
            for (int i = 0; i < logos.Length; i++) Tween.Color(logos[i], ClearWhite, 1f);
        if (captions != null)
            for (int i = 0; i < captions.Length; i++) Tween.Fade(captions[i], 0f, 1f);
    }

    public void AnimationComplete()
    {
        SceneObject.SetActive(false);
        Session.Feedback.SplashShown = true;
    }
}

/// <summary>Fits an interface rectangle to the screen's safe area once, when it is made.</summary>
public sealed class ApplySafeZone : Component
{
    public bool moveOnlyByX;

    protected override void Awake()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var screen = Runtime.Screen;
        var safe = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        rect.AnchorMin = new System.Numerics.Vector2(safe.X / w, moveOnlyByX ? 0f : safe.Y / h);
        rect.AnchorMax = new System.Numerics.Vector2((safe.X + safe.Width) / w, moveOnlyByX ? 1f : (safe.Y + safe.Height) / h);
    }
}
