using System.Numerics;

/// <summary>
/// Stand-in follow camera: rides behind the runner and rises and pulls back with the character's height.
/// Only what the world needs of it (speed effect, circling at the finish, stopping on death) is here.
/// </summary>
public sealed class CamController : Component
{
    public static CamController instance;
    public Transform target;
    public Vector3 baseOffset = new(0, 9.5f, -10f);
    bool frozen;

    protected override void Awake()
    {
        if (instance == null || !instance.IsAlive || instance.Runtime != Runtime) instance = this;
    }

    public void activateSpeed() { }
    public void startTurning() { }
    public void OnPlayerDied() => frozen = true;

    protected override void LateUpdate()
    {
        if (frozen || target == null || Transform.Parent == null) return;
        float h = Transform.Parent.InverseTransformPoint(target.Position).Y;
        var want = baseOffset + new Vector3(0, h * 0.9f, -h * 0.45f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = Vector3.Lerp(p, want, Math.Min(1f, Time.DeltaTime * 4f));
    }
}
