using System.Numerics;
using Stackrun.Game;

/// <summary>
/// Moves the runner along the road at its speed, lets the player shift it sideways by dragging, keeps it
/// on the current road's width and turns it on the road's turning pieces.
/// </summary>
public sealed partial class CharactereController : Stackrun.Game.SessionComponent
{
    public enum gameState
    {
        playing = 0,
        stop = 1,
    }

    /// <summary>The whole game's run switch: only the game manager sets it to playing.</summary>
    public static gameState state
    {
        get => GameSession.Current.RunSwitch;
        set => GameSession.Current.RunSwitch = value;
    }

    public float speed = 1f;
    public float controlsSensitivity = 2.5f;
    public bool rotate;
    public Vector3 direction = new(0, 0, 1);
    public float t = 1f;
    public float minx = -1.95f, maxx = 1.95f;
    public Vector3 offset;
    public Vector3 curentpos;

    /// <summary>The registered runner (the session's).</summary>
    public static CharactereController instance
    {
        get => GameSession.Current.Runner.Value;
        set => GameSession.Current.Runner.Value = value;
    }

    /// <summary>The speed most levels run at.</summary>
    public const float BaseSpeed = 12f;

    /// <summary>The speed the level set, which a boost returns to.</summary>
    public float LevelSpeed { get; private set; } = BaseSpeed;
    /// <summary>How far the pointer must be dragged (world units, 10 in front of the camera) before steering.</summary>
    public const float DeadZone = 0.5f;
    const float PointerDepth = 10f;
    /// <summary>"Mouse X" units per second while a steering key is held: about one road width a second.</summary>
    public const float KeyAxisPerSecond = 90f;
    const float DegToRad = 0.017453292f;

    static readonly Vector3 Forward = new(0, 0, 1);

    // One turning tween, made once and restarted on each turn, so that a turn makes no garbage.
    Tween turn;
    Quaternion turnFrom, turnTo;

    protected override void Awake()
    {
        var runner = Session.Runner;
        if (!runner.TryRegister(this) && runner.Value.SceneObject != SceneObject) Destroy(SceneObject);
    }

    protected override void Start()
    {
        minx = -1.95f;
        maxx = 1.95f;
        direction = Forward;
        LevelSpeed = speed;
        Session.RunSwitch = gameState.stop;
        turn ??= Tween.Value(this, 0f, 1f, 1f, TurnStep).Pause();
    }

    protected override void Update()
    {
        var run = Session.RunSwitch;
        if (rotate)
        {
            rotate = false;
            Turn(Rotation.Euler(Rotation.ToEuler(Rotation.LookRotation(direction, Vector3.UnitY))));
            if (Vector3.Distance(curentpos, offset) <= DeadZone) UpdateCurrentPosValue();
        }
        if (Input.PointerDown) UpdateOffsetValue();
        if (Input.PointerHeld) UpdateCurrentPosValue();

        // The steering keys are a desktop addition: they steer at once, with no drag and no dead zone.
        bool dragSteers = Vector3.Distance(curentpos, offset) > DeadZone;
        float keys = Input.GetAxis("Horizontal");
        if ((dragSteers || keys != 0f) && run == gameState.playing)
        {
            float axis = (dragSteers ? Input.GetAxis("Mouse X") : 0f) + keys * KeyAxisPerSecond * Time.DeltaTime;
            float a = axis * controlsSensitivity * DegToRad;
            var p = Transform.Position;
            if (direction == Forward)
            {
                p.X += a;
                Transform.Position = new Vector3(Mathf.Clamp(p.X, minx, maxx), 0, p.Z);
            }
            else
            {
                p.Z += a * t;
                Transform.Position = new Vector3(p.X, 0, Mathf.Clamp(p.Z, minx, maxx));
            }
        }

        if (run == gameState.playing) Transform.Position += direction * speed * Time.DeltaTime;
    }

    /// <summary>Turns to face the new road over a second, the shortest way (as a rotation tween does).</summary>
    void Turn(Quaternion to)
    {
        turn ??= Tween.Value(this, 0f, 1f, 1f, TurnStep).Pause();
        turnFrom = Transform.Rotation;
        turnTo = to;
        turn.Restart();
    }

    void TurnStep(float k) => Transform.Rotation = Quaternion.Slerp(turnFrom, turnTo, k);

    protected override void OnCloned() { turn = null; resetSpeedCall = null; }

    void UpdateOffsetValue() => offset = PointerWorldPoint();

    void UpdateCurrentPosValue() => curentpos = PointerWorldPoint();

    Vector3 PointerWorldPoint()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return Vector3.Zero;
        var p = Input.PointerPosition;
        return cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, PointerDepth));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        bool right = tag == SceneTags.TurnRight;
        if (!right && tag != SceneTags.TurnLeft) return;

        other.Enabled = false; // each turning piece turns once
        t = right ? -1f : 1f;
        var piece = other.Transform.Position;
        if (direction == Forward)
        {
            direction = right ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
            minx = piece.Z - 2f;
            maxx = piece.Z + 2f;
        }
        else
        {
            direction = Forward;
            minx = piece.X - 2f;
            maxx = piece.X + 2f;
        }
        curentpos = Vector3.Zero;
        offset = Vector3.Zero;
        rotate = true;
    }

    public void changeSpped(int value)
    {
        speed += value;
        Invoke(nameof(resetSpeed), resetSpeedCall ??= resetSpeed, 2f);
    }

    // Made once, not on every run that schedules it (a copy makes its own).
    Action resetSpeedCall;

    void resetSpeed() => speed = LevelSpeed;
}
