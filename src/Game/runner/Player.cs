using Stackrun.Game;
using System.Numerics;
using tivrol.Extensions;

/// <summary>
/// The character's base object, the tower's first child: it shows the chosen character and block style and
/// reacts to what the character's own body meets. A wall or water kills it, a finish step wins with that
/// step's multiplier, and a coin is picked up here only when no cube is left to pick it up.
/// </summary>
public sealed partial class Player : Stackrun.Game.SessionComponent
{

    public Transform CharactersParent;
    public MeshRenderer BallRenderer;
    public Animator anim;
    /// <summary>The registered player body (the session's).</summary>
    public static Player Instances
    {
        get => GameSession.Current.PlayerBody.Value;
        set => GameSession.Current.PlayerBody.Value = value;
    }
    public Transform trailTransform;
    public CoinManager coinM;
    public SceneObject character;
    public bool Died;

    protected override void Start()
    {
        var registered = Session.PlayerBody;
        if (!registered.TryRegister(this) && registered.Value.SceneObject != SceneObject) Destroy(this);

        coinM = Runtime.FindWithTag(SceneTags.CoinAnimator)?.GetComponent<CoinManager>();
        if (BallRenderer != null) BallRenderer.Material = MaterialLoader.BlockMaterialOf(Session);
        activateCharactere();
    }

