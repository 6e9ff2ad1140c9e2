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
    const float EffectSeconds = 4f;
    // Build effects in play at once before the oldest is taken back early: a pick-up every
    // third of a second for the effect's four seconds.
    const int BuildEffects = 12;
    const int ReservedChildren = 96;

    // The build effects come from a pool filled at load; the ones in the tower wait here, oldest first,
    // for their four seconds to pass.
    ObjectPool<SceneObject> effects;
    Queue<SceneObject> liveEffects = new(BuildEffects);
    Deadlines effectsDue = new(BuildEffects);
    Deadlines magnetOff = new(4);

    protected override void OnCloned()
    {
        effects = null;
        liveEffects = new(BuildEffects);
        effectsDue = new(BuildEffects);
        magnetOff = new(4);
    }

    protected override void Awake()
    {
        GameSession.Of(Runtime).Tower.TryRegister(this);
    }

    protected override void Start()
    {
        current_up = baseo;
        // The tallest tower and its effects fit without the child list growing mid-run.
        Transform.ReserveChildren(ReservedChildren);
        PrepareEffects();
        PrepareContactLines();
        int level = Runtime.Store.GetInt(GameConstants.PreferenceKeys.ADDITONAL_BLOCKS_FEATURE_LEVEL, 0);
        IncreaseBlocks(level - 1);
    }

    void PrepareEffects()
    {
        if (towerBuildEffect == null || effects != null) return;
        effects = new ObjectPool<SceneObject>(MakeEffect, reset: static fx => fx.SetActive(false), maxSize: BuildEffects, usable: static fx => fx.IsAlive);
        effects.Prewarm(BuildEffects);
    }

    SceneObject MakeEffect()
    {
        var fx = Instantiate(towerBuildEffect);
        fx.GetComponent<BurstEffect>()?.Prepare();
        return fx;
    }

    // The materials a contact can meet are known at load: the player's block style and the styles of
    // the cubes lying in the level.
    void PrepareContactLines()
    {
        var mine = blockRenderer != null ? blockRenderer.Material : null;
        var found = new List<SceneObject>();
        Runtime.FindAllWithTag("towerbuild", found);
        ContactLine(mine, MaterialLoader.BlockMaterial);
        ContactLine(MaterialLoader.BlockMaterial, MaterialLoader.BlockMaterial);
        foreach (var o in found)
        {
            var theirs = o.GetComponent<Collectables>() != null ? MaterialLoader.BlockMaterial : o.GetComponent<MeshRenderer>()?.Material;
            ContactLine(mine, theirs);
            ContactLine(MaterialLoader.BlockMaterial, theirs);
        }
    }

    string ContactLine(Material mine, Material theirs)
    {
        var contactLines = GameSession.Of(Runtime).ContactLines;
        foreach (var (m, t, line) in contactLines)
            if (ReferenceEquals(m, mine) && ReferenceEquals(t, theirs)) return line;
        string made = MaterialText(mine) + " = " + MaterialText(theirs);
        contactLines.Add((mine, theirs, made));
        return made;
    }

    protected override void Update()
    {
        float now = Time.Now;
        while (effectsDue.TakeDue(now)) RetireEffect(liveEffects.Dequeue());
        while (magnetOff.TakeDue(now))
            if (magnetTool != null) magnetTool.SetActive(false);
    }

    void RetireEffect(SceneObject fx)
    {
        if (!fx.IsAlive) return;
        fx.Transform.SetParent(null, true);
        effects.Return(fx);
    }

    void PlayBuildEffect()
    {
        if (effects == null) return;
        SceneObject fx;
        if (!effects.TryTake(out fx))
        {
            // Every one is busy: the oldest starts again here.
            if (liveEffects.Count == 0) return;
            fx = liveEffects.Dequeue();
            effectsDue.TakeDue(double.MaxValue);
            if (!fx.IsAlive) return;
            fx.SetActive(false);
            fx.Transform.SetParent(null, false); // back in as the newest child, as a new one would be
        }
        fx.Transform.SetParent(Transform, false);
        fx.Transform.LocalRotation = Quaternion.Identity;
        fx.Transform.LocalPosition = charactereStand != null ? charactereStand.LocalPosition : Vector3.Zero;
        fx.SetActive(true);
        liveEffects.Enqueue(fx);
        effectsDue.Add(Time.Now + EffectSeconds);
    }

    public void IncreaseBlocks(int value)
    {
        for (int i = 0; i < value; i++)
        {
            var template = Runtime.Resources.Load<SceneObject>(TemplatePath);
            if (template == null) return;
            var clone = Instantiate(template);
            clone.Tag = "Untagged";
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
            GameManager.Instance?.addScore(child.Position);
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

    public void makeGap()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Translate(Vector3.UnitY, true);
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
        if (tag == "towerbuild")
        {
            var mine = blockRenderer != null ? blockRenderer.Material : null;
            var theirs = other.SceneObject.GetComponent<MeshRenderer>()?.Material;
            Runtime.Log.Info(ContactLine(mine, theirs));
            if (MaterialText(mine) == MaterialText(theirs)) Collect(other.SceneObject);
            else WrongCube();
        }
        else if (tag == "SpeedUp")
        {
            AudioSourceExtension.TryToPlay(speedUp);
            CharactereController.instance?.changeSpped(10);
            CamController.instance?.activateSpeed();
        }
        else if (tag == "Barriere" || tag == "Finish")
        {
            AudioSourceExtension.TryToPlay(cubeDropSound);
        }
        else if (tag == "Magnet")
        {
            Destroy(other.SceneObject);
            activateMagnet();
        }
    }

    static string MaterialText(Material m) => m == null ? "null" : m.Name;

    void Collect(SceneObject cube)
    {
        AudioSourceExtension.TryToPlay(cubeCollectSound); 
        Vibration.Vibrate(15);
        Player.Instances?.Jump();
        if (current_up != null) current_up.Tag = "Untagged";
        current_up = cube;
        GameManager.Instance?.addScore(cube.Transform.Position);
        addToBuilding(cube);
    }

    void WrongCube()
    {
        int c = Transform.ChildCount;
        if (c >= 2)
        {
            Transform.GetChild(c - 1).SetParent(null, true);
            return;
        }
        CharactereController.state = CharactereController.gameState.stop;
        GameManager.Instance?.gameloose();
        baseo?.GetComponent<Player>()?.CharacterDie();
    }

    /// <summary>Cubes the tower holds now (shown ones: water hides cubes it takes).</summary>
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
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "towerbuild") return;
        var tower = TowerBuilder.instance;
        if (tower == null || !tower.IsAlive) return;
        // Only cubes of the player's style: pulling an obstacle cube into the tower would make it part of it.
        if (other.SceneObject.GetComponent<Collectables>() == null || other.Transform.Parent != null) return;
        tower.addToBuilding(other.SceneObject);
    }
}
