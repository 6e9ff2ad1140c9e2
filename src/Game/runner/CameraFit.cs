namespace Stackrun.Game.Runner;

/// <summary>
/// Fits the camera's field of view to the window's shape so that the road, the tower and the walls ahead
/// are as large, measured against the window's shorter side, as in the portrait window the game was first
/// framed for. A portrait window keeps its vertical angle; from there to square the angle across the width
/// holds, and a square or landscape window holds it across the height, short of a horizontal angle that
/// would stretch what stands at the corners.
/// </summary>
public sealed partial class CameraFit : Component
{
    public float portraitFieldOfView = 64f;
    public float maxHorizontalFieldOfView = 80f;
    /// <summary>The width over height of the window the portrait angle was chosen for.</summary>
    public const float PortraitAspect = 9f / 16f;
    Camera cam;
    float lastAspect = -1f;

    /// <summary>The window's width over height, as last fitted.</summary>
    public float Aspect => lastAspect > 0f ? lastAspect : PortraitAspect;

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
        if (aspect <= PortraitAspect) return portrait;
        // The angle across the portrait window's width, held across the shorter side.
        float acrossShorter = MathF.Tan(portrait * 0.5f * Mathf.Deg2Rad) * PortraitAspect;
        float halfV = aspect < 1f ? acrossShorter / aspect : acrossShorter;
        float halfCap = MathF.Tan(maxHorizontal * 0.5f * Mathf.Deg2Rad) / aspect;
        return 2f * MathF.Atan(MathF.Min(halfV, halfCap)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Where the character stands on screen, from -1 (bottom) to 1 (top): a little below the middle in a
    /// portrait window, nearer to it in a wide one, whose view is shorter and whose play button is lower.
    /// </summary>
    public static float CharacterHeightOnScreen(float aspect, float portrait)
    {
        const float wide = -0.2f;
        if (aspect <= PortraitAspect) return portrait;
        if (aspect >= 1f) return wide;
        return portrait + (wide - portrait) * (aspect - PortraitAspect) / (1f - PortraitAspect);
    }
}
