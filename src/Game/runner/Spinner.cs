namespace Stackrun.Game.Runner;

/// <summary>
/// Turns its object about the world's up axis, so coins catch the light. Each one starts at its own angle,
/// taken from where it stands, so a row of coins never turns edge-on all at once.
/// </summary>
public sealed partial class Spinner : Component
{
    public float degreesPerSecond = 180f;
    /// <summary>Start at an angle of its own rather than as placed.</summary>
    public bool ownPhase = true;

    protected override void Start()
    {
        if (ownPhase)
            Transform.Rotation = Rotation.AngleAxis(PhaseAt(Transform.Position), System.Numerics.Vector3.UnitY) * Transform.Rotation;
    }

    /// <summary>A start angle in degrees that differs from place to place but is the same on every run.</summary>
    public static float PhaseAt(System.Numerics.Vector3 p)
    {
        float s = MathF.Sin(p.X * 12.9898f + p.Y * 4.1414f + p.Z * 78.233f) * 43758.5453f;
        return (s - MathF.Floor(s)) * 360f;
    }

    protected override void Update() =>
        Transform.Rotation = Rotation.AngleAxis(degreesPerSecond * Time.DeltaTime, System.Numerics.Vector3.UnitY) * Transform.Rotation;
}
