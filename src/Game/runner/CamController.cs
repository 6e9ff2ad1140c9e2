using Stackrun.Game;
using System.Numerics;

/// <summary>
/// Keeps the camera framed on the character as the tower grows and shrinks: the runner carries the camera
/// along the road, and this only eases its local height and distance. Circles the character at the finish
/// and freezes when the character dies.
/// </summary>
public sealed partial class CamController : Stackrun.Game.SessionComponent
{
    public Vector3 offset;
    public Transform target;
    public float inputSmooth = 0.1f;
    public SceneObject speedEffect;
    public bool canTurn;
    /// <summary>The registered camera controller (the session's).</summary>
    public static CamController instance
    {
        get => GameSession.Current.Camera.Value;
        set => GameSession.Current.Camera.Value = value;
    }
    public float localPositionZ;
    public bool stop;

    const float CircleDegreesPerSecond = 20f;

    /// <summary>
    /// The follow's local height is the target's rise divided by this. The rig scales the camera's pivot by
    /// the same figure, so that one unit the character climbs moves the camera one whole unit in the world.
    /// </summary>
    public const float RiseDivisor = 1.5f;

    protected override void Awake()
    {
        var registered = Session.Camera;
        if (!registered.TryRegister(this) && registered.Value.SceneObject != SceneObject) Destroy(SceneObject);
        if (target != null) offset = target.Position - Transform.Position;
    }

    protected override void Start() => ResetPosition();

    public void ResetPosition()
    {
        canTurn = false;
        localPositionZ = Transform.LocalPosition.Z;
    }

    protected override void Update()
    {
        // Last frame's shake comes out first, so the framing eases from where the camera was meant to be.
        if (shakeApplied != Vector3.Zero) { Transform.LocalPosition -= shakeApplied; shakeApplied = Vector3.Zero; }
        Follow();
        ApplyShake();
    }

    public const float ShakeSeconds = 0.3f;
    const float ShakeSize = 0.22f;
    float shakeLeft;
    Vector3 shakeApplied;

    /// <summary>True while a shake is playing.</summary>
    public bool Shaking => shakeLeft > 0f;

    /// <summary>A short shake, as when the tower hits a wall; it plays even once the camera has stopped following.</summary>
    public void Shake() => shakeLeft = ShakeSeconds;

    void ApplyShake()
    {
        if (shakeLeft <= 0f) return;
        shakeLeft -= Time.DeltaTime;
        if (shakeLeft <= 0f) return;
        float u = shakeLeft / ShakeSeconds;
        float t = (ShakeSeconds - shakeLeft) * 60f;
        shakeApplied = new Vector3(MathF.Sin(t * 1.9f), MathF.Cos(t * 2.3f) * 0.7f, 0f) * (ShakeSize * u);
        Transform.LocalPosition += shakeApplied;
    }

    void Follow()
    {
        if (stop || target == null) return;
        if (canTurn)
        {
            Transform.RotateAround(target.Position, Vector3.UnitY, CircleDegreesPerSecond * Time.DeltaTime);
            return;
        }
        // Per frame, not per second: each frame covers the same share of what is left.
        float h = (target.Position.Y - offset.Y) / RiseDivisor;
        float k = Math.Clamp(inputSmooth, 0f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + (h - p.Y) * k, p.Z + ((localPositionZ - h) - p.Z) * k);
    }

    public void OnPlayerDied() => stop = true;

    public void startTurning() => canTurn = true;

    public void activateSpeed()
    {
        if (speedEffect == null || !speedEffect.IsAlive) return;
        speedEffect.SetActive(true);
        Invoke(nameof(desactivateSpeed), desactivateSpeedCall ??= desactivateSpeed, 1f);
    }

    // Made once, not on every run that schedules it (a copy makes its own).
    Action desactivateSpeedCall;
    protected override void OnCloned() => desactivateSpeedCall = null;

    void desactivateSpeed()
    {
        if (speedEffect != null && speedEffect.IsAlive) speedEffect.SetActive(false);
    }
}
