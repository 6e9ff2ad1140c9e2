using System.Numerics;

/// <summary>
/// Fits a wall piece's box colliders when the level starts: a piece under a "CylinderBarrier" group gets
/// small centred boxes; a piece facing against the road (directly, or by a quarter turn of its own on a
/// road that turned a quarter the other way) has its off-centre colliders mirrored.
/// </summary>
public sealed partial class AdjustBreakerCollider : Component
{
    const float Near = 3f;
    readonly List<BoxCollider> colliders = new();

    protected override void Start()
    {
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders);
        var parent = Transform.Parent;
        if (parent != null && parent.Name != null && parent.Name.StartsWith("CylinderBarrier", StringComparison.Ordinal))
        {
            foreach (var c in colliders) { c.Size = new Vector3(0.8f, 0.8f, 0.8f); c.Center = Vector3.Zero; }
            return;
        }
        float y = Transform.LocalEulerAngles.Y;
        if (Within(y, 180f) || Within(y, -180f)) { Mirror(); return; }
        if (Within(y, 270f)) y = -90f;
        else if (Within(y, -270f)) y = 90f;
        if (!Within(y, 90f) && !Within(y, -90f)) return;

        float turns = 0f;
        if (parent != null)
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                if (child == Transform) break;
                if (child.Name == "Г turningroad") turns -= 90f;
                else if (child.Name == "_I turningroad") turns += 90f;
            }
        if (Within(y + turns, 180f) || Within(y + turns, -180f)) Mirror();
    }

    static bool Within(float a, float b) => MathF.Abs(a - b) < Near;

    void Mirror()
    {
        foreach (var c in colliders)
        {
            var m = c.Center;
            c.Center = new Vector3(m.X, m.Y, -m.Z);
        }
    }
}

/// <summary>Carries a height change for the character's trail, read by the player's body.</summary>
public sealed partial class ChangeTrailHeightTrigger : Component
{
    public SceneObject[] endTriggers = System.Array.Empty<SceneObject>();
    public float Offset;

    public void DisableEndTriggers()
    {
        for (int i = 0; i < endTriggers.Length; i++) endTriggers[i]?.SetActive(false);
    }
}

/// <summary>A flag beside the road that tips over when something passes through it.</summary>
public sealed partial class IndicatorFlag : Stackrun.Game.SessionComponent
{
    public Transform flag;
    // Made once and replayed, so that tipping makes no garbage.
    Tween tip;

    protected override void Start()
    {
        if (flag != null) tip = Tween.Rotate(flag, new Vector3(90, 90, -90), 0.5f).Pause();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Vibration.Vibrate(Session, 15);
        PlayAnim();
    }

    public void PlayAnim()
    {
        if (flag == null) return;
        tip ??= Tween.Rotate(flag, new Vector3(90, 90, -90), 0.5f).Pause();
        tip.Restart();
    }
}

/// <summary>Spins its object about its own up axis.</summary>
public sealed partial class Rotator : Component
{
    public float speed;

    protected override void Update() => Transform.Rotate(new Vector3(0, speed * Time.DeltaTime, 0));
}

/// <summary>Rises along its own up axis and is gone one second after it starts.</summary>
public sealed partial class FloatUp : Component
{
    public float speed = 1f;

    protected override void Start() => Destroy(SceneObject, 1f);

    protected override void Update() => Transform.Translate(new Vector3(0, speed * Time.DeltaTime, 0), true);
}

/// <summary>Stops the runner when its body runs into something tagged "up".</summary>
public sealed class CrashDetector : Stackrun.Game.SessionComponent
{

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform?.Tag != SceneTags.Up) return;
        Session.RunSwitch = CharactereController.gameState.stop;
        // A stopped runner with the run still open would wait for ever: a crash ends the run as lost.
        var gm = Session.Manager.Value;
        if (gm != null && gm.RunInProgress)
        {
            gm.gameloose();
            GetComponent<Player>()?.CharacterDie();
        }
    }
}

/// <summary>Marks a turning road piece; the path progress takes them as checkpoints.</summary>
public sealed class TurningRoad : Component
{
}
