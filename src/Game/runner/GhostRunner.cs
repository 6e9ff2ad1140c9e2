using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>
/// Records the run's path as it goes, and shows the level's best run beside the player: a see-through
/// figure on a see-through column, where the best run was across the road and as high as it stood at
/// the same distance. Both follow the game's own state, so a fixed step and a seed repeat it exactly.
/// </summary>
public sealed partial class GhostRunner : Stackrun.Game.SessionComponent
{
    /// <summary>The see-through figure and column, shown only while a best path plays.</summary>
    public SceneObject body;
    public Transform column, figure;

    GhostPath recorded = new(), best = new();
    // Made with the scene, so that a new best takes its path without making garbage on the frame it is won.
    byte[] handOver;
    bool hasBest;
    float distance;
    CharactereController runner;
    Transform stand;

    static readonly Vector3 Forward = new(0, 0, 1);
    const float ColumnWidth = 0.9f;

    /// <summary>This run's path so far.</summary>
    public GhostPath Recorded => recorded;
    /// <summary>True when the level has a best path to show (whether or not the switch lets it show).</summary>
    public bool HasBest => hasBest;
    /// <summary>True while the ghost is drawn.</summary>
    public bool Showing => body != null && body.ActiveSelf;
    /// <summary>How far the runner has come in this run.</summary>
    public float Distance => distance;

    protected override void OnCloned() { recorded = new(); best = new(); hasBest = false; handOver = null; }

    protected override void Awake() => Session.World.Ghost = this;

    protected override void Start()
    {
        runner = Session.Runner.Value;
        stand = Session.Tower.Value?.charactereStand;
        var play = Session.Play;
        hasBest = play.Bests(Runtime).TryGet(play.LevelKey, out var kept) && kept.Ghost != null && best.Load(kept.Ghost);
        body?.SetActive(false);
        handOver = new byte[GhostPath.MaxBytes];
    }

    /// <summary>This run's path, to keep with a new best: handed over once (a second call copies it).</summary>
    public byte[] TakePath()
    {
        var bytes = handOver ?? new byte[GhostPath.MaxBytes];
        handOver = null;
        recorded.WriteTo(bytes);
        return bytes;
    }

    protected override void OnDestroy()
    {
        if (Session.World.Ghost == this) Session.World.Ghost = null;
    }

    protected override void Update()
    {
        var gm = Session.Manager.Value;
        if (runner == null || !runner.IsAlive || gm == null) return;
        if (gm.RunInProgress && Session.RunSwitch == CharactereController.gameState.playing)
        {
            distance += runner.speed * Time.DeltaTime;
            recorded.Record(distance, Across(runner.Transform.Position), stand != null ? stand.Position.Y : 0f);
        }
        bool show = hasBest && gm.State != RunState.Idle && Session.Feedback.GhostSetting.On;
        if (body == null) return;
        if (body.ActiveSelf != show) body.SetActive(show);
        if (show) Place();
    }

    // Across the road from its middle: the runner's bounds are the road's width around it.
    float Across(Vector3 p) => (runner.direction == Forward ? p.X : p.Z) - (runner.minx + runner.maxx) * 0.5f;

    void Place()
    {
        best.At(distance, out float across, out float up);
        var p = runner.Transform.Position;
        float middle = (runner.minx + runner.maxx) * 0.5f;
        if (runner.direction == Forward) p.X = middle + across;
        else p.Z = middle + across;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        Transform.Rotation = runner.Transform.Rotation;
        float h = MathF.Max(up, 0.05f);
        if (column != null)
        {
            column.LocalScale = new Vector3(ColumnWidth, h, ColumnWidth);
            column.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
        }
        if (figure != null) figure.LocalPosition = new Vector3(0f, h, 0f);
    }
}
