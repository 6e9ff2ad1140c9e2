using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>
/// Plays a character model's moves from its animator's switches: "Fall" starts a hop, "Dance" a dance
/// that goes on while it is set; otherwise the figure stands and breathes. A disabled animator leaves the
/// figure in the pose it has, so a dead character tumbles as it was.
/// </summary>
public sealed partial class CharacterMotion : Component
{
    public Animator anim;
    public Transform rig, head, armLeft, armRight, legLeft, legRight;

    public const float HopTime = 0.3f;
    const float HopHeight = 0.45f;

    Vector3 rigHome;
    Quaternion headHome, armLeftHome, armRightHome, legLeftHome, legRightHome;
    bool wasFalling;
    float hop = -1f; // seconds into the current hop; negative when none
    float clock;

    /// <summary>Height of the figure above its stand now (for tests and the hop's look).</summary>
    internal float Lift => rig.LocalPosition.Y - rigHome.Y;

    bool ready;

    // Not on waking: a model made outside a scene builder wakes before its parts are handed over.
    protected override void Start()
    {
        ready = rig != null && head != null && armLeft != null && armRight != null && legLeft != null && legRight != null;
        if (!ready) return;
        rigHome = rig.LocalPosition;
        headHome = head.LocalRotation;
        armLeftHome = armLeft.LocalRotation; armRightHome = armRight.LocalRotation;
        legLeftHome = legLeft.LocalRotation; legRightHome = legRight.LocalRotation;
    }

    protected override void Update()
    {
        if (!ready || anim == null || !anim.Enabled) return;
        float dt = Time.DeltaTime;
        clock += dt;

        bool falling = anim.GetBool("Fall");
        if (falling && !wasFalling) hop = 0f; // every new hop starts from the ground
        wasFalling = falling;

        if (hop >= 0f)
        {
            hop += dt;
            float u = Math.Min(hop / HopTime, 1f);
            float up = MathF.Sin(u * MathF.PI);
            Pose(new Vector3(0, HopHeight * up, 0), 0f, 0f, 150f * up, 150f * up, -40f * up, -40f * up, 0f);
            if (u >= 1f) hop = -1f;
            return;
        }

        if (anim.GetBool("Dance"))
        {
            float beat = clock * MathF.Tau * 1.8f;
            float bounce = MathF.Abs(MathF.Sin(beat)) * 0.16f;
            float twist = MathF.Sin(beat * 0.5f) * 25f;
            float wave = 120f + MathF.Sin(beat) * 45f;
            Pose(new Vector3(0, bounce, 0), twist, MathF.Sin(beat) * 12f, wave, 240f - wave, MathF.Max(0f, MathF.Sin(beat)) * -35f, MathF.Max(0f, -MathF.Sin(beat)) * -35f, -twist * 0.6f);
            return;
        }

        // Standing: a slow breath and a small sway of the arms.
        float breath = MathF.Sin(clock * MathF.Tau * 0.6f);
        Pose(new Vector3(0, breath * 0.015f, 0), 0f, 0f, 6f + breath * 3f, 6f + breath * 3f, 0f, 0f, 0f);
    }

    /// <summary>Arms turn outward by their angles (0 hanging, 180 straight up); legs swing forward.</summary>
    void Pose(Vector3 lift, float twist, float lean, float armL, float armR, float legL, float legR, float headTurn)
    {
        rig.LocalPosition = rigHome + lift;
        rig.LocalRotation = Rotation.Euler(0, twist, lean);
        armLeft.LocalRotation = armLeftHome * Rotation.Euler(0, 0, -armL);
        armRight.LocalRotation = armRightHome * Rotation.Euler(0, 0, armR);
        legLeft.LocalRotation = legLeftHome * Rotation.Euler(legL, 0, 0);
        legRight.LocalRotation = legRightHome * Rotation.Euler(legR, 0, 0);
        head.LocalRotation = headHome * Rotation.Euler(0, headTurn, 0);
    }
}
