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
public sealed partial class TowerBuilder : Stackrun.Game.SessionComponent
{

    /// <summary>The base block's renderer; the body paints it with the chosen style.</summary>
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
    Material ownStyle;

    /// <summary>
    /// The player's block style, the one a loose cube must have to be collected: the chosen style itself,
    /// whatever the base block happens to be painted with.
    /// </summary>
    public Material OwnStyle => ownStyle ??= MaterialLoader.BlockMaterialOf(Session);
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
        contacts.Prepare(OwnStyle, found);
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
            var mine = OwnStyle;
            var theirs = other.SceneObject.GetComponent<MeshRenderer>()?.Material;
            contacts ??= new TowerContacts(Session.World.ContactLines);
            Runtime.Log.Info(contacts.Line(mine, theirs));
            if (TowerContacts.SameStyle(mine, theirs)) Collect(other.SceneObject);
            else WrongCube(other);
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
        Vibration.Vibrate(Session, 15);
        Session.PlayerBody.Value?.Jump();
        if (current_up != null) current_up.Tag = SceneTags.Untagged;
        current_up = cube;
        Session.Manager.Value?.addScore(cube.Transform.Position);
        addToBuilding(cube);
    }

    // A cube of another style costs the newest cube of the column; with none left, the run.
    void WrongCube(Collider wrong)
    {
        var newest = NewestCube();
        if (newest != null)
        {
            KnockOff(newest, wrong);
            return;
        }
        Session.RunSwitch = CharactereController.gameState.stop;
        Session.Manager.Value?.gameloose();
        baseo?.GetComponent<Player>()?.CharacterDie();
    }

    /// <summary>The cube that joined the column last (it went in at the bottom), or null when none is left.</summary>
    public SceneObject NewestCube()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var o = t.GetChild(i).SceneObject;
            if (o != baseo && o.ActiveSelf && o.GetComponent<Collectables>() != null) return o;
        }
        return null;
    }

    const float KnockSpeed = 4.5f, KnockLift = 5f, KnockedSeconds = 1.5f;

    /// <summary>
    /// Throws the cube off the column, up and to the side away from <paramref name="by"/>, tumbling, so
    /// that it is seen going; it is out of play from then on and gone a moment later.
    /// </summary>
    void KnockOff(SceneObject cube, Collider by)
    {
        var t = cube.Transform;
        t.SetParent(null, true);
        cube.Tag = SceneTags.Untagged;
        var box = cube.GetComponent<Collider>();
        if (box != null) box.Enabled = false;
        var run = Transform.Forward;
        var right = new Vector3(run.Z, 0, -run.X);
        float side = by != null ? Vector3.Dot(t.Position - by.Transform.Position, right) : 0f;
        var away = right * (side < 0f ? -1f : 1f);
        var body = cube.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Enabled = true;
            body.Constraints = RigidbodyConstraints.None;
            body.Velocity = away * KnockSpeed + new Vector3(0, KnockLift, 0) - run * 2f;
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, away) * 360f;
        }
        Destroy(cube, KnockedSeconds);
        Session.Losses.Value?.Lost(t.Position, CubeLoss.WrongCube);
        TookFromBelow(by);
    }

    // ---- the column coming down ----

    Collider settleAfter;
    readonly List<Transform> column = new(ReservedChildren);

    /// <summary>
    /// Something (a wall, a wrong cube) took cubes from under the column: once the column's bottom is past
    /// it, the column comes down to the road at once instead of falling there.
    /// </summary>
    public void TookFromBelow(Collider obstacle) => settleAfter = obstacle;

    protected override void LateUpdate()
    {
        if (settleAfter == null) return;
        if (Session.RunSwitch != CharactereController.gameState.playing) { settleAfter = null; return; }
        GatherColumn();
        var lowest = column.Count > 0 ? column[0] : baseo?.Transform;
        var own = lowest?.SceneObject.GetComponent<Collider>();
        if (own == null || !own.Enabled) { settleAfter = null; return; }
        if (settleAfter.IsAlive && settleAfter.Enabled && !Past(own.WorldBounds, settleAfter.WorldBounds, Transform.Forward)) return;
        settleAfter = null;
        Settle();
    }

    // Wholly beyond the obstacle along the way the runner goes (until then the column rides on it or meets
    // its face), by more than a frame's run at the top speed, so that coming down does not brush its edge.
    const float ClearOf = 0.5f;

    static bool Past(in Bounds mine, in Bounds obstacle, Vector3 run)
    {
        var reach = (mine.Size + obstacle.Size) * 0.5f;
        float apart = Vector3.Dot(mine.Center - obstacle.Center, run);
        return apart >= MathF.Abs(run.X) * reach.X + MathF.Abs(run.Z) * reach.Z + ClearOf;
    }

    // The shown cubes of the column, lowest first (water hides the cubes it takes: they are no longer in it).
    void GatherColumn()
    {
        column.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject != baseo && c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<Collectables>() != null) column.Add(c);
        }
        // Insertion sort: a sort with a comparer makes a delegate.
        for (int i = 1; i < column.Count; i++)
        {
            var c = column[i];
            float y = c.Position.Y;
            int j = i - 1;
            while (j >= 0 && column[j].Position.Y > y) { column[j + 1] = column[j]; j--; }
            column[j + 1] = c;
        }
    }

    /// <summary>Stacks the column on the road: a cube per unit from the bottom, the character's base on top.</summary>
    void Settle()
    {
        for (int i = 0; i < column.Count; i++)
        {
            var p = column[i].LocalPosition;
            column[i].LocalPosition = new Vector3(p.X, y_offset + i, p.Z);
            Still(column[i].SceneObject);
        }
        if (baseo == null) return;
        var b = baseo.Transform.LocalPosition;
        baseo.Transform.LocalPosition = new Vector3(b.X, column.Count, b.Z);
        Still(baseo);
    }

    static void Still(SceneObject o)
    {
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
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
public sealed class MagnetToolManager : Stackrun.Game.SessionComponent
{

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
