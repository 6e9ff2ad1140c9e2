namespace Stackrun.Game.Runner;

/// <summary>Turns its object about the world's up axis, so coins catch the light.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;

    protected override void Update() =>
        Transform.Rotation = Rotation.AngleAxis(degreesPerSecond * Time.DeltaTime, System.Numerics.Vector3.UnitY) * Transform.Rotation;
}
