using Stackrun.Game;
using Stackrun.Game.Tower;
using System.Numerics;
using tivrol.Extensions;

/// <summary>
/// The column of cubes under the character: a collected cube goes in at the bottom and everything above
/// rises one unit. Its trigger volume, in front of the base at road height, meets what lies on the road:
/// cubes of the player's style are collected, a cube of another style costs the newest object (or the run),
/// speed-up pads boost the runner and magnets switch on the pull volume.
/// </summary>
public sealed class TowerBuilder : Component
{
    Stackrun.Game.GameSession session;
    /// <summary>The game session of this component's runtime.</summary>
    Stackrun.Game.GameSession Session => session ??= Stackrun.Game.GameSession.Of(Runtime);

    public MeshRenderer blockRenderer;
    public float y_offset;
    public SceneObject baseo;
    public AudioSource cubeCollectSound;
    public AudioSource cubeDropSound;
    public AudioSource speedUp;
    public SceneObject magnetTool;
    public SceneObject towerBuildEffect;
    public Transform charactereStand;
    public SceneObject current_up;
    /// <summary>The registered tower (the session's).</summary>
    public static TowerBuilder instance
    {
        get => GameSession.Current.Tower.Value;
        set => GameSession.Current.Tower.Value = value;
    }

    public const string TemplatePath = "prefabs/towerbuild";
    const float MagnetSeconds = 2.5f;
    const int ReservedChildren = 96;

    TowerBuildEffects effects;
    TowerContacts contacts;
    Deadlines magnetOff = new(4);

    protected override void OnCloned()
    {
        effects = null;
        contacts = null;
        magnetOff = new(4);
    }

    protected override void Awake()
    {
        Session.Tower.TryRegister(this);
    }

    protected override void Start()
    {
        current_up = baseo;
        // The tallest tower fits without the child list growing mid-run.
        Transform.ReserveChildren(ReservedChildren);
        if (towerBuildEffect != null) effects ??= new TowerBuildEffects(Transform, towerBuildEffect);
        contacts ??= new TowerContacts(Session.World.ContactLines);
        var found = new List<SceneObject>();
        Runtime.FindAllWithTag(SceneTags.Cube, found);
        contacts.Prepare(blockRenderer != null ? blockRenderer.Material : null, MaterialLoader.BlockMaterial, found);
        // Read through the upgrade's declaration: a stored 500 plays as level 5.
        IncreaseBlocks(Session.Progress.ExtraStartingCubes);
    }

    /// <summary>The build bursts beside the column (none before the tower starts).</summary>
    public TowerBuildEffects Effects => effects;

    protected override void Update()
    {
        float now = Time.Now;
        effects?.Update(now);
        while (magnetOff.TakeDue(now))
            if (magnetTool != null) magnetTool.SetActive(false);
    }

    void PlayBuildEffect() =>
        effects?.Play(charactereStand != null ? charactereStand.LocalPosition : Vector3.Zero, Time.Now);

    public void IncreaseBlocks(int value)
    {
        for (int i = 0; i < value; i++)
        {
            var template = Runtime.Resources.Load<SceneObject>(TemplatePath);
            if (template == null) return;
            var clone = Instantiate(template);
            clone.Tag = SceneTags.Untagged;
            addToBuilding(clone);
        }
    }

    public void addToBuilding(SceneObject cube)
    {
        var t = cube.Transform;
        int carried = t.ChildCount;
        for (int i = 0; i < carried + 1; i++) makeGap();
        

        t.SetParent(Transform, true);
        t.LocalPosition = new Vector3(0, y_offset, -0.4f);
        JoinPhysics(cube);

        PlayBuildEffect();

        
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            Session.Manager.Value?.addScore(child.Position);
            child.SetParent(Transform, true);
            JoinPhysics(child.SceneObject);
        }
    }

    /// <summary>
    /// A cube on the road lies still without a body of its own (so idle cubes cost physics nothing); in the
    /// tower it falls onto the one below, held in x and z by its constraints.
    /// </summary>
    static void JoinPhysics(SceneObject cube)
    {
        var body = cube.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.Enabled = true;
    }

    /// <summary>Lifts the whole column (and the bursts beside it) by one cube.</summary>
    public void makeGap()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Translate(Vector3.UnitY, true);
        effects?.Lift();
    }

    // Each magnet switches the pull on and off again after its own time, as a routine per magnet would.
    void activateMagnet()
    {
        if (magnetTool != null) magnetTool.SetActive(true);
        magnetOff.Add(Time.Now + MagnetSeconds);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag == SceneTags.Cube)
        {
            var mine = blockRenderer != null ? blockRenderer.Material : null;
            var theirs = other.SceneObject.GetComponent<MeshRenderer>()?.Material;
            contacts ??= new TowerContacts(Session.World.ContactLines);
            Runtime.Log.Info(contacts.Line(mine, theirs));
            if (TowerContacts.SameStyle(mine, theirs)) Collect(other.SceneObject);
            else WrongCube();
        }
        else if (tag == SceneTags.SpeedUp)
        {
            AudioSourceExtension.TryToPlay(speedUp);
            Session.Runner.Value?.changeSpped(10);
            Session.Camera.Value?.activateSpeed();
        }
        else if (tag == SceneTags.Wall || tag == SceneTags.Finish)
        {
            AudioSourceExtension.TryToPlay(cubeDropSound);
        }
        else if (tag == SceneTags.Magnet)
        {
            Destroy(other.SceneObject);
            activateMagnet();
        }
    }

    void Collect(SceneObject cube)
    {
        AudioSourceExtension.TryToPlay(cubeCollectSound); 
        Vibration.Vibrate(15);
        Session.PlayerBody.Value?.Jump();
        if (current_up != null) current_up.Tag = SceneTags.Untagged;
        current_up = cube;
        Session.Manager.Value?.addScore(cube.Transform.Position);
        addToBuilding(cube);
    }

    // A cube of another style costs the newest cube of the column; with none left, the run.
    void WrongCube()
    {
        int c = Transform.ChildCount;
        if (c >= 2 && Transform.GetChild(c - 1).SceneObject != baseo)
        {
            Transform.GetChild(c - 1).SetParent(null, true);
            return;
        }
        CharactereController.state = CharactereController.gameState.stop;
        Session.Manager.Value?.gameloose();
        baseo?.GetComponent<Player>()?.CharacterDie();
    }

    /// <summary>Cubes the tower holds now, of any style (shown ones: water hides cubes it takes).</summary>
    public int CubeCount
    {
        get
        {
            int n = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var o = t.GetChild(i).SceneObject;
                if (o.ActiveSelf && o.GetComponent<Collectables>() != null) n++;
            }
            return n;
        }
    }
}

/// <summary>The magnet's pull volume: while shown, a loose cube that enters it joins the tower at once.</summary>
public sealed class MagnetToolManager : Component
{
    Stackrun.Game.GameSession session;
    /// <summary>The game session of this component's runtime.</summary>
    Stackrun.Game.GameSession Session => session ??= Stackrun.Game.GameSession.Of(Runtime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != SceneTags.Cube) return;
        var tower = Session.Tower.Value;
        if (tower == null || !tower.IsAlive) return;
        // Every loose cube, of any style (no material comparison); one already in the tower or carried is not loose.
        if (other.Transform.Parent != null) return;
        tower.addToBuilding(other.SceneObject);
    }
}
