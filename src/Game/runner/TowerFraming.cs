using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>
/// Keeps the character, the road ahead and the next wall in view as the tower grows. The follow camera
/// rises and draws back a unit for each unit the tower grows; this lifts its pivot further and brings it
/// forward again, so a tall tower is seen from above, with the road ahead beyond the character's head
/// rather than behind the tower, and it tilts the camera so that the character stays at one height on
/// screen. It leaves the camera alone once it has stopped, as the follow camera does.
/// </summary>
public sealed partial class TowerFraming : Component
{
    public CamController follow;
    public CameraFit fit;
    /// <summary>The camera's parent, which the follow camera never moves.</summary>
    public Transform pivot;
    /// <summary>The follow camera's local height at rest and the pivot's scale.</summary>
    public float restLocalHeight, pivotScale = CamController.RiseDivisor;
    /// <summary>Per unit the follow camera rises: how much higher the pivot goes, and how much of the drawing back it takes back.</summary>
    public float extraRise = 0.5f, backTaken = 0.85f;
    /// <summary>The character's middle above the followed point.</summary>
    public float characterMiddle = 0.6f;
    /// <summary>Where the character stands on screen in a portrait window, from -1 (bottom) to 1 (top).</summary>
    public float portraitHeightOnScreen = -0.22f;
    Camera cam;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (follow == null || follow.stop || follow.target == null || cam == null || pivot == null) return;
        float rise = MathF.Max(0f, (Transform.LocalPosition.Y - restLocalHeight) * pivotScale);
        pivot.LocalPosition = new Vector3(0f, extraRise * rise, backTaken * rise);
        Aim();
    }

    void Aim()
    {
        var at = Transform.Position;
        var middle = follow.target.Position + Vector3.UnitY * characterMiddle;
        var f = Transform.Forward;
        var heading = new Vector3(f.X, 0f, f.Z);
        if (heading.LengthSquared() < 1e-6f) return;
        heading = Vector3.Normalize(heading);
        float ahead = Vector3.Dot(middle - at, heading);
        if (ahead <= 0.1f) return;
        float aspect = fit != null ? fit.Aspect : CameraFit.PortraitAspect;
        float pitch = PitchFor(at.Y - middle.Y, ahead, cam.FieldOfView, CameraFit.CharacterHeightOnScreen(aspect, portraitHeightOnScreen));
        var look = heading * MathF.Cos(pitch) - Vector3.UnitY * MathF.Sin(pitch);
        Transform.Rotation = Rotation.LookRotation(look);
    }

    /// <summary>
    /// The downward tilt, in radians, that shows a point <paramref name="below"/> under the camera and
    /// <paramref name="ahead"/> in front of it at <paramref name="heightOnScreen"/> (-1 bottom, 1 top).
    /// </summary>
    public static float PitchFor(float below, float ahead, float verticalFieldOfView, float heightOnScreen)
    {
        float toPoint = MathF.Atan2(below, ahead);
        float offCentre = MathF.Atan(heightOnScreen * MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad));
        return toPoint + offCentre;
    }
}
