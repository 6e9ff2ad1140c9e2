using Stackrun.Game;
using System.Numerics;

/// <summary>
/// The in-run progress bar: fills as the character travels from its start through every turning piece
/// of the road to the first finish step. The path is laid once at start; each frame measures how much
/// of it the character has covered.
/// </summary>
public sealed partial class SliderController : Stackrun.Game.SessionComponent
{
    public float distance;
    public Vector3 startPos;
    public Vector3 endpos;
    public Transform playerTrans;
    public Image imgSlider;
    public List<Vector3> checkPoints;

    bool hasPath;
    readonly List<TurningRoad> turns = new(32);
    readonly PointComparer order = new(Vector3.Zero);

    // What the path needs is made when the bar is built: its start runs on the run's first frame.
    protected override void Awake() => checkPoints ??= new List<Vector3>(32);

    protected override void Start()
    {
        playerTrans = Runtime.FindWithTag(SceneTags.Player)?.Transform;
        SceneObject ground = null;
        var roots = Scenes.Active.RootObjects;
        for (int k = 0; k < roots.Count; k++)
            if (roots[k].Name == "Ground") { ground = roots[k]; break; }
        var step = Runtime.FindWithTag(SceneTags.FirstStep);
        if (playerTrans == null || ground == null || step == null)
        {
            Log.Error("The progress bar needs a \"Player\", a \"FirstStep\" and a root named \"Ground\"; it stays empty.");
            checkPoints.Clear();
            hasPath = false;
            return;
        }
        startPos = playerTrans.Position;
        endpos = step.Transform.Position;

        turns.Clear();
        ground.GetComponentsInChildren(turns);
        checkPoints.Clear();
        for (int k = 0; k < turns.Count; k++)
            if (turns[k].IsActiveAndEnabled) checkPoints.Add(turns[k].Transform.Position);
        turns.Clear();
        order.startPos = startPos;
        SortByDistance(checkPoints, order);
        checkPoints.Add(endpos);
        distance = CalculateDistance(checkPoints);
        stretch = 0;
        covered = cut = 0f;
        lastAt = startPos;
        hasPath = true;
    }

    // An insertion sort: a sort with a comparer makes a delegate, and a road has only a handful of turns.
    static void SortByDistance(List<Vector3> points, PointComparer order)
    {
        for (int i = 1; i < points.Count; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(points[j], p) > 0) { points[j + 1] = points[j]; j--; }
            points[j + 1] = p;
        }
    }

    internal float CalculateDistance(List<Vector3> points)
    {
        float sum = 0f;
        var from = startPos;
        for (int k = 0; k < points.Count; k++)
        {
            sum += Vector3.Distance(from, points[k]);
            from = points[k];
        }
        return sum;
    }

    /// <summary>
    /// The length of path covered: the character's place along the stretch of road it is on. The runner
    /// moves on to the next stretch as it turns (a turn is taken at its trigger, a little before the
    /// turn's own point; judged by the straight distance from the start, the turn stayed unpassed for a
    /// second after it, and the bar stalled and then jumped). Without a runner the nearer stretch counts.
    /// It never moves back.
    /// </summary>
    internal float PlayerDistance
    {
        get
        {
            var at = playerTrans.Position;
            if (checkPoints.Count == 0) return 0f;
            if (stretch >= checkPoints.Count) stretch = checkPoints.Count - 1;
            int was = stretch;
            var runner = Session.Runner.Value;
            if (runner != null)
            {
                var heading = runner.direction;
                while (stretch + 1 < checkPoints.Count && Vector3.Dot(heading, Heading(stretch + 1)) > 0.7f && Vector3.Dot(heading, Heading(stretch)) < 0.7f) stretch++;
            }
            else
            {
                while (stretch + 1 < checkPoints.Count && DistanceTo(stretch + 1, at) <= DistanceTo(stretch, at)) stretch++;
            }
            float before = 0f;
            var from = startPos;
            for (int k = 0; k < stretch; k++) { before += Vector3.Distance(from, checkPoints[k]); from = checkPoints[k]; }
            var along = checkPoints[stretch] - from;
            float length = along.Length();
            float on = length > 0f ? Math.Clamp(Vector3.Dot(at - from, along) / length, -length, length) : 0f;
            // A turn is cut a little short of its point: the new stretch goes on from what was covered.
            float stepped = Vector3.Distance(at, lastAt);
            lastAt = at;
            if (stretch != was && before + on + cut < covered + stepped) cut = covered + stepped - (before + on);
            covered = MathF.Max(covered, before + on + cut);
            return covered;
        }
    }

    Vector3 Heading(int k)
    {
        var d = checkPoints[k] - StretchStart(k);
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    int stretch;
    float covered, cut;
    Vector3 lastAt;

    Vector3 StretchStart(int k) => k == 0 ? startPos : checkPoints[k - 1];

    float DistanceTo(int k, Vector3 at)
    {
        var a = StretchStart(k);
        var ab = checkPoints[k] - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(Vector3.Dot(at - a, ab) / l2, 0f, 1f) : 0f;
        return Vector3.Distance(at, a + ab * t);
    }

    protected override void LateUpdate()
    {
        if (!hasPath || imgSlider == null || playerTrans == null || !playerTrans.SceneObject.IsAlive) return;
        // A path of no length is covered as soon as it starts.
        imgSlider.FillAmount = distance > 0f ? PlayerDistance / distance : 1f;
    }
}

/// <summary>Orders points by their straight-line distance from a start point, nearest first.</summary>
public sealed class PointComparer : IComparer<Vector3>
{
    public Vector3 startPos;

    public PointComparer(Vector3 startPos) { this.startPos = startPos; }

    public int Compare(Vector3 p1, Vector3 p2)
    {
        float d1 = (p1 - startPos).Length(), d2 = (p2 - startPos).Length();
        if (d1 > d2) return 1;
        if (d1 < d2) return -1;
        return 0;
    }
}
