namespace Stackrun.Game.Runner;

/// <summary>
/// Fits the camera's field of view to the window's shape: tall windows get a taller view, so some sky
/// shows above the road; wide ones are held to a horizontal angle that does not stretch what stands at
/// the corners.
/// </summary>
public sealed partial class CameraFit : Component
{
    public float portraitFieldOfView = 64f;
    public float maxHorizontalFieldOfView = 80f;
    Camera cam;
    float lastAspect = -1f;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var screen = Runtime.Screen;
        if (cam == null || screen.Width <= 0 || screen.Height <= 0) return;
        float aspect = (float)screen.Width / screen.Height;
        if (aspect == lastAspect) return;
        lastAspect = aspect;
        cam.FieldOfView = FieldOfViewFor(aspect, portraitFieldOfView, maxHorizontalFieldOfView);
    }

    /// <summary>The vertical angle for a window of that width over height.</summary>
    public static float FieldOfViewFor(float aspect, float portrait, float maxHorizontal)
    {
        float halfH = MathF.Tan(maxHorizontal * 0.5f * Mathf.Deg2Rad);
        float capped = 2f * MathF.Atan(halfH / aspect) * Mathf.Rad2Deg;
        return MathF.Min(portrait, capped);
    }
}
