
namespace Stackrun.Game.Platform;

/// <summary>
/// The desktop's stand-in for a buzz: the main camera's field of view narrows a little and springs
/// back. The view angle is touched rather than the position so that it never fights a following camera.
/// </summary>
public sealed partial class ViewPulse : Component
{
    /// <summary>A 15 ms buzz is shorter than a frame; keep the pulse long enough to be seen.</summary>
    public const float MinSeconds = 0.12f;
    /// <summary>Degrees of field of view taken away at the pulse's start.</summary>
    public const float Depth = 1.2f;

    Camera target;
    float baseFieldOfView, duration, remaining;

    public bool Pulsing => target != null && target.IsAlive;

    static ViewPulse For(Runtime runtime)
    {
        if (runtime == null) return null;
        var session = GameSession.Of(runtime);
        if (session.Feedback.ViewPulse == null || !session.Feedback.ViewPulse.IsAlive)
        {
            var o = new SceneObject("ViewPulse");
            o.SurviveSceneLoads();
            session.Feedback.ViewPulse = o.AddComponent<ViewPulse>();
        }
        return session.Feedback.ViewPulse;
    }

    internal static void Start(Runtime runtime, long milliseconds)
    {
        var pulse = For(runtime);
        var camera = runtime?.MainCamera;
        if (pulse == null || camera == null) return;
        pulse.Begin(camera, MathF.Max(MinSeconds, milliseconds / 1000f));
    }

    internal static void Stop(Runtime runtime)
    {
        var pulse = runtime == null ? null : GameSession.Of(runtime).Feedback.ViewPulse;
        if (pulse != null && pulse.IsAlive) pulse.Restore();
    }

    void Begin(Camera camera, float seconds)
    {
        Restore();
        target = camera;
        baseFieldOfView = camera.FieldOfView;
        duration = remaining = seconds;
        target.FieldOfView = baseFieldOfView - Depth;
    }

    // The target is set only while a pulse runs, so restoring twice is harmless.
    void Restore()
    {
        if (target != null && target.IsAlive) target.FieldOfView = baseFieldOfView;
        remaining = 0f;
        target = null;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (!target.IsAlive) { target = null; return; }
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) { Restore(); return; }
        target.FieldOfView = baseFieldOfView - Depth * (remaining / duration);
    }
}
