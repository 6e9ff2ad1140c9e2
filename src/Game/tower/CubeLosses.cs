using Stackrun.Game;
using Stackrun.Game.Tower;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI;

/// <summary>What took cubes from the tower.</summary>
public enum CubeLoss { Wall, Water, Lava, WrongCube }

/// <summary>
/// Every loss of cubes is seen and heard where it happens: a "−N" rises from the first cube lost, the
/// lost-cube thud plays, water and lava splash and a wall shakes the camera. Cubes lost to one obstacle
/// leave one after another over a few frames; they count in one pop-up, whose number grows with them.
/// </summary>
public sealed partial class CubeLosses : Stackrun.Game.SessionComponent
{
    public SceneObject popupTemplate;
    public SceneObject waterSplash;
    public SceneObject lavaSplash;
    public AudioSource lossSound;
    /// <summary>Where a splash starts: water and lava swell about the road's height.</summary>
    public float surfaceHeight = 0.05f;

    /// <summary>The registered one of the running level (the session's).</summary>
    public static CubeLosses Current => GameSession.Current.Losses.Value;

    /// <summary>Losses of one kind this close together are one loss.</summary>
    public const float BurstSeconds = 0.3f;
    const int PopUps = 6, Splashes = 4;

    ObjectPool<ScorePopup> popups;
    ObjectPool<BurstEffect> waters, lavas;
    ScorePopup shown;
    Label shownLabel;
    CubeLoss burstKind;
    int burstCount;
    float burstLast = float.NegativeInfinity;

    /// <summary>Cubes counted in the pop-up shown last (its number).</summary>
    public int LastCount => burstCount;
    /// <summary>Pop-ups shown in this level.</summary>
    public int PopUpsShown { get; private set; }
    /// <summary>The text of the pop-up shown last.</summary>
    public string LastText => shownLabel?.Text;

    protected override void Awake() => Session.Losses.TryRegister(this);

    protected override void OnCloned() { popups = null; waters = lavas = null; shown = null; shownLabel = null; }

    protected override void Start()
    {
        if (lossSound == null) lossSound = Session.Tower.Value?.cubeDropSound;
        Prepare();
    }

    void Prepare()
    {
        if (popups == null && popupTemplate != null)
        {
            popups = new ObjectPool<ScorePopup>(MakePopup, reset: static p => p.SceneObject.SetActive(false), usable: static p => p.IsAlive);
            popups.Prewarm(PopUps);
        }
        if (waters == null && waterSplash != null) { waters = SplashPool(waterSplash); }
        if (lavas == null && lavaSplash != null) { lavas = SplashPool(lavaSplash); }
    }

    ScorePopup MakePopup()
    {
        var o = Instantiate(popupTemplate, Transform);
        var p = o.GetComponent<ScorePopup>() ?? o.AddComponent<ScorePopup>();
        p.pool = popups;
        p.Prepare();
        return p;
    }

    ObjectPool<BurstEffect> SplashPool(SceneObject template)
    {
        ObjectPool<BurstEffect> pool = null;
        pool = new ObjectPool<BurstEffect>(() =>
        {
            var fx = Instantiate(template).GetComponent<BurstEffect>();
            fx.pool = pool;
            fx.Prepare();
            fx.SceneObject.SetActive(false);
            return fx;
        }, reset: static fx => fx.SceneObject.SetActive(false), usable: static fx => fx.IsAlive);
        pool.Prewarm(Splashes);
        return pool;
    }

    /// <summary>One cube left the tower at <paramref name="at"/> (its world position).</summary>
    public void Lost(Vector3 at, CubeLoss kind)
    {
        float now = Time.Now;
        bool sameBurst = kind == burstKind && now - burstLast <= BurstSeconds && shown != null && shown.IsAlive && shown.SceneObject.ActiveSelf;
        burstLast = now;
        if (sameBurst)
        {
            burstCount++;
            if (shownLabel != null) shownLabel.Text = Minus(burstCount);
            return;
        }
        burstKind = kind;
        burstCount = 1;
        AudioSourceExtension.TryToPlay(lossSound);
        Vibration.Vibrate(Session, 15);
        if (kind == CubeLoss.Wall) Session.Camera.Value?.Shake();
        else if (kind == CubeLoss.Water || kind == CubeLoss.Lava) Splash(at, kind == CubeLoss.Lava);
        ShowPopup(at);
    }

    /// <summary>The lost-cube thud on its own, for a loss that takes no cube (the character falling in).</summary>
    public void Thud() => AudioSourceExtension.TryToPlay(lossSound);

    /// <summary>A splash on the surface of water or lava at <paramref name="at"/>.</summary>
    public void Splash(Vector3 at, bool lava)
    {
        Prepare();
        var pool = lava ? lavas : waters;
        if (pool == null) return;
        var fx = pool.Take();
        fx.Transform.Position = new Vector3(at.X, surfaceHeight, at.Z);
        fx.Transform.Rotation = Quaternion.Identity;
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true);
    }

    void ShowPopup(Vector3 at)
    {
        Prepare();
        var cam = Runtime.MainCamera;
        if (popups == null || cam == null) return;
        var screen = cam.WorldToScreenPoint(at + new Vector3(0, 0.5f, 0));
        shown = popups.Take();
        PopUpsShown++;
        shownLabel = shown.GetComponentInChildren<Label>(true);
        if (shownLabel != null) shownLabel.Text = Minus(1);
        var rect = shown.GetComponent<RectTransform>();
        if (rect != null) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        Session.Feedback.Popups.Place(shown); // never on a "+1" still rising there
        shown.SceneObject.SetActive(true);
    }

    static readonly string[] minus = new string[100];

    /// <summary>"−N", made once per number.</summary>
    public static string Minus(int n)
    {
        if (n < 1) n = 1;
        if (n >= minus.Length) return "\u2212" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return minus[n] ??= "\u2212" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