    void activateCharactere()
    {
        if (CharactersParent == null) return;
        int n = CharactersParent.ChildCount;
        int s = Session.Progress.SelectedCharacter;
        for (int i = 0; i < n - 1; i++) CharactersParent.GetChild(i).SceneObject.SetActive(false);
        // A stored choice outside the holder shows no character and keeps the animator the scene gave.
        if (s < 0 || s >= n) return;
        character = CharactersParent.GetChild(s).SceneObject;
        character.SetActive(true);
        anim = character.GetComponent<Animator>();
        // The parameters exist from the start, so the first hop or dance adds nothing.
        if (anim != null && !anim.GetBool("Fall")) anim.SetBool("Fall", false);
        if (anim != null && !anim.GetBool("Dance")) anim.SetBool("Dance", false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        string tag = other.Tag;
        if (tag == SceneTags.Wall || tag == SceneTags.Water)
        {
            // Coming to rest on top of a wall the tower was just tall enough for is not running into it.
            if (tag == SceneTags.Wall && Collectables.Landed(GetComponent<Collider>(), other)) return;
            Session.RunSwitch = CharactereController.gameState.stop;
            Session.Manager.Value?.gameloose();
            if (tag == SceneTags.Water)
            {
                bool lava = HazardSurface.IsLava(other);
                Runtime.Log.Info($"The character fell into the {(lava ? "lava" : "water")} on frame {Time.FrameCount}.");
                var losses = Session.Losses.Value;
                losses?.Splash(Transform.Position, lava);
                losses?.Thud(); // heard like any other loss
                CharacterDie(sink: true);
            }
            else
            {
                Session.Camera.Value?.Shake();
                CharacterDie();
            }
        }
        else if (tag == SceneTags.Finish)
        {
            Session.Camera.Value?.startTurning();
            anim?.SetBool("Dance", true);
            Session.RunSwitch = CharactereController.gameState.stop;
            int n = StepMultiplier.Of(other);
            if (n <= 0)
            {
                Runtime.Log.Error($"The finish step group \"{other.Transform.Parent?.Name}\" carries no multiplier; the win is not counted.");
                return;
            }
            var gm = Session.Manager.Value;
            if (gm == null) return;
            // The stored level advances once per won run, not once per step the body touches.
            bool accepted = gm.RunInProgress;
            gm.Win(n);
            // A level played again from the levels screen never moves the stored level.
            if (accepted && !Session.Play.Again) Session.Progress.AdvanceLevel();
        }
        else if (tag == SceneTags.Xn)
        {
            var cam = Runtime.MainCamera;
            if (cam != null) cam.Transform.Position += new Vector3(0, 1, 0);
            // Each step climbed is called out over the character.
            var step = other.Transform.Parent?.SceneObject.GetComponent<StepMultiplier>();
            var callouts = Session.World.Callouts;
            if (step != null && callouts != null && callouts.IsAlive) callouts.Climbed(step.Multiplier, step.Top, Transform.Position + new Vector3(0, 2.6f, 0));
        }
        else if (tag == SceneTags.TrailOffsetChanger)
        {
            var changer = other.SceneObject.GetComponent<ChangeTrailHeightTrigger>();
            if (changer != null) ChangeTrailHeight(changer.Offset);
        }
    }

    void ChangeTrailHeight(float offset)
    {
        if (trailTransform == null) return;
        var p = trailTransform.LocalPosition;
        trailTransform.LocalPosition = new Vector3(p.X, p.Y + offset, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Died || other.Tag != SceneTags.Coin) return;
        var tower = Transform.Parent;
        if (tower != null && tower.SceneObject.GetComponentInChildren<Collectables>() != null) return;
        CoinPickup.Take(Session, other.SceneObject, coinM);
    }

    const float HopSeconds = 0.3f;
    // Each hop ends on its own time, as a routine per hop would; a timer makes no garbage.
    Deadlines hopsEnd = new(4);

    protected override void OnCloned() => hopsEnd = new(4);

    public void Jump() => start_jump();

    void start_jump()
    {
        anim?.SetBool("Fall", true);
        hopsEnd.Add(Time.Now + HopSeconds);
    }

    protected override void Update()
    {
        while (hopsEnd.TakeDue(Time.Now)) anim?.SetBool("Fall", false);
        if (sinking) Sink();
    }

    // Drops to the surface at once, then goes under slowly, drifting on; it stops once out of sight
    // instead of falling for ever.
    void Sink()
    {
        var body = CharactersParent?.SceneObject.GetComponent<Rigidbody>();
        if (body == null) { sinking = false; return; }
        float y = CharactersParent.Position.Y;
        if (y < SunkDepth || Time.Now >= sinkEnds)
        {
            sinking = false;
            body.Velocity = Vector3.Zero;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            return;
        }
        var drift = Transform.Forward * (y > 0f ? SinkDrift : SinkDrift * 0.5f);
        body.Velocity = drift + new Vector3(0, y > 0f ? -DropSpeed : -SinkSpeed, 0);
    }

    const float DropSpeed = 5f, SinkSpeed = 0.8f, SinkDrift = 1.2f, SinkSeconds = 4f, SunkDepth = -1.5f;
    float sinkEnds;
    bool sinking;

    /// <summary>
    /// The run is over for the character: knocked back and tumbling, or (in water or lava) sinking
    /// slowly where it fell in, passing through the surface.
    /// </summary>
    public void CharacterDie(bool sink = false)
    {
        if (Died) return;
        Died = true;
        Session.Camera.Value?.OnPlayerDied();
        if (character != null && !sink)
        {
            var own = character.GetComponentInChildren<Collider>(true);
            if (own != null) own.Enabled = true;
        }
        var holderCollider = CharactersParent?.SceneObject.GetComponent<Collider>();
        if (holderCollider != null) holderCollider.Enabled = false;
        if (anim != null) anim.Enabled = false;
        if (BallRenderer != null) BallRenderer.SceneObject.SetActive(false);
        var towerTrigger = Transform.Parent?.SceneObject.GetComponent<Collider>();
        if (towerTrigger != null) Destroy(towerTrigger);
        var own2 = GetComponent<Collider>();
        if (own2 != null) Destroy(own2);
        // With its collider gone the base would sink through the road; it stays where it died.
        var baseBody = GetComponent<Rigidbody>();
        if (baseBody != null) { baseBody.Velocity = Vector3.Zero; baseBody.Constraints = RigidbodyConstraints.FreezeAll; }
        var body = CharactersParent?.SceneObject.GetComponent<Rigidbody>();
        if (body != null && sink)
        {
            // On into the water a little with the run's momentum, going under as it goes.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.UseGravity = false;
            sinking = true;
            sinkEnds = Time.Now + SinkSeconds;
            Sink();
        }
        else if (body != null)
        {
            body.Constraints = RigidbodyConstraints.None;
            // Knocked back and tipping, so the fall reads as a tumble.
            var back = -Transform.Forward;
            body.Velocity = back * 2.5f + new Vector3(0, 3f, 0);
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, back) * 220f;
        }
    }
}
