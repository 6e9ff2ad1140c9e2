using System.Numerics;

/// <summary>
/// The in-run progress bar: fills as the character travels from its start through every turning piece
/// of the road to the first finish step. The path is laid once at start; each frame measures how much
/// of it the character has covered.
/// </summary>
public sealed class SliderController : Component
{
    public float distance;
    public Vector3 startPos;
    public Vector3 endpos;
    public Transform playerTrans;
    public Image imgSlider;
    public List<Vector3> checkPoints;

    // Reused every frame, so measuring makes no garbage.
    readonly List<Vector3> passed = new(32);
    bool hasPath;
    readonly List<TurningRoad> turns = new(32);
    readonly PointComparer order = new(Vector3.Zero);

    // What the path needs is made when the bar is built: its start runs on the run's first frame.
    protected override void Awake() => checkPoints ??= new List<Vector3>(32);

    protected override void Start()
    {
        playerTrans = SceneObject.FindWithTag(SceneTags.Player)?.Transform;
        SceneObject ground = null;
        var roots = Scenes.Active.RootObjects;
        for (int k = 0; k < roots.Count; k++)
            if (roots[k].Name == "Ground") { ground = roots[k]; break; }
        var step = SceneObject.FindWithTag("FirstStep");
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

    internal float PlayerDistance
    {
        get
        {
            var at = playerTrans.Position;
            float r = Vector3.Distance(startPos, at);
            passed.Clear();
            for (int k = 0; k < checkPoints.Count; k++)
                if (Vector3.Distance(startPos, checkPoints[k]) < r) passed.Add(checkPoints[k]);
            passed.Add(at);
            return CalculateDistance(passed);
        }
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
